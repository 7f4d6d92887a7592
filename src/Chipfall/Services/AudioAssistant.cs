using System.Collections;
using Chipfall.Engine;
using Chipfall.Engine.Audio;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;

namespace Chipfall.Services;

/// <summary>
/// The game's sound service: one music source, one effects source. Effects are asked for by
/// sound key; a key that already sounded in the current short window is dropped, so a cascade
/// that breaks twenty chips in one frame makes one crush and not twenty.
/// <para>
/// "Click" (any button), "JellyCrush" and "BlockCrush" (a jelly or block layer hit) take their
/// clips in turn instead of by a draw: they come from the player's hand and from obstacles, and a draw would change what
/// the board's random source deals next, so a seeded game or a replay would play out otherwise.
/// </para>
/// </summary>
public class AudioAssistant : Component
{
    public static AudioAssistant? main { get => GameState.Current.audio; set => GameState.Current.audio = value; }
    public static Dictionary<string, List<AudioClip>> data => GameState.Current.sounds;
    public static List<string> mixBuffer => GameState.Current.soundedKeys;
    public const float mixBufferClearDelay = 0.05f;

    public AudioSource? music;
    public AudioSource? sfx;
    public float musicVolume = 1f;
    public AudioClip? menuMusic;
    public AudioClip? fieldMusic;
    /// <summary>The two loops when they were still being made as the scene was built; a track asked for meanwhile starts once they are here.</summary>
    public Task<(AudioClip menu, AudioClip field)>? musicToCome;
    string? trackToCome;
    Routine? musicWait;

    public List<AudioClip> chipHit = new();
    public List<AudioClip> chipCrush = new();
    public List<AudioClip> swapSuccess = new();
    public List<AudioClip> swapFailed = new();
    public List<AudioClip> bombCrush = new();
    public List<AudioClip> crossBombCrush = new();
    public List<AudioClip> colorBombCrush = new();
    public List<AudioClip> createBomb = new();
    public List<AudioClip> createCrossBomb = new();
    public List<AudioClip> createColorBomb = new();
    public List<AudioClip> timeWarrning = new();
    public List<AudioClip> youWin = new();
    public List<AudioClip> youLose = new();
    public List<AudioClip> buy = new();
    public List<AudioClip> click = new();
    public List<AudioClip> jellyCrush = new();
    public List<AudioClip> blockCrush = new();

    readonly List<AudioSource> sources = new(2);
    // the next clip of each key that plays its clips in turn
    readonly Dictionary<string, int> turns = new(StringComparer.Ordinal);
    Routine? mixRoutine;
    WaitSeconds? mixWait;

    protected override void Awake()
    {
        main = this;

        gameObject.GetComponents(sources);
        music = sources.Count > 0 ? sources[0] : null;
        sfx = sources.Count > 1 ? sources[1] : null;

        data.Clear();
        data.Add("ChipHit", chipHit);
        data.Add("ChipCrush", chipCrush);
        data.Add("BombCrush", bombCrush);
        data.Add("CrossBombCrush", crossBombCrush);
        data.Add("ColorBombCrush", colorBombCrush);
        data.Add("SwapSuccess", swapSuccess);
        data.Add("SwapFailed", swapFailed);
        data.Add("CreateBomb", createBomb);
        data.Add("CreateCrossBomb", createCrossBomb);
        data.Add("CreateColorBomb", createColorBomb);
        data.Add("TimeWarrning", timeWarrning);
        data.Add("YouWin", youWin);
        data.Add("YouLose", youLose);
        data.Add("Buy", buy);
        data.Add("Click", click);
        data.Add("JellyCrush", jellyCrush);
        data.Add("BlockCrush", blockCrush);
        turns.Clear();
        turns.Add("Click", 0);
        turns.Add("JellyCrush", 0);
        turns.Add("BlockCrush", 0);

        mixRoutine = StartRoutine(MixBufferRoutine());
        var events = EventSystem.current;
        if (events != null) events.buttonClicked = clickSound;
    }

    static readonly Action<Button> clickSound = static _ => Shot("Click");

    protected override void OnEnable()
    {
        // Deactivating the object ends its routines; without the clearing tick every key
        // would stay suppressed for good once the object is active again.
        if (mixRoutine != null && mixRoutine.IsDone) mixRoutine = StartRoutine(MixBufferRoutine());
    }

    /// <summary>Plays one clip of the sound key, unless the key already sounded in this window.</summary>
    public static void Shot(string? clip)
    {
        if (clip == null || !data.TryGetValue(clip, out var clips)) return;
        if (mixBuffer.Contains(clip)) return;
        if (clips == null || clips.Count == 0) return;
        mixBuffer.Add(clip);
        var a = main;
        int index;
        if (a != null && a.turns.TryGetValue(clip, out int turn))
        {
            index = turn % clips.Count;
            a.turns[clip] = (turn + 1) % clips.Count;
        }
        else index = Rng.Range(0, clips.Count);
        var source = a != null ? a.sfx : null;
        if (source == null || !source.Alive) return;
        source.PlayOneShot(clips[index], 1f);
    }

    /// <summary>Switches the music to "Menu" or "Field"; the old track fades out first.</summary>
    public void PlayMusic(string? track)
    {
        if (musicToCome != null)
        {
            if (!musicToCome.IsCompleted)
            {
                // nothing has sounded yet: the last track asked for plays when the loops are made
                trackToCome = track;
                if (musicWait == null || musicWait.IsDone) musicWait = StartRoutine(WhenMusicIsMade());
                return;
            }
            (menuMusic, fieldMusic) = musicToCome.Result;
            musicToCome = null;
        }
        AudioClip? to = null;
        if (track == "Menu") to = menuMusic;
        else if (track == "Field") to = fieldMusic;
        if (to == null) return;
        StartRoutine(CrossFade(to));
    }

    IEnumerator WhenMusicIsMade()
    {
        var made = musicToCome;
        while (made != null && !made.IsCompleted) yield return null;
        string? track = trackToCome;
        trackToCome = null;
        PlayMusic(track);
    }

    /// <summary>Fades the current track out over one second of real time, then starts <paramref name="to"/>.</summary>
    public IEnumerator CrossFade(AudioClip to)
    {
        if (music == null) yield break;
        float remainder = 1f;
        if (music.clip != null)
        {
            while (remainder > 0f)
            {
                music.volume = remainder * musicVolume;
                remainder -= Time.unscaledDeltaTime;
                yield return null;
            }
        }

        // Assigning a clip alone would leave the old voice playing: a new track must be restarted.
        bool changed = music.clip != to;
        music.clip = to;
        if (changed || !music.isPlaying) music.Play();

        while (remainder < 0f)
        {
            music.volume = 0f;
            remainder += Time.unscaledDeltaTime;
            yield return null;
        }
        music.volume = musicVolume;
    }

    /// <summary>Clears the record of sounded keys every <see cref="mixBufferClearDelay"/> seconds of game time.</summary>
    public IEnumerator MixBufferRoutine()
    {
        while (true)
        {
            mixWait ??= Wait.Seconds(mixBufferClearDelay);
            yield return mixWait;
            mixBuffer.Clear();
        }
    }
}
