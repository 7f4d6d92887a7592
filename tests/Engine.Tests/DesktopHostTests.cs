/*
 * Checks DesktopHost through real windows: a test opens a host, builds a scene, runs a number of
 * frames and then looks at the clock, the allocated bytes, the sound or the pixels of a saved
 * screenshot. Screenshots are loaded again after their host is closed, so they show what really
 * reached the file. DisplayProbe, which looks for a usable display before raylib starts, is tested
 * directly. Some tests change the DISPLAY variables, which belong to the whole process, and must
 * put them back before they end.
 */
using System.Numerics;
using Chipfall.Engine.Audio;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Xunit;
using Xunit.Sdk;
using Raylib = Raylib_cs.Raylib;

namespace Chipfall.Engine.Tests;

/// <summary>
/// The real window, under Xvfb where no desktop runs. The tests share raylib's process-wide
/// state, so they run alone, after the parallel ones.
/// </summary>
[Collection(Serial)]
public class DesktopHostTests
{
    const string Serial = "desktop window";

    /// <summary>
    /// This definition is what turns parallel running off. The Collection attribute on the test
    /// class only refers to it by name, so both must use the same constant.
    /// </summary>
    [CollectionDefinition(Serial, DisableParallelization = true)]
    public sealed class SerialCollection { }

