namespace Chipfall.Engine.Drawing;

/// <summary>RGBA pixels (8 bits a channel, straight alpha), top row first.</summary>
public sealed class Image
{
    public readonly int width;
    public readonly int height;
    public readonly byte[] pixels;
    /// <summary>Raised on every change so a host re-uploads its texture.</summary>
    public int version { get; private set; }
    /// <summary>Set by a host that uploaded the image.</summary>
    internal object? hostTexture;

    public Image(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Image sides must be positive");
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size");
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
        version++;
    }

    public void MarkChanged() => version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
