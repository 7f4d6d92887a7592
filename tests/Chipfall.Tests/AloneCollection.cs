using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Tests that run by themselves after the parallel ones: the real window (raylib is one per
/// process and tidies the whole process's memory when it shows) and frame-allocation counts
/// (<see cref="SteadyFrameTests"/>): the runtime's shared caches grow as other games meet new
/// types, and a growth lands on whichever thread misses first, clean frames or not.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "runs alone";
}
