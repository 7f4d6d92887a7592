using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Chipfall.Engine.Scene;

/// <summary>
/// The object graph of one host and its frame steps. Lookups are indexed (by name, by type) so
/// no call scans the whole scene; destroyed entries leave holes that are compacted after a frame.
/// </summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();
    readonly Dictionary<string, List<GameObject>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, List<Component>> byType = new();
    long componentSeq;
    // only the components that override the step, so a frame does not walk the thousands that do not
    readonly List<Component?> updateList = new(), lateList = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> startScratch = new();
    readonly List<Routine> routines = new();
    readonly GameClock clock;
    long nextId;
    int holes, lateHoles;
    int frame;
    bool inFrame;

    // shared by every host, and hosts may run on several threads
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> messageCache = new();

    public Scene(GameClock clock) { this.clock = clock; }

    public int Frame => frame;
    public int RoutineCount => routines.Count;
    public IReadOnlyList<Transform> Roots => roots;

    internal long NextId() => ++nextId;
    internal int RootIndex(Transform t) => roots.IndexOf(t);

    // ---- registration -------------------------------------------------------------------

    internal void RegisterObject(GameObject o) => AddByName(o, o.name);

    void AddByName(GameObject o, string name)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<GameObject>(1);
        // keep creation order so Find is stable across renames
        int i = list.Count;
        while (i > 0 && list[i - 1].id > o.id) i--;
        list.Insert(i, o);
    }

    internal void Rename(GameObject o, string oldName, string newName)
    {
        if (byName.TryGetValue(oldName, out var list)) list.Remove(o);
        AddByName(o, newName);
    }

    internal void RegisterComponent(Component c)
    {
        c.seq = ++componentSeq;
        var steps = StepsOf(c.GetType());
        c.hasUpdate = steps.update;
        c.hasLateUpdate = steps.late;
        if (steps.update) { c.updateIndex = updateList.Count; updateList.Add(c); }
        if (steps.late) { c.lateIndex = lateList.Count; lateList.Add(c); }
        pendingStart.Add(c);
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
            list.Add(c);
        }
    }

    void UnregisterComponent(Component c)
    {
        if (c.updateIndex >= 0 && c.updateIndex < updateList.Count && updateList[c.updateIndex] == c)
        {
            updateList[c.updateIndex] = null;
            holes++;
        }
        if (c.lateIndex >= 0 && c.lateIndex < lateList.Count && lateList[c.lateIndex] == c)
        {
            lateList[c.lateIndex] = null;
            lateHoles++;
        }
        c.updateIndex = -1;
        c.lateIndex = -1;
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            if (byType.TryGetValue(t, out var list))
            {
                int i = IndexBySeq(list, c.seq);
                if (i >= 0) list.RemoveAt(i);
            }
    }

    // Type lists stay in creation order, so a component is found by binary search on its
    // sequence number: destroying stays cheap however many components the scene holds.
    static int IndexBySeq(List<Component> list, long seq)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long s = list[mid].seq;
            if (s == seq) return mid;
            if (s < seq) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    // ---- lookups ------------------------------------------------------------------------

    /// <summary>The first active object of that name, in creation order, or null.</summary>
    public GameObject? Find(string? name)
    {
        if (name == null || !byName.TryGetValue(name, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy) return list[i];
        return null;
    }

    /// <summary>Components of type T (or derived) on active objects, in creation order, into a caller's list.</summary>
    public List<T> FindAll<T>(List<T> into) where T : Component
    {
        into.Clear();
        if (!byType.TryGetValue(typeof(T), out var list)) return into;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // the list of a type holds only components of that type: no checked cast needed
            if (c.gameObject.activeInHierarchy) into.Add(Unsafe.As<T>(c));
        }
        return into;
    }

    /// <summary>The first component of type T on an active object, or null.</summary>
    public T? FindFirst<T>() where T : Component
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].gameObject.activeInHierarchy) return Unsafe.As<T>(list[i]);
        return null;
    }

    /// <summary>How many live components of type T exist, active or not.</summary>
    public int CountAll<T>() where T : Component => byType.TryGetValue(typeof(T), out var l) ? l.Count : 0;

    // ---- lifecycle calls ----------------------------------------------------------------

    internal void CallAwake(Component c)
    {
        if (c.awoken || !c.Alive) return;
        c.awoken = true;
        Guard(c, 0);
    }

    internal void CallEnable(Component c)
    {
        if (c.enableCalled || !c.Alive) return;
        c.enableCalled = true;
        if (c.startParked && !c.started) { c.startParked = false; pendingStart.Add(c); }
        Guard(c, 1);
    }

    internal void CallDisable(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        Guard(c, 2);
    }

    void Guard(Component c, int which)
    {
        try
        {
            switch (which)
            {
                case 0: c.Awake(); break;
                case 1: c.OnEnable(); break;
                case 2: c.OnDisable(); break;
                case 3: c.OnDestroy(); break;
                case 4: c.Start(); break;
                case 5: c.Update(); break;
                case 6: c.LateUpdate(); break;
            }
        }
        catch (Exception ex) { Report(c, which, ex); }
    }

    static void Report(Component c, int which, Exception ex)
    {
        string step = which switch { 0 => "Awake", 1 => "OnEnable", 2 => "OnDisable", 3 => "OnDestroy", 4 => "Start", 5 => "Update", _ => "LateUpdate" };
        Log.Current.Write(LogLevel.Exception, $"{ex.GetType().Name} in {step} of {c}: {ex.Message}", ex.ToString());
    }

    // ---- destroy ------------------------------------------------------------------------

    public void Destroy(GameObject o)
    {
        // a teardown that destroys its own object again must not start the teardown over
        if (o == null || !o.Alive || o.destroying) return;
        if (o.pool != null) { Shelve(o); return; }
        o.destroying = true;
        // children first, last to first, so a child's OnDestroy still sees its parent alive
        var kids = o.transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) if (i < kids.Count) Destroy(kids[i].gameObject);
        for (int i = o.components.Count - 1; i >= 0; i--) if (i < o.components.Count) Retire(o.components[i]);
        o.components.Clear();
        // children parented to it by a teardown go with it
        for (int i = kids.Count - 1; i >= 0; i--) if (i < kids.Count) Destroy(kids[i].gameObject);
        if (byName.TryGetValue(o.name, out var list)) list.Remove(o);
        var parent = o.transform.parent;
        if (parent != null) parent.children.Remove(o.transform); else roots.Remove(o.transform);
        o.Alive = false;
    }

    // ---- pooled objects -----------------------------------------------------------------

    readonly List<GameObject> reviveObjects = new();
    readonly List<Component> reviveComponents = new();

    /// <summary>
    /// A destruction that keeps the object: the tree's components end their lives as on Destroy
    /// (children first, last to first), the tree leaves every list and stops being Alive, and it
    /// is offered to its pool, still whole; declined, it is destroyed for good.
    /// </summary>
    void Shelve(GameObject o)
    {
        EndLife(o);
        var parent = o.transform.parent;
        if (parent != null) parent.children.Remove(o.transform); else roots.Remove(o.transform);
        o.transform.DropParent();
        bool kept;
        try { kept = o.pool!.Keep(o); }
        catch (Exception ex)
        {
            Log.Current.Write(LogLevel.Exception, $"{ex.GetType().Name} while shelving {o.name}: {ex.Message}", ex.ToString());
            kept = false;
        }
        if (!kept) Discard(o);
    }

    void EndLife(GameObject g)
    {
        g.destroying = true;
        var kids = g.transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) if (i < kids.Count) EndLife(kids[i].gameObject);
        for (int i = g.components.Count - 1; i >= 0; i--) if (i < g.components.Count) Retire(g.components[i]);
        // children parented to it by a teardown end with it
        for (int i = kids.Count - 1; i >= 0; i--) if (i < kids.Count && !kids[i].gameObject.destroying) EndLife(kids[i].gameObject);
        if (byName.TryGetValue(g.name, out var list)) list.Remove(g);
        g.Asleep();
        g.Alive = false;
    }

    static void Discard(GameObject g)
    {
        var kids = g.transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) Discard(kids[i].gameObject);
        kids.Clear();
        g.components.Clear();
    }

    /// <summary>
    /// Brings a shelved object back asleep at the root, as if just built: its objects and
    /// components are numbered and listed anew in the order they were first made, so lookups,
    /// updates and drawing treat it exactly as a new one. Waking it runs Awake and OnEnable again.
    /// </summary>
    public void Revive(GameObject o)
    {
        if (o == null || o.Alive || o.scene != this || o.transform.parent != null)
            throw new InvalidOperationException("Only a shelved object can be revived");
        reviveObjects.Clear();
        reviveComponents.Clear();
        Gather(o);
        SortBy(reviveObjects, static g => g.id);
        SortBy(reviveComponents, static c => c.seq);
        for (int i = 0; i < reviveObjects.Count; i++)
        {
            var g = reviveObjects[i];
            g.id = NextId();
            g.life++;
            g.destroying = false;
            g.Alive = true;
            RegisterObject(g);
        }
        for (int i = 0; i < reviveComponents.Count; i++)
        {
            var c = reviveComponents[i];
            c.Reborn();
            RegisterComponent(c);
        }
        roots.Add(o.transform);
        reviveObjects.Clear();
        reviveComponents.Clear();
    }

    void Gather(GameObject g)
    {
        reviveObjects.Add(g);
        reviveComponents.AddRange(g.components);
        var kids = g.transform.children;
        for (int i = 0; i < kids.Count; i++) Gather(kids[i].gameObject);
    }

    // a handful of items, mostly in order already
    static void SortBy<T>(List<T> list, Func<T, long> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            long k = key(x);
            int j = i - 1;
            while (j >= 0 && key(list[j]) > k) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (!c.Alive) return;
        Retire(c);
        c.gameObject.components.Remove(c);
    }

    void Retire(Component c)
    {
        if (c.destroyed || c.retiring) return;
        c.retiring = true;
        c.StopAllRoutines();
        if (c.enableCalled) CallDisable(c);
        if (c.awoken) Guard(c, 3);
        c.StopAllRoutines(); // OnDestroy may have started one
        c.destroyed = true;
        UnregisterComponent(c);
    }

    /// <summary>Destroys every object of the scene; safe inside a frame step too.</summary>
    public void Clear()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) Destroy(roots[i].gameObject);
        // inside a frame the update and routine lists are being walked; the frame's end compacts them
        if (!inFrame) Compact();
    }

    // ---- routines -----------------------------------------------------------------------

    // finished routines started without a handle, ready for the next such start
    readonly Stack<Routine> spareRoutines = new();

    internal Routine StartRoutine(Component owner, IEnumerator body, bool spare = false)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        Routine r;
        if (spare && spareRoutines.Count > 0) { r = spareRoutines.Pop(); r.Reuse(owner, body); }
        else r = new Routine(owner, body);
        r.spare = spare;
        if (!owner.Alive || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Routine could not start: {owner} is inactive or destroyed");
            r.Stop();
            return r;
        }
        owner.routines.Add(r);
        // between frames, "next frame" is the frame about to run
        r.Advance(inFrame ? frame : frame - 1, clock);
        if (!r.IsDone) routines.Add(r);
        else if (spare) { r.Release(); spareRoutines.Push(r); }
        return r;
    }

    // ---- messages -----------------------------------------------------------------------

    /// <summary>
    /// Calls every parameterless method named <paramref name="methodName"/> on the object's
    /// components; an IEnumerator result starts as a routine of its component.
    /// </summary>
    public void SendMessage(GameObject target, string methodName, bool requireReceiver = true)
    {
        if (target == null || !target.Alive) return;
        bool received = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var methods = MethodsOf(c.GetType(), methodName);
            for (int m = 0; m < methods.Length; m++)
            {
                received = true;
                object? result;
                try { result = methods[m].Invoke(c, null); }
                catch (TargetInvocationException ex)
                {
                    var inner = ex.InnerException ?? ex;
                    Log.Current.Write(LogLevel.Exception, $"{inner.GetType().Name} in {methodName} of {c}: {inner.Message}", inner.ToString());
                    continue;
                }
                if (result is IEnumerator e && c.Alive) StartRoutine(c, e);
            }
            if (!target.Alive) return;
        }
        if (!received && requireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver on {target.name}");
    }

    // read on every component made, by every game in the process at once: no lock on the way in
    static readonly ConcurrentDictionary<Type, (bool update, bool late)> stepCache = new();

    // Components that never override Update or LateUpdate are left out of those passes.
    static (bool update, bool late) StepsOf(Type type)
    {
        if (stepCache.TryGetValue(type, out var found)) return found;
        found = (Overrides(type, "Update"), Overrides(type, "LateUpdate"));
        stepCache[type] = found;
        return found;
    }

    static bool Overrides(Type type, string name)
    {
        try
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            return m == null || m.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException) { return true; } // a hiding method beside the override: keep calling
    }

    static MethodInfo[] MethodsOf(Type type, string name)
    {
        var key = (type, name);
        if (messageCache.TryGetValue(key, out var found)) return found;
        var list = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.GetParameters().Length != 0 || m.IsGenericMethodDefinition) continue;
                // an override and its base are one receiver
                if (list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                list.Add(m);
            }
        }
        found = list.ToArray();
        messageCache[key] = found;
        return found;
    }

    // ---- the frame ----------------------------------------------------------------------

    internal void RunStarts()
    {
        inFrame = true;
        startScratch.Clear();
        startScratch.AddRange(pendingStart);
        pendingStart.Clear();
        for (int i = 0; i < startScratch.Count; i++)
        {
            var c = startScratch[i];
            if (!c.Alive || c.started) continue;
            if (c.enabled && c.gameObject.activeInHierarchy)
            {
                c.started = true;
                Guard(c, 4);
            }
            // starts once it is enabled and active: its enabling puts it back on the list, so
            // the many hidden pages and buttons are not looked at every frame
            else c.startParked = true;
        }
        startScratch.Clear();
    }

    internal void RunUpdates(bool late)
    {
        var list = late ? lateList : updateList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.started || !c.enableCalled) continue;
            // called here rather than through Guard: this loop runs hundreds of times a frame
            try
            {
                if (late) c.LateUpdate(); else c.Update();
            }
            catch (Exception ex) { Report(c, late ? 6 : 5, ex); }
        }
    }

    internal void RunRoutines()
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            bool ready;
            try { ready = r.Ready(frame, clock); }
            catch (Exception ex)
            {
                Log.Current.Write(LogLevel.Exception, $"{ex.GetType().Name} in wait condition of {r.owner}: {ex.Message}", ex.ToString());
                r.Stop();
                continue;
            }
            if (ready) r.Advance(frame, clock);
        }
    }

    internal void EndFrame()
    {
        inFrame = false;
        frame++;
        Compact();
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone) { routines[kept++] = r; continue; }
            if (r.spare) { r.Release(); spareRoutines.Push(r); }
        }
        routines.RemoveRange(kept, routines.Count - kept);
        if (holes > 0) { Compact(updateList, false); holes = 0; }
        if (lateHoles > 0) { Compact(lateList, true); lateHoles = 0; }
    }

    static void Compact(List<Component?> list, bool late)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            if (late) c.lateIndex = w; else c.updateIndex = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