    /// <summary>A fact that needs a display: reported as skipped, with the reason, where there is none; its trait is Category=Window.</summary>
    [TraitDiscoverer("Chipfall.Engine.Tests.WindowTraitDiscoverer", "Chipfall.Engine.Tests")]
    public sealed class DisplayFactAttribute : FactAttribute, ITraitAttribute
    {
        /// <summary>
        /// Runs when xunit reads the attribute, before the test body. A Skip that is not null makes
        /// xunit report the test as skipped; either variable being set is enough to run it.
        /// </summary>
        public DisplayFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                Skip = "no display (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run, as .ci/run does";
        }
    }

    /// <summary>
    /// 480 pixels show 10 units of height. World (x, y) is therefore at pixel 160 + 48x across and
    /// 240 - 48y down from the top, which the pixel checks below rely on.
    /// </summary>
    const int W = 320, H = 480; // orthographic size 5: 48 pixels a unit

    [DisplayFact]
    public void AClipTheGameWindowGaveUpToTheSoundDevicePlaysOnFromTheDevicesCopy()
    {
        using var host = new DesktopHost(new HostOptions { Seed = 7, ScreenWidth = 64, ScreenHeight = 64, Mute = true, EchoLog = false });
        host.ReleaseUploadedPixels = true;
        host.OpenAudio();
        // no sound output on this machine: raylib's device did not open and nothing is given up
        if (!host.Audio.IsReal) return;
        // 4410 samples at 44100 a second make 0.1 seconds, the length expected below.
        var beep = new AudioClip("beep", new float[4410], 1, 44100);
        var kept = new AudioClip("kept", new float[441], 1, 44100);
        Assert.True(host.Audio.Play(beep, 0.5f, false) > 0);
        // Playing hands the samples over. The count and the length must outlive them, and asking
        // for pcm must throw instead of giving an empty array.
        Assert.False(beep.HasSamples);
        Assert.Equal(4410, beep.sampleCount);
        Assert.Equal(0.1f, beep.length, 4);
        Assert.Throws<InvalidOperationException>(() => beep.pcm);
        // the device plays it again, and at once alongside, from what it holds
        Assert.True(host.Audio.Play(beep, 0.5f, false) > 0);
        Assert.True(host.Audio.Play(beep, 0.5f, true) > 0);
        // This clip was never played, so it still owns its samples: the handover comes with the
        // first play, not with the creation of a clip.
        Assert.True(kept.HasSamples);
    }

    [DisplayFact]
    public void WindowDrawsTheSceneIntoTheScreenshot()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-desktop-").FullName;
        string shot = Path.Combine(dir, "frame.png");
        try
        {
            // The inner block closes the window before the checks after it, which need the host
            // gone: the text estimate is back and the screenshot is complete.
            using (var host = new DesktopHost(new HostOptions { Seed = 7, ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false }))
            {
                Assert.Equal(W, host.ScreenWidth);
                Assert.Equal(H, host.ScreenHeight);
                var cam = new GameObject("Main Camera").AddComponent<Camera>();
                cam.backgroundColor = new Color(0, 0, 0.5f, 1);

                // All bytes are 255, an opaque white picture, so the red on screen can come only
                // from the renderer's colour.
                var px = new byte[16 * 16 * 4];
                for (int i = 0; i < px.Length; i++) px[i] = 255;
                var sr = new GameObject("red").AddComponent<SpriteRenderer>();
                sr.sprite = new Sprite("white", new Image(16, 16, px), 16f); // one unit
                sr.color = new Color(1, 0, 0, 1);
                sr.transform.localPosition = new Vector3(-1, 1, 0);

                var text = new GameObject("label").AddComponent<TextRenderer>();
                text.text = "Chipfall";
                text.size = 1f;
                text.color = Color.white;
                text.transform.localPosition = new Vector3(0, -2, 0);

                // the real font measures text; the estimate would give exactly 0.6 per character
                Assert.NotNull(host.TextMeasurer);
                float wide = TextMetrics.Width("Chipfall", 40f);
                Assert.InRange(wide, 80f, 400f);
                Assert.NotEqual(8 * 40f * 0.6f, wide);
                // a headless game on another thread keeps measuring with the estimate
                float elsewhere = 0;
                // The other thread makes its own host current there, while this thread keeps the
                // window's font. Join comes before the result is read.
                var other = new Thread(() => { using var h = new HeadlessHost(); elsewhere = TextMetrics.Width("Chipfall", 40f); });
                other.Start();
                other.Join();
                Assert.Equal(8 * 40f * 0.6f, elsewhere);

                var beep = new AudioClip("beep", new float[4410], 1, 44100);
                var source = new GameObject("audio").AddComponent<AudioSource>();
                source.clip = beep;
                source.Play();

                // steady frames of the window allocate nothing (Run itself starts a clock)
                host.Run(() => host.FramesRun < 3);
                // Three frames have run already, so one-time work such as uploads is not counted.
                // The next 30 may take 512 bytes together, which leaves room for the delegate and
                // for what Run needs to start.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                host.Run(() => host.FramesRun < 33);
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                Assert.True(bytes < 512, $"{bytes} bytes allocated over 30 frames");
                // Without a sound output the device is not real and this step is left out; the
                // AudioLog check further down holds either way.
                if (host.Audio.IsReal) Assert.True(host.Audio.Play(beep, 0.5f, true) > 0);

                // The limit counts from the host's first frame and not from this call: 33 frames
                // have run, so five more follow.
                host.MaxFrames = 38;
                host.ScreenshotPath = shot;
                host.Run();
                Assert.Equal(38, host.FramesRun);
                Assert.True(host.ScreenshotSaved);
                // 38 frames at 60 a second are about 0.63 seconds of game time, well above the
                // bound.
                Assert.True(host.Clock.frameCount == 38 && host.Clock.time > 0.3);
                Assert.Contains(host.AudioLog, r => r.clip == "beep");
            }
            // With the window closed, this thread measures with the estimate again: 8 characters
            // of 40 times 0.6 give 192.
            Assert.Equal(8 * 40f * 0.6f, TextMetrics.Width("Chipfall", 40f));

            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(W, img.Width);
                Assert.Equal(H, img.Height);
                // world (-1, 1) is pixel (112, 288) from the bottom, row 192 from the top
                var sprite = Raylib.GetImageColor(img, 112, 192);
                Assert.True(sprite.R > 200 && sprite.G < 50 && sprite.B < 50, $"sprite pixel {sprite.R},{sprite.G},{sprite.B}");
                var corner = Raylib.GetImageColor(img, 5, 5);
                // A blue of 0.5 is stored as about 128; the small tolerance allows for rounding.
                Assert.True(corner.R < 10 && corner.G < 10 && Math.Abs(corner.B - 128) < 6, $"background {corner.R},{corner.G},{corner.B}");

                var colours = new HashSet<int>();
                bool whiteText = false;
                // Each third pixel in both directions is enough to meet the strokes of the letters
                // and keeps the loop short.
                for (int y = 0; y < H; y += 3)
                    for (int x = 0; x < W; x += 3)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        colours.Add(c.R << 16 | c.G << 8 | c.B);
                        // the text sits around row 240 + 96 from the top
                        if (y > 300 && y < 370 && c.R > 230 && c.G > 230 && c.B > 230) whiteText = true;
                    }
                // The scene names three colours: the background, red and white. Two more have to
                // come from blending, as at the edges of letters, which a text drawn as plain
                // blocks would lack.
                Assert.True(colours.Count >= 5, $"only {colours.Count} colours on screen");
                Assert.True(whiteText, "no white text pixels below the centre");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Notes the time step of each Update, so its list has one entry per game step and not per
    /// drawn frame.
    /// </summary>
    sealed class StepLog : Component
    {
        public readonly List<(float scaled, float unscaled)> steps = new();
        protected internal override void Update() => steps.Add((Time.deltaTime, Time.unscaledDeltaTime));
    }

    /// <summary>A number counting up every frame, as the score does, given as characters.</summary>
    sealed class Counter : Component
    {
        // set by the test before the first frame
        public UI.Text label = null!;
        /// <summary>
        /// Starts just below 100000 so that the number grows from five to six digits at the
        /// eleventh frame, inside the stretch where allocations are measured.
        /// </summary>
        public int value = 99_990;
        /// <summary>
        /// Shows the value first and counts up afterwards, so frame n shows 99990 + n - 1.
        /// </summary>
        protected internal override void Update() => label.SetNumber(value++);
    }

    [DisplayFact]
    public void ANumberChangingEveryFrameIsPaintedAgainEveryFrameWithoutAllocating()
    {
        using var host = new DesktopHost(new HostOptions { Seed = 7, ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false });
        host.TargetFps = 0;
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = new Color(0, 0, 0.5f, 1);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UI.Canvas>();
        canvas.AddComponent<UI.CanvasScaler>();
        var rt = UI.RectTransform.Create("Score", canvas.GetComponent<UI.RectTransform>());
        rt.sizeDelta = new Vector2(600, 160);
        var label = rt.gameObject.AddComponent<UI.Text>();
        label.fontSize = 96;
        // The outline reaches beyond the letters, so the area repainted for a changed number has
        // to include it.
        label.outline = Color.black;
        // a text beside it that stays, as a string
        var still = UI.RectTransform.Create("Title", canvas.GetComponent<UI.RectTransform>());
        still.sizeDelta = new Vector2(600, 160);
        still.anchoredPosition = new Vector2(0, 300);
        // This text never changes, so it must survive the repainting of its neighbour.
        still.gameObject.AddComponent<UI.Text>().text = "SCORE";
        var counter = rt.gameObject.AddComponent<Counter>();
        counter.label = label;

        host.Run(() => host.FramesRun < 3);
        // The first three frames are left out because they do the one-time work of setting up
        // fonts and buffers.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(() => host.FramesRun < 33);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.True(bytes < 512, $"{bytes} bytes allocated over 30 frames");

        // each frame painted from its damage is read back and compared with it painted whole:
        // a number left from the frame before is a difference
        host.CheckDamage = true;
        // Frames 34 to 63 are checked; the run ends early at the first mismatch, whose text then
        // becomes the failure message.
        host.Run(() => host.FramesRun < 63 && host.DamageMismatch == null);
        Assert.True(host.DamageMismatch == null, host.DamageMismatch);
        // 63 - 33 = 30, so each frame of this run was compared; a check that had not run could not
        // pass.
        Assert.Equal(30, host.DamageFramesChecked);
        // 63 updates starting at 99990 end on 99990 + 62.
        Assert.Equal("100052", label.text);
    }

    [DisplayFact]
    public void TheWindowAdvancesTheGameInFixedStepsAndDrawsOncePerDisplayFrame()
    {
        using var host = new DesktopHost(new HostOptions { Seed = 7, ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false });
        new GameObject("Main Camera").AddComponent<Camera>();
        var log = new GameObject("log").AddComponent<StepLog>();
        int draws = 0;
        host.Drawing += () => draws++;
        // Half speed makes scaled and unscaled time differ, so a mix-up of the two would show in
        // the log.
        host.Clock.timeScale = 0.5f;
        // many times real speed: several steps fall due per display frame, and only the last is drawn
        host.Speed = 20;
        host.MaxFrames = 240;
        host.Run();
        Assert.Equal(240, host.Clock.frameCount);
        Assert.Equal(240, log.steps.Count);
        // The steps are compared exactly: each is 1/60 of a second unscaled and half of that
        // scaled, however long the frame really took.
        Assert.All(log.steps, s => Assert.Equal((1f / 60f * 0.5f, 1f / 60f), s));
        // At most 120 draws for 240 steps means at least two steps per draw on average. A 60 Hz
        // display at speed 20 would need only about 12.
        Assert.InRange(draws, 1, 120);
        // 240 steps of 1/60 are 4 seconds. This clock follows the steps, not the wall clock, and
        // ignores timeScale.
        Assert.Equal(240 / 60.0, host.Clock.realtimeSinceStartup, 6);
    }

    [DisplayFact]
    public void AGameWindowGivesUpThePixelsOfWhatItUploadedAndStillDrawsIt()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-desktop-").FullName;
        string shot = Path.Combine(dir, "frame.png");
        try
        {
            Image picture;
            using (var host = new DesktopHost(new HostOptions { Seed = 7, ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false }))
            {
                host.ReleaseUploadedPixels = true;
                host.TargetFps = 0;
                new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = Color.black;
                // a megabyte of green: worth giving back once the uploads have rested
                var px = new byte[512 * 512 * 4];
                // Four bytes a pixel in the order red, green, blue, alpha, so this sets green and
                // makes the pixel opaque.
                for (int i = 0; i < px.Length; i += 4) { px[i + 1] = 255; px[i + 3] = 255; }
                picture = new Image(512, 512, px);
                var sr = new GameObject("green").AddComponent<SpriteRenderer>();
                // 512 pixels at 512 a unit make one unit, a square of 48 screen pixels about the
                // centre.
                sr.sprite = new Sprite("green", picture, 512f);
                host.Run(() => host.FramesRun < 2);
                // Two frames are enough to draw the picture once, and with that its upload is done
                // and the pixels are let go.
                Assert.False(picture.HasPixels);
                // Marking a picture as changed asks for its pixels to be uploaded again, which is
                // impossible once they are gone, so it has to throw.
                Assert.Throws<InvalidOperationException>(() => picture.MarkChanged());

                // Read before the long run, so that the comparison below sees only full
                // collections made during it. Letting go of the array alone gives no memory back;
                // the host has to bring about a collection once things are quiet, hence the 200
                // frames.
                int collections = GC.CollectionCount(2);
                host.MaxFrames = 200;
                host.ScreenshotPath = shot;
                host.Run();
                Assert.True(GC.CollectionCount(2) > collections, "no collection gave the pixels back");
                Assert.True(host.ScreenshotSaved);
            }
            var img = Raylib.LoadImage(shot);
            try
            {
                // The picture in memory is long gone by the last frame, so green here means that
                // the uploaded copy is still drawn.
                var centre = Raylib.GetImageColor(img, W / 2, H / 2);
                Assert.True(centre.G > 200 && centre.R < 30 && centre.B < 30, $"centre pixel {centre.R},{centre.G},{centre.B}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// What a later opaque quad hides is left out, and only that: a picture's transparent border, a
    /// translucent tint and the backdrop around the hiding quad still show what lies under them.
    /// </summary>
    [DisplayFact]
    public void WhatAnOpaqueQuadHidesIsLeftOutAndNothingElse()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-desktop-").FullName;
        string shot = Path.Combine(dir, "frame.png");
        try
        {
            using (var host = new DesktopHost(new HostOptions { Seed = 7, ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false }))
            {
                host.TargetFps = 0;
                new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = Color.black;
                // Makes an opaque square whose outer border pixels have alpha 0 but keep their
                // colour, so drawing that ignored alpha would show the border in full colour.
                static Image Solid(int side, byte r, byte g, byte b, int border = 0)
                {
                    var px = new byte[side * side * 4];
                    for (int y = 0; y < side; y++)
                        for (int x = 0; x < side; x++)
                        {
                            int i = (y * side + x) * 4;
                            bool edge = x < border || y < border || x >= side - border || y >= side - border;
                            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = edge ? (byte)0 : (byte)255;
                        }
                    return new Image(side, side, px);
                }
                // On screen a picture is side / ppu * 48 pixels wide: the backdrop 480, the blue
                // square 48, the hider 192 and the glass 144. The order decides what lies on top.
                SpriteRenderer Put(string name, Image img, float ppu, Vector3 at, int order, Color tint)
                {
                    var sr = new GameObject(name).AddComponent<SpriteRenderer>();
                    sr.sprite = new Sprite(name, img, ppu);
                    sr.transform.localPosition = at;
                    sr.sortingOrder = order;
                    sr.color = tint;
                    return sr;
                }
                // a red backdrop over the whole screen, a blue square under a white one whose border
                // is clear (its inside hides the blue and the red), and a translucent green square
                Put("backdrop", Solid(16, 255, 0, 0), 1.6f, Vector3.Zero, 0, Color.white);
                // The blue square spans 48 pixels about the centre and lies wholly within the
                // hider's opaque inside of 144, so nothing of it may be seen.
                Put("hidden", Solid(16, 0, 0, 255), 16f, Vector3.Zero, 1, Color.white);
                Put("hider", Solid(32, 255, 255, 255, border: 4), 8f, Vector3.Zero, 2, Color.white);
                // Three units up puts its middle at row 96, above the hider, which begins at row
                // 144. At that point only the red backdrop lies under the glass.
                Put("glass", Solid(16, 255, 255, 255), 16f / 3f, new Vector3(0, 3, 0), 3, new Color(0, 1, 0, 0.5f));
                host.PaintWhole = true;
                host.MaxFrames = 3;
                host.ScreenshotPath = shot;
                host.Run();
                Assert.True(host.ScreenshotSaved);
            }
            var img = Raylib.LoadImage(shot);
            try
            {
                // Takes a condition instead of an exact colour, because blending and scaling may
                // shift the values a little.
                void Expect(int x, int y, Func<Raylib_cs.Color, bool> ok, string what)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    Assert.True(ok(c), $"{what} at {x},{y}: {c.R},{c.G},{c.B}");
                }
                static bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 30 && c.B < 30;
                Expect(W / 2, H / 2, c => c.R > 200 && c.G > 200 && c.B > 200, "the hiding square");
                // the hider spans 192 pixels about the centre, its clear border 24 of them
                Expect(W / 2 - 96 + 8, H / 2, Red, "the backdrop through the clear border");
                // 88 pixels below the centre lies between 72, where the opaque inside ends, and
                // 96, where the hider ends.
                Expect(W / 2, H / 2 + 96 - 8, Red, "the backdrop through the clear border");
                // Four points near the edges of the window. They fail if the backdrop is dropped
                // whole because a later quad covers its middle.
                foreach (var (x, y) in new[] { (8, H / 2), (W - 8, H / 2), (W / 2, 8), (W / 2, H - 8) })
                    Expect(x, y, Red, "the backdrop around the hider");
                // under half a green, half the red
                Expect(W / 2, H / 2 - 3 * 48, c => c.R is > 100 and < 160 && c.G is > 100 and < 160 && c.B < 30, "red under the glass");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void AWindowOpenedWhileTheSceneIsBuiltMeasuresAndDrawsAsOneOpenedFirst()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-desktop-").FullName;
        // Includes accents, symbols and an empty line, so the comparison covers more than plain
        // ASCII letters.
        string[] lines = { "Chipfall", "Level 10", "Moves: 25", "Café ★ ✓", "" };
        try
        {
            // Measures with whatever host is current on this thread at the moment of the call, so
            // the same function serves both windows.
            float[] Widths() => Array.ConvertAll(lines, l => TextMetrics.Width(l, 40f));
            // Both windows get this same scene from the same code, so any difference in the
            // pictures comes from the way the window was opened.
            void Scene()
            {
                new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = new Color(0, 0, 0.5f, 1);
                var text = new GameObject("label").AddComponent<TextRenderer>();
                text.text = "Chipfall";
                text.color = Color.white;
                var px = new byte[16 * 16 * 4];
                Array.Fill(px, (byte)255);
                var sr = new GameObject("red").AddComponent<SpriteRenderer>();
                sr.sprite = new Sprite("white", new Image(16, 16, px), 16f);
                sr.color = new Color(1, 0, 0, 1);
                sr.transform.localPosition = new Vector3(-1, 1, 0);
            }
            float[] first;
            using (var host = new DesktopHost(new HostOptions { Seed = 7, ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false }))
            {
                first = Widths();
                Scene();
                host.MaxFrames = 3;
                host.ScreenshotPath = Path.Combine(dir, "first.png");
                host.Run();
            }

            float[] early, later;
            using (var host = DesktopHost.OpenMeanwhile(new HostOptions { Seed = 7, ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false }))
            {
                // measured while the window may still be opening on its own thread
                Assert.Equal((W, H), (host.ScreenWidth, host.ScreenHeight));
                // Taken before WaitOpen and compared with a second measurement after it: a layout
                // made early must not shift once the window is there.
                early = Widths();
                Scene();
                // From here on the window is open and belongs to this thread; a failure to open
                // would be thrown by this call.
                host.WaitOpen();
                Assert.True(host.OpenedMeanwhile);
                later = Widths();
                Assert.Equal((W, H), (host.ScreenWidth, host.ScreenHeight));
                host.MaxFrames = 3;
                host.ScreenshotPath = Path.Combine(dir, "meanwhile.png");
                host.Run();
                Assert.True(host.ScreenshotSaved);
            }
            // Exact equality, with no tolerance: an estimate used while the window is still
            // opening would differ.
            Assert.Equal(first, early);
            Assert.Equal(first, later);
            // Compares the files byte for byte. That works because both scenes use the same seed,
            // size and number of frames, so a single differing pixel fails the test.
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "first.png")), File.ReadAllBytes(Path.Combine(dir, "meanwhile.png")));

            // one given up before its first frame closes as well, and the next opens
            DesktopHost.OpenMeanwhile(new HostOptions { ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false }).Dispose();
            using (var again = new DesktopHost(new HostOptions { ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false }))
                again.Run(() => again.FramesRun < 2);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void AContextTheDisplayCannotMakeIsFoundBeforeRaylibTries()
    {
        // raylib crashes inside InitWindow when GLFW cannot make its context, so the check makes one
        // first; a version no display offers stands for a display without the one the game needs
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // Null means that no problem was found. This first call shows the display is usable, so
        // the failure below can only come from the version asked for.
        Assert.Null(DisplayProbe.Problem());
        // The arguments are the major and minor version of the OpenGL context, as the message
        // about 9.9 shows.
        string? problem = DisplayProbe.Problem(9, 9);
        Assert.NotNull(problem);
        Assert.Contains("cannot make the OpenGL 9.9 context", problem);
        Assert.Null(DisplayProbe.Problem()); // and the display is as good as before
    }

    [DisplayFact]
    public void ACheckStartedEarlyCountsOnlyForTheDisplayItChecked()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return;
        DisplayProbe.Start();
        // Takes the result of the check begun above, which is why a second Start is needed for the
        // next part.
        Assert.Null(DisplayProbe.Awaited());
        DisplayProbe.Start();
        try
        {
            // told another display since the check began: that one is checked
            Environment.SetEnvironmentVariable("DISPLAY", ":4711");
            // The started check was for the real display and found nothing wrong. The answer must
            // instead name the new one, so the early result was thrown away.
            Assert.Contains(":4711", DisplayProbe.Awaited());
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
        Assert.Null(DisplayProbe.Awaited()); // taken once: a later window checks again
    }

    /// <summary>
    /// A plain Fact, since it sets the display variables itself and so also runs on a machine
    /// without a display.
    /// </summary>
    [Fact]
    public void AMissingDisplayIsAClearErrorNotACrash()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Both variables have to be cleared, as a Wayland display left in place could serve
            // the window instead.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Environment.SetEnvironmentVariable("DISPLAY", null);
            var none = Assert.Throws<DesktopUnavailableException>(() => new DesktopHost(new HostOptions { EchoLog = false }));
            Assert.Contains("DISPLAY", none.Message);

            // Now a display is named but does not answer, a different failure from none being set,
            // and the message has to name it.
            Environment.SetEnvironmentVariable("DISPLAY", ":4711");
            var wrong = Assert.Throws<DesktopUnavailableException>(() => new DesktopHost(new HostOptions { EchoLog = false }));
            Assert.Contains(":4711", wrong.Message);

            // a window opened beside the scene says so when it is taken over
            using var later = DesktopHost.OpenMeanwhile(new HostOptions { EchoLog = false });
            // OpenMeanwhile itself does not throw. The failure is kept and comes out in WaitOpen,
            // on the thread that takes the window over.
            Assert.Contains(":4711", Assert.Throws<DesktopUnavailableException>(later.WaitOpen).Message);
            // After the failed takeover the host counts as disposed, so Run refuses instead of
            // working without a window.
            Assert.Throws<ObjectDisposedException>(() => later.Run());
        }
        finally
        {
            // Without this, later tests in the process would find a wrong display or none at all.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
