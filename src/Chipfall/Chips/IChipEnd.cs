namespace Chipfall.Chips;

/// <summary>How a piece goes when it is destroyed: its kind's component answers, <see cref="Chip.DestroyChip"/> asks.</summary>
public interface IChipEnd
{
    void EndChip();
}
