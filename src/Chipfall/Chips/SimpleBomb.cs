namespace Chipfall.Chips;

/// <summary>Kind component of a simple bomb (the eight cells around it).</summary>
public class SimpleBomb : BombKind
{
    protected override string KindName => "SimpleBomb";
    protected override string CreationSound => "CreateBomb";
}
