using System.Security.Cryptography;
using Chipfall.Content.Screens;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Hosts;

namespace Chipfall.Cli;

/// <summary>
/// Turns parsed options into a running game: host options, the data folder, the window, the
/// scene. <see cref="BuildContent"/> is the one place that decides what the scene holds.
/// </summary>
public sealed class GameLauncher
{
    readonly LaunchOptions options;
    readonly TextWriter err;

    public GameLauncher(LaunchOptions options, TextWriter err = null)
    {
        this.options = options ?? new LaunchOptions();
        this.err = err ?? Console.Error;
    }

    /// <summary>The host settings the options ask for; a missing seed is drawn fresh so each run differs.</summary>
    public HostOptions HostOptions(Func<string, string> getEnv = null)
    {
        var h = new HostOptions
        {
            Seed = options.seed ?? RandomNumberGenerator.GetInt32(1, int.MaxValue),
            Editor = options.editor,
            Mute = options.mute,
            Fullscreen = options.fullscreen,
        };
        if (options.windowWidth is int w && options.windowHeight is int hh) { h.ScreenWidth = w; h.ScreenHeight = hh; }
        string dir = DataFolder.Resolve(options.dataDir, getEnv);
        if (DataFolder.Ensure(dir, out var problem)) h.DataDir = dir;
        else err.WriteLine($"chipfall: cannot use the data folder {dir ?? "(none)"}: {problem}; nothing will be kept this run");
        return h;
    }

    /// <summary>Fills the host's scene.</summary>
    public void BuildContent(Host host)
    {
        TitleScene.Build(host);
    }

    /// <summary>Opens the window and runs until it closes. Returns the process exit code.</summary>
    public int Run()
    {
        DesktopHost host;
        try { host = new DesktopHost(HostOptions()); }
        catch (DesktopUnavailableException ex)
        {
            err.WriteLine("chipfall: cannot open the game window: " + ex.Message);
            return 1;
        }
        catch (DllNotFoundException ex)
        {
            err.WriteLine("chipfall: cannot load raylib: " + ex.Message);
            return 1;
        }
        using (host)
        {
            host.MaxFrames = options.frames ?? 0;
            host.ScreenshotPath = options.screenshot;
            BuildContent(host);
            host.Run();
            if (options.screenshot != null)
            {
                if (!host.ScreenshotSaved)
                {
                    err.WriteLine($"chipfall: the screenshot {options.screenshot} could not be saved");
                    return 1;
                }
                Console.WriteLine($"screenshot saved to {Path.GetFullPath(options.screenshot)}");
            }
        }
        return 0;
    }
}
