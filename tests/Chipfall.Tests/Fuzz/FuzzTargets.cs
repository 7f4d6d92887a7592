using System.Globalization;
using System.Text;
using Chipfall.Board;
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Storage;
using Chipfall.Lab;
using Chipfall.Replays;

namespace Chipfall.Tests.Fuzz;

/// <summary>
/// What must hold for any input the game reads from outside: it is taken as a valid object or
/// refused with the documented kind of error, and nothing else happens (no other exception, no
/// error in a game that took it, no work without end, no saved progress lost that a good copy holds).
/// Each check answers null when the property held, else what broke.
/// </summary>
public sealed class FuzzTargets : IDisposable
{
    readonly string dir;
    /// <summary>Also play what was accepted (a level to its end, a replay through): slower, for long campaigns.</summary>
    public bool deep;
    int scratch;

    public FuzzTargets()
    {
        dir = Directory.CreateTempSubdirectory("chipfall-fuzz-").FullName;
        // without a host the log echoes to stderr; the damaged files say a lot there on purpose
        Log.Current.echo = false;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    string Fresh()
    {
        string d = Path.Combine(dir, (scratch++).ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(d);
        return d;
    }

    static string Thrown(string where, Exception e) => $"{where} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}";

    // ---- level files ------------------------------------------------------------------------

    public string? Level(byte[] bytes, string fileName)
    {
        string path = Path.Combine(Fresh(), fileName);
        File.WriteAllBytes(path, bytes);
        LevelLoaderResult result;
        try { result = LevelLoader.Load(path); }
        catch (Exception e) { return Thrown("LevelLoader.Load", e); }
        if (result.Ok != (result.Profile != null)) return "a result that is neither a level nor problems";
        foreach (var p in result.Problems)
        {
            string line = p.ToString();
            if (!line.StartsWith(fileName + ": ", StringComparison.Ordinal) || line.Contains('\n')) return "a problem line that does not name its file in one line: " + line;
        }
        if (result.Profile == null) return null;
        var pr = result.Profile;
        if (pr.width < 1 || pr.width > LevelProfile.maxSize || pr.height < 1 || pr.height > LevelProfile.maxSize || pr.chipCount < 3 || pr.chipCount > 6)
            return $"accepted a level of {pr.width} x {pr.height} with {pr.chipCount} colours";
        // a level longer than the lab's limit on one play (a clock of an hour, hundreds of moves) is only started
        bool fits = pr.target == FieldTarget.Timer ? pr.duraction <= 20 * 60 : pr.moveCount <= 200;
        return deep && fits ? PlayLevel(pr, 1) : StartLevel(pr);
    }

    /// <summary>A level the loader took must start, and stand a few seconds of play, with nothing logged above a warning.</summary>
    public static string? StartLevel(LevelProfile profile)
    {
        var errors = new List<string>();
        using var host = new HeadlessHost(new HostOptions { Seed = 11, ScreenWidth = 540, ScreenHeight = 960, Mute = true, EchoLog = false });
        host.Logger.Received += e => { if (e.level >= LogLevel.Error) errors.Add(e.message); };
        try
        {
            new GameLauncher(new LaunchOptions { level = profile.level }, TextWriter.Null).BuildContent(host, profile);
            host.Step(240);
        }
        catch (Exception e) { return Thrown("starting an accepted level", e); }
        return errors.Count > 0 ? "an accepted level logged: " + errors[0] : null;
    }

    /// <summary>A whole bot play of an accepted level: no stall, no error, an end.</summary>
    public static string? PlayLevel(LevelProfile profile, int seed, string bot = "random")
    {
        var play = new LabPlay { level = profile.level > 0 ? profile.level : 1, seed = seed, botName = bot, profile = profile, levels = new[] { profile } };
        PlayResult r;
        try { r = play.Run(); }
        catch (Exception e) { return Thrown("a bot play", e); }
        return r.fault != null ? "a bot play of an accepted level: " + r.fault : null;
    }

    // ---- the data folder -------------------------------------------------------------------

    /// <summary>
    /// The data folder holds <paramref name="main"/> and <paramref name="bak"/> (either may be null: no file)
    /// for the store file <paramref name="name"/>. Opening must not throw; a whole backup behind a damaged
    /// file must give exactly its values; a damaged copy must be kept; and none of that may be lost by the next save.
    /// </summary>
    public string? Save(string name, byte[]? main, byte[]? bak, bool startGame)
    {
        string d = Fresh();
        if (main != null) File.WriteAllBytes(Path.Combine(d, name), main);
        if (bak != null) File.WriteAllBytes(Path.Combine(d, name + ".bak"), bak);
        var clock = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Preferences prefs;
        try { prefs = new Preferences(new AtomicFileStore(d, () => clock), name); }
        catch (Exception e) { return Thrown("opening the data folder", e); }

        bool mainWhole = main != null && AtomicFileStore.TryDecode(main, out _, out _);
        bool bakWhole = bak != null && AtomicFileStore.TryDecode(bak, out _, out _);
        Dictionary<string, int>? good = null;
        if (mainWhole && main != null) good = Reference(main);
        else if (bakWhole && bak != null) good = Reference(bak);
        if (good != null)
            foreach (var kv in good)
                if (!prefs.HasKey(kv.Key) || prefs.GetInt(kv.Key) != kv.Value)
                    return $"{(mainWhole ? "the file" : "the whole backup")} holds {kv.Key} = {kv.Value}, but the game read {(prefs.HasKey(kv.Key) ? prefs.GetInt(kv.Key).ToString(CultureInfo.InvariantCulture) : "nothing")}";
        if (main != null && main.Length > 0 && !mainWhole && !KeptAside(d, name)) return "a damaged file was neither kept aside nor copied";

        // a change and a save, then the next start: what the good copy held is still there
        try
        {
            prefs.SetInt("Fuzz_Probe", 1);
            prefs.Save();
            var again = new Preferences(new AtomicFileStore(d, () => clock.AddSeconds(1)), name);
            if (good != null)
                foreach (var kv in good)
                    if (kv.Key != "Fuzz_Probe" && (!again.HasKey(kv.Key) || again.GetInt(kv.Key) != kv.Value))
                        return $"after a save the next start lost {kv.Key} = {kv.Value} that the good copy held";
            if (!again.HasKey("Fuzz_Probe")) return "the save after a damaged file did not come back on the next start";
        }
        catch (Exception e) { return Thrown("saving after a damaged file", e); }
        return startGame ? StartGameOn(name, main, bak, good) : null;
    }

    static bool KeptAside(string d, string name)
    {
        foreach (var f in Directory.GetFiles(d))
        {
            string n = Path.GetFileName(f);
            if (n.StartsWith(name + ".corrupt-", StringComparison.Ordinal) || n.StartsWith(name + ".damaged-", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The values of a whole store file, read the simple way: lines of key, tab, whole number; keys without escapes only.</summary>
    static Dictionary<string, int> Reference(byte[] file)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!AtomicFileStore.TryDecode(file, out var body, out _)) return d;
        foreach (var line in body.Split('\n'))
        {
            int tab = line.LastIndexOf('\t');
            if (tab <= 0 || line.IndexOf('\\') >= 0) continue;
            if (int.TryParse(line.AsSpan(tab + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) d[line[..tab]] = v;
        }
        return d;
    }

    /// <summary>The whole game started on a data folder with such files: the map, then a level, with no exception logged.</summary>
    string? StartGameOn(string name, byte[]? main, byte[]? bak, Dictionary<string, int>? good)
    {
        // the files as they were, not as the check above left them
        string g = Fresh();
        if (main != null) File.WriteAllBytes(Path.Combine(g, name), main);
        if (bak != null) File.WriteAllBytes(Path.Combine(g, name + ".bak"), bak);
        var faults = new List<string>();
        try
        {
            using var host = new HeadlessHost(new HostOptions
            {
                Seed = 5, ScreenWidth = 540, ScreenHeight = 960, DataDir = g, Mute = true, EchoLog = false,
                WallClockUtc = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
            });
            host.Logger.Received += e => { if (e.level == LogLevel.Exception) faults.Add(e.message); };
            var library = LevelLibrary.Load();
            new GameLauncher(new LaunchOptions(), TextWriter.Null).BuildContent(host, null, levels: library.Levels);
            host.Step(90);
            if (UI.LevelButton.all.TryGetValue(2, out var button)) button.LoadLevel();
            host.Step(150);
        }
        catch (Exception e) { return Thrown("a game on the damaged data folder", e); }
        if (faults.Count > 0) return "a game on the damaged data folder logged an exception: " + faults[0];
        if (good == null) return null;
        // the game ran and saved on its way out: what the good copy held of progress and items is still there
        var after = new Preferences(new AtomicFileStore(g, () => new DateTime(2026, 1, 2, 3, 4, 9, DateTimeKind.Utc)), name);
        foreach (var kv in good)
        {
            bool progress = name == Platform.ItemInventory.FileName || kv.Key.StartsWith("Complete_", StringComparison.Ordinal) || kv.Key.StartsWith("Best_Score_", StringComparison.Ordinal);
            if (progress && kv.Value > 0 && after.GetInt(kv.Key) < kv.Value)
                return $"after a game on the damaged folder {name} has {kv.Key} = {after.GetInt(kv.Key)}, where the good copy held {kv.Value}";
        }
        return null;
    }

    // ---- replays ---------------------------------------------------------------------------

    /// <summary>Steps a replay check may run: a replay holds a board check every 60 steps, so a real one this long is tens of megabytes.</summary>
    public const int MostStepsToVerify = 20_000;

    public string? Replay(byte[] bytes)
    {
        string path = Path.Combine(Fresh(), "x.replay");
        File.WriteAllBytes(path, bytes);
        Replay? r;
        try { r = ReplayRunner.Load(path, out var problem); if (r == null && (string.IsNullOrEmpty(problem) || problem.Contains('\n'))) return "a refused replay without a one-line reason: " + problem; }
        catch (Exception e) { return Thrown("ReplayRunner.Load", e); }
        if (r == null) return null;
        try
        {
            var again = Replays.Replay.Parse(r.ToJson(), out var problem2);
            if (again == null) return "an accepted replay written again is refused: " + problem2;
        }
        catch (Exception e) { return Thrown("writing an accepted replay", e); }
        var library = LevelLibrary.Load();
        string? mismatch;
        try { mismatch = ReplayRunner.Mismatch(r, library.Folder); }
        catch (Exception e) { return Thrown("ReplayRunner.Mismatch", e); }
        if (mismatch != null) return null;
        // what a check would cost must follow from the file: a few bytes must not ask for years of steps
        long covered = (long)(r.checks.Count + 1) * Math.Max(1, r.checkEvery);
        if (r.end.step > covered + r.checkEvery && r.end.step > MostStepsToVerify)
            return $"an accepted replay asks for {r.end.step} steps but holds checks for {covered}";
        if (!deep || r.end.step > MostStepsToVerify) return null;
        try { GameLauncher.VerifyReplay(r, library); }
        catch (Exception e) { return Thrown("GameLauncher.VerifyReplay", e); }
        return null;
    }

    // ---- a folder of levels ----------------------------------------------------------------

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// A level folder of odd entries (names that are no number, far numbers, a folder, a pipe and
    /// links in a level's place): loading it must not throw or hang, and says each problem in one line.
    /// </summary>
    public string? Folder(Mutator m, FuzzCorpus corpus)
    {
        string d = Fresh();
        int entries = 1 + m.Next(8);
        for (int i = 0; i < entries; i++)
        {
            var (name, bytes) = m.Pick(corpus.levels);
            string path = Path.Combine(d, m.Chance(50) ? name : m.Pick(oddNames));
            if (File.Exists(path) || Directory.Exists(path)) continue;
            try
            {
                switch (m.Next(8))
                {
                    case 0: Directory.CreateDirectory(path); break;
                    case 1: File.CreateSymbolicLink(path, "/dev/zero"); break;
                    case 2: File.CreateSymbolicLink(path, Path.Combine(d, "nothing-there")); break;
                    case 3: if (OperatingSystem.IsLinux()) MkFifo(path, Convert.ToInt32("644", 8)); break;
                    default: File.WriteAllBytes(path, m.Chance(70) ? bytes : m.Bytes(bytes)); break;
                }
            }
            catch (IOException) { }
        }
        LevelLibrary library;
        try { library = LevelLibrary.Load(d); }
        catch (Exception e) { return Thrown("LevelLibrary.Load", e); }
        // each entry may leave a gap before it, listed number by number up to ten (11.json alone
        // names 1.json to 10.json), beside its own few problems
        if (library.Problems.Count > 14 * entries + 20) return $"{library.Problems.Count} problems for a folder of {entries} entries";
        foreach (var p in library.Problems)
            if (p.ToString().Contains('\n')) return "a problem of the folder on more than one line: " + p;
        return null;
    }

    static readonly string[] oddNames =
    {
        "01.json", "a.json", "1.JSON", "1.json.bak", "-1.json", "1 .json", "0.json", "999999.json", "1000000.json", "41.json", "2.json",
        "8\n.json", ".json", "1.json~", "\u0661.json",
    };

    // ---- shards for levels report --merge ---------------------------------------------------

    public string? Merge(Mutator m, FuzzCorpus corpus)
    {
        string d = Fresh(), outDir = Path.Combine(d, "out");
        string text = m.Pick(corpus.plays);
        string mutated = m.Chance(50) ? m.Lines(text) : System.Text.Encoding.UTF8.GetString(m.Bytes(System.Text.Encoding.UTF8.GetBytes(text)));
        if (m.Chance(40))
        {
            var lines = mutated.Split('\n');
            var jm = new JsonMutator(m);
            int i = m.Next(lines.Length);
            lines[i] = jm.Mutate(lines[i]).Replace("\n", " ");
            mutated = string.Join('\n', lines);
        }
        File.WriteAllText(Path.Combine(d, LabReport.PlaysFile), mutated);
        int code;
        try { code = ReportCommand.Run(new[] { "--merge", d, "--out", outDir }, TextWriter.Null, TextWriter.Null); }
        catch (Exception e) { return Thrown("levels report --merge", e); }
        return code is 0 or 1 ? null : "levels report --merge exited " + code;
    }

    // ---- the command line ------------------------------------------------------------------

    public static string? Arguments(string[] args)
    {
        LaunchOptions o;
        try { o = CommandLine.Parse(args); }
        catch (Exception e) { return Thrown("CommandLine.Parse", e); }
        if (o.command == Command.Invalid && (string.IsNullOrEmpty(o.error) || o.error.Contains('\n'))) return "a refusal that is not one line: " + o.error;
        if (o.command != Command.Invalid && o.windowWidth is int w && (w < CommandLine.MinWindowSide || w > CommandLine.MaxWindowSide)) return "took a window width of " + w;
        return null;
    }

    /// <summary>levels play and replay with odd arguments: exit 2 with the usage for bad ones, never an exception.</summary>
    public static string? LabArguments(string[] args)
    {
        var err = new StringWriter();
        var outw = new StringWriter();
        int code;
        try { code = args.Length > 0 && args[0] == "replay" ? LabCommand.Replay(args[1..], outw, err) : LabCommand.Play(args, outw, err); }
        catch (Exception e) { return Thrown("levels " + string.Join(' ', args), e); }
        if (code is < 0 or > 2) return "levels exited " + code;
        return null;
    }
}
