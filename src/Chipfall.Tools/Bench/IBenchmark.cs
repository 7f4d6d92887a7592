namespace Chipfall.Bench;

/// <summary>A built-in benchmark of the "bench" command. Runs headless and reports its figures.</summary>
public interface IBenchmark
{
    IEnumerable<BenchFigure> Run();
}
