using Chipfall.Engine.Hosts;

namespace Chipfall.Engine.Desktop;

/// <summary>The host that opens a raylib window.</summary>
public sealed class DesktopHost : Host
{
    public DesktopHost(HostOptions options) : base(options) { }
    protected override void SampleInput() { }
}
