using System.Diagnostics;
using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// The host that opens a raylib window: it feeds the real frame time, mouse, touches, keys and
/// window size into the engine and paints each frame's draw list. The window opens in the
/// constructor, so text measuring is the real font's from the first line of scene code.
/// </summary>
public sealed class DesktopHost : Host, IDisposable
{
    const string Title = "Chipfall";
    /// <summary>raylib has one window per process.</summary>
    static DesktopHost? openHost;

    readonly TextureCache textures = new();
    readonly DesktopFonts fonts = new();
    readonly DrawListRasterizer rasterizer;
    readonly List<Touch> touches = new();
    readonly List<Touch> lastTouches = new();
    bool windowOpen;
    bool captureThisFrame;
    bool screenshotTaken;
    long framesRun;
    int targetFps = 60;
    // presses and releases as they came, where the window library can be listened to
    readonly InputEdges edges = new();
    /// <summary>The window manager holds the window in full screen (not the game's own borderless window).</summary>
    bool wmFullscreen;
    IntPtr xWindow;
    readonly InputEdges.Edge[] stepEdges = new InputEdges.Edge[InputEdges.Capacity];
    Vector2 pointerAt;
    bool pointerDown;
    // what raylib reported at its last polls and no step has taken yet: a display frame that ran no step must not lose it
    float polledWheel;
    readonly List<int> polledChars = new(64), polledKeys = new(64);

    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public long MaxFrames { get; set; }
    /// <summary>Where the last frame is saved as a PNG when the run ends; null saves nothing.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>True once the screenshot was written.</summary>
    public bool ScreenshotSaved { get; private set; }
    /// <summary>Images give up their pixels once uploaded, sound clips their samples once the device has its copy (the game's own window, where nothing reads them again).</summary>
    public bool ReleaseUploadedPixels { get => textures.ReleasePixels; set => textures.ReleasePixels = value; }
    public long FramesRun => framesRun;
    /// <summary>Wall time of the last display frame's own work, its steps, painting and showing, in milliseconds: the wait for the frame rate is not in it.</summary>
    public double LastFrameMilliseconds { get; private set; }
    /// <summary>Frames drawn (one per display frame, whatever number of steps it ran).</summary>
    public long FramesDrawn { get; private set; }
    /// <summary>Process start to the first presented frame, in milliseconds; -1 until it is shown.</summary>
    public double FirstFrameMilliseconds { get; private set; } = -1;
    /// <summary>Whether the first frame is logged as the start's time ("first frame after N ms"): not for a window a tool opens late in its run.</summary>
    public bool ReportsFirstFrame { get; set; } = true;
    /// <summary>Frames a second the loop waits for; 0 runs as fast as it can, one step a frame (the window benchmark).</summary>
    public int TargetFps { get => targetFps; set { targetFps = Math.Max(0, value); if (opening == null) Raylib.SetTargetFPS(targetFps); } }
    /// <summary>Every frame painted whole rather than only where it differs from the last.</summary>
    public bool PaintWhole { get => rasterizer.PaintsWhole; set => rasterizer.PaintsWhole = value; }
    /// <summary>
    /// Tests: while on, each frame painted from what changed is read back and compared with the
    /// same frame painted whole (slow); <see cref="DamageMismatch"/> tells the first difference.
    /// </summary>
    public bool CheckDamage { get; set; }
    public long DamageFramesChecked => damageCheck?.Checked ?? 0;
    public string? DamageMismatch => damageCheck?.Mismatch;
    DamageCheck? damageCheck;

