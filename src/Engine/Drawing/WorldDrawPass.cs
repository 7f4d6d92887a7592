using System.Numerics;

namespace Chipfall.Engine.Drawing;

/// <summary>
/// Turns the world's renderers (sprites, lines, particles, text) into draw commands through the
/// main camera: back to front by sorting layer, then order in layer, then creation. Reuses its
/// buffers, so a frame allocates nothing once the scene stops growing.
/// </summary>
public sealed class WorldDrawPass
{
    // A sort key packs layer (3 bits), order in layer (32 bits) and the creation rank (28 bits),
    // so one primitive sort gives a stable, deterministic order.
    const int RankBits = 28;
    const long RankMask = (1L << RankBits) - 1;
    /// <summary>Colour steps a line of changing colour is cut into at most.</summary>
    const int GradientSteps = 16;
    /// <summary>A miter longer than this many half-widths falls back to a square join.</summary>
    const float MiterLimit = 2.5f;

    readonly List<Renderer> renderers = new();
    long[] keys = new long[256];

    // Camera mapping of the frame: screen = origin + world * scale.
    Vector2 origin;
    float scale;
    float screenW, screenH;

    public void Emit(Scene.Scene scene, DrawList list)
    {
        var camera = scene.FindFirst<Camera>();
        if (camera == null || !camera.enabled) return;
        scale = 1f / camera.unitsPerPixel;
        var o = camera.WorldToScreenPoint(Vector3.Zero);
        origin = new Vector2(o.X, o.Y);
        var hostNow = Hosts.Host.Current;
        screenW = Math.Max(1, hostNow?.ScreenWidth ?? 1);
        screenH = Math.Max(1, hostNow?.ScreenHeight ?? 1);

        scene.FindAll(renderers);
        int n = 0;
        if (keys.Length < renderers.Count) keys = new long[Math.Max(renderers.Count, keys.Length * 2)];
        for (int i = 0; i < renderers.Count && i <= RankMask; i++)
        {
            var r = renderers[i];
            if (!r.enabled) continue;
            long layer = Math.Clamp(r.sortingLayerIndex, 0, 7);
            long order = (uint)(r.sortingOrder ^ int.MinValue); // biased so negative orders sort first
            keys[n++] = (layer << 60) | (order << RankBits) | (long)i;
        }
        var span = keys.AsSpan(0, n);
        span.Sort();

        for (int i = 0; i < n; i++)
        {
            var r = renderers[(int)(span[i] & RankMask)];
            switch (r)
            {
                case SpriteRenderer s: EmitSprite(s, list); break;
                case LineRenderer l: EmitLine(l, list); break;
                case ParticleSystem p: EmitParticles(p, list); break;
                case TextRenderer t: EmitText(t, list); break;
            }
        }
        renderers.Clear();
    }

    Vector2 ToScreen(Vector2 world) => origin + world * scale;

    bool OffScreen(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX < 0 || maxY < 0 || minX > screenW || minY > screenH;
    }

    void EmitSprite(SpriteRenderer s, DrawList list)
    {
        var sprite = s.sprite;
        if (sprite == null || s.color.a <= 0f) return;
        var size = sprite.size;
        float x0 = -sprite.pivot.X * size.X, y0 = -sprite.pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = s.transform.localToWorld;
        var bl = ToScreen(Vector2.Transform(new Vector2(x0, y0), m));
        var br = ToScreen(Vector2.Transform(new Vector2(x1, y0), m));
        var tr = ToScreen(Vector2.Transform(new Vector2(x1, y1), m));
        var tl = ToScreen(Vector2.Transform(new Vector2(x0, y1), m));
        if (OffScreen(bl, br, tr, tl)) return;
        var uvMin = new Vector2(s.flipX ? 1 : 0, s.flipY ? 1 : 0);
        var uvMax = new Vector2(s.flipX ? 0 : 1, s.flipY ? 0 : 1);
        list.AddQuad(sprite.image, bl, br, tr, tl, uvMin, uvMax, s.color);
    }

