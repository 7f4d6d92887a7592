using System.Numerics;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.Drawing;

/// <summary>
/// Orthographic camera looking down -z: orthographicSize is half the visible height in world
/// units. Screen points are pixels, origin at the bottom left, y up.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.15f, 1f);

    /// <summary>The first active camera of the running host's scene.</summary>
    public static Camera? main => Host.Current?.Scene.FindFirst<Camera>();

    static float ScreenW => Math.Max(1, Host.Current?.ScreenWidth ?? 1);
    static float ScreenH => Math.Max(1, Host.Current?.ScreenHeight ?? 1);

    public float aspect => ScreenW / ScreenH;
    /// <summary>World units per screen pixel.</summary>
    public float unitsPerPixel => 2f * orthographicSize / ScreenH;

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float k = 1f / unitsPerPixel;
        return new Vector2((world.X - c.X) * k + ScreenW / 2f, (world.Y - c.Y) * k + ScreenH / 2f);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = transform.position;
        float u = unitsPerPixel;
        return new Vector3(c.X + (screen.X - ScreenW / 2f) * u, c.Y + (screen.Y - ScreenH / 2f) * u, 0f);
    }

    /// <summary>Visible world rectangle: min corner and size.</summary>
    public (Vector2 min, Vector2 size) ViewRect()
    {
        float h = 2f * orthographicSize, w = h * aspect;
        var c = transform.position;
        return (new Vector2(c.X - w / 2f, c.Y - h / 2f), new Vector2(w, h));
    }
}
