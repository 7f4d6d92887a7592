/*
 * Checks that an exception in one component's step, routine or wait condition is logged and stops
 * only its own work. Each test puts components on the host inherited from HostTest, makes one of
 * them throw and steps some frames. It then counts the entries in host.Logger and looks at what
 * the others did, through Probe.Journal or a counter.
 */
using System.Collections;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class FaultIsolationTests : HostTest
{
    [Theory]
    [InlineData("Awake", 1)]
    [InlineData("OnEnable", 1)]
    [InlineData("Start", 1)]
    [InlineData("Update", 3)]
    [InlineData("LateUpdate", 3)]
    [InlineData("OnDisable", 1)]
    [InlineData("OnDestroy", 1)]
    public void AThrowingStepIsLoggedAndTheRestOfTheSceneRunsOn(string step, int times)
    {
        Action<Probe> boom = _ => throw new InvalidOperationException("bad " + step);
        // The hook is set in the callback given to Make, because Awake and OnEnable run before the
        // first frame and would be missed later.
        var bad = Make<Probe>("bad", p =>
        {
            switch (step)
            {
                case "Awake": p.onAwake = boom; break;
                case "OnEnable": p.onEnable = boom; break;
                case "Start": p.onStart = boom; break;
                case "Update": p.onUpdate = boom; break;
                case "LateUpdate": p.onLate = boom; break;
                case "OnDisable": p.onDisable = boom; break;
                case "OnDestroy": p.onDestroy = boom; break;
            }
        });
        var good = new GameObject("good").AddComponent<Probe>();
        // Three frames with bad alive and one after Destroy: Update and LateUpdate throw 3 times,
        // the other steps once, and good is updated 4 times.
        host.Step(3);
        bad.gameObject.Destroy();
        host.Step();

        var logged = host.Logger.Entries.Where(e => e.level == LogLevel.Exception && e.message.Contains("bad " + step)).ToList();
        Assert.Equal(times, logged.Count);
        var err = logged[0];
        Assert.Contains(step, err.message);
        Assert.Contains("InvalidOperationException", err.stackTrace);
        Assert.Equal(4, Probe.Journal.Count(e => e == "good.Update"));
        Assert.Equal(4, Probe.Journal.Count(e => e == "good.LateUpdate"));
        Assert.False(bad.Alive);
    }

    sealed class Faulty : Component
    {
        public int after;
        public IEnumerator Fails() { yield return null; throw new InvalidOperationException("routine broke"); }
        public IEnumerator NestedFails() { yield return Fails(); after++; }
        public IEnumerator Steady() { while (true) { yield return null; after++; } }
    }

    [Fact]
    public void AThrowingRoutineEndsAloneAndIsLogged()
    {
        var f = new GameObject("f").AddComponent<Faulty>();
        var failing = f.StartRoutine(f.NestedFails());
        var steady = f.StartRoutine(f.Steady());
        // Each of the four frames takes Steady past one yield, so after reaches 4; NestedFails
        // raises the same field and would make it 5.
        host.Step(4);
        Assert.True(failing.IsDone);
        Assert.False(steady.IsDone);
        Assert.Equal(4, f.after); // the nested failure did not resume its caller
        Assert.Single(host.Logger.Entries, e => e.level == LogLevel.Exception && e.message.Contains("routine broke"));
    }

    [Fact]
    public void AThrowingWaitConditionEndsItsRoutine()
    {
        var f = new GameObject("f").AddComponent<Faulty>();
        IEnumerator Body() { yield return Wait.Until(() => throw new InvalidOperationException("cond")); }
        var r = f.StartRoutine(Body());
        host.Step(2);
        Assert.True(r.IsDone);
        // One entry after two frames shows that a condition which has thrown is not asked again.
        Assert.Single(host.Logger.Entries, e => e.message.Contains("cond"));
    }
}
