using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// The whole frame, kept painted in an off-screen target from one frame to the next: a frame
/// paints again only what changed (see <see cref="FrameDamage"/>) and copies the target to the
/// screen, whose own buffer holds nothing once it was shown. On software GL every pixel filled
/// is processor time, so a frame that changes little costs little.
/// </summary>
sealed class RetainedFrame
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const uint ColorBufferBit = 0x4000, Nearest = 0x2600;

    RenderTexture2D target;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Makes sure the target has the screen's size; false when it was made anew and holds nothing yet.</summary>
    public bool Fit(int width, int height)
    {
        if (target.Id != 0 && Width == width && Height == height) return true;
        Unload();
        target = ColourTarget(width, height);
        Width = width; Height = height;
        return false;
    }

    public void BeginPaint() => Raylib.BeginTextureMode(target);

    public void EndPaint() => Raylib.EndTextureMode();

    /// <summary>Copies the target onto the screen: it takes the place of clearing and painting it.</summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        GlCalls.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>A target with a colour buffer only: the frame needs no depth, and a screen of depth is 8 MB.</summary>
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

    public void Unload()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        Width = Height = 0;
    }
}
