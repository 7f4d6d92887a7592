using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Tests that run by themselves after the parallel ones: the real window (raylib is one per
/// process and tidies the whole process's memory when it shows) and frame-allocation counts that
/// other games' first use of the shared caches would disturb.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "runs alone";
}
