namespace Chipfall.Editor;

/// <summary>
/// The cell layers of a level file, one per array of row strings. The values a layer holds in
/// <see cref="LevelState"/>: Slots 1 slot, 0 hole; Chips -1 none at the start, 0 random colour,
/// 1-6 a fixed colour group; Jelly and Blocks 0-3 layers; Bombs 0 none, 1 cross, 2 simple,
/// 3 colour; WallsV 1 a wall on the cell's right; WallsH 1 a wall under the cell.
/// </summary>
public enum EditLayer { Slots, Chips, Jelly, Blocks, Bombs, WallsV, WallsH }
