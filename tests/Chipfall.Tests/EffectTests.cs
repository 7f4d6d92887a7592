/*
 * Follows one lightning bolt from creation to removal on a headless board, stepping the host after
 * each change because the line is only updated by a step.
 */
using System.Numerics;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Tests;

public class EffectTests
{
    [Fact]
    public void Lightning_follows_its_ends_with_bent_points_then_fades_where_it_was()
    {
        var b = new BoardFixture();
        var from = new GameObject("from");
        var to = new GameObject("to");
        to.transform.position = new Vector3(4, 0, 0);
        var l = Lightning.CreateLightning(3, from.transform, to.transform, Color.red);
        b.host.Step();
        Assert.NotNull(l);
        var line = l.Require<LineRenderer>();
        // Three bends plus the two ends make five points.
        Assert.Equal(5, line.positionCount);
        Assert.Equal("Effects", line.sortingLayerName);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(new Vector3(4, 0, 0), line.GetPosition(4));
        // Bends may stray 0.4 from their even spacing on each axis: point 2 belongs at x = 2, so
        // 1.6 to 2.4 passes.
        for (int i = 1; i <= 3; i++)
        {
            var straight = new Vector3(4f * i / 4f, 0, 0);
            var off = line.GetPosition(i) - straight;
            Assert.InRange(off.X, -0.4f, 0.4f);
            Assert.InRange(off.Y, -0.4f, 0.4f);
        }
        to.transform.position = new Vector3(0, 2, 0);
        b.host.Step();
        Assert.Equal(new Vector3(0, 2, 0), line.GetPosition(4));

        // Losing one end is enough to start the fade. Once both are gone, the last point must stay
        // where the target last stood.
        to.Destroy();
        b.host.Step();
        Assert.True(l.destroing);
        Assert.True(l.Require<Animation>().IsPlaying("LightningFadeOut"));
        from.Destroy();
        b.host.Step();
        Assert.Equal(new Vector3(0, 2, 0), line.GetPosition(4)); // frozen
        Assert.True(line.startColor.a < 1f);
        b.host.StepSeconds(0.4f);
        Assert.False(l.Alive);
        Assert.Equal(0, b.Errors);
    }
}
