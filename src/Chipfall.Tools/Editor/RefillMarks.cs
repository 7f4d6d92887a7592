#nullable enable
namespace Chipfall.Editor;

/// <summary>Where the refill of a board comes from, for the canvas to show: the generators and the diagonal slides, in profile cells.</summary>
public sealed class RefillMarks
{
    public readonly List<(int x, int r)> Generators = new();
    /// <summary>A chip slides from the first cell into the second.</summary>
    public readonly List<(int fromX, int fromR, int toX, int toR)> Diagonals = new();
}
