using System.Numerics;
using Chipfall.Engine.Drawing;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Paints an engine DrawList with raylib: quads through rlgl (premultiplied alpha, additive where
/// flagged), text through the TrueType faces, clip rectangles as nested scissors. Engine screen
/// points have y up; raylib's have y down, so every y is flipped against the screen height.
/// Only what changed since the last frame is painted again, into the back buffer where it is
/// never swapped (software GL, see <see cref="PartialPresent"/>), else into a frame kept off
/// screen and copied; a command that reaches into none of the damaged rectangles is not drawn.
/// </summary>
sealed class DrawListRasterizer
{
    enum Blend { None, Premultiplied, Straight }

    readonly TextureCache textures;
    readonly DesktopFonts fonts;
    readonly PixelRect[] clips = new PixelRect[33];
    int clipDepth, clipOverflow;
    Blend blend;
    float height;
    readonly RetainedFrame frame = new();
    readonly FrameDamage damage = new();
    Color lastClear;

    public DrawListRasterizer(TextureCache textures, DesktopFonts fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    PartialPresent? present;
    bool presentTried;
    int paintedWidth, paintedHeight;

    /// <summary>True when the frame is shown by <see cref="Present"/> instead of a swap (software GL).</summary>
    public bool PresentsItself => present != null;

    /// <summary>Every frame painted whole, as the first one is: the picture painting only what changed must equal.</summary>
    public bool PaintsWhole { get; set; }

    /// <summary>What the last <see cref="Paint"/> painted again, and the commands it surveyed.</summary>
    internal FrameDamage Damage => damage;

    public void Paint(DrawList list, int screenWidth, int screenHeight, Color clear)
    {
        height = screenHeight;
        if (!presentTried) { presentTried = true; present = PartialPresent.TryOpen(); }
        bool whole = PaintsWhole || !clear.Equals(lastClear);
        if (present != null)
        {
            // the back buffer is never swapped, so it still holds the last frame unless the window changed size
            if (screenWidth != paintedWidth || screenHeight != paintedHeight)
            {
                whole = true;
                // the driver sizes its buffers to the window only on a swap: one copy of them, at the
                // old size, would be shown into the new window past its edges and end the process
                Raylib.SwapScreenBuffer();
            }
            paintedWidth = screenWidth; paintedHeight = screenHeight;
        }
        else whole |= !frame.Fit(screenWidth, screenHeight);
        lastClear = clear;
        Survey(list, screenWidth, screenHeight);
        damage.Compute(screenWidth, screenHeight, whole);
        if (damage.Count > 0)
        {
            if (present == null) frame.BeginPaint();
            var bg = new RColor(B(clear.r), B(clear.g), B(clear.b), (byte)255);
            for (int i = 0; i < damage.Count; i++) PaintRect(list, damage[i], bg);
            if (present == null) frame.EndPaint();
        }
        if (present == null) frame.Show();
    }

    /// <summary>Shows what the last <see cref="Paint"/> changed, in place of swapping buffers; only when <see cref="PresentsItself"/>.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        if (present == null) throw new InvalidOperationException("this window swaps its frames; nothing to present");
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (present.WholeDue()) present.Show(new PixelRect(0, 0, paintedWidth, paintedHeight), paintedHeight, w, h);
        else for (int i = 0; i < damage.Count; i++) present.Show(damage[i], paintedHeight, w, h);
    }

    /// <summary>The next <see cref="Present"/> shows the whole frame, whatever changed.</summary>
    public void ShowWholeNext() => present?.ShowWholeNext();

    public void Unload() => frame.Unload();

    /// <summary>Hands the damage finder every command with the clip it is drawn under and the pixels it can touch.</summary>
    void Survey(DrawList list, int width, int screenHeight)
    {
        var screen = new PixelRect(0, 0, width, screenHeight);
        int depth = 0, overflow = 0;
        damage.Begin();
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            ref var e = ref damage.Add(c, list);
            e.version = c.image?.version ?? 0;
            var clip = depth > 0 ? clips[depth - 1] : screen;
            e.clip = clip;
            e.bounds = PixelRect.Empty;
            switch (c.op)
            {
                case DrawOp.Quad: e.bounds = QuadBounds(ref c).Intersect(clip); break;
                case DrawOp.Text: e.bounds = TextBounds(ref c, list.TextOf(c)).Intersect(clip); break;
                case DrawOp.ClipPush:
                    if (depth == clips.Length - 1) overflow++;
                    else clips[depth++] = ClipRect(c.p0, c.p1).Intersect(clip);
                    break;
                case DrawOp.ClipPop:
                    if (overflow > 0) overflow--;
                    else if (depth > 0) depth--;
                    break;
            }
        }
    }

    PixelRect QuadBounds(ref DrawCommand c)
    {
        if (!(c.color.a > 0f)) return PixelRect.Empty;
        float x0 = MathF.Min(MathF.Min(c.p0.X, c.p1.X), MathF.Min(c.p2.X, c.p3.X)), x1 = MathF.Max(MathF.Max(c.p0.X, c.p1.X), MathF.Max(c.p2.X, c.p3.X));
        float y0 = MathF.Min(MathF.Min(c.p0.Y, c.p1.Y), MathF.Min(c.p2.Y, c.p3.Y)), y1 = MathF.Max(MathF.Max(c.p0.Y, c.p1.Y), MathF.Max(c.p2.Y, c.p3.Y));
        return PixelRect.Around(x0, height - y1, x1, height - y0);
    }

    /// <summary>The text's line box with room for glyphs that overhang it and the outline, turned as the text is.</summary>
    PixelRect TextBounds(ref DrawCommand c, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || c.fontSize <= 0f || !(c.color.a > 0f)) return PixelRect.Empty;
        var box = fonts.Measure(text, c.fontSize, c.bold);
        float ax = c.align switch { TextAlignment.Left => 0f, TextAlignment.Right => box.X, _ => box.X * 0.5f };
        float ay = (1f - c.vAlign) * box.Y;
        float pad = c.fontSize * 0.5f + MathF.Max(1f, c.fontSize / 18f) + 2f;
        float l = -ax - pad, t = -ay - pad, r = box.X - ax + pad, b = box.Y - ay + pad;
        float px = c.position.X, py = height - c.position.Y;
        if (c.rotation == 0f) return PixelRect.Around(px + l, py + t, px + r, py + b);
        // turned either way: the box that holds both is safe whatever the sign convention
        float ext = MathF.Sqrt(MathF.Max(l * l, r * r) + MathF.Max(t * t, b * b));
        return PixelRect.Around(px - ext, py - ext, px + ext, py + ext);
    }

    PixelRect ClipRect(Vector2 min, Vector2 max)
    {
        int x0 = (int)MathF.Floor(min.X), x1 = (int)MathF.Ceiling(max.X);
        int y0 = (int)MathF.Floor(height - max.Y), y1 = (int)MathF.Ceiling(height - min.Y);
        return new PixelRect(x0, y0, x1, y1);
    }

    /// <summary>Paints one damaged rectangle of the frame again: cleared, then every command that reaches into it, in order.</summary>
    void PaintRect(DrawList list, PixelRect area, RColor bg)
    {
        blend = Blend.None;
        clipDepth = 1;
        clipOverflow = 0;
        clips[0] = area;
        Scissor(area);
        cover = Cover(list, area);
        FindOccluders(list, area);
        if (cover < 0) Raylib.ClearBackground(bg);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites wind the other way
        for (int i = 0; i < list.Count;)
        {
            ref var c = ref list[i];
            if (c.op == DrawOp.ClipPush) { PushClip(c.p0, c.p1); i++; continue; }
            if (c.op == DrawOp.ClipPop) { PopClip(); i++; continue; }
            int end = i + 1;
            while (end < list.Count && list[end].op is DrawOp.Quad or DrawOp.Text) end++;
            DrawRun(list, i, end, area);
            i = end;
        }
        SetBlend(Blend.None);
        Raylib.EndScissorMode();
    }

    /// <summary>The command that paints the whole area first and opaque (the backdrop), so clearing and blending under it are skipped; -1 when none.</summary>
    int cover = -1;

    int Cover(DrawList list, PixelRect area)
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.op is DrawOp.ClipPush or DrawOp.ClipPop) return -1;
            if (!damage.EntryOf(i).bounds.Overlaps(area)) continue;
            if (c.op != DrawOp.Quad || c.additive || !(c.color.a >= 1f)) return -1;
            if (c.image != null)
            {
                textures.TextureOf(c.image);
                if (!TextureCache.IsOpaque(c.image)) return -1;
            }
            // a rectangle standing straight whose edges lie outside the area fills every pixel of it
            if (c.p0.Y != c.p1.Y || c.p2.Y != c.p3.Y || c.p0.X != c.p3.X || c.p1.X != c.p2.X) return -1;
            float left = MathF.Min(c.p0.X, c.p1.X), right = MathF.Max(c.p0.X, c.p1.X);
            float top = height - MathF.Max(c.p0.Y, c.p2.Y), bottom = height - MathF.Min(c.p0.Y, c.p2.Y);
            return left <= area.x0 && right >= area.x1 && top <= area.y0 && bottom >= area.y1 ? i : -1;
        }
        return -1;
    }

    /// <summary>An opaque quad over the whole area: what it covers is replaced, so the blend is left out.</summary>
    void Opaque(ref DrawCommand c, int index, PixelRect area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (!DrawAround(ref c, index, area)) Quad(ref c);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // ---- what later opaque quads hide --------------------------------------------------

    /// <summary>At most this many hiding quads are kept per painted rectangle, the biggest.</summary>
    const int MaxOccluders = 8;
    /// <summary>Only hiders this big are worth looking for, and only what is this big is drawn in pieces around one.</summary>
    const long OccluderArea = 16 * 1024, SplitArea = 64 * 1024;
    readonly int[] occluderAt = new int[MaxOccluders];
    readonly PixelRect[] occluderRect = new PixelRect[MaxOccluders];
    int occluders;

    /// <summary>
    /// Notes the biggest quads of the area that paint every pixel of a rectangle opaque: whatever
    /// is drawn before one of them there is replaced by it, so need not be drawn at all.
    /// </summary>
    void FindOccluders(DrawList list, PixelRect area)
    {
        occluders = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.op != DrawOp.Quad) continue;
            ref var e = ref damage.EntryOf(i);
            if (e.bounds.Area < OccluderArea || !e.bounds.Overlaps(area)) continue;
            var r = OpaqueInside(ref c).Intersect(e.clip).Intersect(area);
            if (r.Area < OccluderArea) continue;
            int at = occluders;
            if (occluders == MaxOccluders)
            {
                at = 0;
                for (int k = 1; k < MaxOccluders; k++) if (occluderRect[k].Area < occluderRect[at].Area) at = k;
                if (occluderRect[at].Area >= r.Area) continue;
            }
            else occluders++;
            occluderAt[at] = i;
            occluderRect[at] = r;
        }
    }

    /// <summary>The pixels a quad paints opaque for certain (standing straight, untinted alpha, not additive, over opaque texels drawn no smaller than they are); empty when none.</summary>
    PixelRect OpaqueInside(ref DrawCommand c)
    {
        if (c.additive || !(c.color.a >= 1f)) return PixelRect.Empty;
        if (c.p0.Y != c.p1.Y || c.p2.Y != c.p3.Y || c.p0.X != c.p3.X || c.p1.X != c.p2.X) return PixelRect.Empty;
        float left = MathF.Min(c.p0.X, c.p1.X), right = MathF.Max(c.p0.X, c.p1.X);
        float low = MathF.Min(c.p0.Y, c.p2.Y), high = MathF.Max(c.p0.Y, c.p2.Y);
        if (c.image is { } img)
        {
            textures.TextureOf(img);
            float u0 = MathF.Min(c.uvMin.X, c.uvMax.X) * img.width, u1 = MathF.Max(c.uvMin.X, c.uvMax.X) * img.width;
            float v0 = MathF.Min(c.uvMin.Y, c.uvMax.Y) * img.height, v1 = MathF.Max(c.uvMin.Y, c.uvMax.Y) * img.height;
            // drawn smaller, coarser levels would blend in texels from around the rectangle
            if (right - left < u1 - u0 || high - low < v1 - v0) return PixelRect.Empty;
            // a filtered sample reaches a texel past the edge
            if (!TextureCache.IsOpaque(img, (int)MathF.Floor(u0) - 1, (int)MathF.Floor(v0) - 1, (int)MathF.Ceiling(u1) + 1, (int)MathF.Ceiling(v1) + 1))
                return PixelRect.Empty;
        }
        // the pixels whose centres lie inside
        var r = new PixelRect((int)MathF.Ceiling(left), (int)MathF.Ceiling(height - high), (int)MathF.Floor(right), (int)MathF.Floor(height - low));
        return r.IsEmpty ? PixelRect.Empty : r;
    }

    /// <summary>Whether a later opaque quad replaces every pixel the command could touch.</summary>
    bool Hidden(int index, PixelRect bounds)
    {
        for (int k = 0; k < occluders; k++)
        {
            if (occluderAt[k] <= index) continue;
            var r = occluderRect[k];
            if (bounds.x0 >= r.x0 && bounds.y0 >= r.y0 && bounds.x1 <= r.x1 && bounds.y1 <= r.y1) return true;
        }
        return false;
    }

    /// <summary>
    /// Draws a big quad only around the biggest later opaque quad inside it: the same quad under a
    /// scissor for each of the up to four rectangles left, so every pixel drawn is drawn as before.
    /// False (nothing drawn) where no later quad hides enough of it.
    /// </summary>
    bool DrawAround(ref DrawCommand c, int index, PixelRect area)
    {
        var bounds = damage.EntryOf(index).bounds.Intersect(clips[clipDepth - 1]).Intersect(area);
        if (bounds.Area < SplitArea) return false;
        PixelRect hole = PixelRect.Empty;
        for (int k = 0; k < occluders; k++)
        {
            if (occluderAt[k] <= index) continue;
            var r = occluderRect[k].Intersect(bounds);
            if (r.Area > hole.Area) hole = r;
        }
        if (hole.Area < bounds.Area / 8) return false;
        Span<PixelRect> pieces =
        [
            new PixelRect(bounds.x0, bounds.y0, bounds.x1, hole.y0),
            new PixelRect(bounds.x0, hole.y1, bounds.x1, bounds.y1),
            new PixelRect(bounds.x0, hole.y0, hole.x0, hole.y1),
            new PixelRect(hole.x1, hole.y0, bounds.x1, hole.y1),
        ];
        Rlgl.DrawRenderBatchActive();
        foreach (var piece in pieces)
        {
            if (piece.IsEmpty) continue;
            Scissor(piece);
            Quad(ref c);
            Rlgl.DrawRenderBatchActive();
        }
        Scissor(clips[clipDepth - 1]);
        return true;
    }

    /// <summary>How many batches back a command may move to join one of its own texture.</summary>
    const int BatchLook = 24;
    const uint TextKey = 0x8000_0000;
    int[] members = new int[256], nextMember = new int[256];
    int[] batchHead = new int[64], batchTail = new int[64];
    uint[] batchKey = new uint[64];
    PixelRect[] batchBounds = new PixelRect[64];

    /// <summary>
    /// Draws the commands of one run (no clip between them) that reach into the area, grouped by
    /// texture: a command joins an earlier batch of its texture when it overlaps nothing it would
    /// then be drawn before, so every pixel sees its commands in the same order and comes out the same.
    /// </summary>
    void DrawRun(DrawList list, int from, int to, PixelRect area)
    {
        int count = 0, batches = 0;
        for (int i = from; i < to; i++)
        {
            var bounds = damage.EntryOf(i).bounds;
            if (!bounds.Overlaps(area)) continue;
            ref var c = ref list[i];
            uint key = c.op == DrawOp.Text ? TextKey | (c.bold ? 1u : 0u) : c.image != null ? textures.TextureOf(c.image) : Rlgl.GetTextureIdDefault();
            int into = -1;
            for (int b = batches - 1; b >= 0 && b >= batches - BatchLook; b--)
            {
                if (batchKey[b] == key) { into = b; break; }
                if (Overlaps(b, bounds)) break;
            }
            if (count == members.Length) { Array.Resize(ref members, count * 2); Array.Resize(ref nextMember, count * 2); }
            members[count] = i;
            nextMember[count] = -1;
            if (into < 0)
            {
                if (batches == batchKey.Length)
                {
                    Array.Resize(ref batchHead, batches * 2); Array.Resize(ref batchTail, batches * 2);
                    Array.Resize(ref batchKey, batches * 2); Array.Resize(ref batchBounds, batches * 2);
                }
                into = batches++;
                batchKey[into] = key;
                batchHead[into] = count;
                batchBounds[into] = bounds;
            }
            else
            {
                nextMember[batchTail[into]] = count;
                batchBounds[into] = batchBounds[into].Union(bounds);
            }
            batchTail[into] = count;
            count++;
        }
        for (int b = 0; b < batches; b++)
        {
            for (int m = batchHead[b]; m >= 0; m = nextMember[m])
            {
                int at = members[m];
                ref var c = ref list[at];
                if (Hidden(at, damage.EntryOf(at).bounds)) continue;
                if (c.op == DrawOp.Text) Text(ref c, list.TextOf(c));
                else if (at == cover) Opaque(ref c, at, area);
                else if (!DrawAround(ref c, at, area)) Quad(ref c);
            }
        }
    }

    bool Overlaps(int batch, PixelRect bounds)
    {
        if (!batchBounds[batch].Overlaps(bounds)) return false;
        for (int m = batchHead[batch]; m >= 0; m = nextMember[m])
            if (damage.EntryOf(members[m]).bounds.Overlaps(bounds)) return true;
        return false;
    }

    void SetBlend(Blend b)
    {
        if (b == blend) return;
        if (blend != Blend.None) Raylib.EndBlendMode();
        blend = b;
        switch (b)
        {
            case Blend.Premultiplied: Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); break;
            case Blend.Straight: Raylib.BeginBlendMode(BlendMode.Alpha); break;
        }
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    void Quad(ref DrawCommand c)
    {
        float a = Math.Clamp(c.color.a, 0f, 1f);
        if (a <= 0f) return;
        // additive is the premultiplied blend with no alpha (one times the source, one times the
        // screen), so every quad shares one blend state and the frame needs no switches for it
        SetBlend(Blend.Premultiplied);
        // textures are premultiplied, so the tint is too; additive adds the colour scaled by alpha
        byte r = B(c.color.r * a), g = B(c.color.g * a), bl = B(c.color.b * a), al = c.additive ? (byte)0 : B(a);
        uint tex = c.image != null ? textures.TextureOf(c.image) : Rlgl.GetTextureIdDefault();
        if (c.image is { } img)
        {
            bool magnified = Magnified(ref c, img);
            if (TextureCache.FilterDue(img, magnified))
            {
                // what was batched with the texture's old filter goes first
                Rlgl.DrawRenderBatchActive();
                TextureCache.SetMagnifiedOnly(img, magnified);
            }
        }

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, bl, al);
        // raylib's own order: top left, bottom left, bottom right, top right
        Rlgl.TexCoord2f(c.uvMin.X, c.uvMin.Y); Rlgl.Vertex2f(c.p3.X, height - c.p3.Y);
        Rlgl.TexCoord2f(c.uvMin.X, c.uvMax.Y); Rlgl.Vertex2f(c.p0.X, height - c.p0.Y);
        Rlgl.TexCoord2f(c.uvMax.X, c.uvMax.Y); Rlgl.Vertex2f(c.p1.X, height - c.p1.Y);
        Rlgl.TexCoord2f(c.uvMax.X, c.uvMin.Y); Rlgl.Vertex2f(c.p2.X, height - c.p2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad standing straight and no smaller on screen than its texels: only the picture's own level is ever sampled.</summary>
    static bool Magnified(ref DrawCommand c, Drawing.Image image)
    {
        if (c.p0.Y != c.p1.Y || c.p2.Y != c.p3.Y || c.p0.X != c.p3.X || c.p1.X != c.p2.X) return false;
        return MathF.Abs(c.p1.X - c.p0.X) >= MathF.Abs(c.uvMax.X - c.uvMin.X) * image.width
            && MathF.Abs(c.p3.Y - c.p0.Y) >= MathF.Abs(c.uvMax.Y - c.uvMin.Y) * image.height;
    }

    void Text(ref DrawCommand c, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || c.fontSize <= 0f || c.color.a <= 0f) return;
        // a premultiplied atlas draws with the quads' blend; raylib's own font has straight alpha
        bool premultiplied = fonts.Premultiplied;
        SetBlend(premultiplied ? Blend.Premultiplied : Blend.Straight);
        var box = fonts.Measure(text, c.fontSize, c.bold);
        float ax = c.align switch { TextAlignment.Left => 0f, TextAlignment.Right => box.X, _ => box.X * 0.5f };
        var anchor = new Vector2(ax, (1f - c.vAlign) * box.Y);
        var at = new Vector2(c.position.X, height - c.position.Y);
        var outline = c.outline.a > 0f ? ToRaylib(c.outline, premultiplied) : default;
        fonts.Draw(text, at, anchor, c.fontSize, c.bold, -c.rotation, ToRaylib(c.color, premultiplied), outline);
    }

    static RColor ToRaylib(Color c, bool premultiplied)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return premultiplied ? new(B(c.r * a), B(c.g * a), B(c.b * a), B(a)) : new(B(c.r), B(c.g), B(c.b), B(a));
    }

    void PushClip(Vector2 min, Vector2 max)
    {
        if (clipDepth == clips.Length) { clipOverflow++; return; }
        var r = ClipRect(min, max).Intersect(clips[clipDepth - 1]);
        clips[clipDepth++] = r;
        Scissor(r);
    }

    void PopClip()
    {
        if (clipOverflow > 0) { clipOverflow--; return; }
        if (clipDepth <= 1) return; // the damaged rectangle itself stays
        clipDepth--;
        Scissor(clips[clipDepth - 1]);
    }

    static void Scissor(PixelRect r) => Raylib.BeginScissorMode(r.x0, r.y0, r.Width, r.Height);
}
