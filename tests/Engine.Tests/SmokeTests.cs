/*
 * Runs a small component through a headless host to show that routines, Start and Update work
 * together in one scene. Counter logs its progress, and the test compares that log after starting
 * the routine and after stepping.
 */
using System.Collections;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class SmokeTests
{
    sealed class Counter : Component
    {
        public int updates; public List<string> log = new();
        protected internal override void Start() => log.Add("start");
        protected internal override void Update() => updates++;
        public IEnumerator Run() { log.Add("a"); yield return null; log.Add("b"); yield return Wait.Seconds(0.5f); log.Add("c"); }
    }

    [Fact]
    public void RoutineAndUpdatesRun()
    {
        var host = new HeadlessHost(new HostOptions { Seed = 3 });
        var go = new GameObject("x");
        var c = go.AddComponent<Counter>();
        c.StartRoutine(c.Run());
        // StartRoutine runs the body up to its first yield at once, so "a" is logged before any
        // step and even before Start.
        Assert.Equal(new[] { "a" }, c.log);
        host.Step();
        Assert.Equal(new[] { "a", "start", "b" }, c.log);
        // 0.6 seconds outlasts the routine's 0.5 second wait, so "c" must be in the log by now.
        host.StepSeconds(0.6f);
        Assert.Contains("c", c.log);
        Assert.True(c.updates > 30);
        Assert.Same(go, host.Scene.Find("x"));
    }
}
