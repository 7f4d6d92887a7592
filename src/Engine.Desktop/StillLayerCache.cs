using Chipfall.Engine.Drawing;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Keeps the frame's still underlay (the backdrop and whatever full-screen quads lie on it, unchanged
/// since the last frame) painted in an off-screen target, so a frame copies it instead of filling
/// those pixels again: on software GL the fill of a full-screen textured quad is most of a frame.
/// </summary>
sealed class StillLayerCache
{
    /// <summary>Only an underlay this big (in screens of pixels) is worth a target.</summary>
    const float WorthScreens = 0.5f;
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const uint ColorBufferBit = 0x4000, Nearest = 0x2600;

    const int Keep = 64;
    readonly DrawCommand[] last = new DrawCommand[Keep], cached = new DrawCommand[Keep];
    readonly int[] lastVersions = new int[Keep], cachedVersions = new int[Keep];
    int lastCount, cachedCount;
    RenderTexture2D target;
    int targetW, targetH;
    bool valid;

    /// <summary>
    /// How many leading commands of the list the copied underlay stands for (0: draw them all).
    /// Paints the underlay anew through <paramref name="paint"/> once a changed one has held still a frame.
    /// </summary>
    public int Prepare(DrawList list, int width, int height, Engine.Color clear, Action<DrawList, int, int> paint)
    {
        int still = StillQuads(list, width, height);
        bool usable = valid && targetW == width && targetH == height && cachedCount <= list.Count && Matches(list, cached, cachedVersions, cachedCount);
        int result;
        if (usable && still <= cachedCount) result = cachedCount;
        else if (still > 0 && still <= lastCount && Matches(list, last, lastVersions, still)) { Render(list, still, width, height, clear, paint); result = still; }
        else if (usable) result = cachedCount;
        else { valid = false; result = 0; }
        lastCount = Copy(list, last, lastVersions);
        return result;
    }

    static int Copy(DrawList list, DrawCommand[] into, int[] versions)
    {
        int n = Math.Min(list.Count, Keep);
        for (int i = 0; i < n; i++)
        {
            into[i] = list[i];
            versions[i] = list[i].image?.version ?? 0;
        }
        return n;
    }

    static bool Matches(DrawList list, DrawCommand[] cmds, int[] versions, int n)
    {
        for (int i = 0; i < n; i++)
        {
            ref var a = ref list[i];
            ref var b = ref cmds[i];
            if (a.op != b.op || !ReferenceEquals(a.image, b.image) || a.p0 != b.p0 || a.p1 != b.p1 || a.p2 != b.p2 || a.p3 != b.p3
                || a.uvMin != b.uvMin || a.uvMax != b.uvMax || !a.color.Equals(b.color) || a.additive != b.additive
                || (a.image != null && a.image.version != versions[i])) return false;
        }
        return true;
    }

    /// <summary>Copies the underlay onto the screen: it takes the place of clearing.</summary>
    public void Blit(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        GlCalls.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>Leading full quads (no text, no clips) up to and including the last big one; 0 when none is big.</summary>
    static int StillQuads(DrawList list, int width, int height)
    {
        float screen = (float)width * height;
        int last = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.op != DrawOp.Quad || i == Keep) break;
            if (CoveredArea(ref c, width, height) >= WorthScreens * screen) last = i + 1;
        }
        return last;
    }

    static float CoveredArea(ref DrawCommand c, int width, int height)
    {
        float x0 = MathF.Min(MathF.Min(c.p0.X, c.p1.X), MathF.Min(c.p2.X, c.p3.X)), x1 = MathF.Max(MathF.Max(c.p0.X, c.p1.X), MathF.Max(c.p2.X, c.p3.X));
        float y0 = MathF.Min(MathF.Min(c.p0.Y, c.p1.Y), MathF.Min(c.p2.Y, c.p3.Y)), y1 = MathF.Max(MathF.Max(c.p0.Y, c.p1.Y), MathF.Max(c.p2.Y, c.p3.Y));
        float w = MathF.Min(x1, width) - MathF.Max(x0, 0f), h = MathF.Min(y1, height) - MathF.Max(y0, 0f);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    void Render(DrawList list, int n, int width, int height, Engine.Color clear, Action<DrawList, int, int> paint)
    {
        if (!valid && target.Id != 0 && (targetW != width || targetH != height)) { Raylib.UnloadRenderTexture(target); target = default; }
        if (target.Id == 0)
        {
            target = ColourTarget(width, height);
            targetW = width; targetH = height;
        }
        Copy(list, cached, cachedVersions);
        cachedCount = n;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(B(clear.r), B(clear.g), B(clear.b), (byte)255));
        paint(list, 0, n);
        Raylib.EndTextureMode();
        valid = true;
    }

    /// <summary>A target with a colour buffer only: the underlay needs no depth, and a screen of depth is 8 MB.</summary>
    static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            return Raylib.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Unload()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        valid = false;
    }
}
