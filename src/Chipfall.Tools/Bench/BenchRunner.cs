namespace Chipfall.Bench;

/// <summary>The "bench" command: runs every registered benchmark headless and prints its figures.</summary>
public static class BenchRunner
{
    /// <summary>Every benchmark of the command, in the order they run. Add yours here.</summary>
    public static readonly Func<IBenchmark>[] registered =
    {
        () => new EngineBenchmark(),
        () => new BoardBenchmark(),
        () => new LabBenchmark(),
        () => new EditorBenchmark(),
    };

    /// <summary>"bench --window": the figures of the real window, which needs a display.</summary>
    public static readonly Func<IBenchmark>[] window =
    {
        // first: a window that gives its pictures' pixels up (the game's own) leaves none for a later one
        () => new EditorFrameBenchmark(),
        () => new WindowBenchmark(Console.Error),
    };

    /// <summary>Runs them all; a benchmark that fails is reported and the rest still run. 0 when all ran.</summary>
    public static int Run(TextWriter output, TextWriter errors) => Run(registered, output, errors);

    public static int RunWindow(TextWriter output, TextWriter errors) => Run(window, output, errors);

    static int Run(Func<IBenchmark>[] benchmarks, TextWriter output, TextWriter errors)
    {
        int failed = 0;
        foreach (var make in benchmarks)
        {
            IBenchmark? bench = null;
            try
            {
                bench = make();
                foreach (var figure in bench.Run()) output.WriteLine(figure.ToString());
            }
            catch (Exception ex)
            {
                failed++;
                errors.WriteLine($"bench {bench?.GetType().Name ?? "?"} failed: {ex.GetType().Name}: {ex.Message}");
            }
            output.Flush();
        }
        return failed == 0 ? 0 : 1;
    }
}
