/*
 * Holds a slot out of gravity while its layers last. Initialize needs slot, level and sprites set
 * beforehand; BlockCrush then takes the layers off, copies the count into the field's array and,
 * at zero, gives the slot its gravity back and destroys the object.
 */
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Board;

/// <summary>Fills a slot and cuts it out of gravity; loses at most one layer per board event.</summary>
public class Block : Component
{
    public Slot? slot;
    public int level = 1;
    public Sprite[]? sprites;
    public SpriteRenderer? sr;
    /// <summary>
    /// The event count at creation, later that of the last hit taken.
    /// </summary>
    public int eventCountBorn;

    public void Initialize()
    {
        if (slot != null) slot.gravity = false;
        sr = GetComponent<SpriteRenderer>();
        eventCountBorn = SessionAssistant.main != null ? SessionAssistant.main.eventCount : 0;
        Show();
    }

    void Show()
    {
        if (sr != null && sprites != null && sprites.Length > 0)
            sr.sprite = sprites[Math.Clamp(level, 1, sprites.Length) - 1];
    }

    public void BlockCrush()
    {
        var session = SessionAssistant.main;
        int now = session != null ? session.eventCount : 0;
        // Born at event 5, a block ignores hits during 5; in event 6 the first hit counts and a
        // second returns here.
        if (eventCountBorn == now) return;
        eventCountBorn = now;
        ContentAssistant.main?.GetItem("BlockCrush", transform.position);
        AudioAssistant.Shot("BlockCrush");
        level--;
        var field = FieldAssistant.main?.field;
        if (field != null && slot != null) field.blocks[slot.x, slot.y] = level;
        if (level > 0)
        {
            GetComponent<Animation>()?.Play("BlockCrush");
            Show();
            return;
        }
        // Gravity comes back before Reshading runs, the order the board builder also keeps.
        if (slot != null) slot.gravity = true;
        SlotGravity.Reshading();
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // Clears the link only while it still points here, so a successor's stays.
        if (slot != null && slot.block == this) slot.block = null;
    }
}
