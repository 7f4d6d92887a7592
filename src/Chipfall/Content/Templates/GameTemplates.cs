/*
 * Collects the whole content list: board parts first, then four pieces for each colour, then
 * effects and bomb combinations. Building the list makes no game object, as each entry only
 * carries a factory to be called later.
 */
using Chipfall.Services;

namespace Chipfall.Content.Templates;

/// <summary>Every template of the game under its content key, in registration order.</summary>
public static class GameTemplates
{
    public static List<ContentAssistantItem> Items()
    {
        var list = new List<ContentAssistantItem>
        {
            new("SlotEmpty", BoardTemplates.SlotEmpty, "Board"),
            new("Wall", BoardTemplates.Wall, "Board"),
            new("Jelly", BoardTemplates.Jelly, "Board"),
            new("Block", BoardTemplates.Block, "Board"),
        };
        for (int i = 0; i < ChipTemplates.colorNames.Length; i++)
        {
            // The lambdas run after the loop has ended, and they would share i, which by then
            // equals colorNames.Length and is out of range. A copy per pass keeps each factory on
            // its own colour.
            int id = i;
            string colour = ChipTemplates.colorNames[i];
            // the pieces and effects made over and over reuse their copies
            list.Add(new("SimpleChip" + colour, () => ChipTemplates.SimpleChip(id), "Chips", pooled: true));
            list.Add(new("SimpleBomb" + colour, () => ChipTemplates.SimpleBomb(id), "Chips", pooled: true));
            list.Add(new("CrossBomb" + colour, () => ChipTemplates.CrossBomb(id), "Chips", pooled: true));
            list.Add(new("ColorBomb" + colour, () => ChipTemplates.ColorBomb(id), "Chips", pooled: true));
        }
        list.Add(new("JellyCrush", EffectTemplates.JellyCrush, "Effects", pooled: true));
        list.Add(new("BlockCrush", EffectTemplates.BlockCrush, "Effects", pooled: true));
        list.Add(new("ScoreBubble", EffectTemplates.ScoreBubble, "Effects", pooled: true));
        list.Add(new("Lightning", EffectTemplates.Lightning, "Effects", pooled: true));
        // Brings the blast and sweep entries too, since MixTemplates adds them to its own list.
        list.AddRange(MixTemplates.Items());
        return list;
    }
}
