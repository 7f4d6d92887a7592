using Chipfall.Engine.Audio;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Input;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;

namespace Chipfall.Engine.Hosts;

/// <summary>
/// Runs the frame loop on one scene. Frame order: input, pending Starts, Update, routines,
/// LateUpdate, draw, clocks; then preferences changed in the frame are saved. The host being
/// stepped is Host.Current on its thread; hosts on other threads each have their own. Dispose (or Shutdown) saves preferences and closes the audio device.
/// </summary>
public abstract class Host : IDisposable
{
    // each thread steps its own host, so games on several threads never meet
    [ThreadStatic] static Host? current;
    public static Host? Current { get => current; internal set => current = value; }

    /// <summary>Width in pixels of a line (text, font size, bold) in this host's font; null where there is none.</summary>
    public Func<ReadOnlySpan<char>, float, bool, float>? TextMeasurer { get; protected set; }

    /// <summary>The game's own state for this host, made by the game on first use: a new host is a clean game.</summary>
    public object? GameState;

    public readonly HostOptions Options;
    public readonly GameClock Clock = new();
    public readonly RandomSource Random;
    public readonly Logger Logger = new();
    public readonly InputState Input = new();
    public readonly Scene.Scene Scene;
    public IAudioDevice Audio { get; protected internal set; } = new NullAudioDevice();
    /// <summary>Every clip started on this host, in order, unless <see cref="HostOptions.RecordAudio"/> is off; tests read it.</summary>
    public readonly List<AudioRecord> AudioLog = new();

    /// <summary>The primitives of the last drawn frame.</summary>
    public readonly DrawList DrawList = new();
    readonly WorldDrawPass worldPass = new();
    readonly UIDrawPass uiPass = new();

    public int ScreenWidth { get; protected set; }
    public int ScreenHeight { get; protected set; }
    public bool QuitRequested { get; private set; }
    public bool IsShutDown { get; private set; }

    /// <summary>Integers by key, kept in DataDir (in memory only without one).</summary>
    public Preferences Preferences { get; }
    /// <summary>The data folder's store for other kept files; null without a DataDir.</summary>
    public AtomicFileStore? Store => Preferences.Store;

    /// <summary>Called after LateUpdate, before the clocks advance; the desktop host draws here.</summary>
    public event Action? Drawing;
    /// <summary>Called once a step is over, its clocks advanced.</summary>
    public event Action? Stepped;

    /// <summary>Notes every step's input as sampled, for a replay; null records nothing.</summary>
    public InputRecorder? Recorder { get; set; }
    /// <summary>Recorded input the host plays instead of sampling its own; null samples as usual.</summary>
    public InputPlayback? Playback { get; set; }

    protected Host(HostOptions options)
    {
        Options = options ?? new HostOptions();
        Random = new RandomSource(Options.Seed);
        Logger.echo = Options.EchoLog;
        Logger.echoLevel = Options.EchoLevel;
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Scene = new Scene.Scene(Clock);
        Current = this; // before loading, so the store's reports reach this host's log
        if (string.IsNullOrEmpty(Options.DataDir)) Preferences = new Preferences();
        else
        {
            var store = new AtomicFileStore(Options.DataDir, () => WallClockUtc);
            // what an earlier run could not show comes before what this run finds
            store.LoadUnseen();
            Preferences = new Preferences(store);
        }
    }

    /// <summary>
    /// The calendar time, for naming kept files only (game logic uses Time). HostOptions.WallClockUtc
    /// replaces it, so tests are repeatable.
    /// </summary>
    public DateTime WallClockUtc
    {
        get
        {
            if (Options.WallClockUtc != null) return Options.WallClockUtc();
#pragma warning disable RS0030 // the host is the one place that reads the wall clock
            return DateTime.UtcNow;
#pragma warning restore RS0030
        }
    }

    /// <summary>The day a headless host without a <see cref="HostOptions.LocalClock"/> lives in: the same in every run.</summary>
    public static readonly DateTime FixedLocalTime = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    DateTime? localStart;

    /// <summary>The player's local time at the game's first step (read once, or given by the options).</summary>
    public DateTime LocalStart => localStart ??= Options.LocalStart ?? MachineLocalTime();

