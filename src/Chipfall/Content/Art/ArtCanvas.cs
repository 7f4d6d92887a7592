/*
 * Gives a painter a transparent bitmap with a Skia canvas over it, and carries pixels between Skia
 * bitmaps and engine images. Painting goes through the canvas; ToImage then flushes it and has
 * Unpremultiply fill a new Image, while ToBitmap and EncodePng go the other way. The instance owns
 * both Skia objects, so take the image before disposing; the image has its own pixels and outlives
 * the canvas.
 */
using Chipfall.Engine.Drawing;
using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>
/// A CPU raster surface for one picture. Skia draws premultiplied; <see cref="ToImage"/> hands the engine
/// straight alpha, top row first.
/// </summary>
public sealed class ArtCanvas : IDisposable
{
    public readonly int width, height;
    public readonly SKBitmap bitmap;
    public readonly SKCanvas canvas;

    public ArtCanvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
    }

    public float cx => width / 2f;
    public float cy => height / 2f;

    public Image ToImage()
    {
        canvas.Flush();
        return ToImage(bitmap);
    }

    public Sprite ToSprite(string name, float pixelsPerUnit) => new(name, ToImage(), pixelsPerUnit);

    /// <summary>Reads any 32-bit bitmap into straight-alpha RGBA.</summary>
    public static Image ToImage(SKBitmap source)
    {
        SKBitmap rgba = source;
        bool copied = false;
        // Unpremultiply expects premultiplied bytes in RGBA order, so any other layout is first
        // redrawn into a copy. Only that copy is disposed here; the source stays the caller's.
        if (source.ColorType != SKColorType.Rgba8888 || source.AlphaType != SKAlphaType.Premul)
        {
            rgba = new SKBitmap(new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(rgba)) { c.Clear(SKColors.Transparent); c.DrawBitmap(source, 0, 0); }
            copied = true;
        }
        var image = new Image(rgba.Width, rgba.Height);
        Unpremultiply(rgba.GetPixelSpan(), image.pixels, rgba.Width, rgba.Height, rgba.RowBytes);
        if (copied) rgba.Dispose();
        image.MarkChanged();
        return image;
    }

    /// <summary>Premultiplied RGBA rows (with stride) to tightly packed straight RGBA.</summary>
    public static void Unpremultiply(ReadOnlySpan<byte> src, byte[] dst, int width, int height, int rowBytes)
    {
        for (int y = 0; y < height; y++)
        {
            // Source rows advance by rowBytes, which may exceed width * 4, while dst is packed and
            // needs width * height * 4 bytes.
            int s = y * rowBytes, d = y * width * 4;
            for (int x = 0; x < width; x++, s += 4, d += 4)
            {
                int a = src[s + 3];
                // Zero alpha leaves no colour to recover and would divide by zero below.
                if (a == 0) { dst[d] = dst[d + 1] = dst[d + 2] = dst[d + 3] = 0; continue; }
                if (a == 255) { dst[d] = src[s]; dst[d + 1] = src[s + 1]; dst[d + 2] = src[s + 2]; dst[d + 3] = 255; continue; }
                // Adding half the divisor rounds to nearest: alpha 128 with stored 64 gives (16320
                // + 64) / 128 = 128. Min stops a colour byte above its alpha from wrapping in the
                // cast.
                int half = a / 2;
                dst[d] = (byte)Math.Min(255, (src[s] * 255 + half) / a);
                dst[d + 1] = (byte)Math.Min(255, (src[s + 1] * 255 + half) / a);
                dst[d + 2] = (byte)Math.Min(255, (src[s + 2] * 255 + half) / a);
                dst[d + 3] = (byte)a;
            }
        }
    }

    /// <summary>Wraps an engine image as a Skia bitmap (straight alpha) so it can be drawn again.</summary>
    public static SKBitmap ToBitmap(Image image)
    {
        var bmp = new SKBitmap(new SKImageInfo(image.width, image.height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // One block copy suffices because both sides hold rows of width * 4 bytes without padding.
        image.pixels.AsSpan().CopyTo(bmp.GetPixelSpan());
        bmp.NotifyPixelsChanged();
        return bmp;
    }

    public static byte[] EncodePng(Image image)
    {
        using var bmp = ToBitmap(image);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose()
    {
        // The canvas draws into the bitmap, so it goes first.
        canvas.Dispose();
        bitmap.Dispose();
    }
}
