/*
 * Awake records which child button belongs to which goal, and each enabling then uses those pairs
 * to choose the buttons for the current LevelProfile. Children added after Awake have no pair
 * until Initialize runs again.
 */
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Scene;

namespace Chipfall.Boosters;

/// <summary>The row of booster buttons (its direct children); shows those listed for the running level's goal.</summary>
public class BoosterList : Component
{
    public readonly List<(FieldTarget goal, Transform button)> pairs = new();

    protected override void Awake() => Initialize();

    protected override void OnEnable() => Refresh();

    public void Initialize()
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var b = child.gameObject.GetComponent<BoosterButton>();
            if (b == null) { Log.Error("Booster row child \"" + child.gameObject.name + "\" has no BoosterButton"); continue; }
            if (b.modeMask == null) continue;
            // One pair per goal: a button listing two goals is entered twice, and one with an
            // empty mask is never shown by Refresh.
            for (int m = 0; m < b.modeMask.Length; m++) pairs.Add((b.modeMask[m], child));
        }
    }

    public void Refresh()
    {
        var p = LevelProfile.main;
        if (p == null) return;
        var t = transform;
        // Hiding everything first lets a button show on any one matching pair, without its other
        // pairs hiding it again.
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        for (int i = 0; i < pairs.Count; i++)
            if (pairs[i].goal == p.target && pairs[i].button.gameObject.Alive) pairs[i].button.gameObject.SetActive(true);
    }
}
