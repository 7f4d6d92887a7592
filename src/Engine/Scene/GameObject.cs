using Chipfall.Engine.Hosts;

namespace Chipfall.Engine.Scene;

/// <summary>A named node of the scene: a transform, ordered children and components.</summary>
public sealed class GameObject
{
    public readonly Scene scene;
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    internal long id;
    string objName;
    bool selfActive = true;
    /// <summary>
    /// Cached result of selfActive combined with the parent's hierarchyActive; RefreshActive keeps
    /// it current, so readers need not walk up the tree.
    /// </summary>
    bool hierarchyActive = true;
    /// <summary>
    /// While set, Attach refuses new components even if the object is still Alive.
    /// </summary>
    internal bool destroying;

    /// <summary>Where the object goes instead of being destroyed, if anywhere (see <see cref="IObjectPool"/>).</summary>
    public IObjectPool? pool;

    /// <summary>
    /// How many times the object was brought back from its pool. Whoever keeps an object across
    /// frames and checks <see cref="Alive"/> later compares this too: a new life is another object.
    /// </summary>
    public int life { get; internal set; }

    /// <summary>Creates an object in the running host's scene, at the root unless a parent is given.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(parent?.gameObject.scene ?? Host.Current?.Scene ?? throw new InvalidOperationException("No host is running"), name, parent) { }

    public GameObject(Scene scene, string name, Transform? parent = null)
    {
        this.scene = scene;
        objName = name ?? "";
        transform = new Transform(this);
        id = scene.NextId();
        Alive = true;
        // Each object starts as a root, matching its null parent; SetParent below then moves it
        // when a parent was given.
        scene.roots.Add(transform);
        scene.RegisterObject(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    /// <summary>False once the object is destroyed.</summary>
    public bool Alive { get; internal set; }

    public string name
    {
        get => objName;
        set
        {
            value ??= "";
            if (value == objName) return;
            // The scene gets both names before objName changes. An object that is not Alive only
            // changes its own field.
            if (Alive) scene.Rename(this, objName, value);
            objName = value;
        }
    }

    /// <summary>
    /// Clears both flags directly, so no OnDisable runs and no routine is stopped, unlike
    /// SetActive(false).
    /// </summary>
    internal void Asleep() { selfActive = false; hierarchyActive = false; }

    /// <summary>
    /// Reads or writes the own flag without RefreshActive: hierarchyActive and the components are
    /// left as they are.
    /// </summary>
    internal bool SelfActiveRaw { get => selfActive; set => selfActive = value; }

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => hierarchyActive && Alive;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"{type} has no public constructor", nameof(type)));
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (!Alive || destroying) throw new InvalidOperationException("Cannot add a component to a destroyed object");
        c.gameObject = this;
        components.Add(c);
        scene.RegisterComponent(c);
        // On an inactive object Awake and OnEnable wait until RefreshActive first finds it active.
        if (hierarchyActive)
        {
            scene.CallAwake(c);
            // Awake may have deactivated the object
            if (c.enabled && c.Alive && hierarchyActive) scene.CallEnable(c);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    /// <summary>The component a template always gives this object; its absence is a broken template, not a state to handle.</summary>
    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
    }

    /// <summary>
    /// Searches depth first: the object's own components, then each child's whole subtree in child
    /// order. An inactive object ends the search of its branch unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Cleared only here, since Collect calls itself and adds to the same list.
        into.Clear();
        Collect(this, into, includeInactive);
    }

    static void Collect<T>(GameObject o, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeInHierarchy) return;
        for (int i = 0; i < o.components.Count; i++)
            if (o.components[i] is T t) into.Add(t);
        foreach (var child in o.transform.children) Collect(child.gameObject, into, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (!Alive || value == selfActive) return;
        selfActive = value;
        RefreshActive();
    }

    internal void ParentChanged() => RefreshActive();

    void RefreshActive()
    {
        // With activeSelf true under an inactive parent this gives false; when the parent is
        // activated, the recursion below comes back here and gives true.
        bool now = selfActive && (transform.parent == null || transform.parent.gameObject.hierarchyActive);
        // No change here means none below either, so the subtree is skipped.
        if (now == hierarchyActive) return;
        hierarchyActive = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                scene.CallAwake(c);
                // Tested again for each component, because an Awake or OnEnable earlier in the
                // loop may have deactivated or destroyed the object.
                if (c.enabled && c.Alive && hierarchyActive) scene.CallEnable(c);
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Routines stop even on disabled components, and before OnDisable is called.
                c.StopAllRoutines();
                // A component that never woke was never enabled, so it gets no OnDisable.
                if (c.enabled && c.awoken) scene.CallDisable(c);
            }
        }
        // Children come after the parent's own components, and read the hierarchyActive set above.
        for (int i = 0; i < transform.children.Count; i++) transform.children[i].gameObject.RefreshActive();
    }

    /// <summary>Destroys the object and its children at once.</summary>
    public void Destroy() => scene.Destroy(this);

    /// <summary>Calls every parameterless method of that name on the components (see Scene.SendMessage).</summary>
    public void SendMessage(string methodName, bool requireReceiver = true) => scene.SendMessage(this, methodName, requireReceiver);

    public override string ToString() => objName;
}
