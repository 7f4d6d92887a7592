using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine.Scene;

namespace Chipfall.Session;

/// <summary>
/// The level's running numbers and the board-activity counters everything else tests before it
/// acts. The match loop, goals and hints build on this.
/// </summary>
public partial class SessionAssistant : Component
{
    public static SessionAssistant? main { get => GameState.Current.session; set => GameState.Current.session = value; }
    public const int scoreC = 10;

    // The board-activity counts, the moves, the events and the score change only through the
    // operations below: a count through a BoardHold, the rest through AddScore, SpendMove,
    // AddMoves and MatchingCounter.
    public int animate { get; private set; }
    public int matching { get; private set; }
    public int gravity { get; private set; }
    public int lastMovementId;
    public int movesCount { get; private set; }
    public float timeLeft;
    public int eventCount { get; private set; }
    public int score { get; private set; }
    public bool isPlaying;
    public bool wait;
    /// <summary>Tallies of the level for the lab: shuffles run, bombs made by lines, bomb pairs set off.</summary>
    public int shuffles, bombsMade, combinations;

    /// <summary>
    /// Raised by every Reset. Holds remember the generation they were taken in and only give
    /// back counts of the current one, so leftovers of a removed board cannot drain the new board's counters.
    /// </summary>
    public int boardGeneration { get; private set; }

    protected override void Awake() { main = this; }

    protected override void OnDestroy() { if (main == this) main = null; }

    public static void Reset()
    {
        var s = main;
        if (s == null) return;
        s.animate = 0;
        s.gravity = 0;
        s.matching = 0;
        s.eventCount = 0;
        s.score = 0;
        s.isPlaying = true;
        s.shuffles = s.bombsMade = s.combinations = 0;
        s.movesCount = LevelProfile.main != null ? LevelProfile.main.moveCount : 0;
        s.boardGeneration++;
    }

    public bool CanIAnimate() => gravity == 0 && matching == 0;
    public bool CanIMatch() => animate == 0 && gravity == 0;
    public bool CanIGravity() => (animate == 0 && matching == 0) || gravity > 0;
    public bool CanIWait() => animate == 0 && matching == 0 && gravity == 0;

    public int GetMovementID() => ++lastMovementId;
    public int GetMovesCount() => movesCount;
    /// <summary>The next board event.</summary>
    public void MatchingCounter() => eventCount++;

    public void AddScore(int points) => score += points;
    /// <summary>One move used; in a timed level the count may go below 0.</summary>
    public void SpendMove() => movesCount--;
    /// <summary>Moves given (extra moves, a move given back); a negative count takes them away.</summary>
    public void AddMoves(int count) => movesCount += count;

    /// <summary>A new hold on one count, taken at once: for a routine's <c>using</c>.</summary>
    public BoardHold Hold(BoardCounter counter)
    {
        var h = new BoardHold(counter);
        h.Take(this);
        return h;
    }

    internal void Raise(BoardCounter c)
    {
        switch (c)
        {
            case BoardCounter.Animate: animate++; break;
            case BoardCounter.Matching: matching++; break;
            default: gravity++; break;
        }
    }

    // never below 0: a count is only tested for zero (or, gravity, for more than zero)
    internal void Lower(BoardCounter c)
    {
        switch (c)
        {
            case BoardCounter.Animate: if (animate > 0) animate--; break;
            case BoardCounter.Matching: if (matching > 0) matching--; break;
            default: if (gravity > 0) gravity--; break;
        }
    }

    // ---- matches ------------------------------------------------------------------------

    readonly MatchSearch matchSearch = new();

    /// <summary>A solution for every chip holder that lies on a line, holders visited column by column.</summary>
    public List<Solution> FindSolutions()
    {
        var result = new List<Solution>();
        var fa = FieldAssistant.main;
        if (fa != null && fa.field != null) matchSearch.Find(fa, result, false);
        return result;
    }

    /// <summary>
    /// The same into a caller-owned list (cleared first), so the match loop allocates nothing:
    /// the solutions are then the search's own, good until the next search into a list.
    /// </summary>
    public List<Solution> FindSolutions(List<Solution> result)
    {
        result.Clear();
        var fa = FieldAssistant.main;
        if (fa != null && fa.field != null) matchSearch.Find(fa, result, true);
        return result;
    }

    public void MatchSolution(Solution? solution)
    {
        MatchingCounter();
        var fa = FieldAssistant.main;
        if (solution == null || fa == null || fa.field == null) return;
        var holder = fa.GetSlot(solution.x, solution.y);
        var centre = holder?.GetChip();
        if (centre == null || !centre.IsMatcheble()) return;

        int W = fa.field.width, H = fa.field.height;
        int x = solution.x, y = solution.y, id = solution.id;
        float share = MathF.Pow(2f, solution.count - 3) / solution.count;
        int bestId = -1, bestX = x, bestY = y;
        bool found = false;

        if (solution.h)
        {
            for (int xx = x + 1; xx < W; xx++) if (!Resolve(fa, xx, y, id, share, ref bestId, ref bestX, ref bestY, ref found)) break;
            for (int xx = x - 1; xx >= 0; xx--) if (!Resolve(fa, xx, y, id, share, ref bestId, ref bestX, ref bestY, ref found)) break;
        }
        if (solution.v)
        {
            for (int yy = y + 1; yy < H; yy++) if (!Resolve(fa, x, yy, id, share, ref bestId, ref bestX, ref bestY, ref found)) break;
            for (int yy = y - 1; yy >= 0; yy--) if (!Resolve(fa, x, yy, id, share, ref bestId, ref bestX, ref bestY, ref found)) break;
        }

        if (centre.movementID > bestId || !found) { bestX = x; bestY = y; }

        centre.SetScore(share);
        fa.BlockCrush(x, y, true);
        centre.DestroyChip();
        fa.JellyCrush(x, y);

        var bombSlot = fa.GetSlot(bestX, bestY);
        if (bombSlot == null) return;
        var at = bombSlot.transform.position;
        if (solution.count >= 4) bombsMade++;
        switch (solution.BombPower)
        {
            case Chip.CrossPower: fa.GetNewCrossBomb(bestX, bestY, at, id); break;
            case Chip.ColorPower: fa.GetNewColorBomb(bestX, bestY, at, id); break;
            case Chip.SimpleBombPower: fa.GetNewBomb(bestX, bestY, at, id); break;
        }
    }

    /// <summary>One line chip of a resolution; false where the walk stops.</summary>
    static bool Resolve(FieldAssistant fa, int x, int y, int id, float share, ref int bestId, ref int bestX, ref int bestY, ref bool found)
    {
        var c = SlotForChip.Same(fa, x, y, id);
        if (c == null) return false;
        if (c.movementID > bestId) { bestId = c.movementID; bestX = x; bestY = y; found = true; }
        c.SetScore(share);
        fa.BlockCrush(x, y, true);
        c.DestroyChip();
        fa.JellyCrush(x, y);
        return true;
    }
}