    /// <summary>
    /// Resizes the window through the window system, as dragging its frame would (tests): raylib's
    /// own resize reports the new size at once, a frame before its viewport follows.
    /// </summary>
    public void SetWindowSize(int width, int height)
    {
        WaitOpen();
        try
        {
            IntPtr display = GlCalls.GetCurrentDisplay(), window = display != IntPtr.Zero ? X11Calls.FindWindow(display, Title) : IntPtr.Zero;
            if (display != IntPtr.Zero && window != IntPtr.Zero)
            {
                X11Calls.ResizeWindow(display, window, (uint)width, (uint)height);
                X11Calls.Flush(display);
                return;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>The TrueType file text is drawn with; null when raylib's built-in font stands in.</summary>
    public string? FontFile => fonts.UsesDefaultFont ? null : fonts.BoldPath;

    public DesktopHost(HostOptions options) : this(options, false) { }

    /// <summary>
    /// As the constructor, but the display check and the window go on on a thread of their own
    /// while the caller does (it builds its scene): text measures and the screen has its size at
    /// once. The window is taken over by <see cref="WaitOpen"/> or the first <see cref="Run"/>,
    /// which report a display or window that failed. Where the size is not known before the window
    /// is up (full screen), it opens at once, as with the constructor.
    /// </summary>
    public static DesktopHost OpenMeanwhile(HostOptions options) => new(options, true);

    DesktopHost(HostOptions options, bool meanwhile) : base(options ?? new HostOptions())
    {
        if (openHost != null) throw new InvalidOperationException("A desktop window is already open; dispose it first");
        int w = Math.Max(64, Options.ScreenWidth), h = Math.Max(64, Options.ScreenHeight);
        meanwhile = meanwhile && SizeBeforehand(w, h);
        if (!meanwhile)
        {
            string? problem = DisplayProbe.Awaited();
            if (problem != null) throw new DesktopUnavailableException(problem);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        rasterizer = new DrawListRasterizer(textures, fonts);
        TextMeasurer = MeasureWidth;
        if (meanwhile)
        {
            fonts.Take();
            openHost = this;
            opening = new WindowOpening(w, h, Title);
            return;
        }
        OpenHere(w, h);
    }

    WindowOpening? opening;
    /// <summary>True when the window was opened on a thread of its own (tests).</summary>
    internal bool OpenedMeanwhile { get; private set; }

    /// <summary>The size the window will have once open, where it is known before: not in full screen.</summary>
    bool SizeBeforehand(int w, int h)
    {
        if (Options.Fullscreen) return false;
        if (Options.KeepWindow && !Options.WindowGiven && WindowPlacement.Load(Preferences) is { } kept)
        {
            if (kept.fullscreen) return false;
            // as Restore makes it, where it still fits a display (else the first frame finds the size it has)
            (w, h) = (kept.width, kept.height);
        }
        ScreenWidth = w;
        ScreenHeight = h;
        return true;
    }

    void OpenHere(int w, int h)
    {
        GlfwDirect.WaitEarly();
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady())
            throw new DesktopUnavailableException("the window could not be opened (see raylib's messages above)");
        Opened();
    }

    /// <summary>The window is up, its context current on this thread.</summary>
    void Opened()
    {
        windowOpen = true;
        openHost = this;
        GlfwDirect.TakenOver();
        Raylib.SetWindowMinSize(160, 240);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(targetFps);
        if (Options.KeepWindow) Restore();
        if (Options.Fullscreen) SetFullscreen(true);
        ScreenWidth = Raylib.GetScreenWidth();
        ScreenHeight = Raylib.GetScreenHeight();
        string? unhooked = GlfwHooks.Install(edges);
        if (unhooked != null) Log.Warning($"Quick clicks may be missed: the window's input cannot be listened to ({unhooked})");

        fonts.Load();
        if (AudioRequested) OpenAudio();
    }

    /// <summary>
    /// Takes over the window <see cref="OpenMeanwhile"/> is opening, once it is up; nothing when
    /// it is open already. Throws <see cref="DesktopUnavailableException"/> when it did not open.
    /// </summary>
    public void WaitOpen()
    {
        var o = opening;
        if (o == null) return;
        opening = null;
        try
        {
            switch (o.Finish())
            {
                case WindowOpening.Outcome.Open: OpenedMeanwhile = true; Opened(); break;
                case WindowOpening.Outcome.Again: OpenHere(o.width, o.height); break;
                default: throw new DesktopUnavailableException("the window could not be opened (see raylib's messages above)");
            }
        }
        catch
        {
            if (!windowOpen) openHost = null;
            throw;
        }
    }

    bool audioTried;

    /// <summary>Opens raylib's sound device once; a game that is muted never asks, so no device is opened.</summary>
    public override void OpenAudio()
    {
        base.OpenAudio();
        if (audioTried || !windowOpen) return;
        audioTried = true;
        Audio = RaylibAudioDevice.Open(Options.Mute);
        if (Audio is RaylibAudioDevice device) device.ReleaseSamples = ReleaseUploadedPixels;
    }

    // the windowed place, tracked while not in full screen so leaving it later restores it
    readonly WindowPlacement placement = new();
    readonly List<(int, int, int, int)> displays = new();

    /// <summary>The window the last run left, unless it no longer fits a display; a size given for this run wins.</summary>
    void Restore()
    {
        TrackPlacement();
        var kept = WindowPlacement.Load(Preferences);
        if (kept == null) return;
        displays.Clear();
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            displays.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (!Options.WindowGiven && kept.FitsOn(displays))
        {
            Raylib.SetWindowSize(kept.width, kept.height);
            Raylib.SetWindowPosition(kept.x, kept.y);
        }
        if (kept.fullscreen && !Options.WindowGiven) SetFullscreen(true);
        TrackPlacement();
    }

    void TrackPlacement()
    {
        if (Fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        placement.x = (int)at.X;
        placement.y = (int)at.Y;
        placement.width = Raylib.GetScreenWidth();
        placement.height = Raylib.GetScreenHeight();
    }

    protected override void BeforeSave()
    {
        if (!windowOpen || !Options.KeepWindow || Options.WindowGiven) return;
        TrackPlacement();
        placement.fullscreen = Fullscreen;
        placement.Save(Preferences);
    }

    /// <summary>Starts what the window will need but does not need a window for (the display check, the fonts, the window library's start) on other threads.</summary>
    public static void Prefetch()
    {
        DesktopFonts.Prefetch();
        GlfwHooks.Prefetch();
        GlfwDirect.StartEarly();
        // last: loading the GL driver holds the library loader a while, and no thread can start meanwhile
        DisplayProbe.Start();
    }

    /// <summary>True while something <see cref="Prefetch"/> started is at work, or holds the window library up with no window to show for it.</summary>
    public static bool Prefetching => DisplayProbe.Running || GlfwDirect.Running || GlfwHooks.Prefetching || DesktopFonts.Prefetching;

    /// <summary>
    /// The end of a run, once its window is closed (or none opened): waits for what
    /// <see cref="Prefetch"/> started, then stops the window library it started and closes the
    /// display check's connections, in that order. A process that exits while another thread is
    /// inside those libraries has their exit handlers run under that thread, and crashes.
    /// </summary>
    public static void Settle()
    {
        DesktopFonts.WaitPrefetched();
        GlfwHooks.WaitPrefetched();
        if (openHost != null) return; // a window still open keeps what it uses; its closing stops the library
        GlfwDirect.EndEarly();
        DisplayProbe.Settle();
    }

    /// <summary>Makes a big picture's first upload ready on the calling thread (any but the window's), so the frame that shows it does not wait for that.</summary>
    public static void PrepareTexture(Drawing.Image image) => TextureCache.Prepare(image);

    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        // while the window opens the faces measure alone; raylib's built-in font needs the window
        if (opening != null && !fonts.MeasuresEarly()) WaitOpen();
        return fonts.Measure(text, size, bold).X;
    }

    /// <summary>Steps run at most per display frame: a slower machine slows the game down rather than piling up steps.</summary>
    public const int MaxStepsPerFrame = 4;

    /// <summary>Game steps per second of real time, in multiples of real speed (a replay watched fast).</summary>
    public double Speed { get; set; } = 1.0;

    /// <summary>
    /// Runs fixed steps until the window is closed, the game quits, <paramref name="keepGoing"/>
    /// says stop or <see cref="MaxFrames"/> steps have run, drawing once per display frame. Then the
    /// screenshot, if asked for, is saved.
    /// </summary>
    public void Run(Func<bool>? keepGoing = null)
    {
        WaitOpen();
        if (!windowOpen) throw new ObjectDisposedException(nameof(DesktopHost));
        float step = Options.FixedStep > 0 ? Options.FixedStep : 1f / 60f;
        var clock = Stopwatch.StartNew();
        double last = 0;
        double due = step; // the first display frame runs one step at once
        while (!QuitRequested)
        {
            // the close request holds for one poll: a game that asks first lets the loop go on
            if (Raylib.WindowShouldClose() && KeepOpenOnClose?.Invoke() != true) break;
            if (MaxFrames > 0 && framesRun >= MaxFrames) break;
            if (keepGoing != null && !keepGoing()) break;
            frameBegan = frameClock.Elapsed.TotalSeconds;
            double now = clock.Elapsed.TotalSeconds;
            double speed = Speed > 0 ? Speed : 1.0;
            int cap = (int)Math.Max(MaxStepsPerFrame, Math.Ceiling(MaxStepsPerFrame * speed));
            due += (now - last) * speed;
            last = now;
            int steps = (int)(due / step);
            if (steps > cap) { steps = cap; due = 0; } // what could not be run is dropped, not owed
            else due -= steps * (double)step;
            // as fast as frames come (the window benchmark): every frame drawn is one new step
            if (targetFps == 0) { steps = 1; due = 0; }
            if (MaxFrames > 0) steps = (int)Math.Min(steps, MaxFrames - framesRun);
            if (steps == 0)
            {
                Paint(); // nothing due yet: keep the window and its events alive
                continue;
            }
            for (int i = 0; i < steps; i++)
            {
                bool drawn = i == steps - 1;
                captureThisFrame = drawn && ScreenshotPath != null && MaxFrames > 0 && framesRun == MaxFrames - 1;
                RunFrame(step, drawn);
                framesRun++;
                if (QuitRequested) break;
            }
        }
        if (ScreenshotPath != null && !screenshotTaken)
        {
            // the run ended some other way: paint the state it ended in once more and keep that
            captureThisFrame = true;
            Paint();
        }
    }

    protected override void SampleInput()
    {
        var input = Input;
        input.BeginFrame();
        if (Raylib.IsWindowResized() || ScreenWidth != Raylib.GetScreenWidth() || ScreenHeight != Raylib.GetScreenHeight())
        {
            ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            FollowWindowManager();
        }
        input.SetFocus(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
        TrackPlacement();

        SampleButtons(input);
        input.SetScroll(polledWheel);
        polledWheel = 0;
        for (int i = 0; i < polledChars.Count; i++) AddTyped(input, polledChars[i]);
        polledChars.Clear();
        // without the edges, a tap that went down and up again between two frames is only in raylib's queue: it counts as held for this frame
        for (int i = 0; i < polledKeys.Count; i++)
            if (KeyMap.byRaylib.TryGetValue(polledKeys[i], out var key)) input.SetKey(key, true);
        polledKeys.Clear();

        SampleTouches(input);
    }

    /// <summary>
    /// The mouse button and the keys: raylib's state where no edge waits, else this step's edges
    /// over what the last step saw, so a press and release within one poll are a step each.
    /// </summary>
    void SampleButtons(InputState input)
    {
        int n = edges.Take(stepEdges, pointerAt);
        if (!edges.Pending(InputEdges.MouseLeft))
        {
            pointerAt = Raylib.GetMousePosition();
            pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        var keys = KeyMap.pairs;
        for (int i = 0; i < keys.Length; i++)
            if (!edges.Pending((int)keys[i].raylib)) input.SetKey(keys[i].key, Raylib.IsKeyDown(keys[i].raylib));
        for (int i = 0; i < n; i++)
        {
            ref var e = ref stepEdges[i];
            if (e.control == InputEdges.MouseLeft)
            {
                // the press is where it happened, even if the pointer has moved on since
                pointerAt = e.at;
                pointerDown = e.down;
            }
            else if (KeyMap.byRaylib.TryGetValue(e.control, out var key))
            {
                input.SetKey(key, e.down);
                if (e.down && !InputEdges.IsModifier(e.control)) HeldWith(input, e.mods);
            }
        }
        input.SetPointer(new Vector2(pointerAt.X, ScreenHeight - pointerAt.Y), pointerDown);
        // the makers' tools read these (a pick, a pan); raylib's state is enough for them
        input.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
    }

    /// <summary>
    /// A key goes down with the modifiers its event names, whatever the polled state says: one
    /// held since before the window had the focus counts, one let go just before does not.
    /// </summary>
    static void HeldWith(InputState input, int mods)
    {
        Held(input, (mods & InputEdges.ShiftBit) != 0, Key.LeftShift, Key.RightShift);
        Held(input, (mods & InputEdges.ControlBit) != 0, Key.LeftControl, Key.RightControl);
        Held(input, (mods & InputEdges.AltBit) != 0, Key.LeftAlt, Key.RightAlt);
    }

    static void Held(InputState input, bool on, Key left, Key right)
    {
        if (!on) { input.SetKey(left, false); input.SetKey(right, false); }
        else if (!input.GetKey(left) && !input.GetKey(right)) input.SetKey(left, true);
    }

    /// <summary>Keeps what raylib's last poll reported once and forgets at its next (wheel, typed text, the pressed keys).</summary>
    void CollectPolled()
    {
        polledWheel += Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (polledChars.Count < polledChars.Capacity) polledChars.Add(c);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (!GlfwHooks.Installed && polledKeys.Count < polledKeys.Capacity) polledKeys.Add(k);
    }

    static void AddTyped(InputState input, int codepoint)
    {
        if (codepoint < 0x10000) { input.AddTyped((char)codepoint); return; }
        int v = codepoint - 0x10000;
        input.AddTyped((char)(0xD800 + (v >> 10)));
        input.AddTyped((char)(0xDC00 + (v & 0x3FF)));
    }

    /// <summary>raylib reports the current points only; phases come from comparing with the last frame.</summary>
    void SampleTouches(InputState input)
    {
        touches.Clear();
        int n = Raylib.GetTouchPointCount();
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, ScreenHeight - p.Y);
            var phase = TouchPhase.Began;
            for (int j = 0; j < lastTouches.Count; j++)
            {
                if (lastTouches[j].fingerId != id) continue;
                phase = lastTouches[j].position == pos ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
            touches.Add(new Touch { fingerId = id, position = pos, phase = phase });
        }
        for (int j = 0; j < lastTouches.Count; j++)
        {
            var old = lastTouches[j];
            if (old.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            bool still = false;
            for (int i = 0; i < touches.Count; i++) if (touches[i].fingerId == old.fingerId) { still = true; break; }
            if (!still) touches.Add(new Touch { fingerId = old.fingerId, position = old.position, phase = TouchPhase.Ended });
        }
        lastTouches.Clear();
        lastTouches.AddRange(touches);
        input.SetTouches(touches);
    }

    public override void SetFullscreen(bool on)
    {
        WaitOpen();
        if (!windowOpen || on == Fullscreen) return;
        if (!on && wmFullscreen)
        {
            WithWindow(X11Calls.LeaveWindowManagerFullscreen);
            wmFullscreen = false;
        }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != on) Raylib.ToggleBorderlessWindowed();
        Fullscreen = on;
    }

    /// <summary>
    /// After a resize: the window manager may have put the window in or out of full screen by a
    /// key of its own, and the game shows what is so.
    /// </summary>
    void FollowWindowManager()
    {
        bool wm = false;
        WithWindow((display, window) => wm = X11Calls.InWindowManagerFullscreen(display, window));
        wmFullscreen = wm;
        Fullscreen = wm || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>Runs <paramref name="call"/> on the X display and window where there are such; nothing elsewhere.</summary>
    void WithWindow(Action<IntPtr, IntPtr> call)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            IntPtr display = GlCalls.GetCurrentDisplay();
            if (display == IntPtr.Zero) return;
            if (xWindow == IntPtr.Zero) xWindow = X11Calls.FindWindow(display, Title);
            if (xWindow != IntPtr.Zero) call(display, xWindow);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    protected override void Draw() => Paint();

    protected override DateTime MachineLocalTime() => DateTime.Now;

    void Paint()
    {
        FramesDrawn++;
        if (Playback != null) FollowScreen();
        Raylib.BeginDrawing();
        var cam = Camera.main;
        var bg = cam != null ? cam.backgroundColor : Color.black;
        BuildDrawList();
        rasterizer.Paint(DrawList, ScreenWidth, ScreenHeight, bg);
        if (CheckDamage) (damageCheck ??= new DamageCheck()).Check(rasterizer, DrawList, ScreenWidth, ScreenHeight, bg, framesRun);
        if (captureThisFrame) Capture();
        if (rasterizer.PresentsItself)
        {
            // a part of the window uncovered shows whatever was over it until shown again
            if (GlfwHooks.TakeExposed()) rasterizer.ShowWholeNext();
            // what raylib's EndDrawing does, with the changed rectangles shown instead of a swap
            rasterizer.Present();
            WaitForTarget();
            Raylib.PollInputEvents();
        }
        else
        {
            Raylib.EndDrawing();
            // raylib's own wait for the rate is in it here
            LastFrameMilliseconds = (frameClock.Elapsed.TotalSeconds - frameBegan) * 1000.0;
        }
        CollectPolled();
        if (FirstFrameMilliseconds < 0)
        {
            LogFirstFrame();
            // start-up is over: what it left behind goes back before play begins
            MemoryTrim.Now();
        }
        textures.EndFrame();
        // the pixels of pictures now on the GPU go back once the level's uploads are over
        if (textures.TrimDue) MemoryTrim.Now();
        Audio.Update();
    }

    (int, int) followed;

    /// <summary>A replay's screen changes as the recorded window's did: the window is asked to follow, once a size.</summary>
    void FollowScreen()
    {
        if (Fullscreen || (ScreenWidth, ScreenHeight) == followed) return;
        followed = (ScreenWidth, ScreenHeight);
        if (ScreenWidth != Raylib.GetScreenWidth() || ScreenHeight != Raylib.GetScreenHeight()) Raylib.SetWindowSize(ScreenWidth, ScreenHeight);
    }

    readonly Stopwatch frameClock = Stopwatch.StartNew();
    double frameEnded, frameBegan;

    /// <summary>Holds the frame to the target rate, as raylib's EndDrawing would.</summary>
    void WaitForTarget()
    {
        LastFrameMilliseconds = (frameClock.Elapsed.TotalSeconds - frameBegan) * 1000.0;
        if (targetFps > 0)
        {
            double left = 1.0 / targetFps - (frameClock.Elapsed.TotalSeconds - frameEnded);
            if (left > 0) Raylib.WaitTime(left);
        }
        frameEnded = frameClock.Elapsed.TotalSeconds;
    }

    void LogFirstFrame()
    {
        // the clock first: looking the process up takes a moment of its own
        var now = DateTime.Now;
        using var self = Process.GetCurrentProcess();
        FirstFrameMilliseconds = Math.Max(0, (now - self.StartTime).TotalMilliseconds);
        if (!ReportsFirstFrame) return;
        string line = $"first frame after {FirstFrameMilliseconds:0} ms";
        Log.Info(line);
        // shown on every start, whatever the log echoes; the window benchmark reads it
        if (!Logger.echo || Logger.echoLevel > Engine.LogLevel.Info) Console.Error.WriteLine(line);
    }

    /// <summary>Reads the finished frame back before it is presented; the back buffer is undefined after the swap.</summary>
    void Capture()
    {
        captureThisFrame = false;
        screenshotTaken = true;
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(ScreenshotPath!));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ScreenshotSaved = Raylib.ExportImage(shot, ScreenshotPath);
            if (!ScreenshotSaved) Log.Error($"Could not save the screenshot {ScreenshotPath}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save the screenshot {ScreenshotPath}: {ex.Message}");
        }
        finally { Raylib.UnloadImage(shot); }
    }

    /// <summary>Saves (through the base host), then closes the window and releases textures, fonts and the audio device.</summary>
    protected override void OnShutdown()
    {
        // a window still opening is taken over, to be closed as any other
        try { WaitOpen(); }
        catch (DesktopUnavailableException) { }
        if (!windowOpen) return;
        windowOpen = false;
        Audio.Close();
        Audio = new Audio.NullAudioDevice();
        TextMeasurer = null;
        rasterizer.Unload();
        textures.Clear();
        fonts.Unload();
        GlfwHooks.Uninstall();
        Raylib.CloseWindow();
        openHost = null;
    }
}
