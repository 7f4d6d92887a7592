using Xunit;

// One host runs at a time: Host.Current, the Rng/Time/Log facades and raylib are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
