/*
 * Content adds up the placeable children's heights, gaps and padding; ContentHeight returns that
 * sum for a given width, and Arrange uses it to align the whole stack before placing children in
 * sibling order.
 */
using System.Numerics;

namespace Chipfall.Engine.UI;

/// <summary>Stacks children top to bottom with spacing, inside the padding.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Give every child the full inner width; otherwise children keep their width and align.</summary>
    public bool childControlWidth = true;

    internal override float ContentHeight(float width) => Content(new Rect(0, 0, width, 0));

    internal override void Arrange(in Rect r)
    {
        var kids = transform.children;
        float innerW = r.width - padding.horizontal;
        float total = Content(r) - padding.vertical;
        // Content's padding was taken off above so it isn't subtracted twice: height 100, padding
        // 10 + 10, two children of 20 and spacing 5 give total 45 and 35 left to align;
        // overflowing children make this negative.
        float y = padding.top + AlignY(r.height - padding.vertical - total);
        for (int i = 0; i < kids.Count; i++)
        {
            var c = Placeable(kids[i]);
            if (c == null) continue;
            var size = SizeIn(c, r);
            if (childControlWidth) size.X = innerW;
            Place(c, padding.left + AlignX(innerW - size.X), y, size);
            y += size.Y + spacing;
        }
    }

    float Content(in Rect r)
    {
        float h = 0; int n = 0;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = Placeable(kids[i]);
            if (c == null) continue;
            h += SizeIn(c, r).Y; n++;
        }
        // Gaps count placed children only, so none or one adds no spacing.
        return padding.vertical + h + (n > 1 ? spacing * (n - 1) : 0);
    }
}
