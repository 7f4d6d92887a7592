using System.Numerics;
using Chipfall.Board;
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.UI;
using Chipfall.Replays;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Lab;

/// <summary>
/// One headless play of a level by a bot, at full speed. The bot's swaps go in as pointer
/// presses, moves and releases, one per step, exactly as a drag would; the offers at the end
/// are declined with a tap on "Give up". A play that stalls or logs an error is a fault.
/// </summary>
public sealed class LabPlay
{
    public const int ScreenWidth = 540, ScreenHeight = 960;
    /// <summary>Game seconds a still board with moves may go without an accepted swap.</summary>
    public const float StallSeconds = 10f;
    /// <summary>A play still running after this many game minutes has no end.</summary>
    public const float LimitMinutes = 30f;
    /// <summary>Steps the board must stay at rest before the bot moves, so the match loop has had its look.</summary>
    const int RestSteps = 12;
    const int MotionEvery = 10;

    public int level;
    public int seed = 1;
    public string botName = "greedy";
    public bool boosters;
    /// <summary>Game seconds the bot waits with the board at rest before each swap, as a person looks before moving.</summary>
    public float think;
    // every play is made with its level: Run refuses one without
    public LevelProfile profile = null!;
    /// <summary>The map's levels, as the lab loaded them; null reads the shipped folder for every play.</summary>
    public IReadOnlyList<LevelProfile?>? levels;
    /// <summary>Where the replay goes: always written when set; null writes one only for a fault, into <see cref="faultFolder"/>.</summary>
    public string? recordPath;
    public string? faultFolder;
    /// <summary>The level files' folder, for the replay's hashes.</summary>
    public string? levelFolder;
    /// <summary>The replay of the last play.</summary>
    public Replay? replay;

    // set at the start of Run, before the first step
    HeadlessHost host = null!;
    Bot bot = null!;
    readonly BoardModel model = new();
    readonly List<BotMove> refused = new();
    readonly List<Button> buttons = new();
    int errors;
    int left, drags;
    uint lastMotion;
    string? firstError;

    /// <summary>Plays to the end; <paramref name="beforeStart"/> sees the host before the scene is built (a recorder hooks in there).</summary>
    public PlayResult Run(Action<HeadlessHost>? beforeStart = null)
    {
        if (profile == null) throw new ArgumentException("a play needs its level");
        bot = Bot.Create(botName, seed ^ 0x5bd1e995) ?? throw new ArgumentException("unknown bot " + botName);
        var result = new PlayResult { level = level, seed = seed, bot = botName, think = think, boosters = boosters };
        // boosters come from a data folder holding the stock, so the replay starts with the same
        string? dataDir = boosters ? StockFolder() : null;
        var options = new HostOptions { Seed = seed, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, Mute = true, EchoLog = false, DataDir = dataDir };
        // a game with data reads the date; a replay re-runs at the epoch, and so does this play
        if (dataDir != null) options.WallClockUtc = () => DateTime.UnixEpoch;
        host = new HeadlessHost(options);
        host.Logger.Received += OnLog;
        var recorder = new ReplayRecorder(host, level, levelFolder ?? LevelLibrary.DefaultFolder, dataDir != null ? ReplayKeeper.ReadData(dataDir) : null) { think = think };
        Replay? ended = null;
        recorder.LevelEnded += r => ended ??= r;
        beforeStart?.Invoke(host);
        var launcher = new GameLauncher(new LaunchOptions { level = level }, TextWriter.Null);
        launcher.BuildContent(host, profile, levels: levels);
        result.goal = profile.target;
        result.budget = profile.target == FieldTarget.Timer ? profile.duraction : profile.moveCount;
        try { Play(result); }
        catch (Exception ex)
        {
            // the frame loop keeps component faults to itself: anything here is the lab's own or the host's
            result.fault ??= "the play threw " + ex.GetType().Name + ": " + ex.Message;
        }
        if (boosters)
        {
            // what the play spent, read off the stock it was given
            result.boostersUsed = 0;
            foreach (var id in Stocked) result.boostersUsed += Math.Max(0, BoosterStock - Platform.ItemInventory.GetBalance(id));
        }
        var s = SessionAssistant.main;
        if (s != null)
        {
            result.score = s.score;
            result.shuffles = s.shuffles;
            result.bombs = s.bombsMade;
            result.combinations = s.combinations;
            result.left = left;
        }
        result.stars = result.won ? Stars(profile, result.score) : 0;
        result.steps = host.Clock.frameCount;
        if (result.fault == null && errors > 0) result.fault = errors + " error(s) logged, the first: " + firstError;
        host.Logger.Received -= OnLog;
        replay = ended ?? recorder.Finish(result.fault != null ? "stalled" : "closed") ?? recorder.Snapshot("closed");
        recorder.Detach();
        string? path = recordPath;
        if (path == null && result.fault != null && faultFolder != null)
            path = Path.Combine(faultFolder, $"fault-level{level}-seed{seed}-{botName}.replay");
        if (path != null)
        {
            if (ReplayRunner.Save(replay, path)) result.replay = path;
            else result.fault ??= "the replay could not be written to " + path;
        }
        host.Dispose();
        if (dataDir != null) ReplayRunner.DeleteData(dataDir);
        return result;
    }

