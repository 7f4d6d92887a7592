/*
 * Declares the command-line options that shape a game window and copies their parsed values into a
 * LaunchOptions. AddTo registers the options on a command, and after parsing Read looks the values
 * up by the same option objects, so the instance that was added must also do the reading. Value
 * checks hang on the options themselves, which leaves Read with plain copying.
 */
using System.CommandLine;
using CliCommand = System.CommandLine.Command;

namespace Chipfall.Cli;

/// <summary>
/// The options of a game's window, declared once for the game and for the tools' commands that
/// open one (levels edit); each command that takes them has its own set.
/// </summary>
public sealed class WindowOptions
{
    readonly Option<int?> seed;
    readonly Option<string> dataDir;
    readonly Option<(int, int)?> window = new("--window")
    {
        HelpName = "WxH",
        Description = $"window size in pixels, each side {CommandLine.MinWindowSide} to {CommandLine.MaxWindowSide} (default: as the last run left it, else 540x960)",
        CustomParser = r => CommandLine.WindowSize(r),
    };
    readonly Option<bool> fullscreen = CommandLine.Flag("--fullscreen", "start full screen (F11 toggles)");
    readonly Option<bool> mute = CommandLine.Flag("--mute", "no sound this run");
    readonly Option<int?> frames = CommandLine.WholeOption("--frames", "N", "quit after N frames", 1, "a frame count of 1 or more");
    /// <summary>
    /// The check returns null to accept a name and a message to refuse it; case is ignored, so
    /// shot.PNG passes and shot.jpg is refused.
    /// </summary>
    readonly Option<string> screenshot = CommandLine.PathOption("--screenshot", "FILE", "save the last frame as a PNG", "a file name",
        v => v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : $"--screenshot saves PNG only: the file name must end in .png, got '{v}'");

    public WindowOptions(
        string seedDescription = "seed of the random source (default: a new one each run)",
        string dataDirDescription = "where progress and settings are kept (default: $XDG_DATA_HOME/chipfall, else ~/.local/share/chipfall)")
    {
        // The lowest int as the minimum lets negative seeds through.
        seed = CommandLine.WholeOption("--seed", "S", seedDescription, int.MinValue, "a whole number");
        dataDir = CommandLine.PathOption("--data-dir", "DIR", dataDirDescription, "a folder");
    }

    public void AddTo(CliCommand c)
    {
        // A new option must be listed here as well as in Read, or the command won't recognise it.
        foreach (var o in new Option[] { seed, dataDir, window, fullscreen, mute, frames, screenshot }) c.Add(o);
    }

    /// <summary>Fills <paramref name="o"/> with what the parse gave these options.</summary>
    public void Read(ParseResult pr, LaunchOptions o)
    {
        // These assignments run even for options not given, replacing what o held.
        o.seed = pr.GetValue(seed);
        o.dataDir = pr.GetValue(dataDir);
        o.fullscreen = pr.GetValue(fullscreen);
        o.mute = pr.GetValue(mute);
        o.frames = pr.GetValue(frames);
        o.screenshot = pr.GetValue(screenshot);
        // Without a window size the pattern fails on null, and o keeps its width and height.
        if (pr.GetValue(window) is (int w, int h)) { o.windowWidth = w; o.windowHeight = h; }
    }
}
