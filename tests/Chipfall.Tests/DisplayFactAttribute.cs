using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Chipfall.Tests;

/// <summary>
/// A fact that needs a display: reported as skipped, with the reason, where there is none. It
/// carries the trait Category=Window, so <c>--filter "Category!=Window"</c> leaves it out.
/// </summary>
[TraitDiscoverer("Chipfall.Tests.WindowTraitDiscoverer", "Chipfall.Tests")]
public sealed class DisplayFactAttribute : FactAttribute, ITraitAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run, as .ci/run does";
    }
}

/// <summary>The traits the suite's filters read: a window test, and a test of more than a second or two.</summary>
public static class Category
{
    public const string Window = "Window";
    public const string Slow = "Slow";
}

public sealed class WindowTraitDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) =>
        [new("Category", Category.Window)];
}
