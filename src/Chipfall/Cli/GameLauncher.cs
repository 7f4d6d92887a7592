using System.Security.Cryptography;
using Chipfall.Board;
using Chipfall.Content;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Hosts;
using Chipfall.UI;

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
            KeepWindow = true,
            WindowGiven = options.fullscreen || options.windowWidth != null,
        };
        if (options.windowWidth is int w && options.windowHeight is int hh) { h.ScreenWidth = w; h.ScreenHeight = hh; }
        string dir = DataFolder.Resolve(options.dataDir, getEnv);
        if (DataFolder.Ensure(dir, out var problem)) h.DataDir = dir;
        else err.WriteLine($"chipfall: cannot use the data folder {dir ?? "(none)"}: {problem}; nothing will be kept this run");
        return h;
    }

    /// <summary>
    /// The level to play: the one asked for, else the first good one. Null (with the reasons
    /// written out) when there is none; a bad file never takes the other levels down.
    /// </summary>
    public LevelProfile PickLevel(LevelLibrary library)
    {
        if (options.level is int n)
        {
            var p = library.Get(n);
            if (p != null) return p;
            bool reported = false;
            foreach (var problem in library.Problems)
                if (LevelFile.TryNumber(Path.GetFileName(problem.File), out int k) && k == n) { err.WriteLine("chipfall: " + problem); reported = true; }
            if (!reported) err.WriteLine($"chipfall: there is no level {n} (levels 1 to {library.Levels.Count} in {library.Folder})");
            return null;
        }
        foreach (var problem in library.Problems) err.WriteLine("chipfall: skipping a bad level: " + problem);
        if (library.Levels.Count == 0) { err.WriteLine($"chipfall: no playable level in {library.Folder}"); return null; }
        return library.Levels[0];
    }

    /// <summary>
    /// Fills the host's scene with the game. With --level the level starts at once, through its
    /// button on the map as a press would (locks aside); otherwise the map opens.
    /// </summary>
    public GameScene BuildContent(Host host, LevelProfile level)
    {
        var game = GameScene.Build(host);
        if (options.level == null || level == null) return game;
        if (LevelButton.all.TryGetValue(level.level, out var button) && button.Alive)
        {
            button.LoadLevel();
            return game;
        }
        // a level the map does not list (its button numbers shift past a bad file): start it directly
        game.StartLevel(level);
        game.session.StartSession(level.target);
        FieldCamera.main?.ShowField();
        UIServer.main?.ShowPage("Field");
        return game;
    }

    /// <summary>Opens the window and runs until it closes. Returns the process exit code.</summary>
    public int Run()
    {
        var level = PickLevel(LevelLibrary.Load());
        if (level == null) return 1;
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
            BuildContent(host, level);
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
