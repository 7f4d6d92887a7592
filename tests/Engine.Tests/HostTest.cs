using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.Tests;

/// <summary>A fresh quiet headless host per test, shut down afterwards so nothing leaks into the next test.</summary>
public abstract class HostTest : IDisposable
{
    protected readonly HeadlessHost host;

    protected HostTest() : this(new HostOptions { Seed = 7 }) { }

    protected HostTest(HostOptions options)
    {
        options.EchoLog = false;
        host = new HeadlessHost(options);
        Probe.Journal.Clear();
    }

    public virtual void Dispose()
    {
        host.Dispose();
        Probe.Journal.Clear();
    }

    /// <summary>An object created inactive with a component whose fields are set before it wakes.</summary>
    protected static T Make<T>(string name, Action<T>? setup = null, Transform? parent = null, bool active = true) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        if (active) go.SetActive(true);
        return c;
    }

    protected IEnumerable<LogEntry> Errors =>
        host.Logger.Entries.Where(e => e.level >= LogLevel.Error);
}
