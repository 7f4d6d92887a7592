using Chipfall.Board;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Session;

namespace Chipfall.Replays;

/// <summary>
/// Records a host's game from its first step: the input as sampled, a board check every few
/// steps, and each level's start and end. When a level ends (won, lost, left for the map or
/// restarted) <see cref="LevelEnded"/> gets the replay of the game up to that step.
/// </summary>
public sealed class ReplayRecorder
{
    readonly Host host;
    readonly InputRecorder input = new();
    readonly Replay header;
    readonly string levelFolder;
    readonly List<ReplayCheck> checks = new();
    int generation = -1;
    /// <summary>The lab bot's thinking time, written into the replay (0 for a person's game).</summary>
    public float think;
    bool active;
    // the session whose ends this recorder hears, and the end it told since the last step
    SessionAssistant? heard;
    string? ended;

    /// <summary>Hears each finished level's replay.</summary>
    public event Action<Replay>? LevelEnded;

    /// <summary>The level being played, or 0.</summary>
    public int CurrentLevel { get; private set; }
    public bool LevelActive => active;
    public IReadOnlyList<ReplayCheck> Checks => checks;

    /// <summary>Hooks into the host; call before the scene is built, so the screen size and the first step are the game's.</summary>
    public ReplayRecorder(Host host, int? start, string levelFolder, IDictionary<string, string>? data = null)
    {
        this.host = host;
        this.levelFolder = levelFolder;
        header = new Replay
        {
            seed = host.Options.Seed,
            screenWidth = host.ScreenWidth,
            screenHeight = host.ScreenHeight,
            start = start,
            localStart = host.LocalStart,
        };
        if (data != null) foreach (var kv in data) header.data[kv.Key] = kv.Value;
        host.Recorder = input;
        host.Stepped += OnStep;
    }

    public void Detach()
    {
        host.Stepped -= OnStep;
        if (heard != null)
        {
            heard.Ended -= OnEnded;
            heard.Left -= OnLeft;
            heard = null;
        }
        if (host.Recorder == input) host.Recorder = null;
    }

    void OnStep()
    {
        int step = host.Clock.frameCount;
        if (step % header.checkEvery == 0) checks.Add(BoardChecksum.Take(step));

        var s = SessionAssistant.main;
        if (s == null) return;
        if (s != heard) Hear(s);
        if (s.boardGeneration != generation && LevelProfile.main != null && FieldAssistant.main?.field != null)
        {
            // a new board: the level before it, if unfinished, was left (restarted, or another started)
            if (active) Finish("left");
            generation = s.boardGeneration;
            active = true;
            CurrentLevel = LevelProfile.main.level;
            header.levels[CurrentLevel] = LevelHash.Of(levelFolder, CurrentLevel) ?? "";
        }
        string? end = ended;
        ended = null;
        if (active && end != null) Finish(end);
    }

    // a level ends when its win or lose panel comes, or when it is left for the level list
    void Hear(SessionAssistant s)
    {
        if (heard != null)
        {
            heard.Ended -= OnEnded;
            heard.Left -= OnLeft;
        }
        heard = s;
        ended = null;
        s.Ended += OnEnded;
        s.Left += OnLeft;
    }

    void OnEnded(LevelOutcome o) => ended = o.won ? "won" : "lost";
    void OnLeft() => ended = "left";

    /// <summary>Ends the level being played with that outcome ("closed" when the window shuts) and hands out its replay.</summary>
    public Replay? Finish(string outcome)
    {
        if (!active) return null;
        active = false;
        var replay = Snapshot(outcome);
        LevelEnded?.Invoke(replay);
        return replay;
    }

    /// <summary>The replay of the game so far, ending now with that outcome.</summary>
    public Replay Snapshot(string outcome)
    {
        int step = host.Clock.frameCount;
        var s = SessionAssistant.main;
        var p = LevelProfile.main;
        int score = s != null ? s.score : 0;
        var r = new Replay
        {
            level = CurrentLevel,
            levelHash = header.levels.TryGetValue(CurrentLevel, out var h) ? h : "",
            seed = header.seed,
            screenWidth = header.screenWidth,
            screenHeight = header.screenHeight,
            start = header.start,
            story = GameState.Current.levelStory,
            checkEvery = header.checkEvery,
            localStart = header.localStart,
            think = think,
            end = new ReplayEnd { outcome = outcome, score = score, stars = outcome == "won" && p != null ? p.Stars(score) : 0, step = step },
        };
        foreach (var kv in header.levels) r.levels[kv.Key] = kv.Value;
        foreach (var kv in header.data) r.data[kv.Key] = kv.Value;
        r.inputs.AddRange(input.events);
        r.checks.AddRange(checks);
        if (checks.Count == 0 || checks[^1].step != step) r.checks.Add(BoardChecksum.Take(step));
        return r;
    }
}
