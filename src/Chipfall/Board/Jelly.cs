/*
 * Shows the sprite for its remaining layers and loses one per JellyCrush call, with no limit per
 * board event, unlike Block. The last hit destroys the object, and OnDestroy then unhooks it from
 * its slot.
 */
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Board;

/// <summary>Layers under a slot's chip; each hit takes one.</summary>
public class Jelly : Component
{
    public int level = 1;
    public Sprite[]? sprites;
    public SpriteRenderer? sr;

    protected override void Start() { Show(); }

    void Show()
    {
        sr ??= GetComponent<SpriteRenderer>();
        // Layers beyond the sprite list show its last entry: level 3 with two sprites uses index
        // 1.
        if (sr != null && sprites != null && sprites.Length > 0)
            sr.sprite = sprites[Math.Clamp(level, 1, sprites.Length) - 1];
    }

    public void JellyCrush()
    {
        ContentAssistant.main?.GetItem("JellyCrush", transform.position);
        AudioAssistant.Shot("JellyCrush");
        if (level <= 1)
        {
            Destroy(gameObject);
            return;
        }
        level--;
        Show();
    }

    protected override void OnDestroy()
    {
        // The slot is found through the parent transform, since no slot reference is kept here.
        var s = transform.parent?.gameObject.GetComponent<Slot>();
        if (s != null && s.jelly == this) s.jelly = null;
    }
}
