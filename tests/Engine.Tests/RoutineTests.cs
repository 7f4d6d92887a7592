/*
 * Checks how routines started on a component are run by the host's steps: when they resume, how
 * they wait on iterators and on each other, and what ends them. Each test starts an iterator,
 * calls host.Step and compares a log, a counter or the handle's IsDone. Frame numbers in the
 * expected values count from 0: StartRoutine runs the body to its first wait before any step, and
 * the first step is still frame 0. The host and the Errors list come from the HostTest base class.
 */
using System.Collections;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class RoutineTests : HostTest
{
    /// <summary>
    /// Needs no behaviour of its own; it is there to own routines.
    /// </summary>
    sealed class Runner : Component { }

    Runner NewRunner(string name = "runner") => new GameObject(name).AddComponent<Runner>();

    /// <summary>Steps until the flag is set; the step count, or -1 when it stays unset for 120 frames.</summary>
    int StepsUntil(Func<bool> done)
    {
        // The flag is tested after each step, so a result of 1 means it was set during the first
        // one.
        for (int i = 1; i <= 120; i++) { host.Step(); if (done()) return i; }
        return -1;
    }

    /// <summary>
    /// The body runs inside the StartRoutine call as far as its yield, which is why "a" is logged
    /// before any step; the first step then runs the rest and finishes the handle.
    /// </summary>
    [Fact]
    public void StartingARoutineRunsItAtOnceToItsFirstWait()
    {
        var r = NewRunner();
        var log = new List<string>();
        IEnumerator Body() { log.Add("a"); yield return null; log.Add("b"); }

        var handle = r.StartRoutine(Body());
        Assert.Equal(new[] { "a" }, log);
        Assert.False(handle.IsDone);
        host.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void ARoutineWithoutAWaitIsDoneWhenStartReturns()
    {
        var r = NewRunner();
        int runs = 0;
        IEnumerator Body() { runs++; yield break; }
        Assert.True(r.StartRoutine(Body()).IsDone);
        Assert.Equal(1, runs);
    }

    // fixed step 1/60 s: 0.1 s is 6 frames; the routine starts at time 0, before frame 1
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("seconds", 1f, 7)]
    [InlineData("seconds", 0.5f, 13)]
    [InlineData("seconds", 0f, -1)]
    [InlineData("real", 1f, 7)]
    [InlineData("real", 0f, 7)]
    [InlineData("real", 0.5f, 7)]
    public void WaitsResumeOnTheirClock(string kind, float timeScale, int expectedSteps)
    {
        // Applied before the routine starts. The first step is at time 0, so 0.1 s is reached in
        // step 7, at 6/60. At half speed a step adds 1/120 s, which takes 13 steps. At scale 0 a
        // scaled wait never ends and gives -1, while a real wait still takes 7.
        Time.timeScale = timeScale;
        var r = NewRunner();
        bool resumed = false;
        object? wait = kind switch
        {
            "null" => null,
            "seconds" => Wait.Seconds(0.1f),
            _ => Wait.RealSeconds(0.1f),
        };
        IEnumerator Body() { yield return wait; resumed = true; }
        r.StartRoutine(Body());

        Assert.Equal(expectedSteps, StepsUntil(() => resumed));
    }

    [Fact]
    public void ACachedWaitCanBeYieldedAgainAndTakesItsDeadlineEachTime()
    {
        var r = NewRunner();
        // One wait object serves all three yields. Each yield must count 0.05 s from its own
        // moment; a deadline fixed at creation would already have passed at the second yield.
        var wait = Wait.Seconds(0.05f);
        var at = new List<float>();
        IEnumerator Body() { for (int i = 0; i < 3; i++) { yield return wait; at.Add(Time.time); } }
        r.StartRoutine(Body());
        host.StepSeconds(0.5f);
        Assert.Equal(3, at.Count);
        Assert.Equal(0.05f, at[0], 3);
        Assert.Equal(0.10f, at[1], 3);
        Assert.Equal(0.15f, at[2], 3);
    }

    [Fact]
    public void UntilResumesInTheFrameItsConditionHolds()
    {
        var r = NewRunner();
        var setter = new GameObject("setter").AddComponent<Probe>();
        bool flag = false; int resumedFrame = -1;
        // The flag rises during Update of frame 3. Resuming in that same frame requires the
        // condition to be tested after this Update, not before it.
        setter.onUpdate = _ => { if (Time.frameCount == 3) flag = true; };
        IEnumerator Body() { yield return Wait.Until(() => flag); resumedFrame = Time.frameCount; }
        r.StartRoutine(Body());
        host.Step(6);
        Assert.Equal(3, resumedFrame);
    }

    [Fact]
    public void ANestedIteratorRunsToItsEndAndItsCallerResumesAtOnce()
    {
        var r = NewRunner();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("in1@" + Time.frameCount); yield return null; log.Add("in2@" + Time.frameCount); yield return null; log.Add("inEnd@" + Time.frameCount); }
        IEnumerator Outer() { log.Add("out1@" + Time.frameCount); yield return Inner(); log.Add("out2@" + Time.frameCount); yield return null; log.Add("out3@" + Time.frameCount); }
        r.StartRoutine(Outer());
        host.Step(4);
        // In frame 1 the inner iterator ends and the outer one goes on, so returning from a nested
        // iterator costs no frame. The next null wait then moves out3 to frame 2.
        Assert.Equal(new[] { "out1@0", "in1@0", "in2@0", "inEnd@1", "out2@1", "out3@2" }, log);
    }

    [Fact]
    public void YieldingAHandleWaitsForThatRoutineToEnd()
    {
        var a = NewRunner("a");
        var b = NewRunner("b");
        var log = new List<string>();
        IEnumerator Worker() { yield return Wait.Seconds(0.1f); log.Add("worker done@" + Time.frameCount); }
        IEnumerator Waiter(Routine other) { yield return other; log.Add("waiter resumed@" + Time.frameCount); }
        var work = b.StartRoutine(Worker());
        a.StartRoutine(Waiter(work));
        // Covers a routine that starts another from inside its own body and waits on the handle it
        // gets back.
        IEnumerator SelfStarted() { yield return a.StartRoutine(Worker()); log.Add("self resumed@" + Time.frameCount); }
        a.StartRoutine(SelfStarted());

        host.Step(12);
        // Two workers, one waiter and one self-started caller make four entries.
        Assert.Equal(4, log.Count);
        int Frame(string prefix) => int.Parse(log.First(l => l.StartsWith(prefix)).Split('@')[1]);
        Assert.Equal(6, Frame("worker done"));
        // The waiter may resume in the worker's frame or in the one after; the order check below
        // rules out resuming too early.
        Assert.InRange(Frame("waiter resumed"), 6, 7);
        Assert.InRange(Frame("self resumed"), 6, 7);
        Assert.True(log.IndexOf(log.First(l => l.StartsWith("waiter"))) > log.IndexOf(log.First(l => l.StartsWith("worker"))));
    }

    [Fact]
    public void YieldingAFinishedHandleDoesNotWait()
    {
        var r = NewRunner();
        IEnumerator Nothing() { yield break; }
        bool after = false;
        // The inner routine is already done when its handle is yielded, so the body must reach its
        // last statement within StartRoutine, with no step at all.
        IEnumerator Body() { yield return r.StartRoutine(Nothing()); after = true; }
        r.StartRoutine(Body());
        Assert.True(after);
    }

    /// <summary>
    /// Ways to interrupt a running routine. It is public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Ender { Deactivate, DeactivateParent, DestroyObject, DestroyComponent, StopAll, StopOne, Disable }

    [Theory]
    [InlineData(Ender.Deactivate, false)]
    [InlineData(Ender.DeactivateParent, false)]
    [InlineData(Ender.DestroyObject, false)]
    [InlineData(Ender.DestroyComponent, false)]
    [InlineData(Ender.StopAll, false)]
    [InlineData(Ender.StopOne, false)]
    [InlineData(Ender.Disable, true)]
    public void RoutinesEndWithTheirObjectButNotWhenTheComponentIsDisabled(Ender how, bool keepsRunning)
    {
        // The runner sits under a parent so that switching off or destroying the parent can be
        // seen to reach the routines of a child.
        var parent = new GameObject("parent");
        var r = new GameObject("runner", parent.transform).AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Body() { while (true) { yield return null; ticks++; } }
        var handle = r.StartRoutine(Body());
        host.Step(2);
        switch (how)
        {
            case Ender.Deactivate: r.gameObject.SetActive(false); break;
            case Ender.DeactivateParent: parent.SetActive(false); break;
            case Ender.DestroyObject: Component.Destroy(parent); break;
            case Ender.DestroyComponent: Component.Destroy(r); break;
            case Ender.StopAll: r.StopAllRoutines(); break;
            case Ender.StopOne: r.StopRoutine(handle); break;
            case Ender.Disable: r.enabled = false; break;
        }
        // Taken after the interruption and before the next step. The body counts once a step, so a
        // survivor gains exactly 3 and an ended one gains nothing.
        int before = ticks;
        host.Step(3);
        Assert.Equal(keepsRunning ? before + 3 : before, ticks);
        Assert.Equal(!keepsRunning, handle.IsDone);
        if (how is Ender.Deactivate or Ender.DeactivateParent)
        {
            // reactivating does not bring it back
            parent.SetActive(true); r.gameObject.SetActive(true);
            host.Step(2);
            Assert.Equal(before, ticks);
        }
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedAndLogged()
    {
        var r = NewRunner();
        r.gameObject.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // A refused start still returns a usable handle, one that is already done, so callers need
        // no null check.
        var handle = r.StartRoutine(Body());
        Assert.False(ran);
        Assert.True(handle.IsDone);
        Assert.Contains(Errors, e => e.message.Contains("could not start"));
    }

    [Fact]
    public void AWaitingCallerStopsItsNestedIteratorToo()
    {
        var r = NewRunner();
        int innerTicks = 0;
        IEnumerator Inner() { while (true) { yield return null; innerTicks++; } }
        IEnumerator Outer() { yield return Inner(); }
        // The handle belongs to the outer routine; the inner iterator has none and must stop along
        // with its caller.
        var handle = r.StartRoutine(Outer());
        host.Step(2);
        r.StopRoutine(handle);
        int before = innerTicks;
        host.Step(2);
        Assert.Equal(before, innerTicks);
    }

    [Fact]
    public void StopRoutineIgnoresAnotherComponentsHandle()
    {
        var a = NewRunner("a"); var b = NewRunner("b");
        IEnumerator Forever() { while (true) yield return null; }
        var hb = b.StartRoutine(Forever());
        a.StopRoutine(hb);
        // Null is accepted without an exception, so an unset handle can be passed.
        a.StopRoutine(null);
        host.Step();
        Assert.False(hb.IsDone);
    }
    /// <summary>
    /// Returns, Throws, StopsItself and DestroysItsObject happen from within the body once go is
    /// set; the other three come from the test while the body waits.
    /// </summary>
    public enum Finish { Returns, Throws, StoppedFromOutside, StopsItself, DestroysItsObject, ObjectDestroyed, ObjectDeactivated }

    /// <summary>
    /// An iterator suspended inside a try runs its finally block only when it is resumed to the end
    /// or disposed. The expected log thus shows that stopping a routine disposes the whole nest,
    /// innermost first, and the exact comparison shows that no block runs twice.
    /// </summary>
    [Theory]
    [InlineData(Finish.Returns)]
    [InlineData(Finish.Throws)]
    [InlineData(Finish.StoppedFromOutside)]
    [InlineData(Finish.StopsItself)]
    [InlineData(Finish.DestroysItsObject)]
    [InlineData(Finish.ObjectDestroyed)]
    [InlineData(Finish.ObjectDeactivated)]
    public void EveryFinallyOfANestedRoutineRunsOnceHoweverItEnds(Finish how)
    {
        var r = NewRunner();
        var log = new List<string>();
        bool go = false;
        // Declared ahead of the iterators because Inner captures it. It is assigned before go can
        // become true, so StopsItself finds the real handle.
        Routine? handle = null;
        IEnumerator Inner()
        {
            try
            {
                while (!go) yield return null;
                log.Add("acting");
                switch (how)
                {
                    case Finish.Throws: throw new InvalidOperationException("inner fails");
                    case Finish.StopsItself: r.StopRoutine(handle); break;
                    case Finish.DestroysItsObject: Component.Destroy(r.gameObject); break;
                }
                // A body that stops itself or destroys its object still runs on to this yield and
                // is ended here, so "after" must not be logged.
                yield return null;
                log.Add("after");
            }
            finally { log.Add("inner finally"); }
        }
        IEnumerator Outer()
        {
            try { yield return Inner(); log.Add("outer resumed"); }
            finally { log.Add("outer finally"); }
        }
        handle = r.StartRoutine(Outer());
        // Leaves the routine waiting inside both try blocks, with nothing logged yet.
        host.Step(2);
        Assert.Empty(log);
        switch (how)
        {
            case Finish.StoppedFromOutside: r.StopRoutine(handle); break;
            case Finish.ObjectDestroyed: Component.Destroy(r.gameObject); break;
            case Finish.ObjectDeactivated: r.gameObject.SetActive(false); break;
            default: go = true; break;
        }
        // The first step acts and the second resumes after the yield; the third would show
        // anything that runs too late or twice.
        host.Step(3);

        var expected = new List<string>();
        if (go) expected.Add("acting");
        if (how == Finish.Returns) expected.AddRange(new[] { "after", "inner finally", "outer resumed", "outer finally" });
        else expected.AddRange(new[] { "inner finally", "outer finally" });
        Assert.Equal(expected, log);
        Assert.True(handle.IsDone);
        // An exception in the inner iterator must be logged once, not once for each level it
        // passes through. The other endings must log none.
        var failures = host.Logger.Entries.Where(e => e.level == LogLevel.Exception).ToList();
        if (how == Finish.Throws)
        {
            var e = Assert.Single(failures);
            Assert.Contains("inner fails", e.message);
            Assert.Contains(nameof(InvalidOperationException), e.stackTrace);
        }
        else Assert.Empty(failures);
    }
}
