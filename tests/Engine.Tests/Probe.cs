using Chipfall.Engine.Scene;

namespace Chipfall.Engine.Tests;

/// <summary>Writes each lifecycle call as "objectName.Call" into a shared journal; hooks let a test act inside a step.</summary>
public class Probe : Component
{
    [ThreadStatic] static List<string>? journal;
    public static List<string> Journal => journal ??= new List<string>();

    public Action<Probe>? onAwake, onEnable, onStart, onUpdate, onLate, onDisable, onDestroy;
    string? label;

    /// <summary>The name the probe was created under, kept after renames and destroy.</summary>
    public string Label => label ??= gameObject.name;

    public void Note(string what) => Journal.Add(Label + "." + what);

    protected internal override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(this); }
    protected internal override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); onLate?.Invoke(this); }
    protected internal override void OnDisable() { Note("OnDisable"); onDisable?.Invoke(this); }
    protected internal override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(this); }
}
