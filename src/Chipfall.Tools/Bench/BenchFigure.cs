namespace Chipfall.Bench;

/// <summary>One measured figure, printed as "name: value unit".</summary>
public readonly record struct BenchFigure(string name, double value, string unit)
{
    public override string ToString() => $"{name}: {value:0.##} {unit}";
}
