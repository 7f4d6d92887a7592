using Xunit;

// Every game's state lives on its host and a host is current on its own thread only, so test
// classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
