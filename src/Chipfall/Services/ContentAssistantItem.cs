using Chipfall.Engine.Scene;

namespace Chipfall.Services;

/// <summary>
/// One template of the registry. Templates are factories: <see cref="item"/> builds a fresh,
/// still inactive object with its components and fields set; the registry places and wakes it.
/// </summary>
public struct ContentAssistantItem
{
    /// <summary>The content key (a template's name).</summary>
    public string name;
    public Func<GameObject> item;
    public string? category;
    /// <summary>Copies are reused: destroyed ones are shelved and handed out again (see <see cref="ContentPool"/>).</summary>
    public bool pooled;

    public ContentAssistantItem(string name, Func<GameObject> item, string? category = null, bool pooled = false)
    {
        this.name = name;
        this.item = item;
        this.category = category;
        this.pooled = pooled;
    }
}
