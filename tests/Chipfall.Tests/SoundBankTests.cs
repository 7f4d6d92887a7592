/*
 * Checks the synthesised clips and the audio object that plays them. The clip tests turn PCM into
 * floats and measure it with Peak and Rms, so each demand on the sound becomes a range on a
 * number. The keys come from SoundBank itself, so a key added there is tested without a change
 * here. The last test needs a headless host, because it reads what was played from the host's
 * audio log.
 */
using Chipfall.Content.Sounds;
using Chipfall.Engine.Audio;
using Chipfall.Engine.Hosts;
using Chipfall.Services;
using Xunit;

namespace Chipfall.Tests;

/// <summary>The synthesised clips, checked by numbers since nobody can listen here.</summary>
[Collection("Audio")]
public class SoundBankTests
{
    public static TheoryData<string> Keys()
    {
        var d = new TheoryData<string>();
        foreach (var k in SoundBank.Keys) d.Add(k);
        return d;
    }

    /// <summary>
    /// Largest distance from zero on either side, so a clip swinging between -0.8 and 0.5 gives
    /// 0.8; an empty array gives 0.
    /// </summary>
    static float Peak(float[] s)
    {
        float p = 0;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>
    /// Indexes wrap modulo the length, so a window may run past the last sample into the first
    /// ones, which the loop test needs. The sum is a double so that a million small squares add up
    /// without losing precision. A count of zero would give NaN.
    /// </summary>
    static float Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++) { float x = s[(from + i) % s.Length]; sum += x * x; }
        return (float)Math.Sqrt(sum / count);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void EveryKeyHasShortAudibleCleanClips(string key)
    {
        var clips = SoundBank.Clips(key);
        Assert.InRange(clips.Length, 1, 3);
        bool phrase = key == "YouWin" || key == "YouLose";
        foreach (var c in clips)
        {
            Assert.Equal(1, c.channels);
            Assert.Equal(44100, c.frequency);
            Assert.InRange(c.length, phrase ? 1.2f : 0.05f, phrase ? 3f : 2f);
            var samples = c.ToFloats();
            float peak = Peak(samples);
            Assert.InRange(peak, 0.3f, 0.99f); // peak-normalised with headroom: nothing clips
            Assert.True(Rms(samples, 0, c.sampleCount) > 0.02f, $"{c.name} is nearly silent");
            // starts and ends at rest, so a one-shot cannot click
            Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"{c.name} starts or ends on a step");
        }
    }

    [Fact]
    public void NoTwoClipsAreTheSame()
    {
        // Effects and both music tracks go into one list, so each pair is compared once, by name
        // and then sample by sample.
        var all = new List<AudioClip>();
        foreach (var k in SoundBank.Keys) all.AddRange(SoundBank.Clips(k));
        all.Add(SoundBank.MenuMusic);
        all.Add(SoundBank.FieldMusic);
        Assert.Equal(all.Count, all.Select(c => c.name).Distinct().Count());
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(all[i].pcm.AsSpan().SequenceEqual(all[j].pcm), $"{all[i].name} and {all[j].name} are identical");
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Field")]
    public void MusicLoopsAreLongAndSeamless(string track)
    {
        var s = (track == "Menu" ? SoundBank.MenuMusic : SoundBank.FieldMusic).ToFloats();
        float seconds = s.Length / 44100f;
        Assert.InRange(seconds, 20f, 30f);
        Assert.InRange(Peak(s), 0.3f, 0.99f);
        float rms = Rms(s, 0, s.Length);
        Assert.True(rms > 0.05f);

        // the jump from the last sample back to the first is no bigger than the music's own steps
        float maxStep = 0, jumps = 0;
        // Starts at 1 because each step is measured against the sample before it; the step across
        // the wrap is left out here and measured as the seam.
        for (int i = 1; i < s.Length; i++)
        {
            float d = MathF.Abs(s[i] - s[i - 1]);
            maxStep = MathF.Max(maxStep, d);
            jumps += d;
        }
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam < 0.05f && seam <= maxStep, $"seam step {seam}, largest inner step {maxStep}");
        // and the loop neither fades out nor in around its seam (no gap when it wraps)
        int w = 44100 / 10;
        // The window starts a tenth of a second before the end and is two tenths long, 8820
        // samples, so its second half is the loop's first 4410. Its loudness must lie between 0.3
        // and 3 times that of the whole track.
        Assert.InRange(Rms(s, s.Length - w, 2 * w), 0.3f * rms, 3f * rms);
    }

    [Fact]
    public void AudioObjectHasMusicThenEffectsAndEveryKeySounds()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920 });
        var go = SoundBank.CreateAudio();
        var a = go.Require<AudioAssistant>();
        var sources = go.GetComponents<AudioSource>();

        Assert.Equal("Audio", go.name);
        Assert.Equal(2, sources.Length);
        Assert.True(sources[0].loop);
        Assert.False(sources[1].loop);
        Assert.NotNull(a.music);
        Assert.Same(sources[0], a.music);
        Assert.Same(sources[1], a.sfx);
        Assert.Same(a, AudioAssistant.main);

        // Nothing steps the host between the shots, so equal counts also show that different keys
        // do not suppress one another. The log must keep the call order, since entry i is matched
        // to key i.
        foreach (var k in SoundBank.Keys) AudioAssistant.Shot(k);
        var played = host.AudioLog.Where(r => r.oneShot).Select(r => r.clip).ToList();
        Assert.Equal(SoundBank.Keys.Length, played.Count);
        for (int i = 0; i < played.Count; i++) Assert.StartsWith(SoundBank.Keys[i] + "_", played[i]);

        a.PlayMusic("Menu");
        Assert.Equal("Music_Menu", host.AudioLog[^1].clip);
        Assert.True(a.music.isPlaying);
    }
}
