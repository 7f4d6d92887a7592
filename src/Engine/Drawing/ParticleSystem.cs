/*
 * Simulates particles in world space. Awake sizes the pool and may call Play, which restarts the
 * clocks and emits a burst; Update then emits by rate, loops or ends the run, and ages and moves
 * the particles. Live particles fill the first count slots of the pool, a boundary that Emit
 * raises and Update lowers.
 */
using System.Numerics;

namespace Chipfall.Engine.Drawing;

/// <summary>
/// A burst (and optional stream) of sprites flying out of the object: duration, start lifetime,
/// burst count, speed range, gravity, size and colour over life. Particles live in a fixed pool,
/// so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public Sprite? sprite;
    public float duration = 1f;
    public float startLifetime = 0.6f;
    public float lifetimeJitter = 0.25f;
    public int burstCount = 12;
    /// <summary>Particles a second while the system runs (0: burst only).</summary>
    public float emissionRate;
    public float startSpeedMin = 1f, startSpeedMax = 3f;
    /// <summary>Emission cone: direction in degrees and spread either side (180 is all round).</summary>
    public float direction = 90f, spread = 180f;
    public float startSize = 0.2f, endSize = 0.05f;
    public float sizeJitter = 0.3f;
    public Color startColor = Color.white, endColor = new(1, 1, 1, 0);
    public Vector2 gravity = new(0, -4f);
    public float drag = 0.5f;
    public float spinMax = 360f;
    public float spawnRadius;
    public bool loop;
    public bool playOnAwake = true;
    public bool additive;
    public int maxParticles = 128;

    internal Particle[]? pool;
    internal int count;
    internal float elapsed, emitDebt;
    internal bool running;

    public int particleCount => count;
    /// <summary>
    /// Stays true after emission ends, until the last particle has died.
    /// </summary>
    public bool isPlaying => running || count > 0;
    public bool isEmitting => running;
    /// <summary>
    /// A view of the live slots, not a copy; Update reorders them.
    /// </summary>
    public ReadOnlySpan<Particle> particles => pool == null ? default : new ReadOnlySpan<Particle>(pool, 0, count);

    protected internal override void Awake()
    {
        // a reused system keeps its buffer
        if (pool == null || pool.Length < Math.Max(1, maxParticles)) pool = new Particle[Math.Max(1, maxParticles)];
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (pool == null || pool.Length < maxParticles) pool = new Particle[Math.Max(1, maxParticles)];
        running = true;
        elapsed = 0;
        emitDebt = 0;
        Emit(burstCount);
    }

    /// <summary>
    /// Without clear, live particles finish their lives, since Update moves them whether or not the
    /// system is running.
    /// </summary>
    public void Stop(bool clear = false)
    {
        running = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        if (pool == null) pool = new Particle[Math.Max(1, maxParticles)];
        var origin = transform.position;
        // A full pool drops the rest of the request: with 120 live in 128 slots, a burst of 12
        // adds 8.
        for (int i = 0; i < n && count < pool.Length; i++)
        {
            float ang = (direction + Rng.Range(-spread, spread)) * (MathF.PI / 180f);
            float speed = Rng.Range(startSpeedMin, startSpeedMax);
            // Used for both the spawn offset and the velocity, so particles fly straight away from
            // the origin.
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            pool[count++] = new Particle
            {
                position = new Vector2(origin.X, origin.Y) + dir * (spawnRadius * Rng.value),
                velocity = dir * speed,
                age = 0,
                lifetime = Math.Max(0.01f, startLifetime * (1f + Rng.Range(-lifetimeJitter, lifetimeJitter))),
                rotation = Rng.Range(0f, 360f),
                spin = Rng.Range(-spinMax, spinMax),
                sizeFactor = 1f + Rng.Range(-sizeJitter, sizeJitter),
            };
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (running)
        {
            elapsed += dt;
            if (emissionRate > 0)
            {
                // Carries the fraction between frames: at rate 10 and a 0.25 s step, 2.5 emits 2
                // and leaves 0.5.
                emitDebt += emissionRate * dt;
                int n = (int)emitDebt;
                if (n > 0) { emitDebt -= n; Emit(n); }
            }
            if (elapsed >= duration)
            {
                // Subtracting keeps the overshoot, so loops do not drift: 1.05 of a 1 s duration
                // restarts at 0.05.
                if (loop) { elapsed -= duration; if (burstCount > 0) Emit(burstCount); }
                else running = false;
            }
        }
        if (pool == null) return;
        // The floor at 0 stops a long step from reversing velocity; drag 0.5 over 0.1 s gives
        // 0.95.
        float damp = Math.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            // The last live particle fills the gap, and i stays put so that the moved one is still
            // stepped this frame.
            if (p.age >= p.lifetime) { pool[i] = pool[--count]; continue; }
            p.velocity = (p.velocity + gravity * dt) * damp;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public void Appearance(in Particle p, out float size, out Color color)
    {
        // Halfway through life, the default sizes 0.2 and 0.05 give 0.125 before sizeFactor.
        float f = p.lifetime > 0 ? Math.Clamp(p.age / p.lifetime, 0f, 1f) : 1f;
        size = (startSize + (endSize - startSize) * f) * p.sizeFactor;
        color = Color.Lerp(startColor, endColor, f);
    }
}
