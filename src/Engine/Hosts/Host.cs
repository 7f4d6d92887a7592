using Chipfall.Engine.Audio;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Input;
using Chipfall.Engine.UI;

namespace Chipfall.Engine.Hosts;

/// <summary>
/// Runs the frame loop on one scene. Frame order: input, pending Starts, Update, routines,
/// LateUpdate, draw, clocks. The host being stepped is Host.Current.
/// </summary>
public abstract class Host
{
    [ThreadStatic] static Host current;
    public static Host Current { get => current; internal set => current = value; }

    public readonly HostOptions Options;
    public readonly GameClock Clock = new();
    public readonly RandomSource Random;
    public readonly Logger Logger = new();
    public readonly InputState Input = new();
    public readonly Scene.Scene Scene;
    public IAudioDevice Audio { get; protected set; } = new NullAudioDevice();
    /// <summary>Every clip started on this host, in order; tests read it.</summary>
    public readonly List<AudioRecord> AudioLog = new();

    /// <summary>The primitives of the last drawn frame.</summary>
    public readonly DrawList DrawList = new();
    readonly WorldDrawPass worldPass = new();
    readonly UIDrawPass uiPass = new();

    public int ScreenWidth { get; protected set; }
    public int ScreenHeight { get; protected set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Called after LateUpdate, before the clocks advance; the desktop host draws here.</summary>
    public event Action Drawing;

    protected Host(HostOptions options)
    {
        Options = options ?? new HostOptions();
        Random = new RandomSource(Options.Seed);
        Logger.echo = Options.EchoLog;
        Logger.echoLevel = Options.EchoLevel;
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Scene = new Scene.Scene(Clock);
        Current = this;
    }

    /// <summary>Makes this host the ambient one (Time, Rng, Log reach it).</summary>
    public void MakeCurrent() => Current = this;

    public void RequestQuit() => QuitRequested = true;

    internal void RecordAudio(AudioClip clip, bool oneShot) =>
        AudioLog.Add(new AudioRecord(clip?.name, Clock.time, oneShot));

    protected void RunFrame(float realStep)
    {
        Current = this;
        Clock.BeginFrame(realStep);
        SampleInput();
        EventSystem.For(this).Process();
        Scene.RunStarts();
        Scene.RunUpdates(false);
        Scene.RunRoutines();
        Scene.RunUpdates(true);
        Drawing?.Invoke();
        Draw();
        Clock.EndFrame();
        Scene.EndFrame();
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
