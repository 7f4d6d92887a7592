namespace Chipfall.Tests.Fuzz;

/// <summary>One input that broke a property: which target, how to make it again, and what broke.</summary>
public sealed record FuzzFinding(string target, int seed, int iteration, string problem, byte[]? input, byte[]? second = null)
{
    public override string ToString() => $"{target} seed {seed} #{iteration}: {problem}";
}
