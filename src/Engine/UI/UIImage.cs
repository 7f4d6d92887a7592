using System.Numerics;
using Chipfall.Engine.Drawing;

namespace Chipfall.Engine.UI;

/// <summary>
/// A sprite (or, without one, a solid colour) in the object's rectangle: stretched, nine-sliced,
/// or filled from one side. Named UIImage so it never clashes with Drawing.Image, the pixel buffer.
/// </summary>
public sealed class UIImage : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>Nine-slice border in pixels of the sprite's image: x left, y bottom, z right, w top.</summary>
    public Vector4 border;
    /// <summary>Canvas units per border pixel.</summary>
    public float borderScale = 1f;
    float fill = 1f;
    public FillOrigin fillOrigin = FillOrigin.Left;
    /// <summary>Fit the sprite's aspect ratio inside the rectangle (Simple and Filled).</summary>
    public bool preserveAspect;

    /// <summary>Fraction of the width drawn by a Filled image, 0..1.</summary>
    public float fillAmount { get => fill; set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    internal override void Emit(DrawList list, in Matrix3x2 m, in Rect r, float groupAlpha)
    {
        var c = FinalColor(groupAlpha);
        if (c.a <= 0) return;
        var img = sprite?.image;
        if (type == ImageType.Sliced && img != null) { EmitSliced(list, m, r, img, c); return; }

        var area = preserveAspect && img != null ? Fit(r, img.width / (float)img.height) : r;
        Vector2 min = area.min, max = area.max, uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (type == ImageType.Filled)
        {
            if (fill <= 0) return;
            if (fillOrigin == FillOrigin.Left) { max.X = min.X + area.width * fill; uvMax.X = fill; }
            else { min.X = max.X - area.width * fill; uvMin.X = 1f - fill; }
        }
        Quad(list, img, m, min, max, uvMin, uvMax, c);
    }

    static Rect Fit(in Rect r, float aspect)
    {
        if (r.height <= 0 || aspect <= 0) return r;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
    }

    void EmitSliced(DrawList list, in Matrix3x2 m, in Rect r, Drawing.Image img, Color c)
    {
        float bl = border.X, bb = border.Y, br = border.Z, bt = border.W;
        float l = bl * borderScale, b = bb * borderScale, rr = br * borderScale, t = bt * borderScale;
        // a rectangle smaller than its borders shrinks them rather than turning inside out
        if (l + rr > r.width && l + rr > 0) { float k = r.width / (l + rr); l *= k; rr *= k; }
        if (b + t > r.height && b + t > 0) { float k = r.height / (b + t); b *= k; t *= k; }

        Span<float> xs = stackalloc float[4] { r.x, r.x + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[4] { r.y, r.y + b, r.yMax - t, r.yMax };
        Span<float> us = stackalloc float[4] { 0, bl / img.width, 1 - br / img.width, 1 };
        // image rows run top down, so v falls as y rises
        Span<float> vs = stackalloc float[4] { 1, 1 - bb / img.height, bt / img.height, 0 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Quad(list, img, m, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), c);
            }
    }
}
