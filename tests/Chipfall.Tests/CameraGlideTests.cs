/*
 * Checks how the camera frames boards on screens of several shapes, how it glides between its
 * resting place and the board, and how the backdrop keeps up with the view. Game builds the scene
 * on a headless host of a given size, and Board also starts a level of a given size on it. The
 * tests then step the host and read the camera through the static Running, so the scene has to be
 * built before Running.Camera is asked for.
 */
using System.Numerics;
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.UI;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

public class CameraGlideTests
{
    /// <summary>The game on a screen of a given shape.</summary>
    sealed class Screen
    {
        public readonly HeadlessHost host;
        public readonly GameScene game;
        public Screen(int sw, int sh)
        {
            host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = sw, ScreenHeight = sh, EchoLog = false });
            game = GameScene.Build(host);
        }
        public FieldAssistant Fa => Running.Field;
        public void Start(LevelProfile p) => game.StartLevel(p);
        /// <summary>
        /// Gives the world position of a slot's centre. A cell without a slot throws with its
        /// coordinates, which tells more than a null reference would.
        /// </summary>
        public Vector3 PositionOf(int x, int y) => (Fa.GetSlot(x, y) ?? throw new InvalidOperationException($"no slot at {x},{y}")).transform.position;
    }

    static Screen Game(int sw, int sh) => new(sw, sh);

    static Screen Board(int sw, int sh, int w, int h)
    {
        var b = Game(sw, sh);
        b.Start(new LevelProfile { width = w, height = h, chipCount = 5 });
        return b;
    }

    [Theory]
    [InlineData(540, 960, 12, 12)]
    [InlineData(1080, 1920, 6, 12)]
    [InlineData(1080, 1920, 9, 9)]
    [InlineData(720, 1600, 12, 8)]
    [InlineData(768, 1024, 8, 12)]
    [InlineData(960, 540, 12, 12)]
    [InlineData(1920, 1080, 9, 9)]
    [InlineData(1280, 1024, 12, 5)]
    public void The_framed_board_fits_the_screen_beside_the_HUD(int sw, int sh, int w, int h)
    {
        var b = Board(sw, sh, w, h);
        b.host.Step(2);
        var cam = Running.Camera;
        // Slot positions are centres, so half a slot is taken off the first and added to the last
        // to reach the outer edges of the board.
        float half = b.Fa.slotoffset / 2f;
        var lo = cam.WorldToScreenPoint(b.PositionOf(0, 0) - new Vector3(half, half, 0));
        var hi = cam.WorldToScreenPoint(b.PositionOf(w - 1, h - 1) + new Vector3(half, half, 0));
        Assert.True(lo.X >= 0 && lo.Y >= 0 && hi.X <= sw && hi.Y <= sh, $"board {lo}..{hi} on {sw}x{sh}");

        var hud = b.host.Scene.Find("HUD");
        Assert.NotNull(hud);
        var barPart = hud.transform.Find("Bar");
        Assert.NotNull(barPart);
        var bar = barPart.gameObject.Require<RectTransform>().GetScreenRect();
        // Screen y grows upwards. On an upright screen the bar lies above the board, so the
        // board's top must stay at or below the bar's lower edge. On a wide one the bar lies to
        // the left, so the board must begin at or after its right edge.
        if (sw < sh) Assert.True(hi.Y <= bar.y, $"board top {hi.Y} reaches under the HUD at {bar.y}");
        else Assert.True(lo.X >= bar.xMax, $"board left {lo.X} reaches under the HUD ending at {bar.xMax}");
        // and the board still fills most of the room it has
        Assert.True(hi.X - lo.X > 0.5f * sw || hi.Y - lo.Y > 0.5f * sh);
    }

    [Fact]
    public void The_camera_rests_above_the_board_then_glides_onto_it_and_back()
    {
        var b = Game(1080, 1920);
        var cam = Running.Camera;
        Assert.Equal(FieldCamera.restingPosition, cam.transform.position);
        Assert.Equal(2f, cam.orthographicSize);

        b.Start(new LevelProfile { width = 9, height = 9 });
        // The camera is put back by hand after the level starts, so the glide measured below
        // begins from a known place and size.
        cam.transform.position = FieldCamera.restingPosition;
        cam.orthographicSize = 2f;
        float target = Running.FieldCamera.TargetSize(9, 9);
        Running.FieldCamera.ShowField();
        float t0 = Time.time;
        // The comparison is exact: the glide has to land on the board position itself and not
        // merely come near it.
        b.host.StepUntil(() => cam.transform.position == FieldCamera.boardPosition, 3f);
        // The first half runs at a speed of 6 × (0.05 + t) and takes ln(0.55 / 0.05) / 6, about
        // 0.4 s. The slowing half takes the same, so about 0.8 s in all.
        Assert.InRange(Time.time - t0, 0.7f, 0.85f); // 2 ln 11 / 6
        Assert.Equal(target, cam.orthographicSize);

        // the way back runs by real time, also with the clock stopped
        Time.timeScale = 0f;
        Running.FieldCamera.HideField();
        // Measured in unscaled time, because Time.time stands still while timeScale is 0.
        float r0 = Time.unscaledTime;
        b.host.StepUntil(() => cam.transform.position == FieldCamera.restingPosition && cam.orthographicSize == 2f, 3f);
        Assert.InRange(Time.unscaledTime - r0, 1.2f, 1.7f);
        Assert.Equal(FieldCamera.restingPosition, cam.transform.position);
    }

    [Fact]
    public void The_glide_speeds_up_to_mid_way_and_slows_towards_the_end()
    {
        float[] speeds = { 0f, 0.25f, 0.5f, 0.75f, 0.99f };
        // Taking t off leaves the advance made in one step of 0.01 s at speed 6: 0.003 at the
        // start and 0.033 at mid way.
        var step = speeds.Select(t => FieldCamera.Ease(t, 0.01f, 6f) - t).ToArray();
        Assert.Equal(0.05f * 6f * 0.01f, step[0], 5);
        Assert.Equal(0.55f * 6f * 0.01f, step[2], 5);
        Assert.True(step[0] < step[1] && step[1] < step[2] && step[2] > step[3] && step[3] > step[4]);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(8f, 1.6f)]
    public void The_background_scales_with_the_view_above_its_smallest_size(float size, float scale)
    {
        var b = Game(1080, 1920);
        var bg = b.game.backdrop.Require<BackgroundScaler>();
        // With coverView off, the scale depends on the camera size alone: it stays at 1 up to size
        // 5 and then grows in proportion, so 8 gives 8 / 5 = 1.6.
        bg.coverView = false;
        Running.Camera.orthographicSize = size;
        b.host.Step();
        Assert.Equal(scale, bg.transform.localScale.X, 4);
        Assert.Equal(scale, bg.transform.localScale.Z, 4);
    }

    [Theory]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1920, 1080, 7.5f)]
    [InlineData(1000, 1000, 12f)]
    public void The_backdrop_covers_the_whole_view_wherever_the_camera_is(int sw, int sh, float size)
    {
        var b = Game(sw, sh);
        var cam = Running.Camera;
        cam.orthographicSize = size;
        // The camera is moved off centre, so a backdrop that stayed at the origin could leave part
        // of the view bare.
        cam.transform.position = new Vector3(0, 3.3f, -10);
        b.host.Step();
        var (min, view) = cam.ViewRect();
        var sr = b.game.backdrop;
        Assert.NotNull(sr.sprite);
        // Half the sprite's width and height in world units; the X scale serves for both sides.
        var half = sr.sprite.size * sr.transform.localScale.X / 2f;
        var c = sr.transform.position;
        Assert.True(c.X - half.X <= min.X && c.X + half.X >= min.X + view.X);
        Assert.True(c.Y - half.Y <= min.Y && c.Y + half.Y >= min.Y + view.Y);
    }
}
