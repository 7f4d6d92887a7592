namespace Chipfall.Chips;

/// <summary>Kind component of a cross bomb (its row and column).</summary>
public class CrossBomb : BombKind
{
    protected override string KindName => "CrossBomb";
    protected override string CreationSound => "CreateCrossBomb";
}
