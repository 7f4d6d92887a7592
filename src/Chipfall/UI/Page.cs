namespace Chipfall.UI;

/// <summary>
/// A named combination of panels. A plain entry shows that panel; "?" + name leaves it as it is;
/// every panel the list does not name is hidden.
/// </summary>
[Serializable]
public class Page
{
    public string name = "";
    public string[] panels = Array.Empty<string>();

    public Page() { }

    public Page(string name, params string[] panels)
    {
        this.name = name;
        this.panels = panels;
    }
}
