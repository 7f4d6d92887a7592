using System.Runtime.CompilerServices;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine.Audio;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.UI;
using Chipfall.Services;

namespace Chipfall.Session;

/// <summary>
/// What one game keeps beside its scene: the assistants' <c>main</c>s and every other value the
/// classes reach by name. The names stay where they were (<c>SessionAssistant.main</c> ...) and
/// read from here. There is one per host, made on first use, so a new host is a clean game and
/// games stepped on different threads never see each other's. The core's values are fields; a
/// layer above keeps its own by type (<see cref="Get{T}"/>, <see cref="Part{T}"/>), so the core
/// names none of its types.
/// </summary>
public sealed class GameState
{
    // code that runs with no host on its thread (level checks, tools) gets a state of its own
    [ThreadStatic] static GameState? detached;

    /// <summary>The state of the running host on this thread.</summary>
    public static GameState Current
    {
        // read many times a frame: the common case is inlined, the first use of a host is not
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Host.Current?.GameState as GameState ?? Create();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static GameState Create()
    {
        var host = Host.Current;
        if (host == null) return detached ??= new GameState();
        var s = new GameState();
        host.GameState = s;
        return s;
    }

    public SessionAssistant? session;
    public AnimationAssistant? animation;
    public ControlAssistant? control;
    public FieldAssistant? field;
    public LevelProfile? level;
    public ContentAssistant? content;
    public AudioAssistant? audio;
    public readonly Dictionary<string, List<AudioClip>> sounds = new(StringComparer.Ordinal);
    public readonly List<string> soundedKeys = new(16);
    public Canvas? canvas;
    public int pauseObjects;
    public bool levelSelected;
    public readonly HashSet<string> reportedCommands = new(StringComparer.Ordinal);
    public readonly Dictionary<BombPair, string> bombMixes = new();
    public bool shakeBusy;
    public bool freeBombsBusy;
    /// <summary>Seeds the last win paid, for the win panel to count up.</summary>
    public int winReward;
    public bool levelStory;

    // the upper layers' values, by type: a slot number per type, the same in every game
    object?[] parts = new object?[16];
    static int partTypes;

    static class Slot<T>
    {
        public static readonly int index = Interlocked.Increment(ref partTypes) - 1;
    }

    /// <summary>The value of type <typeparamref name="T"/> this game keeps, or null.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.index;
        return i < parts.Length ? parts[i] as T : null;
    }

    public void Set<T>(T? value) where T : class
    {
        int i = Slot<T>.index;
        if (i >= parts.Length) Array.Resize(ref parts, Math.Max(i + 1, parts.Length * 2));
        parts[i] = value;
    }

    /// <summary>The value of type <typeparamref name="T"/>, made on first use.</summary>
    public T Part<T>() where T : class, new()
    {
        var v = Get<T>();
        if (v == null) Set(v = new T());
        return v;
    }

    // the swap reaches the bomb combinations only through these; "no combination" until wired in
    public Action mixInitialize = NoMixTable;
    public Func<string, string, bool> mixContainsPair = NoMixPair;
    public Action<string, string, SlotForChip> mixStart = NoMix;

    static void NoMixTable() { }
    static bool NoMixPair(string a, string b) => false;
    static void NoMix(string a, string b, SlotForChip slot) { }
}
