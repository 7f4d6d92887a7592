using Xunit;

// Rng, Time and the scene's singletons reach the one current host: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
