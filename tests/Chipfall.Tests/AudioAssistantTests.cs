using Chipfall.Engine;
using Chipfall.Engine.Audio;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// The sound service on a small fixture: two effect keys with tiny silent clips, two tracks, a
/// 10 ms frame step so windows and fades fall on exact frames. The clearing tick runs in the
/// frame whose game time is 0.05, 0.10, ... (the assistant wakes at time 0).
/// </summary>
[Collection("Audio")]
public class AudioAssistantTests : IDisposable
{
    readonly HeadlessHost host;
    readonly AudioAssistant audio;
    /// <summary>The music source the assistant found on its object.</summary>
    AudioSource Music => audio.music ?? throw new InvalidOperationException("the audio assistant has no music source");

    public AudioAssistantTests()
    {
        // The expected frame counts rest on this step: Step(5) is 0.05 s, one clearing window, and
        // a fade of one second takes 100 frames.
        host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920, FixedStep = 0.01f });
        audio = Create();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Samples at 44100 a second, all zero: 0.1 s makes an array of 4410.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 0.1f) => new(name, new float[(int)(seconds * 44100)]);

    static AudioAssistant Create()
    {
        var go = new GameObject("Audio");
        // Kept inactive while it is put together, so that the assistant wakes only at the last
        // SetActive, with both sources and its clips in place.
        go.SetActive(false);
        // Order matters: the first source becomes the music source and the second the one for
        // effects.
        go.AddComponent<AudioSource>().loop = true;
        go.AddComponent<AudioSource>();
        var a = go.AddComponent<AudioAssistant>();
        a.chipCrush.Add(Clip("crush_a"));
        a.chipCrush.Add(Clip("crush_b"));
        a.bombCrush.Add(Clip("boom"));
        a.menuMusic = Clip("menu", 20f);
        a.fieldMusic = Clip("field", 20f);
        a.musicVolume = 0.8f;
        go.SetActive(true);
        return a;
    }

    /// <summary>Calls Shot from inside a frame, the way the board does.</summary>
    sealed class Caller : Component
    {
        public string[] keys = Array.Empty<string>();
        public int times = 1;
        /// <summary>
        /// Goes through the whole key list once per repeat: two keys and 20 times make 40 requests
        /// in a single frame.
        /// </summary>
        protected override void Update()
        {
            for (int n = 0; n < times; n++)
                foreach (var k in keys) AudioAssistant.Shot(k);
        }
    }

    /// <summary>
    /// Matching by prefix counts alternative clips together: "crush_" covers crush_a and crush_b.
    /// Starts, below, wants the exact name and leaves one-shots out, so it counts tracks only.
    /// </summary>
    int Shots(string prefix) => host.AudioLog.Count(r => r.oneShot && r.clip.StartsWith(prefix, StringComparison.Ordinal));
    int Starts(string clip) => host.AudioLog.Count(r => !r.oneShot && r.clip == clip);

    [Fact]
    public void CreationWiresTheSourcesInOrderAndEntersEveryKey()
    {
        var sources = audio.gameObject.GetComponents<AudioSource>();
        Assert.Same(audio, AudioAssistant.main);
        Assert.Same(sources[0], audio.music);
        Assert.Same(sources[1], audio.sfx);
        // The sequence is compared in order, so moving a key in the table fails here as surely as
        // dropping one.
        Assert.Equal(new[]
        {
            "ChipHit", "ChipCrush", "BombCrush", "CrossBombCrush", "ColorBombCrush", "SwapSuccess", "SwapFailed",
            "CreateBomb", "CreateCrossBomb", "CreateColorBomb", "TimeWarrning", "YouWin", "YouLose", "Buy",
            "Click", "JellyCrush", "BlockCrush",
        }, AudioAssistant.data.Keys);
        // The table holds the very list of the field and not a copy, so clips added after the
        // assistant has woken can still be found.
        Assert.Same(audio.chipCrush, AudioAssistant.data["ChipCrush"]);
    }

    [Fact]
    public void ButtonClicksAndJellyHitsSoundInTurnAndDrawNothingFromTheRandomSource()
    {
        audio.click.Add(Clip("click_a"));
        audio.click.Add(Clip("click_b"));
        audio.jellyCrush.Add(Clip("jelly_a"));
        // Reseeded after the set-up, so the closing comparison with a fresh source of the same
        // seed covers only what happens from here on.
        host.Random.Reseed(99);
        var button = new GameObject("Button").AddComponent<Chipfall.Engine.UI.Button>();
        var jelly = new GameObject("Jelly").AddComponent<Chipfall.Board.Jelly>();
        jelly.level = 3;
        for (int i = 0; i < 3; i++)
        {
            button.Click();
            jelly.JellyCrush();
            // Ten frames span two clearing windows, so the next round's requests are not held back
            // as repeats.
            host.Step(10);
        }
        // A disabled button must stay silent: the expected list ends with the third round and has
        // no seventh entry.
        button.interactable = false;
        button.Click();

        Assert.Equal(new[] { "click_a", "jelly_a", "click_b", "jelly_a", "click_a", "jelly_a" },
            host.AudioLog.Where(r => r.oneShot).Select(r => r.clip));
        // a click or a jelly hit in a seeded game leaves the board's next draws as they were
        Assert.Equal(new RandomSource(99).NextUInt(), host.Random.NextUInt());
    }

    [Fact]
    public void ManyRequestsInOneFrameSoundOncePerKey()
    {
        var caller = new GameObject("Board").AddComponent<Caller>();
        caller.keys = new[] { "ChipCrush", "BombCrush" };
        caller.times = 20;
        host.Step();
        caller.enabled = false;

        Assert.Equal(1, Shots("crush_"));
        Assert.Equal(1, Shots("boom"));
        Assert.False(Music.isPlaying); // effects never go through the music source
    }

    [Theory]
    [InlineData(0, 1)] // 0.00 and 0.02: no tick between
    [InlineData(4, 2)] // 0.04 and 0.06: the tick at 0.05 falls between
    [InlineData(6, 1)] // 0.06 and 0.08: windows are fixed ticks, not measured from the first sound
    public void RepeatWithinAWindowIsSuppressedUnlessATickFellBetween(int framesBefore, int expected)
    {
        host.Step(framesBefore);
        AudioAssistant.Shot("ChipCrush");
        host.Step(2);
        AudioAssistant.Shot("ChipCrush");
        Assert.Equal(expected, Shots("crush_"));
    }

    [Fact]
    public void PausedClockAllowsOneSoundPerKeyUntilTimeRunsAgain()
    {
        // With game time standing still no clearing tick comes, so each key stays held after its
        // first sound through all 60 frames.
        Time.timeScale = 0f;
        for (int i = 0; i < 60; i++)
        {
            AudioAssistant.Shot("ChipCrush");
            AudioAssistant.Shot("BombCrush");
            host.Step();
        }
        Assert.Equal(1, Shots("crush_"));
        Assert.Equal(1, Shots("boom"));

        Time.timeScale = 1f;
        host.Step(6); // game time reaches 0.05: the first tick
        AudioAssistant.Shot("ChipCrush");
        Assert.Equal(2, Shots("crush_"));
    }

    [Theory]
    [InlineData("Buy")]        // a known key with no clips
    [InlineData("chipcrush")]
    [InlineData("CHIPCRUSH")]
    [InlineData("ChipCrush ")]
    [InlineData("Thunder")]
    [InlineData(null)]
    public void KeysOutsideTheTableOrWithoutClipsDoNothing(string? key)
    {
        AudioAssistant.Shot("BombCrush");
        AudioAssistant.Shot(key); // a null from a careless caller is turned away too
        Assert.Equal(new[] { "BombCrush" }, AudioAssistant.mixBuffer);
        Assert.Single(host.AudioLog);
    }

    [Fact]
    public void ShotBeforeAnyAssistantExistsDoesNothing()
    {
        // The newer host has no assistant of its own, while the fixture's still exists in the
        // first one. The request must reach neither log.
        using var bare = new HeadlessHost(new HostOptions { Seed = 7 });
        AudioAssistant.Shot("ChipCrush");
        Assert.Empty(bare.AudioLog);
        Assert.Empty(host.AudioLog);
        Assert.Empty(AudioAssistant.mixBuffer);
    }

    [Fact]
    public void EveryAlternativeClipGetsPicked()
    {
        for (int i = 0; i < 40; i++)
        {
            AudioAssistant.Shot("ChipCrush");
            // Five frames are about one window, so the requests are not swallowed as repeats.
            // Sorting the distinct names makes the check independent of the order of picks.
            host.Step(5);
        }
        var picked = host.AudioLog.Select(r => r.clip).Distinct().OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "crush_a", "crush_b" }, picked);
    }

    [Fact]
    public void ClearingResumesAfterTheObjectIsReactivated()
    {
        // This leaves the key held. If clearing did not start again with the object, the key would
        // stay held and the second request would be silent.
        AudioAssistant.Shot("ChipCrush");
        audio.gameObject.SetActive(false);
        audio.gameObject.SetActive(true);
        host.Step(10);
        AudioAssistant.Shot("ChipCrush");
        Assert.Equal(2, Shots("crush_"));
    }

    [Fact]
    public void FirstTrackStartsAtOnceAtMusicVolume()
    {
        audio.PlayMusic("Menu");
        Assert.Same(audio.menuMusic, Music.clip);
        Assert.True(Music.isPlaying);
        Assert.Equal(0.8f, Music.volume);
        Assert.Equal(1, Starts("menu"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused game: the fade runs on real time
    public void NextTrackFadesTheOldOneOutOverOneRealSecond(float timeScale)
    {
        audio.PlayMusic("Menu");
        host.Step(3);
        Time.timeScale = timeScale;
        audio.PlayMusic("Field");
        Assert.Equal(0.8f, Music.volume, 3);

        int frames = 0;
        float last = Music.volume;
        while (Starts("field") == 0)
        {
            host.Step();
            frames++;
            Assert.True(frames <= 110, "the new track never started");
            if (Starts("field") > 0) break;
            Assert.True(Music.volume < last, $"volume rose during the fade at frame {frames}");
            last = Music.volume;
            if (frames == 50) Assert.Equal(0.4f, Music.volume, 2);
        }
        Assert.InRange(frames, 99, 101); // one second of 10 ms frames
        Assert.Same(audio.fieldMusic, Music.clip);
        Assert.True(Music.isPlaying);

        host.Step(2);
        Assert.Equal(0.8f, Music.volume);
        Assert.Equal(1, Starts("menu"));
        Assert.Equal(1, Starts("field"));
    }

    [Fact]
    public void SameTrackAgainDipsAndCarriesOnWithoutRestarting()
    {
        audio.PlayMusic("Menu");
        host.Step();
        audio.PlayMusic("Menu");
        host.Step(50);
        Assert.InRange(Music.volume, 0.3f, 0.5f);
        host.Step(60);
        Assert.Equal(0.8f, Music.volume);
        Assert.Equal(1, Starts("menu"));
        Assert.True(Music.isPlaying);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("FIELD")]
    [InlineData("Fields")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownTrackNamesAreIgnored(string? track)
    {
        audio.PlayMusic(track);
        host.Step(120);
        Assert.Null(Music.clip);
        Assert.Empty(host.AudioLog);
    }

    [Fact]
    public void ATrackAskedForBeforeTheLoopsAreMadeStartsWhenTheyAre()
    {
        var menu = audio.menuMusic;
        var field = audio.fieldMusic;
        Assert.NotNull(menu);
        Assert.NotNull(field);
        audio.menuMusic = audio.fieldMusic = null;
        var made = new TaskCompletionSource<(AudioClip, AudioClip)>();
        audio.musicToCome = made.Task;
        audio.PlayMusic("Menu");
        audio.PlayMusic("Field"); // the last one asked for is the one that plays
        host.Step(5);
        Assert.Null(Music.clip);
        Assert.Empty(host.AudioLog);

        made.SetResult((menu, field));
        host.Step();
        Assert.Same(field, Music.clip);
        Assert.True(Music.isPlaying);
        Assert.Equal(0, Starts("menu"));
        audio.PlayMusic("Menu"); // from now on as ever: a fade to the other track
        host.Step(101);
        Assert.Same(menu, Music.clip);
    }

    [Fact]
    public void UnassignedTrackClipLeavesTheMusicAlone()
    {
        audio.PlayMusic("Menu");
        audio.fieldMusic = null;
        audio.PlayMusic("Field");
        host.Step(30);
        Assert.Equal(0.8f, Music.volume);
        Assert.Same(audio.menuMusic, Music.clip);
    }

    [Fact]
    public void ShotAllocatesNothingInSteadyPlay()
    {
        host.AudioLog.Capacity = 8192; // the host's own record of clips must not grow inside the measurement
        // Covers the different paths through Shot: keys that sound, a known key without clips and
        // an unknown one.
        string[] keys = { "ChipCrush", "BombCrush", "Buy", "Nope" };
        // Warm-up: first-time costs such as compiling and growing buffers fall here, outside the
        // measured rounds.
        for (int i = 0; i < 100; i++)
        {
            foreach (var k in keys) AudioAssistant.Shot(k);
            host.Step();
        }
        // The runtime may allocate once while it recompiles hot code; a Shot that allocates does
        // so in every round, so one clean round of several proves the steady state.
        var rounds = new List<long>();
        for (int round = 0; round < 5; round++)
        {
            long allocated = 0;
            for (int i = 0; i < 100; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Ten requests per key in one frame measure both the sounding and the held-back
                // case. The host's step stays outside the two readings, so its own allocations do
                // not count.
                for (int n = 0; n < 10; n++)
                    foreach (var k in keys) AudioAssistant.Shot(k);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                host.Step();
            }
            rounds.Add(allocated);
            if (allocated == 0) break;
        }
        // Warm-up and at least one round make 200 frames, about 40 windows. More than 20 sounds
        // shows that the measured calls really played something and were not all held back.
        Assert.True(Shots("crush_") > 20); // a sound every 0.05 s window
        Assert.True(rounds.Contains(0), "bytes per round: " + string.Join(", ", rounds));
    }
}
