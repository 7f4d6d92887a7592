/*
 * Works out a grid's columns, height and cell positions; ContentHeight and Arrange both derive
 * their rows from Columns, so at equal width the measured height matches the rows placed.
 */
using System.Numerics;

namespace Chipfall.Engine.UI;

/// <summary>Puts children in equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    /// <summary>Columns used for <paramref name="n"/> children in a given inner width.</summary>
    public int Columns(int n, float width)
    {
        if (n <= 0) return 0;
        int cols;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, constraintCount); break;
            // Rounds up: 7 children in 3 rows give (7 + 2) / 3 = 3 columns.
            case GridConstraint.FixedRowCount: cols = (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount); break;
            default:
                float inner = width - padding.horizontal;
                float step = cellSize.X + spacing.X;
                // The last column has no gap after it, so one spacing is added back; 0.001 absorbs
                // rounding. Inner 320, cell 100, spacing 10: 330.001 / 110 gives 3.
                cols = step > 0 ? (int)MathF.Floor((inner + spacing.X + 0.001f) / step) : n;
                cols = Math.Max(1, cols);
                break;
        }
        // Capped at n so a lone short row is aligned by the cells it holds; at least 1 here, so
        // callers can divide by it.
        return Math.Min(cols, n);
    }

    internal override float ContentHeight(float width)
    {
        int n = CountChildren();
        if (n == 0) return padding.vertical;
        int cols = Columns(n, width), rows = (n + cols - 1) / cols;
        return padding.vertical + rows * cellSize.Y + (rows - 1) * spacing.Y;
    }

    internal override void Arrange(in Rect r)
    {
        int n = CountChildren();
        if (n == 0) return;
        int cols = Columns(n, r.width), rows = (n + cols - 1) / cols;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // The free space turns negative when the block overflows, so centred cells spill equally
        // past both padded edges.
        float x0 = padding.left + AlignX(r.width - padding.horizontal - blockW);
        float y0 = padding.top + AlignY(r.height - padding.vertical - blockH);
        var kids = transform.children;
        // Counts placed children only, so inactive ones leave no empty cell.
        int k = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = Placeable(kids[i]);
            if (c == null) continue;
            int col = k % cols, row = k / cols;
            Place(c, x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize);
            k++;
        }
    }
}
