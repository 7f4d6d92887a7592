using Chipfall.Board;

namespace Chipfall.Session;

/// <summary>
/// Finds every line on the board in one pass over its cells: each chip is read once, then the
/// row and column segments of one colour give every cell its line lengths and potentials, where
/// asking each cell's holder walked the scene four ways from every chip.
/// </summary>
public sealed class MatchSearch
{
    const int None = BoardCells.None;

    // the chips, in the bordered layout of BoardCells
    readonly BoardCells cells = new();
    // per cell: how many cells of its colour follow it each way, and the potentials of its whole
    // row and column segment (itself included)
    int[] posH = Array.Empty<int>(), negH = Array.Empty<int>(), posV = Array.Empty<int>(), negV = Array.Empty<int>();
    int[] segmentH = Array.Empty<int>(), segmentV = Array.Empty<int>();
    readonly List<SessionAssistant.Solution> pool = new();

    /// <summary>
    /// A solution for every cell that lies on a line, column by column from the left, each from
    /// the bottom, added to <paramref name="result"/>. With <paramref name="reuse"/> the solutions
    /// are this search's own and are rewritten by its next search.
    /// </summary>
    public void Find(FieldAssistant fa, List<SessionAssistant.Solution> result, bool reuse)
    {
        cells.Read(fa, false);
        Find(cells, result, reuse);
    }

    /// <summary>The same on a board already in cells, as the lab's model writes its own.</summary>
    public void Find(BoardCells cells, List<SessionAssistant.Solution> result, bool reuse)
    {
        var c = cells.colours;
        var p = cells.potencials;
        int W = cells.width, H = cells.height, P = cells.stride, n = c.Length;
        if (posH.Length != n)
        {
            posH = new int[n]; negH = new int[n]; posV = new int[n]; negV = new int[n];
            segmentH = new int[n]; segmentV = new int[n];
        }
        // most boards hold no line: three cells in a row whose colour bits all meet, or there is none
        var m = cells.bits;
        uint three = 0;
        for (int x = 0, P2 = 2 * P; x < W; x++)
            for (int i = cells.Index(x, 0), end = i + H; i < end; i++)
                three |= (m[i] & m[i + 1] & m[i + 2]) | (m[i] & m[i + P] & m[i + P2]);
        if (three == 0) return;
        bool any = false;

        // columns, each from the bottom; the border's None ends every segment
        for (int x = 0; x < W; x++)
        {
            for (int i = cells.Index(x, 0), end = i + H; i < end;)
            {
                int id = c[i];
                if (id == None) { i++; continue; }
                int j = i + 1, sum = p[i];
                while (c[j] == id) sum += p[j++];
                if (j - i >= 3) any = true;
                for (int k = i; k < j; k++) { negV[k] = k - i; posV[k] = j - 1 - k; segmentV[k] = sum; }
                i = j;
            }
        }
        // rows, each from the left
        for (int y = 0; y < H; y++)
        {
            for (int i = cells.Index(0, y), end = cells.Index(W, y); i < end;)
            {
                int id = c[i];
                if (id == None) { i += P; continue; }
                int j = i + P, sum = p[i], length = 1;
                while (c[j] == id) { sum += p[j]; j += P; length++; }
                if (length >= 3) any = true;
                for (int k = i, at = 0; k < j; k += P, at++) { negH[k] = at; posH[k] = length - 1 - at; segmentH[k] = sum; }
                i = j;
            }
        }
        if (!any) return;

        int used = 0;
        for (int x = 0; x < W; x++)
            for (int y = 0, i = cells.Index(x, 0); y < H; y++, i++)
            {
                if (c[i] == None) continue;
                bool h = posH[i] + negH[i] >= 2, v = posV[i] + negV[i] >= 2;
                if (!h && !v) continue;
                SessionAssistant.Solution s;
                if (!reuse) s = new SessionAssistant.Solution();
                else if (used < pool.Count) s = pool[used++];
                else { s = new SessionAssistant.Solution(); pool.Add(s); used++; }
                int centre = p[i];
                s.id = c[i];
                s.x = x;
                s.y = y;
                s.posH = posH[i];
                s.negH = negH[i];
                s.posV = posV[i];
                s.negV = negV[i];
                s.h = h;
                s.v = v;
                s.count = 1 + (h ? posH[i] + negH[i] : 0) + (v ? posV[i] + negV[i] : 0);
                s.potencial = (v ? segmentV[i] - centre : 0) + (h ? segmentH[i] - centre : 0) + centre;
                result.Add(s);
            }
    }
}
