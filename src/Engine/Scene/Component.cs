using System.Collections;
using Chipfall.Engine.Hosts;

namespace Chipfall.Engine.Scene;

/// <summary>
/// Behaviour attached to a GameObject. Override the lifecycle methods; the scene calls them in
/// the documented frame order.
/// </summary>
public abstract class Component
{
    // set by AddComponent before any lifecycle call reaches the component
    public GameObject gameObject { get; internal set; } = null!;
    internal bool awoken, started, enableCalled, destroyed, retiring;
    /// <summary>Off the start list until it is next enabled and active.</summary>
    internal bool startParked;
    internal int updateIndex = -1, lateIndex = -1;
    internal long seq;
    internal bool hasUpdate = true, hasLateUpdate = true;
    internal readonly List<Routine> routines = new(0);
    bool isEnabled = true;

    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>False once the component or its object is destroyed.</summary>
    public bool Alive => !destroyed && gameObject != null && gameObject.Alive;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (value == isEnabled) return;
            isEnabled = value;
            if (!Alive || !awoken || !gameObject.activeInHierarchy) return;
            if (value) gameObject.scene.CallEnable(this); else gameObject.scene.CallDisable(this);
        }
    }

    /// <summary>A shelved component about to live again: every lifecycle mark cleared, as on a new one.</summary>
    internal void Reborn()
    {
        awoken = started = enableCalled = destroyed = retiring = startParked = false;
        updateIndex = lateIndex = -1;
    }

    public bool isActiveAndEnabled => isEnabled && Alive && gameObject.activeInHierarchy;

    // Ambient services of the running host.
    protected Host? host => Host.Current;
    protected Scene Scene => gameObject.scene;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T Require<T>() where T : class => gameObject.Require<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a frame routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => gameObject.scene.StartRoutine(this, routine);

    /// <summary>
    /// Starts a frame routine no one will stop or wait for: no handle comes back, and its record is
    /// reused once it ends, so starting one allocates nothing. Stops with its component as any other.
    /// </summary>
    public void Launch(IEnumerator routine) => gameObject.scene.StartRoutine(this, routine, spare: true);

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    public static void Destroy(GameObject? obj) { if (obj != null && obj.Alive) obj.Destroy(); }
    public static void Destroy(Component? c) { if (c != null && c.Alive) c.gameObject.scene.DestroyComponent(c); }

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}
