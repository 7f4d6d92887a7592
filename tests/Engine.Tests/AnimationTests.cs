/*
 * Checks how Animation plays clips: wrap modes, easing, child paths, pausing, cross-fades, clip
 * events and stopping. Some tests set a state's time and call Sample, which needs no clock; the
 * others call Play and step the host, whose frames last 1/60 s, so 15 steps are 0.25 s. Where a
 * test plays a clip by hand, it steps the host once first, so that the component has started
 * before its time is measured.
 */
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class AnimationTests : HostTest
{
    /// <summary>
    /// The indexer gives null for an unknown clip; throwing here makes a mistyped name fail with
    /// that name in the message.
    /// </summary>
    static AnimationState State(Animation a, string clip) => a[clip] ?? throw new InvalidOperationException("no clip " + clip);

    /// <summary>
    /// Receives clip events on the animated object. Hit and Say are found by the names given to
    /// Event, so renaming them breaks the tests at run time, not when compiling.
    /// </summary>
    sealed class EventSink : Component
    {
        public readonly List<string> heard = new();
        void Hit() => heard.Add("Hit@" + Time.frameCount);
        void Say(string word) => heard.Add(word);
    }

    /// <summary>
    /// Rises in a straight line from 0 to 10 at half a second and falls back to 0, so x is 5 at
    /// both 0.25 and 0.75.
    /// </summary>
    static AnimationClip Bounce(WrapMode wrap) =>
        new AnimationClip("bounce", 1f, wrap).Track(AnimProperty.PositionX, (0f, 0f), (0.5f, 10f), (1f, 0f));

    /// <summary>
    /// Automatic play is turned off while the component is being made, so no clip runs until a test
    /// asks for it.
    /// </summary>
    Animation Animated(params AnimationClip[] clips)
    {
        return Make<Animation>("anim", a =>
        {
            a.playAutomatically = false;
            foreach (var c in clips) a.AddClip(c);
        });
    }

    /// <summary>
    /// The time set is mapped into the one-second clip before the keys are read: Loop turns 3.5
    /// into 0.5, which gives 10, and PingPong turns 2.25 into 0.25, which gives 5. Once and
    /// ClampForever hold the last key, 0, past the end.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 0f, 0f)]
    [InlineData(WrapMode.Once, 0.25f, 5f)]
    [InlineData(WrapMode.Once, 0.5f, 10f)]
    [InlineData(WrapMode.Once, 1.5f, 0f)]
    [InlineData(WrapMode.Loop, 1.25f, 5f)]
    [InlineData(WrapMode.Loop, 3.5f, 10f)]
    [InlineData(WrapMode.PingPong, 1.25f, 5f)]  // on its way back: clip time 0.75
    [InlineData(WrapMode.PingPong, 1.5f, 10f)]
    [InlineData(WrapMode.PingPong, 2.25f, 5f)]
    [InlineData(WrapMode.ClampForever, 7f, 0f)]
    public void SampledValuesFollowTheKeysAndTheWrapMode(WrapMode wrap, float at, float x)
    {
        var anim = Animated(Bounce(wrap));
        anim.Play("bounce");
        State(anim, "bounce").time = at;
        anim.Sample();
        Assert.Equal(x, anim.transform.localPosition.X, 4);
    }

    [Fact]
    public void SmoothTracksEaseAndChildPathsReachChildren()
    {
        var clip = new AnimationClip("c", 1f)
            .Smooth(AnimProperty.Scale, (0f, 0f), (1f, 1f))
            .Track("arm/hand", AnimProperty.Rotation, false, (0f, 0f), (1f, 90f));
        var anim = Animated(clip);
        // The children are made after the clip was added, so the path arm/hand has to be resolved
        // later than AddClip.
        var arm = new GameObject("arm", anim.transform);
        var hand = new GameObject("hand", arm.transform);
        anim.Play("c");
        State(anim, "c").time = 0.25f;
        anim.Sample();
        Assert.Equal(0.15625f, anim.transform.localScale.X, 5); // 3t^2 - 2t^3
        // The rotation track is not eased: a quarter of 90 degrees is 22.5.
        Assert.Equal(22.5f, hand.transform.localRotation, 4);
    }

    [Fact]
    public void PlayingAdvancesWithGameTimeAndAOnceClipStopsAtItsEnd()
    {
        var anim = Animated(Bounce(WrapMode.Once), Rename(Bounce(WrapMode.Loop), "loop"));
        host.Step();
        anim.Play("bounce");
        host.Step(15); // 0.25 s
        Assert.Equal(5f, anim.transform.localPosition.X, 3);
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlaying("bounce"));

        // Together with the 15 frames before, this makes 61, just past the clip's one second.
        host.Step(46);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, anim.transform.localPosition.X, 4); // the last key stays applied

        anim.Play("loop");
        Time.timeScale = 0;
        host.Step(30);
        Assert.Equal(0f, anim.transform.localPosition.X, 4); // frozen with the game clock
        Time.timeScale = 1;
        // Only these 150 frames may count. Had the 30 paused ones counted too, the loop would
        // stand at 3 s and x would be 0 instead of 10.
        host.Step(150);
        Assert.True(anim.IsPlaying("loop"));
        Assert.False(anim.IsPlaying("bounce"));
        Assert.Equal(10f, anim.transform.localPosition.X, 3); // 2.5 s into a 1 s loop
    }

    /// <summary>
    /// Clips are looked up by name, so a second bounce on the same component needs another one.
    /// Length, wrap mode and tracks are carried over, nothing else.
    /// </summary>
    static AnimationClip Rename(AnimationClip c, string name)
    {
        var n = new AnimationClip(name, c.length, c.wrapMode);
        n.tracks.AddRange(c.tracks);
        return n;
    }

    /// <summary>
    /// With the game clock stopped, 15 frames must still move the clip 0.25 s on, to x = 5.
    /// </summary>
    [Fact]
    public void UnscaledAnimationsRunWhileTheGameIsPaused()
    {
        var anim = Animated(Bounce(WrapMode.Once));
        anim.useUnscaledTime = true;
        host.Step();
        anim.Play("bounce");
        Time.timeScale = 0;
        host.Step(15);
        Assert.Equal(5f, anim.transform.localPosition.X, 3);
    }

    /// <summary>
    /// Both tracks are flat, at 0 and 10, so Y shows the blend alone, whatever the clip times. The
    /// fade of 0.5 s takes 30 frames; at frame 15 both weights are 0.5 and Y is 5.
    /// </summary>
    [Fact]
    public void CrossFadeBlendsByWeightAndHandsOver()
    {
        var low = new AnimationClip("low", 1f, WrapMode.Loop).Track(AnimProperty.PositionY, (0f, 0f), (1f, 0f));
        var high = new AnimationClip("high", 1f, WrapMode.Loop).Track(AnimProperty.PositionY, (0f, 10f), (1f, 10f));
        var anim = Animated(low, high);
        host.Step();
        anim.Play("low");
        host.Step(3);
        anim.CrossFade("high", 0.5f);

        for (int frame = 1; frame <= 30; frame++)
        {
            host.Step();
            float w = frame / 30f;
            Assert.Equal(w, State(anim, "high").weight, 4);
            Assert.Equal(1 - w, State(anim, "low").weight, 4);
            Assert.Equal(10f * w, anim.transform.localPosition.Y, 3);
        }
        Assert.False(anim.IsPlaying("low"));
        Assert.True(anim.IsPlaying("high"));
        // One more frame shows that the full weight holds after the old clip has been dropped.
        host.Step();
        Assert.Equal(10f, anim.transform.localPosition.Y, 4);
    }

    /// <summary>
    /// An event on the very first or last moment of a clip must fire too, and not twice. For
    /// PingPong the next crossing after 1.75 would be at 2.25, beyond the 2.2 s played.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 0f, 1.5f, 1)]
    [InlineData(WrapMode.Once, 0.5f, 1.5f, 1)]
    [InlineData(WrapMode.Once, 1f, 1.5f, 1)]
    [InlineData(WrapMode.Loop, 0.5f, 2.2f, 2)]  // 0.5, 1.5
    [InlineData(WrapMode.Loop, 0f, 2.2f, 3)]    // 0, 1, 2
    [InlineData(WrapMode.PingPong, 0.25f, 2.2f, 2)] // forward at 0.25, back at 1.75
    [InlineData(WrapMode.ClampForever, 0.5f, 3f, 1)]
    public void ClipEventsFireOncePerCrossing(WrapMode wrap, float eventTime, float seconds, int expected)
    {
        var clip = new AnimationClip("e", 1f, wrap).Track(AnimProperty.PositionX, (0f, 0f), (1f, 1f)).Event(eventTime, "Hit");
        var anim = Animated(clip);
        var sink = anim.gameObject.AddComponent<EventSink>();
        host.Step();
        anim.Play("e");
        host.StepSeconds(seconds);
        Assert.Equal(expected, sink.heard.Count);
    }

    [Fact]
    public void AFrameLongerThanALoopFiresEachCrossing()
    {
        // A host of its own with frames of 1/3 s, so that one frame spans more than three rounds
        // of the 0.1 s clip.
        using var slow = new Hosts.HeadlessHost(new Hosts.HostOptions { FixedStep = 1f / 3f, EchoLog = false });
        var clip = new AnimationClip("fast", 0.1f, WrapMode.Loop).Track(AnimProperty.PositionX, (0f, 0f)).Event(0.05f, "Say", "tick");
        var anim = Make<Animation>("a", a => { a.AddClip(clip); a.playAutomatically = true; });
        var sink = anim.gameObject.AddComponent<EventSink>();
        slow.Step(); // Start plays it and the frame covers 1/3 s: 0.05, 0.15, 0.25
        Assert.Equal(3, sink.heard.Count);
        slow.Step(); // 0.35 .. 0.65
        // The second frame ends at about 0.667 s and adds four crossings to the first three, seven
        // in all.
        Assert.Equal(new[] { "tick", "tick", "tick", "tick", "tick", "tick", "tick" }, sink.heard);
    }

    /// <summary>
    /// Stop must also set the clip's time back to 0. For an unknown name Play answers false and
    /// CrossFade does nothing, and neither logs an error.
    /// </summary>
    [Fact]
    public void StopRewindsAndUnknownClipsAreRefused()
    {
        var anim = Animated(Bounce(WrapMode.Loop));
        host.Step();
        anim.Play("bounce");
        host.Step(10);
        anim.Stop();
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, State(anim, "bounce").time);
        Assert.False(anim.Play("missing"));
        anim.CrossFade("missing");
        Assert.Null(anim["missing"]);
        Assert.Empty(Errors);
    }
}
