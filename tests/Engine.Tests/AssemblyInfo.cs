using Xunit;

// Each test's host is current on its own thread only, so test classes run side by side; the
// window tests, which share raylib, keep to their serial collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
