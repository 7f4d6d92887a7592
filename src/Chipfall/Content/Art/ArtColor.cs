using Chipfall.Engine;
using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>Colour arithmetic for painting: mixes, shades and conversions to and from engine colours.</summary>
public static class ArtColor
{
    public static SKColor Rgb(uint rgb, byte alpha = 255) =>
        new((byte)((rgb >> 16) & 0xFF), (byte)((rgb >> 8) & 0xFF), (byte)(rgb & 0xFF), alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(Lerp(a.Red, b.Red, t), Lerp(a.Green, b.Green, t), Lerp(a.Blue, b.Blue, t), Lerp(a.Alpha, b.Alpha, t));
    }

    /// <summary>Towards white, keeping alpha.</summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>Towards a deeper, slightly more saturated shade (plain black looks muddy on candy).</summary>
    public static SKColor Darken(SKColor c, float t)
    {
        var deep = new SKColor((byte)(c.Red * 0.35f), (byte)(c.Green * 0.3f), (byte)(c.Blue * 0.4f + 20), c.Alpha);
        return Mix(c, deep, t);
    }

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));

    public static SKColor FromEngine(Color c) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Color ToEngine(SKColor c) => Color.FromBytes(c.Red, c.Green, c.Blue, c.Alpha);

    static byte Lerp(byte a, byte b, float t) => (byte)Math.Clamp((int)MathF.Round(a + (b - a) * t), 0, 255);
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
