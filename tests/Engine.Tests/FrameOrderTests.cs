/*
 * Steps a headless host and checks in what order a frame reaches its components, and when input
 * and clocks change around it. Probes write "name.Hook" entries to the static Probe.Journal, which
 * HostTest clears around each test; the tests clear it again to look at a single frame. Delegates
 * such as onUpdate and onLate let a test act from inside a chosen pass.
 */
using System.Collections;
using System.Numerics;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class FrameOrderTests : HostTest
{
    sealed class Ticker : Probe
    {
        public IEnumerator Every()
        {
            while (true) { yield return null; Note("Routine"); }
        }
    }

    [Fact]
    public void AFrameRunsStartsUpdatesRoutinesThenLateUpdatesInCreationOrder()
    {
        var a = new GameObject("a").AddComponent<Ticker>();
        var b = new GameObject("b").AddComponent<Probe>();
        // The yield in Every comes before Note, so a.Routine can only show up in the first step if
        // the routine has already reached that yield.
        a.StartRoutine(a.Every());
        Probe.Journal.Clear();

        host.Step();
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.Routine", "a.LateUpdate", "b.LateUpdate" }, Probe.Journal);

        Probe.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.Routine", "a.LateUpdate", "b.LateUpdate" }, Probe.Journal);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("Routine")]
    [InlineData("LateUpdate")]
    [InlineData("Start")]
    public void AComponentAddedDuringAFrameStartsAndUpdatesInTheNextFrame(string when)
    {
        var host0 = new GameObject("host0");
        var adder = host0.AddComponent<Ticker>();
        bool added = false;
        void Add(Probe? _)
        {
            // Update and LateUpdate fire again in the second step; without the flag another "late"
            // object would add its own Awake and OnEnable to the second list.
            if (added) return;
            added = true;
            new GameObject("late").AddComponent<Probe>();
        }
        switch (when)
        {
            case "Update": adder.onUpdate = Add; break;
            case "LateUpdate": adder.onLate = Add; break;
            case "Start": adder.onStart = Add; break;
            case "Routine": adder.StartRoutine(AddLater()); break;
        }
        // The leading yield moves the call into the routine pass of a frame, not into StartRoutine
        // itself.
        IEnumerator AddLater() { yield return null; Add(null); }

        host.Step();
        var first = Probe.Journal.Where(e => e.StartsWith("late.")).ToArray();
        // Awake and OnEnable run inside AddComponent even in mid-frame; Start and both updates are
        // held back, whichever pass did the adding.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, first);

        Probe.Journal.Clear();
        host.Step();
        var second = Probe.Journal.Where(e => e.StartsWith("late.")).ToArray();
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, second);
        Assert.True(Probe.Journal.IndexOf("late.Start") < Probe.Journal.IndexOf("host0.Update"), "pending Starts run before any Update");
    }

    [Fact]
    public void InputIsSampledBeforeUpdateAndTheClocksAdvanceAfterTheFrame()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        var seen = new List<(bool held, Vector2 at, float time, int frame)>();
        p.onUpdate = _ => seen.Add((host.Input.GetMouseButton(0), host.Input.mousePosition, Time.time, Time.frameCount));
        p.onLate = _ => Assert.Equal(seen[^1].time, Time.time); // the clock has not moved within the frame

        host.Input.PointerDown(new Vector2(10, 20));
        host.Step();
        host.Step();

        Assert.Equal((true, new Vector2(10, 20), 0f, 0), seen[0]);
        // The second Update sees one finished frame, so frame 1 and 1/60 s; after both steps the
        // clock reads 2/60 s.
        Assert.Equal(1, seen[1].frame);
        Assert.Equal(1f / 60f, seen[1].time, 6);
        Assert.Equal(2f / 60f, Time.time, 6);
    }

    [Fact]
    public void StartWaitsUntilTheComponentIsEnabledOnAnActiveObjectAndRunsOnce()
    {
        var p = Make<Probe>("p", c => c.enabled = false);
        host.Step(2);
        Assert.DoesNotContain("p.Start", Probe.Journal);

        // Now the other half is missing: the component is enabled but its object is inactive, so
        // Start must still wait.
        p.gameObject.SetActive(false);
        p.enabled = true;
        host.Step();
        Assert.DoesNotContain("p.Start", Probe.Journal);

        p.gameObject.SetActive(true);
        host.Step();
        // Toggling after Start has run must not queue it a second time.
        p.enabled = false;
        p.enabled = true;
        host.Step();
        Assert.Single(Probe.Journal, "p.Start");
        // One Update from the step that ran Start and one after the toggle; the three earlier
        // steps gave none.
        Assert.Equal(2, Probe.Journal.Count(e => e == "p.Update"));
    }

    [Fact]
    public void DisabledComponentsAndInactiveObjectsGetNoUpdates()
    {
        var off = new GameObject("off").AddComponent<Probe>();
        var child = new GameObject("child", new GameObject("parent").transform).AddComponent<Probe>();
        host.Step();
        off.enabled = false;
        Assert.NotNull(child.transform.parent);
        // The child itself stays active and enabled; only its parent's state silences it.
        child.transform.parent.gameObject.SetActive(false);
        Probe.Journal.Clear();

        host.Step(3);
        // The suffix matches LateUpdate entries as well as Update.
        Assert.DoesNotContain(Probe.Journal, e => e.EndsWith("Update"));
    }

    class UpdatesInTheMiddle : Component
    {
        public int updates, lates;
        protected internal override void Update() => updates++;
        protected internal override void LateUpdate() => lates++;
    }

    sealed class InheritsItsSteps : UpdatesInTheMiddle { }

    [Fact]
    public void StepsOverriddenInABaseClassStillRunForDerivedComponents()
    {
        // the passes skip types that never override a step; an override further up must still count
        var c = new GameObject("d").AddComponent<InheritsItsSteps>();
        host.Step(3);
        // Three steps give three calls, since a component's first frame already includes its
        // updates.
        Assert.Equal(3, c.updates);
        Assert.Equal(3, c.lates);
    }
}
