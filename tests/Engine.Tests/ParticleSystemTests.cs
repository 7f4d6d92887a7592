/*
 * Checks a particle system's burst, motion, ageing, pool limit, looping and repeatability, then
 * that steady frames allocate no managed memory. Burst builds each system through HostTest.Make,
 * and the tests move time on with host.Step or StepSeconds at 60 frames a second.
 */
using System.Collections;
using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

[Collection(AloneCollection.Name)]
public class ParticleSystemTests : HostTest
{
    /// <summary>
    /// The fields are set while the object is inactive, and activation then fires the burst, so
    /// particles exist before any step. The extra setup runs last and can override the values given
    /// here.
    /// </summary>
    ParticleSystem Burst(int count, float lifetime, Action<ParticleSystem>? more = null) =>
        Make<ParticleSystem>("fx", p =>
        {
            p.burstCount = count;
            p.startLifetime = lifetime;
            p.lifetimeJitter = 0.25f;
            p.duration = 0.5f;
            p.transform.position = new Vector3(3, 4, 0);
            more?.Invoke(p);
        });

    [Fact]
    public void ABurstStartsAtTheObjectMovesOutAndAgesAway()
    {
        var fx = Burst(20, 0.4f, p => { p.gravity = Vector2.Zero; p.drag = 0; p.startSpeedMin = 1; p.startSpeedMax = 2; });
        Assert.Equal(20, fx.particleCount);
        foreach (var p in fx.particles) Assert.Equal(new Vector2(3, 4), p.position);

        host.Step(6); // 0.1 s
        foreach (var p in fx.particles)
        {
            float d = Vector2.Distance(p.position, new Vector2(3, 4));
            // Without gravity or drag, speeds of 1 to 2 cover 0.1 to 0.2 units in 0.1 s; the
            // margin absorbs rounding.
            Assert.InRange(d, 0.1f - 1e-3f, 0.2f + 1e-3f);
            fx.Appearance(p, out float size, out var color);
            Assert.InRange(color.a, 0.5f, 0.95f); // fading towards the clear end colour
        }
        Assert.True(fx.isPlaying);

        // Jitter stretches the longest life to 0.4 × 1.25 = 0.5 s, and the extra 0.05 s lets the
        // last particle expire.
        host.StepSeconds(0.4f * 1.25f + 0.05f);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void APoolCapsTheBurstAndALoopingSystemBurstsAgainEachDuration()
    {
        var capped = Burst(500, 1f, p => p.maxParticles = 64);
        Assert.Equal(64, capped.particleCount);
        capped.gameObject.Destroy();

        var looping = Burst(10, 0.2f, p => { p.loop = true; p.lifetimeJitter = 0; });
        // At 0.45 s the first burst, living 0.2 s, is gone and the 0.5 s duration isn't over. At
        // 0.55 s the second burst is alive.
        host.StepSeconds(0.45f);
        Assert.Equal(0, looping.particleCount);
        host.StepSeconds(0.1f);
        Assert.Equal(10, looping.particleCount);
        looping.Stop();
        host.StepSeconds(1f);
        Assert.False(looping.isPlaying);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        var a = Burst(8, 1f).particles.ToArray();
        // Uses the same seed as HostTest's default, so both bursts start from the same random
        // state.
        using var other = new Hosts.HeadlessHost(new Hosts.HostOptions { Seed = 7, EchoLog = false });
        var b = Burst(8, 1f).particles.ToArray();
        Assert.Equal(a, b);
    }

    sealed class Busy : Component
    {
        /// <summary>
        /// One wait object serves every pass of the loop, and one list every lookup, so neither
        /// allocates per frame.
        /// </summary>
        readonly WaitSeconds wait = Wait.Seconds(0.05f);
        readonly List<ParticleSystem> found = new();
        public int loops;
        protected internal override void Update() { Scene.FindAll(found); transform.localRotation += 1; }
        public IEnumerator Loop() { while (true) { yield return wait; yield return null; loops++; } }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        Burst(30, 0.5f, p => { p.loop = true; p.emissionRate = 40; p.maxParticles = 256; });
        var anim = Make<Animation>("anim", a => a.AddClip(
            new AnimationClip("spin", 1f, WrapMode.Loop).Track(AnimProperty.Rotation, (0f, 0f), (1f, 360f)).Smooth(AnimProperty.Alpha, (0f, 1f), (1f, 0f))));
        anim.gameObject.AddComponent<SpriteRenderer>();
        var busy = new GameObject("busy").AddComponent<Busy>();
        busy.StartRoutine(busy.Loop());
        host.Step(120); // warm up: pools, lists and caches reach their size

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the routine really ran: at four or five frames a loop, 420 frames give well
        // over 50.
        Assert.True(busy.loops > 50);
        Assert.True(anim.isPlaying);
    }
}
