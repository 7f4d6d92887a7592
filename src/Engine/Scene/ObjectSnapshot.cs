/*
 * Records a pooled object's whole tree in parallel arrays, where index i means the same object in
 * each, and writes it back between lives. The constructor lists the tree with Collect and asks
 * Save for a Saved record per component, chosen by type. Restore works in two passes: it first
 * compares the tree with the record and gives up on any difference, then writes transforms, flags
 * and component settings back. Components implementing IRewind reset their own fields in that
 * second pass.
 */
using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Input;

namespace Chipfall.Engine.Scene;

/// <summary>
/// How a pooled object stood when its template had just built it, asleep: the tree, each
/// transform, name and active flag, each component's settings. Taken once per object; restored
/// when it is shelved, so its next life starts exactly where a new copy would. Engine components
/// are restored here; any other component of the tree must rewind itself (<see cref="IRewind"/>).
/// </summary>
public sealed class ObjectSnapshot
{
    readonly GameObject[] objects; // in tree order, the root first
    readonly Transform?[] parents;
    readonly Transform[][] children;
    readonly string[] names;
    readonly bool[] active;
    readonly Vector3[] positions, scales;
    readonly float[] rotations;
    readonly Component[][] components;
    readonly bool[][] enabled;
    /// <summary>
    /// Indexed by object, then component; null where the component only rewinds itself.
    /// </summary>
    readonly Saved?[][] saved;

    public ObjectSnapshot(GameObject root)
    {
        var list = new List<GameObject>();
        Collect(root, list);
        int n = list.Count;
        objects = list.ToArray();
        parents = new Transform?[n];
        children = new Transform[n][];
        names = new string[n];
        active = new bool[n];
        positions = new Vector3[n];
        scales = new Vector3[n];
        rotations = new float[n];
        components = new Component[n][];
        enabled = new bool[n][];
        saved = new Saved?[n][];
        for (int i = 0; i < n; i++)
        {
            var g = objects[i];
            var t = g.transform;
            // The root's parent is left out, as the root may be shelved under a different one;
            // Restore skips that check too.
            parents[i] = i == 0 ? null : t.parent;
            // A copy, because the live list changes with the tree and could not be compared with
            // itself later.
            children[i] = t.children.ToArray();
            names[i] = g.name;
            active[i] = g.activeSelf;
            positions[i] = t.localPosition;
            rotations[i] = t.localRotation;
            scales[i] = t.localScale;
            components[i] = g.components.ToArray();
            enabled[i] = new bool[components[i].Length];
            saved[i] = new Saved?[components[i].Length];
            for (int k = 0; k < components[i].Length; k++)
            {
                var c = components[i][k];
                // room for the routines of a life, made now rather than in the middle of one
                if (c.routines.Capacity < 4) c.routines.Capacity = 4;
                enabled[i][k] = c.enabled;
                // Save throws for a component it cannot handle, so an unsuitable template fails
                // here, when the snapshot is taken, and not on a later Restore.
                saved[i][k] = Save(c);
            }
        }
    }

    public GameObject root => objects[0];

