using Chipfall.Board;
using Chipfall.Content;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Replays;
using Chipfall.Session;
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
    /// <summary>The window's start: its scene is built before the music loops are made (see <see cref="Content.Sounds.SoundBank.CreateAudio"/>).</summary>
    bool musicMayFollow;

    public GameLauncher(LaunchOptions options, TextWriter? err = null)
    {
        this.options = options ?? new LaunchOptions();
        this.err = err ?? Console.Error;
    }

    /// <summary>A seed for a run that was given none: a fresh GUID's bits (1 and up), without loading the crypto library for it.</summary>
    static int FreshSeed() => Math.Max(1, Guid.NewGuid().GetHashCode() & int.MaxValue);

    /// <summary>The host settings the options ask for; a missing seed is drawn fresh so each run differs.</summary>
    public HostOptions HostOptions(Func<string, string?>? getEnv = null)
    {
        var h = new HostOptions
        {
            Seed = options.seed ?? FreshSeed(),
            Editor = options.editor,
            Mute = options.mute,
            Fullscreen = options.fullscreen,
            KeepWindow = true,
            // nothing reads the record of sounds in play, and an evening's game would grow it without end
            RecordAudio = false,
            WindowGiven = options.fullscreen || options.windowWidth != null,
        };
        if (options.windowWidth is int w && options.windowHeight is int hh) { h.ScreenWidth = w; h.ScreenHeight = hh; }
        string? dir = DataFolder.Resolve(options.dataDir, getEnv);
        if (DataFolder.Ensure(dir, out var problem)) h.DataDir = dir;
        else if (dir != null)
        {
            // still the place to save: the game tells the player on screen when a save fails there, and keeps trying
            h.DataDir = dir;
            err.WriteLine($"chipfall: cannot make the data folder {dir}: {problem.TrimEnd('.')}; the game will keep trying to save there");
        }
        else err.WriteLine($"chipfall: cannot use a data folder: {problem}; nothing will be kept this run");
        return h;
    }

    /// <summary>
    /// The level to play: the one asked for, else the first good one. Null (with the reasons
    /// written out) when there is none; a bad file never takes the other levels down.
    /// </summary>
    public LevelProfile? PickLevel(LevelLibrary library)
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
    /// button on the map as a press would (locks aside); otherwise the map opens. The lab gives
    /// the map's <paramref name="levels"/> it already holds, so a play does not read every level file again.
    /// </summary>
    public GameScene BuildContent(Host host, LevelProfile? level, bool story = false, IReadOnlyList<LevelProfile?>? levels = null)
    {
        var game = GameScene.Build(host, levels, musicMayFollow);
        // the player's own window opens each level with its goal card and tips
        GameState.Current.levelStory = story;
        if (options.level == null || level == null) return game;
        if (LevelButton.Of(level.level) is { } button)
        {
            button.LoadLevel();
            return game;
        }
        // a level the map does not list (past a gap of numbers too wide to keep places for): start it directly
        game.StartLevel(level);
        game.session.StartSession(level.target);
        FieldCamera.main?.ShowField();
        if (!Desktop.GoalCard.Offer()) UIServer.main?.ShowPage(PageNames.Field);
        return game;
    }

    /// <summary>Opens the window and runs until it closes (or a replay is over). Returns the process exit code.</summary>
    public int Run()
    {
        try { return Start(); }
        finally
        {
            Settle();
            Content.Art.ArtStudio.PaintLater = false;
            Content.Art.ArtStudio.Cache = null;
        }
    }

    // what the start runs beside the window, waited for before the process may end
    Task? art, sounds;
    Task<LevelLibrary>? levels;

    /// <summary>
    /// Every exit, early or not: the work started beside the window is waited for, then what the
    /// window's start opened is closed. Exiting with a thread still inside Skia, the window library
    /// or the GL driver runs their exit handlers under it, and the process crashes after the message.
    /// </summary>
    void Settle()
    {
        foreach (var t in new Task?[] { art, sounds, levels })
            try { t?.Wait(); }
            catch (AggregateException) { } // said where it mattered, or of no use now
        try { Content.Art.ArtStudio.WaitPainted(); }
        catch (AggregateException) { }
        DesktopHost.Settle();
    }

    /// <summary>The data folder's folder of pictures painted once (see <see cref="Content.Art.ArtCache"/>).</summary>
    public const string ArtFolder = "art";

    int Start()
    {
        // what refuses the run by itself is asked first, before anything starts beside it
        Replay? replay = null;
        if (options.replay != null)
        {
            replay = ReplayRunner.Load(options.replay, out var problem);
            if (replay == null) { err.WriteLine("chipfall: " + problem); return 1; }
            string? mismatch = ReplayRunner.Mismatch(replay, LevelLibrary.DefaultFolder);
            if (mismatch != null) { err.WriteLine("chipfall: " + mismatch); return 1; }
        }
        // a level with no file is a command-line error: said before any window opens
        else if (options.level is int asked && !LevelLibrary.HasFile(asked, options.levelsDir))
        {
            PickLevel(LevelLibrary.Load(options.levelsDir));
            return 1;
        }
        // the pictures, the display check, the fonts, the sounds and the levels take longer than
        // opening the window: make them meanwhile, Skia's start (the longest before any picture) first
        // the scene is built with pictures not yet painted; the first frame waits for them
        Content.Art.ArtStudio.PaintLater = true;
        // pictures painted by an earlier start of this build are read back, and Skia is not loaded
        if (DataFolder.Resolve(options.dataDir) is { } home) Content.Art.ArtStudio.Cache = new Content.Art.ArtCache(Path.Combine(home, ArtFolder));
        Content.Art.ArtStudio.StartSkiaSoon();
        art = Task.Run(() =>
        {
            Content.Art.BoardArt.Build();
            Content.Art.ArtStudio.WaitPainted();
            // the backdrop fills the first frame: its premultiplied levels are made here, not in that frame
            DesktopHost.PrepareTexture(Content.Art.BoardArt.Backdrop.image);
        });
        sounds = Task.Run(Content.Sounds.SoundBank.BuildEffects);
        // the first frame has no sound in it: the music loops, most of the sounds' work, are made
        // when sound is first wanted (the first frame's settings, unless this run is muted)
        musicMayFollow = true;
        levels = Task.Run(() => LevelLibrary.Load(options.levelsDir));
        // after the threads above have started: it ends with the display check, whose loading of the
        // GL driver holds the library loader, and a thread cannot start meanwhile
        DesktopHost.Prefetch();
        if (replay != null) return RunReplay(replay, levels.Result);
        var hostOptions = HostOptions();
        // what the game is about to read, for the replays of this run
        var data = ReplayKeeper.ReadData(hostOptions.DataDir);
        DesktopHost? host = OpenWindow(hostOptions);
        if (host == null) return 1;
        using (host)
        {
            var library = levels.Result;
            // a level file that cannot be played is reported before the window is taken over, and it closes again
            var level = PickLevel(library);
            if (level == null) return 1;
            host.MaxFrames = options.frames ?? 0;
            host.ScreenshotPath = options.screenshot;
            host.ReleaseUploadedPixels = true;
            var keeper = new ReplayKeeper(host, options.level != null ? level.level : null, library.Folder, data);
            if (!BuildWhileOpening(host, () =>
                {
                    var game = BuildContent(host, level, story: true, library.Map);
                    options.extension?.Built(game, library);
                })) return 1;
            try { host.Run(); }
            finally { options.extension?.Closing(); }
            keeper.Close();
            if (!ScreenshotReported(host)) return 1;
        }
        return 0;
    }

    /// <summary>--replay: the recorded game in the window, with the replay's seed, screen and data (a copy: the player's own is not touched).</summary>
    int RunReplay(Replay replay, LevelLibrary library)
    {
        string? dataDir = ReplayRunner.PrepareData(replay);
        try
        {
            var hostOptions = ReplayRunner.Options(replay, dataDir);
            hostOptions.Mute = options.mute;
            DesktopHost? host = OpenWindow(hostOptions);
            if (host == null) return 1;
            using (host)
            {
                host.Playback = new InputPlayback(replay.inputs);
                host.ReleaseUploadedPixels = true;
                host.Speed = options.speed ?? 1.0;
                // the recorded steps, then a moment to see how it ended
                host.MaxFrames = options.frames ?? replay.end.step + 90;
                host.ScreenshotPath = options.screenshot;
                var start = replay.start is int n ? library.Get(n) : null;
                var launcher = new GameLauncher(new LaunchOptions { level = replay.start }, err) { musicMayFollow = musicMayFollow };
                if (!BuildWhileOpening(host, () => launcher.BuildContent(host, start, replay.story, library.Map))) return 1;
                host.Run();
                if (!ScreenshotReported(host)) return 1;
            }
            return 0;
        }
        finally { ReplayRunner.DeleteData(dataDir); }
    }

    /// <summary>Starts the display check and the window; null (said why) where raylib cannot be loaded or the display is known to be unfit.</summary>
    DesktopHost? OpenWindow(HostOptions hostOptions)
    {
        try { return DesktopHost.OpenMeanwhile(hostOptions); }
        catch (DesktopUnavailableException ex)
        {
            err.WriteLine("chipfall: cannot open the game window: " + ex.Message);
            return null;
        }
        catch (DllNotFoundException ex)
        {
            err.WriteLine("chipfall: cannot load raylib: " + ex.Message);
            return null;
        }
    }

    /// <summary>Builds the scene while the window opens, then takes the window over; false (said why) when it did not open.</summary>
    bool BuildWhileOpening(DesktopHost host, Action build)
    {
        try
        {
            build();
            Content.Art.ArtStudio.WaitPainted();
            Content.Art.ArtStudio.PaintLater = false;
            host.WaitOpen();
            return true;
        }
        catch (DesktopUnavailableException ex)
        {
            err.WriteLine("chipfall: cannot open the game window: " + ex.Message);
            return false;
        }
    }

    bool ScreenshotReported(DesktopHost host)
    {
        if (options.screenshot == null) return true;
        if (!host.ScreenshotSaved)
        {
            err.WriteLine($"chipfall: the screenshot {options.screenshot} could not be saved");
            return false;
        }
        Console.WriteLine($"screenshot saved to {Path.GetFullPath(options.screenshot)}");
        return true;
    }

    /// <summary>Re-runs the replay headless. Null when it played the same game; else the first step that differs and how.</summary>
    public static string? VerifyReplay(Replay r, LevelLibrary library)
    {
        string? dataDir = ReplayRunner.PrepareData(r);
        try
        {
            using var host = new HeadlessHost(ReplayRunner.Options(r, dataDir));
            host.Playback = new InputPlayback(r.inputs);
            var recorder = new ReplayRecorder(host, r.start, library.Folder);
            ReplayEnd? ended = null;
            recorder.LevelEnded += rp => { if (rp.level == r.level) ended = rp.end; };
            new GameLauncher(new LaunchOptions { level = r.start }, TextWriter.Null).BuildContent(host, r.start is int n ? library.Get(n) : null, r.story, library.Map);
            while (host.Clock.frameCount < r.end.step) host.Step();
            var now = recorder.Snapshot(r.end.outcome);
            var byStep = new Dictionary<int, ReplayCheck>();
            foreach (var c in now.checks) byStep[c.step] = c;
            foreach (var expected in r.checks)
            {
                if (!byStep.TryGetValue(expected.step, out var got)) return $"step {expected.step}: no board check was taken there";
                string? diff = got.Difference(expected);
                if (diff != null) return $"step {expected.step}: {diff}";
            }
            if (r.end.outcome is "won" or "lost")
            {
                if (ended == null) return $"step {r.end.step}: the level did not end; the replay says {r.end.outcome}";
                if (ended.outcome != r.end.outcome || ended.score != r.end.score || ended.stars != r.end.stars || ended.step != r.end.step)
                    return $"step {ended.step}: the level ended {ended.outcome} with score {ended.score} and {ended.stars} stars; the replay says {r.end.outcome}, {r.end.score}, {r.end.stars} stars at step {r.end.step}";
            }
            return null;
        }
        finally { ReplayRunner.DeleteData(dataDir); }
    }
}
