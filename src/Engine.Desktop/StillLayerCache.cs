using Chipfall.Engine.Drawing;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Keeps the frame's still underlay painted in an off-screen target, so a frame copies it instead
/// of filling those pixels again: on software GL the fill is most of a frame. The underlay is the
/// leading run of quads (the backdrop, the board) that has not changed, down to the pixel, since it
/// was painted; it must hold a big quad to be worth the copy. While the board moves it shrinks to
/// the part that keeps still; once more of the frame has held still for a while, it grows again.
/// </summary>
sealed class StillLayerCache
{
    /// <summary>Only an underlay with a quad this big (in screens of pixels) is worth a target.</summary>
    const float WorthScreens = 0.5f;
    /// <summary>Frames a longer run must hold still before the underlay grows to it.</summary>
    const int GrowAfter = 20;
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const uint ColorBufferBit = 0x4000, Nearest = 0x2600;

    const int Keep = 1024;
    readonly DrawCommand[] last = new DrawCommand[Keep], cached = new DrawCommand[Keep];
    readonly int[] lastVersions = new int[Keep], cachedVersions = new int[Keep];
    int lastCount, cachedCount;
    int steady, steadyFrames;
    RenderTexture2D target;
    int targetW, targetH;
    bool valid;

    /// <summary>
    /// How many leading commands of the list the copied underlay stands for (0: draw them all),
    /// painting the underlay anew through <paramref name="paint"/> when it changed.
    /// </summary>
    public int Prepare(DrawList list, int width, int height, Engine.Color clear, Action<DrawList, int, int> paint)
    {
        int run = QuadRun(list, width, height, out int big);
        int common = Common(list, last, lastVersions, Math.Min(run, lastCount));
        lastCount = Copy(list, run, last, lastVersions);
        // the length that has held still over the last frames
        if (common < steady) { steady = common; steadyFrames = 0; }
        else steadyFrames++;

        bool sized = valid && targetW == width && targetH == height;
        int held = sized ? Common(list, cached, cachedVersions, Math.Min(cachedCount, run)) : 0;
        if (sized && held == cachedCount)
        {
            if (steadyFrames < GrowAfter) return cachedCount;
            if (steady <= cachedCount) { steady = common; steadyFrames = 0; return cachedCount; }
            Render(list, steady, width, height, clear, paint);
            steady = common; steadyFrames = 0;
            return cachedCount;
        }
        // what of the old underlay still holds, else what held still since the last frame
        int n = big > 0 && held >= big ? held : big > 0 && common >= big ? common : 0;
        if (n == 0) { valid = false; return 0; }
        Render(list, n, width, height, clear, paint);
        return n;
    }

    /// <summary>Leading quads (up to the first text or clip); <paramref name="big"/> is the length that takes in the first big one (0: none).</summary>
    static int QuadRun(DrawList list, int width, int height, out int big)
    {
        float screen = (float)width * height;
        big = 0;
        int n = Math.Min(list.Count, Keep);
        for (int i = 0; i < n; i++)
        {
            ref var c = ref list[i];
            if (c.op != DrawOp.Quad) return i;
            if (big == 0 && CoveredArea(ref c, width, height) >= WorthScreens * screen) big = i + 1;
        }
        return n;
    }

    static int Common(DrawList list, DrawCommand[] cmds, int[] versions, int n)
    {
        for (int i = 0; i < n; i++)
        {
            ref var a = ref list[i];
            ref var b = ref cmds[i];
            if (a.op != b.op || !ReferenceEquals(a.image, b.image) || a.p0 != b.p0 || a.p1 != b.p1 || a.p2 != b.p2 || a.p3 != b.p3
                || a.uvMin != b.uvMin || a.uvMax != b.uvMax || !a.color.Equals(b.color) || a.additive != b.additive
                || (a.image != null && a.image.version != versions[i])) return i;
        }
        return n;
    }

    static int Copy(DrawList list, int n, DrawCommand[] into, int[] versions)
    {
        for (int i = 0; i < n; i++)
        {
            into[i] = list[i];
            versions[i] = list[i].image?.version ?? 0;
        }
        return n;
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
        Copy(list, n, cached, cachedVersions);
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
        // laid out blue-green-red-alpha like the window, so the copy onto it is a plain copy
        uint tex;
        GlCalls.GenTextures(1, &tex);
        GlCalls.BindTexture(GlCalls.Texture2D, tex);
        GlCalls.TexImage2D(GlCalls.Texture2D, 0, (int)GlCalls.Rgba8, width, height, 0, GlCalls.Bgra, GlCalls.UnsignedByte, null);
        GlCalls.TexParameteri(GlCalls.Texture2D, GlCalls.MinFilter, (int)GlCalls.NearestFilter);
        GlCalls.TexParameteri(GlCalls.Texture2D, GlCalls.MagFilter, (int)GlCalls.NearestFilter);
        GlCalls.BindTexture(GlCalls.Texture2D, 0);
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
