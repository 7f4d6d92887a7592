namespace Chipfall.Platform;

/// <summary>The game's item inventory: one balance per item id, kept across runs. (Placeholder.)</summary>
public static class ItemInventory
{
    /// <summary>Units held now; 0 for none and for an id the catalogue lacks.</summary>
    public static int GetBalance(string itemId) => 0;

    /// <summary>Takes units, never below 0.</summary>
    public static void Take(string itemId, int amount) { }

    public static void ResetStatics() { }
}
