using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>Keeps a level closed until the level before it has been completed.</summary>
public class LevelButtonLocker : Component
{
    public LevelButton? level;
    public Button? button;
    public int num;
    public bool alwaysUnlocked;
    public GameObject[] lockedElements = [];
    public GameObject[] unlockedElements = [];

    /// <summary>As found the last time the locker was enabled.</summary>
    public bool locked;

    protected override void Awake()
    {
        level = GetComponent<LevelButton>();
        button = GetComponent<Button>();
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        num = level != null ? level.GetNumber() : transform.GetSiblingIndex() + 1;
        // a level whose file cannot be played is passed by: the one before it opens this one
        int before = LevelButton.PreviousPlayable(num);
        locked = before >= 1 && !alwaysUnlocked && !Progress.IsComplete(before);
        if (locked && Application.isEditor)
        {
            locked = false;
            Log.Info("Level " + num + " was unlocked because application was run in editor mode.");
        }
        foreach (var o in lockedElements) o?.SetActive(locked);
        foreach (var o in unlockedElements) o?.SetActive(!locked);
        if (button != null) button.enabled = !locked;
    }

    /// <summary>Marks every level on the map completed; the map shows it when next shown.</summary>
    public static void UnlockAllLevels()
    {
        int count = LevelButton.all.Count;
        for (int n = 1; n <= count; n++) Progress.MarkComplete(n);
    }
}
