using Chipfall.Engine;
using Chipfall.Engine.Scene;

namespace Chipfall.Services;

/// <summary>
/// The spare copies of one pooled template. A copy destroyed in play is shelved here, rewound to
/// how its template made it, and handed out again in the order it came back, once it has been off
/// the board a while: whoever still looks at the old copy in that time finds it gone, as it would a
/// destroyed one. The game allocates nothing for the pieces and effects it makes over and over.
/// </summary>
public sealed class ContentPool
{
    /// <summary>How long a shelved copy rests before its next life, in frames and in game seconds.</summary>
    public const int RestFrames = 2;
    public const float RestSeconds = 1f;
    /// <summary>Beyond this many spares a copy is destroyed for good.</summary>
    public const int MaxSpares = 512;

    readonly ContentAssistant owner;
    public readonly string key;
    // the spares in the order they came back: a ring that only grows
    Spare[] ring = new Spare[16];
    int head, count;

    struct Spare
    {
        public GameObject obj;
        public int frame;
        public float time;
    }

    public ContentPool(ContentAssistant owner, string key)
    {
        this.owner = owner;
        this.key = key;
    }

    public int Count => count;

    /// <summary>How many times the pool grew: a copy built because no spare had rested, or more room for spares.</summary>
    public int growth;

    /// <summary>A rested spare, revived asleep at the root, or none.</summary>
    public GameObject? Take(Scene scene)
    {
        if (count == 0) return null;
        ref var s = ref ring[head];
        if (scene.Frame < s.frame + RestFrames || Time.time < s.time + RestSeconds) return null;
        var obj = s.obj;
        s = default;
        head = (head + 1) % ring.Length;
        count--;
        scene.Revive(obj);
        return obj;
    }

    /// <summary>Marks a copy just built (asleep) as one of this pool's, to come back here when destroyed.</summary>
    public void Adopt(GameObject obj)
    {
        growth++;
        obj.pool = new Copy(this, new ObjectSnapshot(obj));
    }

    bool Keep(GameObject obj, ObjectSnapshot snapshot)
    {
        // a registry rebuilt since has pools of its own: this one takes no more
        if (!owner.Alive || !owner.pooling || count >= MaxSpares || owner.PoolOf(key) != this) return false;
        // a chip its slot still holds would come back in two places: it stays gone, as unpooled
        var chip = obj.GetComponent<Chips.Chip>();
        if (chip != null && chip.HeldBySlot) return false;
        if (!snapshot.Restore(obj)) return false;
        if (count == ring.Length) Grow();
        ring[(head + count) % ring.Length] = new Spare { obj = obj, frame = obj.scene.Frame, time = Time.time };
        count++;
        return true;
    }

    void Grow()
    {
        growth++;
        var bigger = new Spare[ring.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = ring[(head + i) % ring.Length];
        ring = bigger;
        head = 0;
    }

    /// <summary>One copy's way back: its pool and how its template left it.</summary>
    sealed class Copy : IObjectPool
    {
        readonly ContentPool pool;
        readonly ObjectSnapshot snapshot;

        public Copy(ContentPool pool, ObjectSnapshot snapshot)
        {
            this.pool = pool;
            this.snapshot = snapshot;
        }

        public bool Keep(GameObject o) => pool.Keep(o, snapshot);
    }
}
