using System.Collections;
using Chipfall.Engine.Scene;

namespace Chipfall.Tests;

/// <summary>A component that runs routines for a test.</summary>
public sealed class Probe : Component
{
    public Routine Run(IEnumerator routine) => StartRoutine(routine);
}
