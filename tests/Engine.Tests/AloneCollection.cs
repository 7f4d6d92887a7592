using Xunit;

namespace Chipfall.Engine.Tests;

/// <summary>
/// Tests that count a frame's allocations run by themselves after the parallel ones: the runtime's
/// shared caches grow as other tests meet new types, and a growth lands on whichever thread misses
/// first, so a clean frame counted beside them could be charged a few kilobytes it never asked for.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "runs alone";
}
