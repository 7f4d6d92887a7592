using Xunit;

// the game keeps singletons in statics: one host at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
