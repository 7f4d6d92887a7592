/*
 * Checks which host is current, what shutting one down releases, and that hosts share no state.
 * Static entry points such as Time, Rng and new GameObject act on Host.Current, so the order in
 * which hosts are made, stepped and disposed decides what each assertion sees.
 */
using Chipfall.Engine.Audio;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class HostTests
{
    /// <summary>
    /// Only closed matters here: it counts calls, so a second close during Dispose would show as 2.
    /// </summary>
    sealed class CountingDevice : IAudioDevice
    {
        public int closed;
        public bool IsReal => false;
        public int Play(AudioClip clip, float volume, bool loop) => 1;
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void Update() { }
        public void Close() => closed++;
    }

    static HeadlessHost New(int seed = 1) => new(new HostOptions { Seed = seed, EchoLog = false });

    [Fact]
    public void TheNewestOrSteppedHostIsCurrentAndShutdownLetsGo()
    {
        var a = New();
        Assert.Same(a, Host.Current);
        var b = New();
        Assert.Same(b, Host.Current);
        // Stepping takes the current place back from the newer b.
        a.Step();
        Assert.Same(a, Host.Current);

        b.Dispose(); // not current: leaves a alone
        Assert.Same(a, Host.Current);
        a.Dispose();
        Assert.Null(Host.Current);
        Assert.Throws<ObjectDisposedException>(() => a.Step());
        a.Dispose(); // twice is fine
    }

    [Fact]
    public void ShutdownClosesTheAudioDeviceOnce()
    {
        var h = New();
        var device = new CountingDevice();
        h.Audio = device;
        h.Shutdown();
        h.Dispose();
        Assert.Equal(1, device.closed);
        Assert.IsType<NullAudioDevice>(h.Audio);
    }

    [Fact]
    public void EachHostHasItsOwnSceneClockAndRandomNumbers()
    {
        using var a = New(3);
        a.Step(10);
        // Drawn after ten steps, yet b matches it below without stepping, so neither stepping nor
        // a's draw moves b's sequence.
        int fromA = Rng.Range(0, 1 << 30);
        new GameObject("only in a");
        using var b = New(3);
        // Making b made it current, so the static clock now reads b's frames and not a's ten.
        Assert.Equal(0, Time.frameCount);
        Assert.Null(b.Scene.Find("only in a"));
        Assert.Equal(fromA, Rng.Range(0, 1 << 30));
    }

    [Fact]
    public void ObjectsNeedARunningHost()
    {
        using (New()) { }
        Assert.Throws<InvalidOperationException>(() => new GameObject("orphan"));
    }
}
