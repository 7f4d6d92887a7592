using System.Numerics;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.Services;

/// <summary>The registry of object templates by content key.</summary>
public class ContentAssistant : Component
{
    public static ContentAssistant? main { get => GameState.Current.content; set => GameState.Current.content = value; }

    public List<ContentAssistantItem> cItems = new();
    public Dictionary<string, Func<GameObject>> content = new(StringComparer.Ordinal);
    public Transform? front;
    public Transform? quarantine;
    public GameObject? zObj;
    /// <summary>Whether pooled templates reuse their copies; off, every copy is new and destroyed for good.</summary>
    public bool pooling = true;
    readonly Dictionary<string, ContentPool> pools = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        main = this;
        Rebuild();
    }

    protected override void OnDestroy() { if (main == this) main = null; }

    /// <summary>Fills content from cItems in order; a bad entry stops registration there.</summary>
    public void Rebuild()
    {
        content.Clear();
        pools.Clear();
        for (int i = 0; i < cItems.Count; i++) Add(cItems[i]);
    }

    /// <summary>Adds a template to the list and the map; a key already taken is a content error.</summary>
    public void Register(string key, Func<GameObject> factory, string? category = null, bool pooled = false)
    {
        var entry = new ContentAssistantItem(key, factory, category, pooled);
        Add(entry);
        cItems.Add(entry);
    }

    void Add(ContentAssistantItem entry)
    {
        if (entry.item == null || string.IsNullOrEmpty(entry.name))
            throw new InvalidOperationException($"Content entry '{entry.name}' has no template");
        if (content.ContainsKey(entry.name))
            throw new InvalidOperationException($"Two templates are named '{entry.name}'");
        content.Add(entry.name, entry.item);
        if (entry.pooled) pools.Add(entry.name, new ContentPool(this, entry.name));
    }

    /// <summary>How many times the pools grew, all together (see <see cref="ContentPool.growth"/>).</summary>
    public int PoolGrowth
    {
        get
        {
            int n = 0;
            foreach (var p in pools.Values) n += p.growth;
            return n;
        }
    }

    /// <summary>The spares of a pooled template, or none.</summary>
    public ContentPool? PoolOf(string? key) => key != null && pools.TryGetValue(key, out var p) ? p : null;

    public bool Has(string key) => key != null && content.ContainsKey(key);

    GameObject Make(string key, Vector3? position, float? rotation)
    {
        if (key == null || !content.TryGetValue(key, out var factory))
            throw new KeyNotFoundException($"ContentAssistant.GetItem: no template under the key '{key}'");
        GameObject? obj = null;
        pools.TryGetValue(key, out var pool);
        if (pool != null && pooling) obj = pool.Take(Scene);
        if (obj == null)
        {
            obj = factory();
            // a copy is pooled only as its template built it, asleep
            if (pool != null && pooling && !obj.activeSelf) pool.Adopt(obj);
        }
        bool active = obj.activeSelf;
        // the template is built asleep so it can be placed before its components wake
        if (active) obj.SetActive(false);
        if (position.HasValue) obj.transform.position = position.Value;
        if (rotation.HasValue) obj.transform.rotation = rotation.Value;
        obj.SetActive(true);
        return obj;
    }

    public GameObject GetItem(string key) => Make(key, null, null);

    public GameObject GetItem(string key, Vector3 position)
    {
        zObj = Make(key, position, null);
        return zObj;
    }

    /// <summary>Rotation is degrees about z.</summary>
    public GameObject GetItem(string key, Vector3 position, float rotation)
    {
        zObj = Make(key, position, rotation);
        return zObj;
    }

    public T? GetItem<T>(string key) where T : class => GetItem(key).GetComponent<T>();

    public T? GetItem<T>(string key, Vector3 position) where T : class => GetItem(key, position).GetComponent<T>();
}
