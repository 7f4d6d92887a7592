/*
 * Checks the map and store pages as the built game scene lays them out, each test on its own
 * EconomyFixture that is disposed at the end. The tests read canvases, clips and screen rectangles
 * straight from the scene objects, and the last one measures the memory that running frames
 * allocate.
 */
using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.UI;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

[Collection(AloneCollection.Name)]
public class EconomySceneTests
{
    [Theory]
    [InlineData("LevelList")]
    [InlineData("Store")]
    public void Each_page_panel_sits_on_a_reference_canvas_and_holds_the_clips_it_names(string name)
    {
        using var f = new EconomyFixture();
        var panel = f.Find(name);
        var cpanel = panel.GetComponent<CPanel>();
        Assert.NotNull(cpanel);
        Assert.NotNull(panel.transform.parent);
        var canvas = panel.transform.parent.gameObject;
        Assert.True(canvas.Require<Canvas>().isRootCanvas);
        Assert.Equal(new Vector2(1080, 1920), canvas.Require<CanvasScaler>().referenceResolution);
        var anim = panel.Require<Animation>();
        foreach (var clip in new[] { cpanel.show, cpanel.hide })
        {
            Assert.False(string.IsNullOrEmpty(clip));
            Assert.NotNull(anim.GetClip(clip));
        }
        // sampled to its end, the show clip leaves the panel whole
        var state = anim[cpanel.show];
        Assert.NotNull(state);
        // The state is put at the clip's end, enabled at full weight and sampled once by hand, so
        // the final pose is read without playing the clip through; it is disabled again straight
        // after.
        state.time = state.length;
        state.enabled = true;
        state.weight = 1f;
        anim.Sample();
        state.enabled = false;
        Assert.Equal(1f, panel.Require<CanvasGroup>().alpha, 3);
        Assert.Equal(1f, panel.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void The_whole_map_fits_on_screens_of_any_shape(int w, int h)
    {
        using var f = new EconomyFixture();
        f.host.SetScreenSize(w, h);
        f.host.Step();
        var screen = new Rect(0, 0, w, h);
        foreach (var part in new[] { "Levels", "StoreButton", "OffersButton", "Seeds", "Title" })
        {
            var r = f.Find(part).Require<RectTransform>().GetScreenRect();
            // Half a pixel of slack absorbs rounding in the layout: on a 1080 wide screen a right
            // edge at 1080.5 passes and one at 1081 fails.
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f, $"{part} at {r.x},{r.y} {r.width}x{r.height} leaves {screen.width}x{screen.height}");
        }
    }

    [Fact]
    public void Frames_over_the_map_and_the_store_allocate_nothing()
    {
        using var f = new EconomyFixture();
        Platform.ItemInventory.Give("seed", 30);
        // Ten frames and one draw list run before the first reading, so that buffers and caches
        // filled on first use are not counted. The counter covers this thread alone and must not
        // move by a single byte over 30 frames.
        f.host.Step(10);
        f.host.BuildDrawList();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            f.host.Step();
            f.host.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
