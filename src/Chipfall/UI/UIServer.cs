using Chipfall.Engine.Scene;

namespace Chipfall.UI;

/// <summary>Knows every panel and page; game code changes the screen only by naming a page. (Placeholder.)</summary>
public class UIServer : Component
{
    public static UIServer main;
    public string currentPage = "";
    public string previousPage = "";

    protected override void Awake() => main = this;

    public void ShowPage(string name)
    {
        previousPage = currentPage;
        currentPage = name;
    }

    public void ShowPreviousPage() => ShowPage(previousPage);
    public void HideAll() { }

    public static void ResetStatics() => main = null;
}
