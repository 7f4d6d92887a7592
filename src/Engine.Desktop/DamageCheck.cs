using System.Globalization;
using System.Text;
using Chipfall.Engine.Drawing;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Proves the damage painting on a real frame: the frame painted from what changed is read back,
/// the same draw list is painted whole and read back too, and the two must agree to the pixel.
/// The first disagreement is kept, with the place and the commands, this frame's and the last's,
/// that cover it. Slow (a whole repaint and two read-backs a frame): for tests only.
/// </summary>
sealed class DamageCheck
{
    const uint Rgba = 0x1908, UnsignedByte = 0x1401, ReadFramebuffer = 0x8CA8;

    byte[] painted = Array.Empty<byte>(), whole = Array.Empty<byte>();
    FrameDamage.Entry[] before = new FrameDamage.Entry[256];
    int beforeCount;
    /// <summary>The last frame's texts that came as characters, which neither its draw list nor the damage finder keeps.</summary>
    readonly StringBuilder beforeChars = new();
    readonly List<PixelRect> rects = new();

    /// <summary>Frames compared so far.</summary>
    public long Checked { get; private set; }
    /// <summary>The first frame that came out otherwise than painted whole; null while none has.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>Call right after the damage paint of <paramref name="list"/>; leaves the frame painted whole.</summary>
    public void Check(DrawListRasterizer rasterizer, DrawList list, int width, int height, Color clear, long frame)
    {
        var damage = rasterizer.Damage;
        rects.Clear();
        for (int i = 0; i < damage.Count; i++) rects.Add(damage[i]);
        bool wasWhole = rasterizer.PaintsWhole;
        Read(ref painted, width, height);
        rasterizer.PaintsWhole = true;
        rasterizer.Paint(list, width, height, clear);
        rasterizer.PaintsWhole = wasWhole;
        Read(ref whole, width, height);
        Checked++;
        if (Mismatch == null) Mismatch = Compare(damage, list, width, height, frame);
        if (before.Length < list.Count) before = new FrameDamage.Entry[list.Count * 2];
        beforeCount = list.Count;
        beforeChars.Clear();
        for (int i = 0; i < beforeCount; i++)
        {
            ref var e = ref before[i];
            e = damage.EntryOf(i);
            if (e.command.op != DrawOp.Text || e.command.text != null) continue;
            e.command.textStart = beforeChars.Length;
            beforeChars.Append(damage.TextOf(ref damage.EntryOf(i)));
        }
    }

    static unsafe void Read(ref byte[] into, int width, int height)
    {
        int size = width * height * 4;
        if (into.Length != size) into = new byte[size];
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        GlCalls.PixelStorei(GlCalls.PackAlignment, 4);
        fixed (byte* p = into) GlCalls.ReadPixels(0, 0, width, height, Rgba, UnsignedByte, p);
    }

    string? Compare(FrameDamage damage, DrawList list, int width, int height, long frame)
    {
        int count = 0, fx = -1, fy = -1;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        // rows come bottom up; places are told top down, as raylib's pixels are
        for (int row = height - 1; row >= 0; row--)
        {
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                int o = (row * width + x) * 4;
                if (painted[o] == whole[o] && painted[o + 1] == whole[o + 1] && painted[o + 2] == whole[o + 2]) continue;
                if (count++ == 0) { fx = x; fy = y; }
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        }
        if (count == 0) return null;
        int at = ((height - 1 - fy) * width + fx) * 4;
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"frame {frame} ({width}x{height}): {count} pixels differ in [{x0},{y0}]-[{x1 + 1},{y1 + 1}]; ");
        s.Append(CultureInfo.InvariantCulture, $"first ({fx}, {fy}) painted {Rgb(painted, at)}, whole {Rgb(whole, at)}; damage");
        if (rects.Count == 0) s.Append(" none");
        foreach (var r in rects) s.Append(' ').Append(r);
        var pixel = new PixelRect(fx, fy, fx + 1, fy + 1);
        s.Append("\n  this frame there:");
        Describe(s, i => What(list[i], list.TextOf(list[i]).ToString()), i => damage.EntryOf(i).bounds, list.Count, pixel);
        s.Append("\n  the last frame there:");
        Describe(s, i => What(before[i].command, before[i].command.text ?? beforeChars.ToString(before[i].command.textStart, before[i].command.textLength)),
            i => before[i].bounds, beforeCount, pixel);
        return s.ToString();
    }

    static string Rgb(byte[] p, int o) => $"#{p[o]:x2}{p[o + 1]:x2}{p[o + 2]:x2}";

    static void Describe(StringBuilder s, Func<int, string> command, Func<int, PixelRect> bounds, int count, PixelRect pixel)
    {
        int shown = 0;
        for (int i = count - 1; i >= 0 && shown < 6; i--)
        {
            var b = bounds(i);
            if (!b.Overlaps(pixel)) continue;
            shown++;
            s.Append("\n    #").Append(i).Append(' ').Append(command(i)).Append(" in ").Append(b);
        }
        if (shown == 0) s.Append(" nothing");
    }

    static string What(DrawCommand c, string text) => c.op switch
    {
        DrawOp.Text => string.Create(CultureInfo.InvariantCulture, $"text \"{text}\" {c.fontSize:0.#}px at ({c.position.X:0.#}, {c.position.Y:0.#}) colour {c.color.r:0.##},{c.color.g:0.##},{c.color.b:0.##},{c.color.a:0.##}"),
        _ => string.Create(CultureInfo.InvariantCulture,
            $"quad {(c.image != null ? $"image {c.image.width}x{c.image.height}" : "solid")}{(c.additive ? " additive" : "")} ({c.p0.X:0.#}, {c.p0.Y:0.#})-({c.p2.X:0.#}, {c.p2.Y:0.#}) colour {c.color.r:0.##},{c.color.g:0.##},{c.color.b:0.##},{c.color.a:0.##}"),
    };
}
