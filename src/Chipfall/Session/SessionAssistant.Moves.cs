using System.Collections;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Scene;

namespace Chipfall.Session;

/// <summary>Which swaps make a line, the hint for a hesitating player and the shuffle of a board without moves.</summary>
public partial class SessionAssistant
{
    /// <summary>A swap of two neighbouring chips that makes a line, or of two bombs.</summary>
    public sealed class Move
    {
        public int fromX, fromY;
        public int toX, toY;
        public Solution? solution;
        public int potencial;
    }

    /// <summary>Whole passes one shuffle makes before it gives the board back and tries again after the next rest.</summary>
    public const int shufflePassLimit = 100;

    /// <summary>Event count the last hint was shown for.</summary>
    public int hintOrder;
    /// <summary>Event count the last shuffle check ran for.</summary>
    public int shuffleOrder;

    readonly List<SlotForChip> holderBuffer = new();

    /// <summary>Whether a board is built and shown, so move search has something to look at.</summary>
    static bool BoardShown()
    {
        var fa = FieldAssistant.main;
        return fa != null && fa.Alive && fa.gameObject.activeInHierarchy && fa.field != null
            && fa.slotFolder != null && fa.slotFolder.Alive && LevelProfile.main != null;
    }

    /// <summary>Exchanges the chips of the move's two cells in their holders, nothing moving on screen; twice restores the board.</summary>
    public void AnalizSwap(Move move)
    {
        var fa = FieldAssistant.main;
        if (fa == null || move == null) return;
        var from = fa.GetSlot(move.fromX, move.fromY)?.slotForChip;
        var to = fa.GetSlot(move.toX, move.toY)?.slotForChip;
        var a = from?.GetChip();
        var b = to?.GetChip();
        if (from == null || to == null || a == null || b == null) return;
        from.SetChip(b);
        to.SetChip(a);
    }

    readonly MoveSearch moveSearch = new();

    /// <summary>Every swap that makes a line (or pairs two bombs), found on a copy of the board.</summary>
    public List<Move> FindMoves() => FindMoves(new List<Move>());

    /// <summary>
    /// The same into a caller-owned list, which then holds just these moves: the moves it held
    /// are rewritten for them, so a list kept for the search allocates nothing once it is big enough.
    /// </summary>
    public List<Move> FindMoves(List<Move> moves)
    {
        if (!BoardShown())
        {
            moves.Clear();
            return moves;
        }
        // a board is shown only with its field assistant
        moveSearch.Find(FieldAssistant.main!, moves);
        return moves;
    }

    // the hint's and the shuffle check's own lists, so looking for moves at every rest allocates nothing
    readonly List<Move> hintMoves = new(), checkMoves = new();

    public void ShowHint()
    {
        var moves = FindMoves(hintMoves);
        if (moves.Count == 0) return;
        var move = moves[Rng.Range(0, moves.Count)];
        var s = move.solution;
        if (s == null)
        {
            // two bombs side by side make no line: show the pair itself
            Flash(move.fromX, move.fromY);
            Flash(move.toX, move.toY);
            return;
        }
        if (s.h)
            for (int i = s.x - s.negH; i <= s.x + s.posH; i++)
                if (i != s.x) Flash(i, s.y);
        if (s.v)
            for (int j = s.y - s.negV; j <= s.y + s.posV; j++)
                if (j != s.y) Flash(s.x, j);
        if (move.fromX != s.x || move.fromY != s.y) Flash(move.fromX, move.fromY);
        if (move.toX != s.x || move.toY != s.y) Flash(move.toX, move.toY);
    }

    void Flash(int x, int y)
    {
        var c = FieldAssistant.main?.GetSlot(x, y)?.GetChip();
        if (c != null && c.Alive) c.Flashing(eventCount);
    }

    /// <summary>Hints and shuffles belong to play: not during a shuffle, an offer or the end of a level, nor without a board.</summary>
    bool HelpsPlayer() => isPlaying && !wait && !ending && BoardShown();

    public IEnumerator ShowingHintRoutine()
    {
        hintOrder = 0;
        float delay = 5f;
        while (true)
        {
            float held = 0f;
            while (!Utils.Rested(CanIWait(), ref held, delay)) yield return null;
            if (eventCount > hintOrder && HelpsPlayer())
            {
                hintOrder = eventCount;
                ShowHint();
            }
        }
    }

    public IEnumerator ShuffleRoutine()
    {
        shuffleOrder = 0;
        float delay = 1f;
        while (true)
        {
            float held = 0f;
            while (!Utils.Rested(CanIWait(), ref held, delay)) yield return null;
            // an event seen while play is held is checked again later, so extra moves after an offer still get a playable board
            if (eventCount > shuffleOrder && HelpsPlayer())
            {
                shuffleOrder = eventCount;
                yield return Shuffle(false);
            }
        }
    }

    public IEnumerator Shuffle(bool f)
    {
        if (!BoardShown()) yield break;
        var moves = FindMoves(checkMoves);
        if (!f && moves.Count > 0) yield break;
        // the check's list is the next check's: the shuffle keeps a copy
        moves = new List<Move>(moves);

        isPlaying = false;
        shuffles++;
        var slotList = new List<Slot>();
        Scene.FindAll(slotList);
        var slots = slotList.ToArray();
        var recorded = new Dictionary<Slot, Vector3>(slots.Length);
        foreach (var s in slots) recorded[s] = s.transform.position;
        // stopped or failed half-way, the board still comes back into place and into play
        try { yield return Shuffling(slots, recorded, moves, f); }
        finally
        {
            Place(slots, recorded, 1f);
            isPlaying = true;
        }
    }

    IEnumerator Shuffling(Slot[] slots, Dictionary<Slot, Vector3> recorded, List<Move> moves, bool f)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += 3f * Time.deltaTime;
            Place(slots, recorded, 1f - Math.Clamp(t, 0f, 1f));
            yield return null;
        }

        var solutions = FindSolutions();
        int passes = 0;
        while (f || moves.Count == 0 || solutions.Count > 0)
        {
            if (passes++ == shufflePassLimit || !BoardShown())
            {
                Log.Warning("No shuffle of this board gives a move without a ready line");
                // a board whose chips hold no three of a colour (slots that are never refilled) would be
                // shuffled for ever: with no move to make, a level counted in moves has none left either
                if (moves.Count == 0 && BoardShown() && LevelProfile.main != null && LevelProfile.main.target != FieldTarget.Timer)
                    AddMoves(-movesCount);
                break;
            }
            f = false;
            MatchingCounter();
            Scene.FindAll(holderBuffer);
            for (int i = 0; i < holderBuffer.Count; i++)
            {
                int j = i >= 2 ? Rng.Range(0, i - 1) : 0;
                AnimationAssistant.main?.SwapTwoItemNow(holderBuffer[i].GetChip(), holderBuffer[j].GetChip());
            }
            holderBuffer.Clear();
            yield return null;
            moves = FindMoves();
            solutions = FindSolutions();
            yield return null;
        }

        t = 0f;
        while (t < 1f)
        {
            t += 3f * Time.deltaTime;
            Place(slots, recorded, Math.Clamp(t, 0f, 1f));
            yield return null;
        }
    }

    /// <summary>Every slot at the share k of the way from the origin to its recorded place.</summary>
    static void Place(Slot[] slots, Dictionary<Slot, Vector3> recorded, float k)
    {
        foreach (var s in slots)
            if (s != null && s.Alive) s.transform.position = recorded[s] * k;
    }

}
