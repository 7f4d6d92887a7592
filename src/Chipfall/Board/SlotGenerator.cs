using System.Numerics;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.Board;

/// <summary>Feeds a new chip into its empty top-row slot, at most every delay seconds.</summary>
public class SlotGenerator : Component
{
    // set in Awake: the slot template puts the generator beside the slot and its holder
    public Slot slot = null!;
    public SlotForChip slotForChip = null!;
    public Chip? chip;
    public bool auto;
    public float lastTime = -10f;
    public float delay = 0.15f;

    static readonly Vector3 spawnLift = new(0f, 0.2f, 0f);

    // the game of the host that steps this slot, taken on its first Update (a thread-static lookup each frame otherwise)
    GameState? game;

    protected override void Awake()
    {
        slot = Require<Slot>();
        slotForChip = Require<SlotForChip>();
    }

    /// <summary>Whether new chips appear here: the top row's slots, or one told to (auto). The level editor shows these.</summary>
    public bool Generates => auto || (slot != null && slot.y == FieldAssistant.height - 1);

    protected override void Update()
    {
        game ??= GameState.Current;
        var session = game.session;
        if (session == null || !session.CanIGravity()) return;
        chip = slotForChip.chip;
        if (chip != null || slot.block != null) return;
        if (Time.time < lastTime + delay) return;
        lastTime = Time.time;
        if (!Generates)
        {
            Destroy(this);
            return;
        }
        FieldAssistant.main?.GetNewSimpleChip(slot.x, slot.y, transform.position + spawnLift);
    }
}
