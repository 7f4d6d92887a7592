namespace Chipfall.Engine.Drawing;

/// <summary>RGBA pixels (8 bits a channel, straight alpha), top row first.</summary>
public sealed class Image
{
    public readonly int width;
    public readonly int height;
    byte[]? data;
    /// <summary>The pixels; gone once a host that keeps the picture on the GPU gave them up (see <see cref="HasPixels"/>).</summary>
    public byte[] pixels => data ?? throw new InvalidOperationException("The image's pixels were given up once its texture was made");
    public bool HasPixels => data != null;
    /// <summary>Raised on every change so a host re-uploads its texture.</summary>
    public int version { get; private set; }
    /// <summary>Set by a host that uploaded the image.</summary>
    internal object? hostTexture;

    public Image(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Image sides must be positive");
        this.width = width;
        this.height = height;
        data = pixels ?? new byte[width * height * 4];
        if (data.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size");
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        var p = pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        var p = pixels;
        p[i] = ToByte(c.r); p[i + 1] = ToByte(c.g); p[i + 2] = ToByte(c.b); p[i + 3] = ToByte(c.a);
        version++;
    }

    public void MarkChanged()
    {
        _ = pixels; // a picture that lives on the GPU only cannot change
        version++;
    }

    /// <summary>The host's texture holds the picture from now on: the pixels go back to the heap.</summary>
    internal void ReleasePixels() => data = null;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
