using Xunit.Abstractions;
using Xunit.Sdk;

namespace Chipfall.Engine.Tests;

/// <summary>Gives a test that needs a display the trait Category=Window, so a filter can leave it out.</summary>
public sealed class WindowTraitDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) =>
        [new("Category", "Window")];
}
