/*
 * Checks FrameDamage, which compares the commands of a frame with those of the frame before and
 * gives the rectangles to paint again. Frame sends a list of boxes through Begin, Add and Compute,
 * in that order; Damaged and DamagedArea then read the rectangles pixel by pixel. A FrameDamage
 * object remembers its last frame, so most tests feed it a starting scene and judge the frame that
 * follows. The scenes go from fixed boxes with known answers, over text in reused buffers, to
 * random edits checked against a fingerprint of each pixel.
 */
using System.Numerics;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Drawing;
using Xunit;

namespace Chipfall.Engine.Tests;

public class FrameDamageTests
{
    const int W = 160, H = 120;

    /// <summary>A solid quad as the rasterizer hands it over: its pixel bounds inside its clip.</summary>
    record struct Box(int x0, int y0, int x1, int y1, int colour, int clip = 0, int version = 0);

    /// <summary>
    /// Box.clip is an index into this array. Clip 0 is the whole screen, and clips 1 and 2 overlap
    /// from (60,40) to (90,70), so a box given another clip may keep, lose or gain pixels.
    /// </summary>
    static readonly PixelRect[] clipsById = { new(0, 0, W, H), new(20, 10, 90, 70), new(60, 40, 150, 110) };

    static void Frame(FrameDamage damage, IReadOnlyList<Box> boxes, bool whole = false)
    {
        damage.Begin();
        foreach (var b in boxes)
        {
            ref var e = ref damage.Add();
            // The colour number becomes a red level in sixteenths: 2 gives 0.125 and 9 gives
            // 0.5625, both exact in a float, so different numbers stay different when compared.
            e.command = new DrawCommand
            {
                op = DrawOp.Quad,
                p0 = new Vector2(b.x0, b.y0), p1 = new Vector2(b.x1, b.y0), p2 = new Vector2(b.x1, b.y1), p3 = new Vector2(b.x0, b.y1),
                uvMax = Vector2.One, color = new Color(b.colour / 16f, 0, 0, 1),
            };
            e.version = b.version;
            e.clip = clipsById[b.clip];
            e.bounds = new PixelRect(b.x0, b.y0, b.x1, b.y1).Intersect(e.clip);
        }
        damage.Compute(W, H, whole);
    }

    /// <summary>
    /// Right and bottom edges are outside: a rectangle from 10 to 30 holds pixel 10 but not pixel
    /// 30.
    /// </summary>
    static bool Damaged(FrameDamage damage, int x, int y)
    {
        for (int i = 0; i < damage.Count; i++)
        {
            var r = damage[i];
            if (x >= r.x0 && x < r.x1 && y >= r.y0 && y < r.y1) return true;
        }
        return false;
    }