    void EmitLine(LineRenderer l, DrawList list)
    {
        int count = l.positionCount;
        if (count < 2) return;
        if (l.startColor.a <= 0f && l.endColor.a <= 0f) return;

        float total = 0;
        for (int i = 1; i < count; i++) total += Vector2.Distance(Xy(l.WorldPoint(i - 1)), Xy(l.WorldPoint(i)));
        if (total <= 0f) return;
        bool gradient = l.startColor != l.endColor;

        float along = 0;
        for (int i = 0; i < count - 1; i++)
        {
            var a = ToScreen(Xy(l.WorldPoint(i)));
            var b = ToScreen(Xy(l.WorldPoint(i + 1)));
            var d = b - a;
            float len = d.Length();
            float segWorld = len / scale;
            if (len <= 1e-4f) { along += segWorld; continue; }
            var dir = d / len;
            var normal = new Vector2(-dir.Y, dir.X);

            float f0 = along / total, f1 = (along + segWorld) / total;
            float w0 = Lerp(l.startWidth, l.endWidth, f0) * 0.5f * scale;
            float w1 = Lerp(l.startWidth, l.endWidth, f1) * 0.5f * scale;

            // Offsets at the ends: mitred against the neighbouring segments so the quads meet.
            var offA = normal * w0;
            var offB = normal * w1;
            bool joinA = false;
            if (i > 0 && Miter(ToScreen(Xy(l.WorldPoint(i - 1))), a, b, w0, out var ma)) offA = ma; else joinA = i > 0;
            if (i < count - 2 && Miter(a, b, ToScreen(Xy(l.WorldPoint(i + 2))), w1, out var mb)) offB = mb;

            if (joinA)
            {
                // sharp corner: a square under the joint fills the gap
                var c = Color.Lerp(l.startColor, l.endColor, f0);
                list.AddRotated(null, a, new Vector2(w0 * 2f, w0 * 2f), MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI), c);
            }

            int steps = gradient ? Math.Clamp((int)MathF.Ceiling(GradientSteps * (f1 - f0)), 1, GradientSteps) : 1;
            for (int k = 0; k < steps; k++)
            {
                float t0 = k / (float)steps, t1 = (k + 1) / (float)steps;
                var p0 = Vector2.Lerp(a, b, t0); var p1 = Vector2.Lerp(a, b, t1);
                var o0 = k == 0 ? offA : normal * Lerp(w0, w1, t0);
                var o1 = k == steps - 1 ? offB : normal * Lerp(w0, w1, t1);
                if (OffScreen(p0 - o0, p1 - o1, p1 + o1, p0 + o0)) continue;
                var c = Color.Lerp(l.startColor, l.endColor, Lerp(f0, f1, (t0 + t1) * 0.5f));
                list.AddQuad(null, p0 - o0, p1 - o1, p1 + o1, p0 + o0, Vector2.Zero, Vector2.One, c);
            }
            along += segWorld;
        }
    }

    /// <summary>The offset from joint b to the left edge, shared by segments a-b and b-c; false past the miter limit.</summary>
    static bool Miter(Vector2 a, Vector2 b, Vector2 c, float halfWidth, out Vector2 offset)
    {
        offset = default;
        var d0 = b - a; var d1 = c - b;
        float l0 = d0.Length(), l1 = d1.Length();
        if (l0 <= 1e-4f || l1 <= 1e-4f) return false;
        d0 /= l0; d1 /= l1;
        var n0 = new Vector2(-d0.Y, d0.X); var n1 = new Vector2(-d1.Y, d1.X);
        var m = n0 + n1;
        float ml = m.Length();
        if (ml <= 1e-4f) return false; // the line turns straight back
        m /= ml;
        float dot = Vector2.Dot(m, n0);
        if (dot <= 1f / MiterLimit) return false;
        offset = m * (halfWidth / dot);
        return true;
    }

    void EmitParticles(ParticleSystem p, DrawList list)
    {
        var parts = p.particles;
        if (parts.Length == 0) return;
        var image = p.sprite?.image;
        float aspect = p.sprite != null ? p.sprite.size.X / Math.Max(1e-6f, p.sprite.size.Y) : 1f;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var q = ref parts[i];
            p.Appearance(in q, out float size, out var color);
            if (size <= 0f || color.a <= 0f) continue;
            var c = ToScreen(q.position);
            float h = size * scale, w = h * aspect;
            float reach = MathF.Max(w, h);
            if (c.X + reach < 0 || c.Y + reach < 0 || c.X - reach > screenW || c.Y - reach > screenH) continue;
            list.AddRotated(image, c, new Vector2(w, h), q.rotation, color, additive: p.additive);
        }
    }

    void EmitText(TextRenderer t, DrawList list)
    {
        if (string.IsNullOrEmpty(t.text) || t.color.a <= 0f) return;
        var tf = t.transform;
        var m = tf.localToWorld;
        var at = ToScreen(Vector2.Transform(Vector2.Zero, m));
        // the height of the unit y axis after scaling is what the text grows by
        float ys = new Vector2(m.M21, m.M22).Length();
        float px = t.size * ys * scale;
        if (px < 0.5f) return;
        list.AddText(t.text, at, px, t.color, t.alignment, 0.5f, t.bold, t.outline, tf.rotation);
    }

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
