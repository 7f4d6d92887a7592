using Chipfall.Engine.Audio;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Content.Sounds;

/// <summary>
/// Every clip of the game, synthesised once per process and shared: clips are immutable, so a
/// new scene (or a test's new host) reuses them instead of paying the synthesis again.
/// </summary>
public static class SoundBank
{
    /// <summary>The sound keys, in the order the audio service enters them.</summary>
    public static readonly string[] Keys =
    {
        "ChipHit", "ChipCrush", "BombCrush", "CrossBombCrush", "ColorBombCrush", "SwapSuccess", "SwapFailed",
        "CreateBomb", "CreateCrossBomb", "CreateColorBomb", "TimeWarrning", "YouWin", "YouLose", "Buy",
        "Click", "JellyCrush", "BlockCrush",
    };

    static readonly Lazy<Dictionary<string, AudioClip[]>> effects = new(Effects, LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<SoundSet> set = new(Synthesise, LazyThreadSafetyMode.ExecutionAndPublication);
    static Task<SoundSet>? loops;
    static readonly object loopsGate = new();
    static readonly TaskCompletionSource<SoundSet> loopsMade = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Synthesises everything now (on first use only).</summary>
    public static void Build() => _ = set.Value;

    /// <summary>Synthesises the effects now (on first use only); the music loops wait for <see cref="MakeMusic"/>.</summary>
    public static void BuildEffects() => _ = effects.Value;

    /// <summary>
    /// Starts making the music loops on another thread, once. A game that stays muted never
    /// asks: the two loops are 4 MB of samples nobody would hear.
    /// </summary>
    public static void MakeMusic()
    {
        lock (loopsGate)
        {
            if (loops != null) return;
            loops = Task.Run(() => set.Value);
        }
        loops.ContinueWith(t =>
        {
            if (t.IsFaulted) loopsMade.TrySetException(t.Exception.InnerExceptions);
            else loopsMade.TrySetResult(t.Result);
            // the synthesis leaves some 40 MB of float buffers behind, which a game that makes
            // its music after start-up's collection would keep until the next full one, if ever
            if (!t.IsFaulted) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }, TaskScheduler.Default);
    }

    /// <summary>The clips of a sound key (an empty array for an unknown key).</summary>
    public static AudioClip[] Clips(string key) =>
        effects.Value.TryGetValue(key, out var clips) ? clips : Array.Empty<AudioClip>();

    public static AudioClip MenuMusic => set.Value.menu;
    public static AudioClip FieldMusic => set.Value.field;

    /// <summary>
    /// The scene's "Audio" object: a looping music source, then the effects source, then the
    /// assistant, whose clips are in place before it wakes. With <paramref name="musicMayFollow"/>
    /// (the window's start) the scene is built before the music loops are made: the loops reach
    /// the audio service once <see cref="MakeMusic"/> has made them. Scenes that do not ask, the
    /// tests' and the lab's, get everything at once. It is the one scene's choice, not the
    /// process's: a game built beside it must not have its music arrive at a step of its own.
    /// </summary>
    public static GameObject CreateAudio(bool musicMayFollow = false)
    {
        var go = new GameObject("Audio");
        go.SetActive(false);
        var music = go.AddComponent<AudioSource>();
        music.loop = true;
        go.AddComponent<AudioSource>();
        var a = go.AddComponent<AudioAssistant>();
        Fill(a.chipHit, "ChipHit");
        Fill(a.chipCrush, "ChipCrush");
        Fill(a.bombCrush, "BombCrush");
        Fill(a.crossBombCrush, "CrossBombCrush");
        Fill(a.colorBombCrush, "ColorBombCrush");
        Fill(a.swapSuccess, "SwapSuccess");
        Fill(a.swapFailed, "SwapFailed");
        Fill(a.createBomb, "CreateBomb");
        Fill(a.createCrossBomb, "CreateCrossBomb");
        Fill(a.createColorBomb, "CreateColorBomb");
        Fill(a.timeWarrning, "TimeWarrning");
        Fill(a.youWin, "YouWin");
        Fill(a.youLose, "YouLose");
        Fill(a.buy, "Buy");
        Fill(a.click, "Click");
        Fill(a.jellyCrush, "JellyCrush");
        Fill(a.blockCrush, "BlockCrush");
        if (musicMayFollow && !set.IsValueCreated)
            a.musicToCome = loopsMade.Task.ContinueWith(t => (t.Result.menu, t.Result.field), TaskScheduler.Default);
        else
        {
            a.menuMusic = MenuMusic;
            a.fieldMusic = FieldMusic;
        }
        go.SetActive(true);
        return go;
    }

    static void Fill(List<AudioClip> into, string key)
    {
        into.Clear();
        into.AddRange(Clips(key));
    }

    static SoundSet Synthesise()
    {
        // The two loops are most of the work; they and the effects render side by side.
        float[] menu = Array.Empty<float>(), field = Array.Empty<float>();
        Parallel.Invoke(
            () => menu = MusicLoops.Menu(),
            () => field = MusicLoops.Field(),
            () => _ = effects.Value);
        return new SoundSet(effects.Value, new AudioClip("Music_Menu", menu), new AudioClip("Music_Field", field));
    }

    static Dictionary<string, AudioClip[]> Effects()
    {
        var d = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal)
        {
            ["ChipHit"] = Variants("ChipHit", SoundEffects.ChipHit(1f, 3), SoundEffects.ChipHit(1.07f, 5), SoundEffects.ChipHit(0.93f, 7)),
            ["ChipCrush"] = Variants("ChipCrush", SoundEffects.ChipCrush(1f, 11), SoundEffects.ChipCrush(1.12f, 13), SoundEffects.ChipCrush(0.89f, 17)),
            ["BombCrush"] = Variants("BombCrush", SoundEffects.BombCrush(1f, 19), SoundEffects.BombCrush(0.9f, 23)),
            ["CrossBombCrush"] = Variants("CrossBombCrush", SoundEffects.CrossBombCrush(1f, 29), SoundEffects.CrossBombCrush(1.1f, 31)),
            ["ColorBombCrush"] = Variants("ColorBombCrush", SoundEffects.ColorBombCrush(37)),
            ["SwapSuccess"] = Variants("SwapSuccess", SoundEffects.SwapSuccess(1f), SoundEffects.SwapSuccess(1.06f)),
            ["SwapFailed"] = Variants("SwapFailed", SoundEffects.SwapFailed()),
            ["CreateBomb"] = Variants("CreateBomb", SoundEffects.CreateBomb(0, 41)),
            ["CreateCrossBomb"] = Variants("CreateCrossBomb", SoundEffects.CreateBomb(1, 43)),
            ["CreateColorBomb"] = Variants("CreateColorBomb", SoundEffects.CreateBomb(2, 47)),
            ["TimeWarrning"] = Variants("TimeWarrning", SoundEffects.TimeWarrning()),
            ["YouWin"] = Variants("YouWin", SoundEffects.YouWin()),
            ["YouLose"] = Variants("YouLose", SoundEffects.YouLose()),
            ["Buy"] = Variants("Buy", SoundEffects.Buy(53)),
            ["Click"] = Variants("Click", SoundEffects.Click(1f, 59), SoundEffects.Click(1.06f, 61)),
            ["BlockCrush"] = Variants("BlockCrush", SoundEffects.BlockCrush(1f, 79), SoundEffects.BlockCrush(0.9f, 83)),
            ["JellyCrush"] = Variants("JellyCrush", SoundEffects.JellyCrush(1f, 67), SoundEffects.JellyCrush(1.1f, 71), SoundEffects.JellyCrush(0.92f, 73)),
        };
        return d;
    }

    static AudioClip[] Variants(string key, params float[][] buffers)
    {
        var clips = new AudioClip[buffers.Length];
        for (int i = 0; i < buffers.Length; i++) clips[i] = new AudioClip(key + "_" + (i + 1), buffers[i], 1, Synth.Rate);
        return clips;
    }
}
