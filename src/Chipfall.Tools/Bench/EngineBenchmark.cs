/*
 * Measures what one frame of a made-up scene costs in time and allocated bytes, without a window.
 * Run makes a headless host, has Build fill its scene, plays warm-up frames whose cost is thrown
 * away, then times a longer run of the same two calls, Step and BuildDrawList. Two nested
 * components are part of the load: Spinner works in Update, Waiter in routines that never end.
 * Build has to come before the first step.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;

namespace Chipfall.Bench;

/// <summary>
/// The engine's frame cost in steady play: 1,000 updating components, 200 looping routines
/// (frame and seconds waits, cached), 300 sprites under looping clips, a particle system and a
/// line, stepped headless with the draw list built every frame.
/// </summary>
public sealed class EngineBenchmark : IBenchmark
{
    public int Updaters = 1000, Routines = 200, Sprites = 300;
    /// <summary>
    /// Frames divides the totals behind three of the figures, so it must be above zero; the warm-up
    /// may be zero, at the price of start-up work landing in the measured frames.
    /// </summary>
    public int WarmupFrames = 300, Frames = 3000;

    sealed class Spinner : Component
    {
        public float speed;
        protected override void Update()
        {
            var p = transform.localPosition;
            p.X += MathF.Sin(Time.time + speed) * 0.001f;
            transform.localPosition = p;
            transform.localRotation += speed * Time.deltaTime;
        }
    }

    sealed class Waiter : Component
    {
        public int ticks;
        /// <summary>
        /// n must be at least 1: with 0 the inner loop yields nothing and the outer one spins
        /// forever inside a single resume. Build passes 1 to 5.
        /// </summary>
        public IEnumerator Frames(int n)
        {
            while (true)
            {
                for (int i = 0; i < n; i++) yield return null;
                ticks++;
            }
        }

        public IEnumerator Seconds(WaitSeconds wait)
        {
            while (true)
            {
                yield return wait;
                ticks++;
            }
        }
    }

    public IEnumerable<BenchFigure> Run()
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });
        Build(host);
        for (int i = 0; i < WarmupFrames; i++) { host.Step(); host.BuildDrawList(); }

#pragma warning disable RS0030 // the benchmark measures wall time
        var watch = new Stopwatch();
        long drawTicks = 0;
        // Counts this thread's allocations only, and is read after the Stopwatch is made, so that
        // object stays out of the total.
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < Frames; i++)
        {
            host.Step();
            long t0 = Stopwatch.GetTimestamp();
            host.BuildDrawList();
            // Summed while the watch runs, so engine.draw is a part of engine.frame and not an
            // addition to it.
            drawTicks += Stopwatch.GetTimestamp() - t0;
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double frameNs = watch.Elapsed.TotalMilliseconds * 1e6 / Frames;
        // Timestamp ticks become nanoseconds through the clock's frequency: at 10,000,000 ticks a
        // second, one tick is 100 ns.
        double drawNs = drawTicks * (1e9 / Stopwatch.Frequency) / Frames;
#pragma warning restore RS0030

        int commands = host.DrawList.Count;
        host.Scene.Clear();
        return new[]
        {
            new BenchFigure("engine.frame", frameNs, "ns/frame"),
            new BenchFigure("engine.draw", drawNs, "ns/frame"),
            new BenchFigure("engine.alloc", (double)allocated / Frames, "B/frame"),
            new BenchFigure("engine.commands", commands, "commands/frame"),
        };
    }

    void Build(HeadlessHost host)
    {
        // The GameObject constructors below are given no host, so the one to fill is made current
        // first.
        host.MakeCurrent();
        var camGo = new GameObject("Main Camera");
        camGo.AddComponent<Camera>().orthographicSize = 8f;

        var root = new GameObject("Updaters");
        for (int i = 0; i < Updaters; i++)
        {
            var go = new GameObject("U" + i, root.transform);
            go.AddComponent<Spinner>().speed = Rng.Range(-90f, 90f);
        }

        var waits = new[] { Wait.Seconds(0.1f), Wait.Seconds(0.25f), Wait.RealSeconds(0.5f) };
        var waitRoot = new GameObject("Waiters");
        for (int i = 0; i < Routines; i++)
        {
            var go = new GameObject("W" + i, waitRoot.transform);
            var w = go.AddComponent<Waiter>();
            // Even routines wait 1 to 5 frames, odd ones share the three wait objects: i = 6 gives
            // Frames(2), i = 7 gives waits[1], a quarter of a second.
            w.StartRoutine(i % 2 == 0 ? w.Frames(1 + i % 5) : w.Seconds(waits[i % waits.Length]));
        }

        var image = new Image(64, 64);
        for (int p = 0; p < image.pixels.Length; p++) image.pixels[p] = 255;
        var sprite = new Sprite("bench", image, 100f);
        var clips = new[]
        {
            new AnimationClip("bob", 1f, WrapMode.Loop).Smooth(AnimProperty.PositionY, (0f, 0f), (0.5f, 0.3f), (1f, 0f)),
            new AnimationClip("spin", 2f, WrapMode.Loop).Track(AnimProperty.Rotation, (0f, 0f), (2f, 360f)),
            new AnimationClip("fade", 1.5f, WrapMode.PingPong).Track(AnimProperty.Alpha, (0f, 1f), (1.5f, 0.3f))
                .Track(AnimProperty.Scale, (0f, 1f), (1.5f, 0.8f)),
        };
        string[] layers = SortingLayers.names;
        var spriteRoot = new GameObject("Sprites");
        for (int i = 0; i < Sprites; i++)
        {
            var holder = new GameObject("S" + i, spriteRoot.transform);
            // Fifteen to a row, the row coming from integer division: i = 17 is column 2, row 1,
            // at (-2.8, -6.3). The place sits on the holder, so the bob clip can drive the child's
            // own Y from zero.
            holder.transform.localPosition = new Vector3(-4f + (i % 15) * 0.6f, -7f + (i / 15) * 0.7f, 0);
            var go = new GameObject("Sprite", holder.transform);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingLayerName = layers[i % layers.Length];
            sr.sortingOrder = i % 7;
            var anim = go.AddComponent<Animation>();
            var clip = clips[i % clips.Length];
            anim.AddClip(clip);
            anim.Play(clip.name);
        }

        var sparks = new GameObject("Sparks");
        // Inactive while the particle system is set up, so that it is switched on with its
        // settings in place.
        sparks.SetActive(false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.loop = true; ps.emissionRate = 40f; ps.maxParticles = 64; ps.sprite = sprite;
        sparks.SetActive(true);

        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 8;
        for (int i = 0; i < 8; i++) line.SetPosition(i, new Vector3(-3f + i, MathF.Sin(i), 0));
        line.startColor = Color.red; line.endColor = Color.blue;

        var text = new GameObject("Text").AddComponent<TextRenderer>();
        text.text = "Chipfall";
    }
}
