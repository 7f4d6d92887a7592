using System.Numerics;
using Chipfall.Engine.Drawing;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Paints an engine DrawList with raylib: quads through rlgl (premultiplied alpha, additive where
/// flagged), text through the TrueType faces, clip rectangles as nested scissors. Engine screen
/// points have y up; raylib's have y down, so every y is flipped against the screen height.
/// </summary>
sealed class DrawListRasterizer
{
    enum Blend { None, Premultiplied, Straight }

    readonly TextureCache textures;
    readonly DesktopFonts fonts;
    readonly (int x, int y, int w, int h)[] clips = new (int, int, int, int)[32];
    int clipDepth, clipOverflow;
    Blend blend;
    float height;

    public DrawListRasterizer(TextureCache textures, DesktopFonts fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        paintRange = PaintRange;
    }

    readonly StillLayerCache still = new();
    readonly Action<DrawList, int, int> paintRange;

    public void Paint(DrawList list, int screenWidth, int screenHeight, Color clear)
    {
        height = screenHeight;
        int from = still.Prepare(list, screenWidth, screenHeight, clear, paintRange);
        // the copied underlay covers the screen, so only a frame without one is cleared
        if (from == 0) Raylib.ClearBackground(new RColor(B(clear.r), B(clear.g), B(clear.b), (byte)255));
        if (from > 0) still.Blit(screenWidth, screenHeight);
        PaintRange(list, from, list.Count);
    }

    public void Unload() => still.Unload();

    void PaintRange(DrawList list, int from, int to)
    {
        blend = Blend.None;
        clipDepth = clipOverflow = 0;
        Rlgl.DisableBackfaceCulling(); // mirrored sprites wind the other way
        for (int i = from; i < to; i++)
        {
            ref var c = ref list[i];
            switch (c.op)
            {
                case DrawOp.Quad: Quad(ref c); break;
                case DrawOp.Text: Text(ref c); break;
                case DrawOp.ClipPush: PushClip(c.p0, c.p1); break;
                case DrawOp.ClipPop: PopClip(); break;
            }
        }
        while (clipDepth > 0) PopClip();
        SetBlend(Blend.None);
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

    void Text(ref DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text) || c.fontSize <= 0f || c.color.a <= 0f) return;
        // a premultiplied atlas draws with the quads' blend; raylib's own font has straight alpha
        bool premultiplied = fonts.Premultiplied;
        SetBlend(premultiplied ? Blend.Premultiplied : Blend.Straight);
        var box = fonts.Measure(c.text, c.fontSize, c.bold);
        float ax = c.align switch { TextAlignment.Left => 0f, TextAlignment.Right => box.X, _ => box.X * 0.5f };
        var anchor = new Vector2(ax, (1f - c.vAlign) * box.Y);
        var at = new Vector2(c.position.X, height - c.position.Y);
        var outline = c.outline.a > 0f ? ToRaylib(c.outline, premultiplied) : default;
        fonts.Draw(c.text, at, anchor, c.fontSize, c.bold, -c.rotation, ToRaylib(c.color, premultiplied), outline);
    }

    static RColor ToRaylib(Color c, bool premultiplied)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return premultiplied ? new(B(c.r * a), B(c.g * a), B(c.b * a), B(a)) : new(B(c.r), B(c.g), B(c.b), B(a));
    }

    void PushClip(Vector2 min, Vector2 max)
    {
        if (clipDepth == clips.Length) { clipOverflow++; return; }
        int x0 = (int)MathF.Floor(min.X), x1 = (int)MathF.Ceiling(max.X);
        int y0 = (int)MathF.Floor(height - max.Y), y1 = (int)MathF.Ceiling(height - min.Y);
        if (clipDepth > 0)
        {
            var o = clips[clipDepth - 1];
            x0 = Math.Max(x0, o.x); y0 = Math.Max(y0, o.y);
            x1 = Math.Min(x1, o.x + o.w); y1 = Math.Min(y1, o.y + o.h);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips[clipDepth++] = r;
        Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    void PopClip()
    {
        if (clipOverflow > 0) { clipOverflow--; return; }
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) Raylib.EndScissorMode();
        else
        {
            var r = clips[clipDepth - 1];
            Raylib.BeginScissorMode(r.x, r.y, r.w, r.h);
        }
    }
}