    /// <summary>
    /// The player's local date and time, for what goes by the calendar day (never for play): the
    /// start's time plus the steps played, so the game stays a function of its start and its input.
    /// </summary>
    public DateTime LocalTime => Options.LocalClock != null ? Options.LocalClock() : LocalStart + TimeSpan.FromSeconds(Clock.frameCount * (double)Options.FixedStep);

    /// <summary>The machine's local time where the host may read it (the window); headless, a fixed day.</summary>
    protected virtual DateTime MachineLocalTime() => FixedLocalTime;

    /// <summary>Makes this host the ambient one (Time, Rng, Log reach it).</summary>
    public void MakeCurrent() => Current = this;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Asked when the player closes the window (its close button, the window manager): true keeps
    /// it open, for a game that asks first (unsaved work), and which then quits itself with
    /// <see cref="RequestQuit"/>. Null, or false, closes at once.
    /// </summary>
    public Func<bool>? KeepOpenOnClose;

    /// <summary>True while the game fills the screen; a headless host only keeps the flag.</summary>
    public bool Fullscreen { get; protected set; }

    /// <summary>Puts the window in or out of full screen.</summary>
    public virtual void SetFullscreen(bool on) => Fullscreen = on;

    internal void RecordAudio(AudioClip clip, bool oneShot)
    {
        if (Options.RecordAudio) AudioLog.Add(new AudioRecord(clip?.name ?? "", Clock.time, oneShot));
    }

    /// <summary>One fixed step. A host running several steps per display frame draws only the last.</summary>
    protected void RunFrame(float realStep, bool draw = true)
    {
        if (IsShutDown) throw new ObjectDisposedException(GetType().Name, "The host was shut down");
        Current = this;
        Clock.BeginFrame(realStep);
        int step = Clock.frameCount;
        if (Playback != null)
        {
            Playback.Apply(Input, step, out int w, out int h);
            if (w > 0 && h > 0) { ScreenWidth = w; ScreenHeight = h; }
        }
        else SampleInput();
        Recorder?.Capture(Input, step, ScreenWidth, ScreenHeight);
        EventSystem.For(this).Process();
        Scene.RunStarts();
        Scene.RunUpdates(false);
        Scene.RunRoutines();
        Scene.RunUpdates(true);
        if (draw)
        {
            Drawing?.Invoke();
            Draw();
        }
        Clock.EndFrame();
        Scene.EndFrame();
        Preferences.EndFrame();
        Stepped?.Invoke();
    }

    /// <summary>
    /// Saves preferences, closes the audio device and stops being Host.Current. Runs once; a
    /// failure in one step is logged and does not skip the others.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        var previous = Current;
        Current = this; // the save reports to this host's log
        try { BeforeSave(); }
        catch (Exception ex) { Log.Exception(ex); }
        try { Preferences.Save(); }
        catch (Exception ex) { Log.Exception(ex); }
        try { OnShutdown(); }
        catch (Exception ex) { Log.Exception(ex); }
        try { Audio?.Close(); }
        catch (Exception ex) { Log.Exception(ex); }
        Audio = new NullAudioDevice();
        Current = previous == this ? null : previous;
    }

    /// <summary>Hosts write what they keep into the preferences here, just before the last save.</summary>
    protected virtual void BeforeSave() { }

    /// <summary>Opens the sound output if there is one; until then nothing is heard. Hosts without sound do nothing.</summary>
    public virtual void OpenAudio() => AudioRequested = true;

    /// <summary>True once the game asked for sound output.</summary>
    public bool AudioRequested { get; private set; }

    /// <summary>Hosts release their own resources here (after the save, before the audio device closes).</summary>
    protected virtual void OnShutdown() { }

    public virtual void Dispose()
    {
        Shutdown();
        GC.SuppressFinalize(this);
    }

    /// <summary>Fills DrawList with the world, then the UI. Hosts that draw call it; tests may too.</summary>
    public void BuildDrawList()
    {
        DrawList.Clear();
        worldPass.Emit(Scene, DrawList);
        uiPass.Emit(Scene, DrawList);
    }

    protected abstract void SampleInput();
    protected virtual void Draw() { }
}
