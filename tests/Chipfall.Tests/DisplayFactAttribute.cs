using Xunit;

namespace Chipfall.Tests;

/// <summary>A fact that needs a display: reported as skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run, as .ci/run does";
    }
}