    /// <summary>Of each booster a play with boosters starts with.</summary>
    public const int BoosterStock = 3;
    static readonly string[] Stocked =
    {
        Boosters.BoosterCut.ItemId, Boosters.BoosterFinger.ItemId, Boosters.BoosterSwitch.ItemId, Boosters.BoosterFreeBombs.ItemId, Boosters.BoosterShake.ItemId,
    };

    /// <summary>A fresh data folder whose inventory holds the stock of every booster.</summary>
    static string StockFolder()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-lab-").FullName;
        var prefs = new Engine.Storage.Preferences(new Engine.Storage.AtomicFileStore(dir, () => DateTime.UnixEpoch), Platform.ItemInventory.FileName);
        foreach (var id in Stocked) prefs.SetInt(id, BoosterStock);
        prefs.Save();
        return dir;
    }

    void OnLog(LogEntry e)
    {
        if (e.level < LogLevel.Error) return;
        if (errors++ == 0) firstError = e.message;
    }

    public static int Stars(LevelProfile p, int score) => p.Stars(score);

    void Play(PlayResult result)
    {
        var input = host.Input;
        int limit = (int)(LimitMinutes * 60f / host.Options.FixedStep);
        int rest = 0, idleSteps = 0, dragStage = 0, offerWait = 0;
        int combinationsSeen = 0, eventsAtDrag = 0;
        Vector2 dragFrom = default, dragTo = default;
        BotMove pending = default;
        bool verdictDue = false, secured = false, undone = false;
        int linesWait = 0, fingerprint = 0;
        // a bot that thinks before each swap may think twice (a refused swap) before one is taken
        int stallSteps = (int)((StallSeconds + 2f * MathF.Max(0f, think)) / host.Options.FixedStep);
        int restSteps = RestSteps + (int)MathF.Round(MathF.Max(0f, think) / host.Options.FixedStep);

        while (host.Clock.frameCount < limit)
        {
            // one pointer event per step, so each edge is seen
            switch (dragStage)
            {
                case 1: input.PointerDown(dragFrom); dragStage = 2; break;
                case 2: input.PointerMove(dragTo); dragStage = 3; break;
                case 3: input.PointerUp(); dragStage = 4; break;
            }
            host.Step();
            if (errors > 0) return;
            var s = SessionAssistant.main;
            var ui = UIServer.main;
            if (s == null || ui == null) { result.fault = "the scene lost its session"; return; }
            string page = ui.currentPage;
            // what was left when the level was won: the first star's score reached, or the last jelly gone
            if (!secured && !s.IsEnding && Secured(s))
            {
                secured = true;
                left = profile.target == FieldTarget.Timer ? (int)MathF.Ceiling(MathF.Max(0f, s.timeLeft) - 0.001f) : s.movesCount;
            }
            if (page == PageNames.YouWin || page == PageNames.YouLose)
            {
                result.won = page == PageNames.YouWin;
                return;
            }
            // a picking booster's page: once it has had its quiet moment, the tap on the chip
            // (the page waits for a still board before it takes a tap, so the tap comes again until the page goes)
            if (pick is Vector2 at)
            {
                ++pickWait;
                if (page == pickPage) { picked = true; if (pickWait % 30 == RestSteps) { input.PointerDown(at); input.PointerUp(); } idleSteps = 0; continue; }
                if (!picked && pickWait < 120) { idleSteps = 0; continue; }
                pick = null;
            }

            // accepted swaps: the success sound, or a bomb pair that went off
            bool accepted = false;
            var audio = host.AudioLog;
            for (int i = 0; i < audio.Count; i++)
            {
                if (!audio[i].oneShot || audio[i].clip == null) continue;
                if (audio[i].clip.StartsWith("SwapSuccess", StringComparison.Ordinal)) accepted = true;
                else if (audio[i].clip.StartsWith("SwapFailed", StringComparison.Ordinal)) undone = true;
            }
            // nothing else reads the log: emptied once read, it stays small however long the play
            audio.Clear();
            if (s.combinations != combinationsSeen) { combinationsSeen = s.combinations; accepted = true; }
            if (accepted) { result.swaps++; idleSteps = 0; refused.Clear(); verdictDue = false; }

            // a drag ends here even when an offer came up during it
            if (dragStage == 4) { dragStage = 0; rest = 0; verdictDue = true; }
            if (page == PageNames.NoMoreMoves || page == PageNames.NoMoreTime)
            {
                idleSteps = 0;
                if (dragStage == 0 && ++offerWait % 30 == 0) Tap(input, page);
                continue;
            }
            offerWait = 0;
            if (dragStage != 0) continue;

            // with nothing left to spend the offer is on its way: a drag begun now would end on its buttons
            bool still = page == PageNames.Field && s.isPlaying && HasBudget(s) && s.CanIWait() && AnimationAssistant.main != null && !AnimationAssistant.main.swaping && CameraOnBoard();
            if (!still) { rest = 0; CountIdle(ref idleSteps, s, page); if (idleSteps > stallSteps) { result.fault = Stall(s); return; } continue; }
            if (++rest < restSteps) { CountIdle(ref idleSteps, s, page); if (idleSteps > stallSteps) { result.fault = Stall(s); return; } continue; }
            // the board came to rest after a drag that was not taken: that swap is not tried again on this board
            // a swap slid back, or refused on a board that did not change, is not tried again on it; one refused
            // because the board moved under the drag (a waiting line went as it began) may be tried again
            if (verdictDue) { verdictDue = false; if (undone || s.eventCount == eventsAtDrag) refused.Add(pending); }
            if (!model.Read(FieldAssistant.main)) continue;
            // a line still on the board is the match loop's to take first
            if (model.HasLines() && ++linesWait < 60) continue;
            linesWait = 0;
            // a refusal holds for the board it was given on: once the board changes, every swap may be tried again
            int seen = model.Fingerprint();
            if (seen != fingerprint) { fingerprint = seen; refused.Clear(); }
            // a player stops once the goal is met in full: the level ends at its next look
            if (Complete(s)) { idleSteps = 0; continue; }
            // near the end of the budget with the goal still open, a bot that may use boosters spends one a swap
            if (boosters && botName != "random" && boostedAt != result.swaps && !secured && Short(s) && UseBooster(input))
            {
                boostedAt = result.swaps;
                rest = 0;
                continue;
            }
            var move = bot.Choose(model, profile.target, refused);
            CountIdle(ref idleSteps, s, page);
            if (idleSteps > stallSteps) { result.fault = Stall(s); return; }
            if (move == null)
            {
                // no move: the shuffle comes; a bot allowed boosters it has shakes the board itself
                if (boosters && TapBooster(input, Boosters.BoosterShake.ItemId)) rest = 0;
                continue;
            }
            pending = move.Value;
            if (!ScreenPoints(pending, out dragFrom, out dragTo)) { refused.Add(pending); continue; }
            dragStage = 1;
            eventsAtDrag = s.eventCount;
            undone = false;
            drags++;
        }
        result.fault = $"no end after {LimitMinutes} game minutes";
    }

    int boostedAt = -1;
    /// <summary>Where a picking booster's tap is to land, once its page is up; none when no pick waits.</summary>
    Vector2? pick;
    string? pickPage;
    int pickWait;
    bool picked;

    /// <summary>A quarter or less of the moves or seconds left.</summary>
    bool Short(SessionAssistant s) => profile.target == FieldTarget.Timer
        ? s.timeLeft <= 0.25f * profile.duraction
        : s.movesCount <= MathF.Ceiling(0.25f * profile.moveCount);

    /// <summary>
    /// Spends the booster that helps most here: on a jelly level the cutter on the cell of most
    /// jelly, then the bomb shower; elsewhere the shower, then a bomb made of the chip the bot
    /// would swap next, so the swap sets it off.
    /// </summary>
    bool UseBooster(Engine.Input.InputState input)
    {
        if (profile.target == FieldTarget.Jelly)
        {
            int best = -1, most = 0;
            for (int i = 0; i < model.Count; i++)
                if (model.slot[i] && model.jelly[i] > most && model.color[i] >= 0) { most = model.jelly[i]; best = i; }
            if (best >= 0 && Pick(input, Boosters.BoosterCut.ItemId, Content.Screens.BoosterBar.CutPage, best % model.width, best / model.width)) return true;
            return TapBooster(input, Boosters.BoosterFreeBombs.ItemId);
        }
        if (TapBooster(input, Boosters.BoosterFreeBombs.ItemId)) return true;
        var move = bot.Choose(model, profile.target, refused);
        return move != null && Pick(input, Boosters.BoosterFinger.ItemId, Content.Screens.BoosterBar.FingerPage, move.Value.x, move.Value.y);
    }

    /// <summary>Taps a picking booster's button; its page, once up, gets a tap on the chip at (x, y).</summary>
    bool Pick(Engine.Input.InputState input, string item, string page, int x, int y)
    {
        var cam = Camera.main;
        var slot = FieldAssistant.main?.GetSlot(x, y);
        if (cam == null || slot == null || !TapBooster(input, item)) return false;
        var p = cam.WorldToScreenPoint(slot.transform.position);
        pick = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        pickPage = page;
        pickWait = 0;
        picked = false;
        return true;
    }

    bool HasBudget(SessionAssistant s) => profile.target == FieldTarget.Timer ? s.timeLeft > 0f : s.movesCount > 0;

    bool Secured(SessionAssistant s) => profile.target == FieldTarget.Jelly ? model.Read(FieldAssistant.main) && model.JellyLeft() == 0 : s.score >= profile.firstStarScore;

    /// <summary>Nothing more to play for: the third star on a score level (which then ends), every jelly on a jelly level.</summary>
    bool Complete(SessionAssistant s) => profile.target switch
    {
        FieldTarget.Score => s.score >= profile.thirdStarScore,
        FieldTarget.Jelly => model.JellyLeft() == 0,
        _ => false,
    };

    /// <summary>Time without an accepted swap counts while play is on and the board shows a move.</summary>
    void CountIdle(ref int idle, SessionAssistant s, string page)
    {
        bool budget = HasBudget(s);
        // the end sequence (bonus bombs) may take long; a freeze there shows as a play without an end
        if (page != "Field" || !s.isPlaying || !budget || s.IsEnding || Complete(s)) { idle = 0; return; }
        // a board still on the move (a long cascade) is alive, whatever its counters say; a look
        // every few steps is enough against a 10 s limit
        if (++idle % MotionEvery != 0) return;
        uint motion = Motion();
        if (motion != lastMotion) { lastMotion = motion; idle = 0; }
    }

    /// <summary>A hash of every chip's place and kind: it stays put only while nothing on the board moves.</summary>
    static uint Motion()
    {
        var fa = FieldAssistant.main;
        var f = fa?.field;
        if (fa == null || f == null) return 0;
        uint h = 2166136261;
        for (int x = 0; x < f.width; x++)
            for (int y = 0; y < f.height; y++)
            {
                var c = fa.GetSlot(x, y)?.GetChip();
                if (c == null || !c.Alive) { h = (h ^ 0xFFu) * 16777619; continue; }
                var p = c.transform.position;
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.X)) * 16777619;
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Y)) * 16777619;
                h = (h ^ (uint)(c.id * 8 + c.powerId)) * 16777619;
            }
        return h;
    }

    string? Stall(SessionAssistant s)
    {
        model.Read(FieldAssistant.main);
        var moves = new List<BotMove>();
        model.Moves(moves);
        if (moves.Count == 0 && s.CanIWait()) return null;
        return $"stall: the board stood still with no swap accepted for {StallSeconds} s, with {moves.Count} move(s) on the board (animate {s.animate}, gravity {s.gravity}, matching {s.matching}, swapping {AnimationAssistant.main?.swaping}; {drags} drags, {refused.Count} refused since the last swap; step {host.Clock.frameCount})";
    }

    static bool CameraOnBoard()
    {
        var fc = FieldCamera.main;
        if (fc == null) return true;
        return Vector3.DistanceSquared(fc.transform.position, FieldCamera.boardPosition) < 1e-6f;
    }

    bool ScreenPoints(BotMove m, out Vector2 from, out Vector2 to)
    {
        from = to = default;
        var cam = Camera.main;
        var slot = FieldAssistant.main?.GetSlot(m.x, m.y);
        if (cam == null || slot == null) return false;
        var p = cam.WorldToScreenPoint(slot.transform.position);
        from = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        float d = MathF.Ceiling(ControlAssistant.dragShare * host.ScreenHeight * 1.6f);
        var dir = m.side switch
        {
            Side.Right => new Vector2(1, 0),
            Side.Left => new Vector2(-1, 0),
            Side.Top => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        to = from + dir * d;
        return true;
    }

    readonly List<Boosters.BoosterButton> boosterButtons = new();

    /// <summary>Taps a booster's button through the pointer, when there is one of it to spend.</summary>
    bool TapBooster(Engine.Input.InputState input, string item)
    {
        if (Platform.ItemInventory.GetBalance(item) <= 0) return false;
        host.Scene.FindAll(boosterButtons);
        bool tapped = false;
        for (int i = 0; i < boosterButtons.Count && !tapped; i++)
        {
            if (boosterButtons[i].boosterItemId != item) continue;
            var rt = boosterButtons[i].GetComponent<RectTransform>();
            if (rt == null) continue;
            var c = rt.GetScreenRect().center;
            input.PointerDown(c);
            input.PointerUp();
            tapped = true;
        }
        boosterButtons.Clear();
        return tapped;
    }

    /// <summary>Taps the offer's "Give up" button through the pointer.</summary>
    void Tap(Engine.Input.InputState input, string page)
    {
        var server = UIServer.main;
        if (server == null || !server.dPanels.TryGetValue(page, out var panel) || panel == null) return;
        panel.gameObject.GetComponentsInChildren(buttons);
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].gameObject.name != "GiveupButton") continue;
            var rt = buttons[i].GetComponent<RectTransform>();
            if (rt == null) continue;
            var c = rt.GetScreenRect().center;
            input.PointerDown(c);
            input.PointerUp();
            break;
        }
        buttons.Clear();
    }
}
