/*
 * Checks how the orthographic camera converts between world units and screen pixels, what it sees,
 * and which camera counts as the main one. The host has a portrait screen of 1080 by 1920, and
 * orthographicSize is half the visible height in units. Screen coordinates grow upwards from the
 * bottom left.
 */
using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class CameraTests : HostTest
{
    public CameraTests() : base(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920 }) { }

    /// <summary>
    /// Z stays at -10, in front of the points at z 0; the expected numbers depend only on x, y and
    /// size.
    /// </summary>
    Camera At(float x, float y, float size)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.transform.position = new Vector3(x, y, -10);
        return cam;
    }

    // size 5 over 1920 px: 192 px a unit; the camera at (2, 3)
    [Theory]
    [InlineData(2f, 3f, 540f, 960f)]
    [InlineData(2f, 8f, 540f, 1920f)]
    [InlineData(2f, -2f, 540f, 0f)]
    [InlineData(-0.8125f, -2f, 0f, 0f)]
    [InlineData(4.8125f, 8f, 1080f, 1920f)]
    [InlineData(3f, 4f, 732f, 1152f)]
    public void WorldAndScreenMapBothWays(float wx, float wy, float sx, float sy)
    {
        var cam = At(2, 3, 5);
        var s = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        var w = cam.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
    }

    /// <summary>
    /// Half the width is 5 * 1080 / 1920 = 2.8125 units. After the screen turns to landscape the
    /// height still spans 10 units, so a unit becomes 108 pixels.
    /// </summary>
    [Fact]
    public void TheViewFollowsSizeAndScreen()
    {
        var cam = At(0, 0, 5);
        var (min, size) = cam.ViewRect();
        Assert.Equal(new Vector2(-2.8125f, -5f), min);
        Assert.Equal(new Vector2(5.625f, 10f), size);
        host.SetScreenSize(1920, 1080);
        Assert.Equal(10f / 1080f, cam.unitsPerPixel, 6);
        Assert.Equal(new Vector2(960, 540), cam.WorldToScreenPoint(Vector3.Zero));
    }

    /// <summary>
    /// Inactive and destroyed cameras are passed over, and with none left main is null.
    /// </summary>
    [Fact]
    public void MainIsTheFirstActiveCamera()
    {
        var first = At(0, 0, 5);
        var second = At(1, 1, 5);
        Assert.Same(first, Camera.main);
        first.gameObject.SetActive(false);
        Assert.Same(second, Camera.main);
        second.gameObject.Destroy();
        Assert.Null(Camera.main);
    }
}
