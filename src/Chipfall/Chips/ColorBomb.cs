using Chipfall.Engine;

namespace Chipfall.Chips;

/// <summary>Kind component of a colour bomb (every piece of its colour).</summary>
public class ColorBomb : BombKind
{
    /// <summary>Colour of its lightning lines.</summary>
    public Color color = Color.white;

    protected override string KindName => "ColorBomb";
    protected override string CreationSound => "CreateColorBomb";
}
