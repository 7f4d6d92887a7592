namespace Chipfall.Engine.Desktop;

/// <summary>
/// A texture's smaller levels, made on the processor as Mesa's software GL makes them for
/// glGenerateMipmap (a bilinear blit of each level into the next, positions and weights rounded
/// to 1/256 as its sampler rounds them), so the pixels are the same. Software GL compiles a blit
/// shader for each kind of texture it first makes levels of, some 100 ms each, all of it before
/// the first frame can show.
/// </summary>
static class MipChain
{
    /// <summary>
    /// The blit samples an odd level of this length or more at places the rounding here misses by
    /// one now and then; a texture with such a level is left to the driver.
    /// </summary>
    public const int OddLimit = 256;

    /// <summary>Levels down to 1 × 1, the full chain GL samples from.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        for (int m = Math.Max(width, height); m > 1; m >>= 1) n++;
        return n;
    }

    /// <summary>True when every level can be made here exactly as the driver would.</summary>
    public static bool Exact(int width, int height)
    {
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
            if ((w > 1 && (w & 1) == 1 && w >= OddLimit) || (h > 1 && (h & 1) == 1 && h >= OddLimit)) return false;
        return true;
    }

    /// <summary>Bytes of RGBA8 pixels in every level together.</summary>
    public static int Bytes(int width, int height)
    {
        int total = 0;
        for (int i = 0, w = width, h = height, n = Levels(width, height); i < n; i++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
            total += w * h * 4;
        return total;
    }

    /// <summary>
    /// Fills the levels after the first in <paramref name="pixels"/>, which holds level 0 (RGBA8)
    /// at its start and has room for <see cref="Bytes"/>.
    /// </summary>
    public static void Build(byte[] pixels, int width, int height)
    {
        int sw = width, sh = height, from = 0;
        var xs = new int[Math.Max(1, width / 2) * 3];
        var ys = new int[Math.Max(1, height / 2) * 3];
        for (int level = 1, n = Levels(width, height); level < n; level++)
        {
            int dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
            int to = from + sw * sh * 4;
            Taps(xs, sw, dw);
            Taps(ys, sh, dh);
            for (int y = 0; y < dh; y++)
            {
                int row0 = from + ys[y * 3] * sw * 4, row1 = from + ys[y * 3 + 1] * sw * 4, wy = ys[y * 3 + 2];
                int o = to + y * dw * 4;
                for (int x = 0; x < dw; x++, o += 4)
                {
                    int c0 = xs[x * 3] * 4, c1 = xs[x * 3 + 1] * 4, wx = xs[x * 3 + 2];
                    for (int c = 0; c < 4; c++)
                    {
                        int top = Lerp(pixels[row0 + c0 + c], pixels[row0 + c1 + c], wx);
                        int bottom = Lerp(pixels[row1 + c0 + c], pixels[row1 + c1 + c], wx);
                        pixels[o + c] = (byte)Lerp(top, bottom, wy);
                    }
                }
            }
            from = to;
            sw = dw;
            sh = dh;
        }
    }

    static int Lerp(int a, int b, int w) => a + (((b - a) * w + 128) >> 8);

    /// <summary>For each target texel along one side: the two source texels and the weight of the second, in 256ths.</summary>
    static void Taps(int[] into, int source, int target)
    {
        float step = 1f / target;
        for (int i = 0; i < target; i++)
        {
            // the blit's texture coordinate at the texel's centre, in 256ths of a source texel, less half a texel
            int at = (int)MathF.Round((i + 0.5f) * step * source * 256f) - 128;
            int first = at >> 8;
            into[i * 3] = Math.Clamp(first, 0, source - 1);
            into[i * 3 + 1] = Math.Clamp(first + 1, 0, source - 1);
            into[i * 3 + 2] = at & 255;
        }
    }
}
