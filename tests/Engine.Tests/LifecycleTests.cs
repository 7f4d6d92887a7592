/*
 * Checks when components wake, enable, disable and are destroyed, and that scene changes made in
 * the middle of a frame don't upset the frame loop. Most hooks fire inside the call that causes
 * them, such as AddComponent, SetActive or Destroy, so many tests read Probe.Journal without
 * stepping the host. Start, updates and routines need host.Step. Tests clear the journal after
 * their setup so that the expected list holds only the effects of the call under test.
 */
using System.Collections;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class LifecycleTests : HostTest
{
    [Fact]
    public void AddingToAnActiveObjectWakesAndEnablesAtOnce()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void AnObjectCreatedInactiveWakesItsComponentsWhenFirstActivated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<Probe>();
        second.enabled = false;
        Assert.Empty(Probe.Journal);

        go.SetActive(true);
        // Being disabled holds back OnEnable but not Awake, so the second probe adds only a third
        // entry.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Awake" }, Probe.Journal);

        Probe.Journal.Clear();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Probe.Journal); // Awake only once; the disabled one stays quiet

        Probe.Journal.Clear();
        // On an active object the enabled flag calls its hooks at once, with no step needed.
        second.enabled = true;
        second.enabled = false;
        Assert.Equal(new[] { "a.OnEnable", "a.OnDisable" }, Probe.Journal);
    }

    [Fact]
    public void ChildrenFollowTheirParentsActivationParentFirst()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        parent.AddComponent<Probe>();
        var child = new GameObject("child", parent.transform);
        child.AddComponent<Probe>();
        var grandchild = new GameObject("grandchild", child.transform);
        grandchild.AddComponent<Probe>();
        Assert.False(grandchild.activeInHierarchy);
        // activeSelf is the object's own flag and stays true; activeInHierarchy also depends on
        // the ancestors.
        Assert.True(grandchild.activeSelf);
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        // Each object completes Awake and OnEnable before its child begins, so a child waking up
        // finds its parent ready.
        Assert.Equal(new[] { "parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable", "grandchild.Awake", "grandchild.OnEnable" }, Probe.Journal);

        Probe.Journal.Clear();
        child.SetActive(false);
        Assert.Equal(new[] { "child.OnDisable", "grandchild.OnDisable" }, Probe.Journal);
        Assert.True(parent.activeInHierarchy);
        Assert.False(grandchild.activeInHierarchy);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        var off = new GameObject("off"); off.SetActive(false);
        var p = new GameObject("p").AddComponent<Probe>();
        Probe.Journal.Clear();
        p.transform.SetParent(off.transform);
        Assert.False(p.gameObject.activeInHierarchy);
        Assert.Equal(new[] { "p.OnDisable" }, Probe.Journal);
        // Back at the root there is no inactive ancestor left, and p's own flag was never cleared.
        p.transform.SetParent(null);
        Assert.True(p.gameObject.activeInHierarchy);
    }

    [Fact]
    public void DestroyDisablesThenDestroysChildrenFirstAndAtOnce()
    {
        var parent = new GameObject("parent").AddComponent<Probe>();
        var child = new GameObject("child", parent.transform).AddComponent<Probe>();
        Probe.Journal.Clear();
        parent.gameObject.Destroy();
        // Teardown finishes a child completely before its parent, the reverse of waking, and no
        // step is needed for it.
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy" }, Probe.Journal);
        Assert.False(parent.gameObject.Alive);
        Assert.False(child.gameObject.Alive);
        Assert.False(child.Alive);
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void DestroyingAnInactiveOrNeverActivatedObjectCallsOnlyWhatWasStarted()
    {
        var woke = new GameObject("woke").AddComponent<Probe>();
        woke.gameObject.SetActive(false);
        // Left inactive, this component never ran Awake and so gets no OnDestroy. The other one
        // had its OnDisable from SetActive(false), before the journal was cleared.
        var never = Make<Probe>("never", active: false);
        Probe.Journal.Clear();
        woke.gameObject.Destroy();
        never.gameObject.Destroy();
        Assert.Equal(new[] { "woke.OnDestroy" }, Probe.Journal);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        var go = new GameObject("go");
        var a = go.AddComponent<Probe>();
        var b = go.AddComponent<Probe>();
        Component.Destroy(a);
        Assert.False(a.Alive);
        Assert.True(b.Alive);
        // The lookup returned the first probe before; with that one gone at once, the next takes
        // its place.
        Assert.Same(b, go.GetComponent<Probe>());
        host.Step();
        // Both probes were waiting for Start and share the name "go", so a single entry shows that
        // the destroyed one lost its turn.
        Assert.Single(Probe.Journal, "go.Start");
    }

    [Theory]
    [InlineData("OnDestroy")]
    [InlineData("OnDisable")]
    public void DestroyingAnObjectFromItsOwnTeardownRunsTheTeardownOnce(string hook)
    {
        var p = new GameObject("p").AddComponent<Probe>();
        var child = new GameObject("c", p.transform).AddComponent<Probe>();
        // Re-enters destruction through both the object and the component while the outer Destroy
        // is still running.
        Action<Probe> again = x => { Component.Destroy(x.gameObject); Component.Destroy(x); };
        if (hook == "OnDestroy") p.onDestroy = again; else p.onDisable = again;
        Probe.Journal.Clear();

        p.gameObject.Destroy();

        // The child is gone before p's hooks run, so the nested calls come in the middle of p's
        // own teardown and must add no entries.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, Probe.Journal);
        Assert.False(p.gameObject.Alive);
        host.Step();
    }

    [Fact]
    public void DestroyDuringUpdateSkipsTheVictimsUpdateThisFrame()
    {
        var killer = new GameObject("killer").AddComponent<Probe>();
        var victim = new GameObject("victim").AddComponent<Probe>();
        var self = new GameObject("self").AddComponent<Probe>();
        // Gets the Starts out of the way, so the next frame shows updates and teardown only.
        host.Step();
        killer.onUpdate = _ => Component.Destroy(victim.gameObject);
        // Destruction happens inside the call, yet the rest of this handler still runs and can
        // still write to the journal, hence "self.after" behind "self.OnDestroy".
        self.onUpdate = s => { Component.Destroy(s.gameObject); s.Note("after"); };
        Probe.Journal.Clear();

        host.Step();
        // The victim was created after the killer, so it dies before its turn in the same pass.
        // Neither it nor self reaches LateUpdate.
        Assert.Equal(new[] { "killer.Update", "victim.OnDisable", "victim.OnDestroy", "self.Update", "self.OnDisable", "self.OnDestroy", "self.after", "killer.LateUpdate" }, Probe.Journal);
        Assert.Null(host.Scene.Find("victim"));

        Probe.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "killer.Update", "killer.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void DestroyWhileIteratingALookupResultIsSafe()
    {
        for (int i = 0; i < 5; i++)
        {
            var p = new GameObject("p" + i).AddComponent<Probe>();
            new GameObject("kid" + i, p.transform).AddComponent<Probe>();
        }
        // FindAll fills the list it is given, so destroying objects doesn't change the list being
        // iterated. Five parents and five kids make ten.
        var all = host.Scene.FindAll(new List<Probe>());
        Assert.Equal(10, all.Count);
        foreach (var p in all) Component.Destroy(p.gameObject); // parents take their children first
        Assert.Empty(host.Scene.FindAll(new List<Probe>()));
        Assert.Equal(0, host.Scene.CountAll<Probe>());
        host.Step();
        Assert.DoesNotContain(Probe.Journal, e => e.EndsWith("Update"));
    }

    sealed class SelfDestroyer : Component
    {
        public List<string> log = new();
        public IEnumerator Run()
        {
            log.Add("before");
            yield return null;
            // Ends the routine's owner from within the routine. Code up to the next yield still
            // runs, but nothing resumes it after that, so "never" is not logged.
            Destroy(gameObject);
            log.Add("same step goes on");
            yield return null;
            log.Add("never");
        }
    }

    [Fact]
    public void DestroyInsideARoutineEndsItAtItsNextWaitAndLeavesOthersRunning()
    {
        var log = new List<string>();
        var d = new GameObject("d").AddComponent<SelfDestroyer>();
        d.log = log;
        var other = new GameObject("other").AddComponent<Probe>();
        int ticks = 0;
        IEnumerator Tick() { while (true) { yield return null; ticks++; } }
        other.StartRoutine(Tick());
        d.StartRoutine(d.Run());

        host.Step(3);
        Assert.Equal(new[] { "before", "same step goes on" }, log);
        Assert.False(d.Alive);
        // The other routine was already at its first yield when stepping began, so three steps
        // resume it three times.
        Assert.Equal(3, ticks);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("Routine")]
    [InlineData("LateUpdate")]
    public void ClearingTheSceneInsideAFrameLeavesTheFrameLoopRunning(string when)
    {
        // the one that clears comes first, so the lists being walked still have entries after it
        var reset = new GameObject("reset").AddComponent<Probe>();
        bool armed = false;
        IEnumerator ClearWhenArmed() { yield return Wait.Until(() => armed); ClearNow(null); }
        // Disarms before clearing so that this happens only once. The scene is emptied while one
        // of its own components is running, then gets a new object within the same frame.
        void ClearNow(Probe? _) { if (!armed) return; armed = false; host.Scene.Clear(); new GameObject("fresh").AddComponent<Probe>(); }
        if (when == "Update") reset.onUpdate = ClearNow;
        else if (when == "LateUpdate") reset.onLate = ClearNow;
        else reset.StartRoutine(ClearWhenArmed());
        IEnumerator Ticking() { while (true) yield return null; }
        for (int i = 0; i < 4; i++) new GameObject("old" + i).AddComponent<Probe>().StartRoutine(Ticking());
        // An unarmed frame first, so the old objects have started and their routines are running
        // when the clear comes.
        host.Step();

        armed = true;
        host.Step();
        host.Step();
        Assert.Empty(Errors);
        Assert.Single(host.Scene.Roots);
        Assert.Contains("fresh.Update", Probe.Journal);
        // The four ticking routines and any routine of the clearing object must have gone with
        // their owners.
        Assert.Equal(0, host.Scene.RoutineCount);
    }
}