    static void Collect(GameObject g, List<GameObject> into)
    {
        into.Add(g);
        // Parents are added before their children, which puts the root at index 0.
        var kids = g.transform.children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].gameObject, into);
    }

    /// <summary>
    /// Puts the shelved object back as it was taken; false, touching nothing, when its tree is no
    /// longer the one taken (a part destroyed or added, children reordered), and it cannot be reused.
    /// </summary>
    public bool Restore(GameObject o)
    {
        // Only the recorded root is accepted, and only once its life has ended: while it is Alive,
        // the setters below would reach the scene and call OnEnable or OnDisable.
        if (o != objects[0] || o.Alive) return false;
        for (int i = 0; i < objects.Length; i++)
        {
            var g = objects[i];
            if (i > 0 && g.transform.parent != parents[i]) return false;
            var kids = g.transform.children;
            var want = children[i];
            if (kids.Count != want.Length) return false;
            // Compares references in order, so the same children in another order fail: recorded
            // A, B against B, A stops at k = 0.
            for (int k = 0; k < want.Length; k++) if (kids[k] != want[k]) return false;
            var comps = g.components;
            var mine = components[i];
            if (comps.Count != mine.Length) return false;
            // Components must be the same instances in the same order, since enabled and saved are
            // looked up by position.
            for (int k = 0; k < mine.Length; k++) if (comps[k] != mine[k]) return false;
        }
        // Writing starts only after every object has passed, so a mismatch deep in the tree cannot
        // leave the object half restored.
        for (int i = 0; i < objects.Length; i++)
        {
            var g = objects[i];
            g.name = names[i];
            // The raw flag is set without RefreshActive, so restoring wakes nothing.
            g.SelfActiveRaw = active[i];
            var t = g.transform;
            t.localPosition = positions[i];
            t.localRotation = rotations[i];
            t.localScale = scales[i];
            var comps = components[i];
            for (int k = 0; k < comps.Length; k++)
            {
                var c = comps[k];
                // The component is not Alive now, so the setter stores the flag and returns before
                // any OnEnable or OnDisable.
                c.enabled = enabled[i][k];
                saved[i][k]?.Restore(c);
                // Runs last for its component, so Rewind sees the enabled flag and any saved
                // settings already restored.
                if (c is IRewind r) r.Rewind();
            }
        }
        return true;
    }

    /// <summary>
    /// Cases are tried from the top, so an engine type is matched before IRewind; a component that
    /// is both gets its saved settings back and is also rewound. One that is neither throws.
    /// </summary>
    static Saved? Save(Component c) => c switch
    {
        SpriteRenderer s => new SavedSprite(s),
        TextRenderer t => new SavedText(t),
        LineRenderer l => new SavedLine(l),
        ParticleSystem p => new SavedParticles(p),
        Animation a => new SavedAnimation(a),
        Collider2D col => new SavedCollider(col),
        IRewind => null,
        _ => throw new NotSupportedException($"{c.GetType().Name} cannot be pooled: it does not rewind"),
    };

    /// <summary>
    /// Holds one component's settings. Restore may cast without a check because it gets the very
    /// instance that was saved.
    /// </summary>
    abstract class Saved
    {
        public abstract void Restore(Component c);
    }

    /// <summary>
    /// Adds the sorting settings that all renderers share; each subclass calls Put before restoring
    /// its own.
    /// </summary>
    abstract class SavedRenderer : Saved
    {
        readonly int order;
        readonly string layer;

        protected SavedRenderer(Renderer r) { order = r.sortingOrder; layer = r.sortingLayerName; }

        protected void Put(Renderer r)
        {
            r.sortingOrder = order;
            // Skips the setter when the layer name is still the same string instance; an equal
            // string in another instance is simply assigned again.
            if (!ReferenceEquals(r.sortingLayerName, layer)) r.sortingLayerName = layer;
        }
    }

    sealed class SavedSprite : SavedRenderer
    {
        readonly Sprite? sprite;
        readonly Color color;
        readonly bool flipX, flipY;

        public SavedSprite(SpriteRenderer s) : base(s) { sprite = s.sprite; color = s.color; flipX = s.flipX; flipY = s.flipY; }

        public override void Restore(Component c)
        {
            var s = (SpriteRenderer)c;
            Put(s);
            s.sprite = sprite; s.color = color; s.flipX = flipX; s.flipY = flipY;
        }
    }

    sealed class SavedText : SavedRenderer
    {
        readonly string text;
        readonly Color color, outline;
        readonly float size;
        readonly bool bold;
        readonly TextAlignment alignment;

        public SavedText(TextRenderer t) : base(t)
        {
            text = t.text; color = t.color; outline = t.outline; size = t.size; bold = t.bold; alignment = t.alignment;
        }

        public override void Restore(Component c)
        {
            var t = (TextRenderer)c;
            Put(t);
            t.text = text; t.color = color; t.outline = outline; t.size = size; t.bold = bold; t.alignment = alignment;
        }
    }

    sealed class SavedLine : SavedRenderer
    {
        readonly Color startColor, endColor;
        readonly float startWidth, endWidth;
        readonly bool useWorldSpace;
        readonly Vector3[] points;

        public SavedLine(LineRenderer l) : base(l)
        {
            startColor = l.startColor; endColor = l.endColor; startWidth = l.startWidth; endWidth = l.endWidth;
            useWorldSpace = l.useWorldSpace;
            // Points are copied one by one, so later changes to the line cannot alter the record.
            points = new Vector3[l.positionCount];
            for (int i = 0; i < points.Length; i++) points[i] = l.GetPosition(i);
        }

        public override void Restore(Component c)
        {
            var l = (LineRenderer)c;
            Put(l);
            l.startColor = startColor; l.endColor = endColor; l.startWidth = startWidth; l.endWidth = endWidth;
            l.useWorldSpace = useWorldSpace;
            // A life may have changed the number of points. With 3 recorded, the count goes to 0,
            // then 3, and the loop writes indices 0 to 2.
            l.positionCount = 0;
            l.positionCount = points.Length;
            for (int i = 0; i < points.Length; i++) l.SetPosition(i, points[i]);
        }
    }

    sealed class SavedParticles : SavedRenderer
    {
        // the template's settings, kept on a copy that never joins a scene
        readonly ParticleSystem settings = new();

        public SavedParticles(ParticleSystem p) : base(p) { Copy(p, settings); }

        public override void Restore(Component c)
        {
            var p = (ParticleSystem)c;
            Put(p);
            Copy(settings, p);
            // Run state is not part of Copy, so it is reset by hand: no particles, no elapsed
            // time, no emission owed, not running.
            p.count = 0;
            p.elapsed = 0;
            p.emitDebt = 0;
            p.running = false;
        }

        /// <summary>
        /// Serves both directions, template to record and record to component. A new ParticleSystem
        /// setting must be added here, or its value from one life would carry into the next.
        /// </summary>
        static void Copy(ParticleSystem from, ParticleSystem to)
        {
            to.sprite = from.sprite;
            to.duration = from.duration;
            to.startLifetime = from.startLifetime;
            to.lifetimeJitter = from.lifetimeJitter;
            to.burstCount = from.burstCount;
            to.emissionRate = from.emissionRate;
            to.startSpeedMin = from.startSpeedMin;
            to.startSpeedMax = from.startSpeedMax;
            to.direction = from.direction;
            to.spread = from.spread;
            to.startSize = from.startSize;
            to.endSize = from.endSize;
            to.sizeJitter = from.sizeJitter;
            to.startColor = from.startColor;
            to.endColor = from.endColor;
            to.gravity = from.gravity;
            to.drag = from.drag;
            to.spinMax = from.spinMax;
            to.spawnRadius = from.spawnRadius;
            to.loop = from.loop;
            to.playOnAwake = from.playOnAwake;
            to.additive = from.additive;
            to.maxParticles = from.maxParticles;
        }
    }

    sealed class SavedAnimation : Saved
    {
        readonly AnimationClip? clip;
        readonly bool playAutomatically, useUnscaledTime;

        public SavedAnimation(Animation a) { clip = a.clip; playAutomatically = a.playAutomatically; useUnscaledTime = a.useUnscaledTime; }

        /// <summary>
        /// Animation resets itself from the three recorded values, so its playback state is handled
        /// there.
        /// </summary>
        public override void Restore(Component c) => ((Animation)c).Rewind(clip, playAutomatically, useUnscaledTime);
    }

    /// <summary>
    /// Records the offset and one shape value: radius for a circle, size for a box. The other field
    /// keeps its default and is not read. Any other collider type is refused when the snapshot is
    /// taken.
    /// </summary>
    sealed class SavedCollider : Saved
    {
        readonly Vector2 offset;
        readonly float radius;
        readonly Vector2 size;

        public SavedCollider(Collider2D c)
        {
            offset = c.offset;
            if (c is CircleCollider2D circle) radius = circle.radius;
            else if (c is BoxCollider2D box) size = box.size;
            else throw new NotSupportedException($"{c.GetType().Name} cannot be pooled");
        }

        public override void Restore(Component c)
        {
            var col = (Collider2D)c;
            col.offset = offset;
            // renderer and looked are cleared, not recorded, so what the last life left in them
            // does not reach the next.
            col.renderer = null;
            col.looked = false;
            if (col is CircleCollider2D circle) circle.radius = radius;
            else if (col is BoxCollider2D box) box.size = size;
        }
    }
}