    /// <summary>
    /// Counts pixels instead of adding up rectangle areas, so a pixel under two rectangles counts
    /// once.
    /// </summary>
    static long DamagedArea(FrameDamage damage)
    {
        long n = 0;
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) if (Damaged(damage, x, y)) n++;
        return n;
    }

    /// <summary>
    /// The positions matter: the change test edits boxes 1 and 3 and probes (110,80), which lies in
    /// box 4 over the full-screen box 0.
    /// </summary>
    static List<Box> Scene() => new()
    {
        new(0, 0, W, H, 1),
        new(10, 10, 30, 30, 2),
        new(40, 10, 60, 30, 3),
        new(70, 10, 90, 30, 4, clip: 1),
        new(100, 60, 140, 100, 5, clip: 2),
        new(12, 80, 28, 96, 6),
    };

    [Fact]
    public void The_first_frame_and_a_new_size_are_painted_whole_and_a_frame_like_the_last_not_at_all()
    {
        var damage = new FrameDamage();
        Frame(damage, Scene());
        Assert.Equal(1, damage.Count);
        Assert.Equal(new PixelRect(0, 0, W, H), damage[0]);
        Frame(damage, Scene());
        Assert.Equal(0, damage.Count);
        Frame(damage, Scene(), whole: true);
        Assert.Equal(new PixelRect(0, 0, W, H), damage[0]);
    }

    /// <summary>
    /// The expected box spans the old place and the new one: 10..30 moved by 4 gives 10..34. Box 3
    /// lies wholly inside clip 1, so clip 0 shows the same pixels, yet the changed clip must still
    /// count as damage.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Changes => new()
    {
        // what changes, then the box that must be painted again
        { "moved", 10, 10, 34, 30 },
        { "recoloured", 10, 10, 30, 30 },
        { "image changed", 10, 10, 30, 30 },
        { "taken out", 10, 10, 30, 30 },
        { "put in", 120, 10, 150, 40 },
        { "under another clip", 70, 10, 90, 30 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_damages_its_own_pixels_and_leaves_the_rest_alone(string change, int x0, int y0, int x1, int y1)
    {
        var damage = new FrameDamage();
        Frame(damage, Scene());
        var next = Scene();
        switch (change)
        {
            case "moved": next[1] = next[1] with { x0 = 14, x1 = 34 }; break;
            case "recoloured": next[1] = next[1] with { colour = 9 }; break;
            case "image changed": next[1] = next[1] with { version = 1 }; break;
            case "taken out": next.RemoveAt(1); break;
            case "put in": next.Insert(1, new Box(120, 10, 150, 40, 7)); break;
            case "under another clip": next[3] = next[3] with { clip = 0 }; break;
        }
        Frame(damage, next);
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) Assert.True(Damaged(damage, x, y), $"{change}: ({x},{y}) not painted again");
        // the shift of the commands after it damages nothing: far from the change the old frame stands
        Assert.False(Damaged(damage, 110, 80), $"{change}: the untouched box was painted again");
        // Allows 32 pixels of slack in each direction, as damage may be rounded outwards or
        // joined. For the 20 by 20 box that is 52 * 52 = 2704 of the screen's 19200 pixels, so
        // painting everything fails.
        Assert.True(DamagedArea(damage) <= (x1 - x0 + 32) * (y1 - y0 + 32), $"{change}: {DamagedArea(damage)} pixels painted again");
    }

    [Theory]
    [InlineData(12)]   // a few: joined while cheap
    [InlineData(600)]  // scattered all over: the whole screen
    public void Scattered_changes_come_to_a_few_rectangles_that_hold_them_all(int changes)
    {
        var damage = new FrameDamage();
        var boxes = new List<Box> { new(0, 0, W, H, 0) };
        // The steps 37 and 53 scatter the boxes without a random source, and W - 2 and H - 2 keep
        // them on screen. For i = 5 the corner is 185 % 158 = 27 and 265 % 118 = 29.
        for (int i = 0; i < changes; i++) boxes.Add(new((i * 37) % (W - 2), (i * 53) % (H - 2), (i * 37) % (W - 2) + 2, (i * 53) % (H - 2) + 2, 1));
        Frame(damage, boxes);
        var moved = new List<Box>(boxes);
        for (int i = 1; i < moved.Count; i++) moved[i] = moved[i] with { colour = 2 };
        Frame(damage, moved);
        Assert.InRange(damage.Count, 1, 16);
        // The far corner is x1 - 1, y1 - 1 because the right and bottom edges are not part of the
        // box.
        foreach (var b in moved.Skip(1)) Assert.True(Damaged(damage, b.x0, b.y0) && Damaged(damage, b.x1 - 1, b.y1 - 1), $"{b} left out");
    }

    /// <summary>
    /// A number counting up comes as characters, written over the same buffers frame after frame:
    /// the label's, then the draw list's. The last frame must be compared with the characters it
    /// drew, or the old number stays on screen.
    /// </summary>
    [Theory]
    [InlineData("1234", "1235", false, true)]
    [InlineData("99", "100", false, true)]
    [InlineData("100", "99", false, true)]
    [InlineData("1234", "1234", false, false)]
    [InlineData("1234", "1234", true, false)]  // a string, then the same characters: the same picture
    [InlineData("1234", "1235", true, true)]
    public void A_text_given_as_characters_is_compared_with_the_characters_it_was_drawn_with(string first, string second, bool firstAsString, bool changed)
    {
        var damage = new FrameDamage();
        var list = new DrawList();
        var label = new char[8];
        var screen = new PixelRect(0, 0, W, H);
        var text = new PixelRect(60, 50, 100, 70);
        void Frame(string number, bool asString)
        {
            list.Clear();
            list.AddRect(Vector2.Zero, new Vector2(W, H), Color.black);
            // Going from 100 to 99 leaves 990 in the buffer, so the text must be cut to the
            // number's length below.
            number.CopyTo(label);
            if (asString) list.AddText(number, new Vector2(80, 60), 20f, Color.white);
            else list.AddText(label.AsSpan(0, number.Length), new Vector2(80, 60), 20f, Color.white);
            damage.Begin();
            for (int i = 0; i < list.Count; i++)
            {
                ref var e = ref damage.Add(list[i], list);
                e.clip = screen;
                // The text's bounds stay the same whatever the number, so only the characters can
                // give a change away.
                e.bounds = i == 0 ? screen : text;
            }
            damage.Compute(W, H, false);
        }
        // Only the third frame is judged: this one uses up the whole paint of a first frame, and
        // the next becomes the one to compare with.
        Frame("0", true);
        Frame(first, firstAsString);
        Frame(second, false);
        Assert.Equal(changed, Damaged(damage, 80, 60));
        // This point is outside the text's bounds, so repainting the whole screen would not pass.
        Assert.False(Damaged(damage, 10, 10));
        Assert.Equal(second, damage.TextOf(ref damage.EntryOf(1)).ToString());
    }

    /// <summary>
    /// The promise itself, on random scenes and random edits: a pixel whose covering commands
    /// differ between two frames (in what they are or in their order) is always painted again.
    /// </summary>
    [Fact]
    public void Every_pixel_that_would_come_out_differently_is_painted_again()
    {
        uint seed = 12345;
        // The fixed seed gives the same scenes on every run. The product wraps at 32 bits, and the
        // low 8 bits are dropped because they repeat soonest in this kind of generator.
        int Next(int n) { seed = seed * 1664525 + 1013904223; return (int)((seed >> 8) % (uint)n); }
        // A box may run past the screen, for example from x = 159 to 209; the clip cuts it off.
        Box Any() { int x = Next(W), y = Next(H); return new(x, y, x + 1 + Next(50), y + 1 + Next(40), Next(12), Next(3)); }
        var damage = new FrameDamage();
        var boxes = new List<Box> { new(0, 0, W, H, 0) };
        for (int i = 0; i < 30; i++) boxes.Add(Any());
        Frame(damage, boxes);
        // reused: the suite's allocation checks run beside this one
        var before = new ulong[W * H];
        var after = new ulong[W * H];
        var painted = new bool[W * H];
        for (int round = 0; round < 300; round++)
        {
            var next = new List<Box>(boxes);
            for (int edits = 1 + Next(4); edits > 0 && next.Count > 2; edits--)
            {
                // Starting at 1 guarantees a neighbour below for the swap, and a swap at 1 moves
                // the background box itself.
                int at = 1 + Next(next.Count - 1);
                switch (Next(6))
                {
                    case 0: next.Insert(at, Any()); break;
                    case 1: next.RemoveAt(at); break;
                    case 2: next[at] = next[at] with { x0 = next[at].x0 + 3, x1 = next[at].x1 + 3 }; break;
                    case 3: next[at] = next[at] with { colour = Next(12) }; break;
                    case 4: next[at] = next[at] with { clip = Next(3) }; break;
                    default: (next[at], next[at - 1]) = (next[at - 1], next[at]); break;
                }
            }
            Frame(damage, next);
            Coverings(boxes, before);
            Coverings(next, after);
            Array.Clear(painted);
            for (int i = 0; i < damage.Count; i++)
                for (int y = damage[i].y0; y < damage[i].y1; y++) for (int x = damage[i].x0; x < damage[i].x1; x++) painted[y * W + x] = true;
            // Only one direction is checked: painting an unchanged pixel again is allowed, missing
            // a changed one is not.
            for (int p = 0; p < W * H; p++)
                if (before[p] != after[p]) Assert.True(painted[p], $"round {round}: ({p % W},{p / W}) changed but was not painted again");
            boxes = next;
        }
    }

    /// <summary>For each pixel, a fingerprint of the commands that cover it, in order.</summary>
    static void Coverings(List<Box> boxes, ulong[] prints)
    {
        Array.Clear(prints);
        foreach (var b in boxes)
        {
            var r = new PixelRect(b.x0, b.y0, b.x1, b.y1).Intersect(clipsById[b.clip]);
            // All fields of the box go into the hash, so a shifted box counts as different even
            // where old and new overlap. The lowest bit is set so that h is never zero, which
            // would leave an empty pixel looking uncovered.
            ulong h = (ulong)b.GetHashCode() | 1;
            // Multiplying before adding makes the order count: A then B gives A * 1000003 + B, and
            // B then A gives another number.
            for (int y = r.y0; y < r.y1; y++) for (int x = r.x0; x < r.x1; x++) prints[y * W + x] = prints[y * W + x] * 1000003 + h;
        }
    }
}
