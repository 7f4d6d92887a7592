using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Chips;

/// <summary>
/// What the bombs leave when they go off: the keys of their bursts, the clips they play (whose
/// length keeps a spent bomb in view) and the beams along the lines a cross clears. The content's
/// templates give the bursts and the beam their look under these keys.
/// </summary>
public static class Blasts
{
    public const string SimpleBlastKey = "SimpleBombBlast";
    public const string ColorBlastKey = "ColorBombBlast";
    public const string BigBlastKey = "BigBombBlast";
    public const string SweepKey = "BombSweep";

    /// <summary>A simple bomb swelling, then shrinking away as its neighbours go.</summary>
    public static readonly AnimationClip SimpleBump = Bump("SimpleBump", 1.35f, 0f);

    /// <summary>A cross bomb giving a quarter turn while it swells.</summary>
    public static readonly AnimationClip CrossBump = Bump("CrossBump", 1.25f, 90f);

    /// <summary>A colour bomb spinning up while its lightning finds its victims.</summary>
    public static readonly AnimationClip ColorBump = Bump("ColorBump", 1.3f, 360f);

    static AnimationClip Bump(string name, float swell, float turn) => new AnimationClip(name, 0.5f)
        .Track("", AnimProperty.Scale, true, (0f, 1f), (0.25f, swell), (0.5f, 0f))
        .Track("", AnimProperty.Rotation, true, (0f, 0f), (0.5f, turn))
        .Track("", AnimProperty.Alpha, false, (0f, 1f), (0.3f, 1f), (0.5f, 0f))
        .Track("Glow", AnimProperty.Alpha, true, (0f, 0f), (0.25f, 1f), (0.5f, 0f))
        .Track("Glow", AnimProperty.Scale, true, (0f, 1f), (0.3f, 1.8f));

    /// <summary>
    /// Beams from a cell to the board's edge along its row and column, <paramref name="thickness"/> cells wide.
    /// </summary>
    public static void CrossSweep(Vector3 at, int sx, int sy, int W, int H, float cell, float thickness)
    {
        Beam(at, 0f, (W - 1 - sx + 0.5f) * cell, thickness * cell);
        Beam(at, 180f, (sx + 0.5f) * cell, thickness * cell);
        Beam(at, 90f, (H - 1 - sy + 0.5f) * cell, thickness * cell);
        Beam(at, 270f, (sy + 0.5f) * cell, thickness * cell);
    }

    /// <summary>Beams along both diagonals, each to where it leaves the board.</summary>
    public static void DiagonalSweep(Vector3 at, int sx, int sy, int W, int H, float cell)
    {
        float right = W - 1 - sx, left = sx, up = H - 1 - sy, down = sy;
        float diagonal = cell * 1.4142f;
        Beam(at, 45f, (MathF.Min(right, up) + 0.5f) * diagonal, cell);
        Beam(at, 135f, (MathF.Min(left, up) + 0.5f) * diagonal, cell);
        Beam(at, 225f, (MathF.Min(left, down) + 0.5f) * diagonal, cell);
        Beam(at, 315f, (MathF.Min(right, down) + 0.5f) * diagonal, cell);
    }

    static void Beam(Vector3 at, float rotation, float length, float thickness)
    {
        var ca = ContentAssistant.main;
        if (ca == null || !ca.Has(SweepKey) || length <= 0) return;
        var o = ca.GetItem(SweepKey, at, rotation);
        var ps = o.GetComponent<ParticleSystem>();
        if (ps != null)
        {
            // the burst left on waking flew the template's way; send it along the beam instead
            ps.direction = rotation;
            ps.Clear();
            ps.Play();
        }
        var arm = o.transform.Find("Arm");
        // the beam's picture is stretched from its own size to the length and width asked for
        var picture = arm?.gameObject.GetComponent<SpriteRenderer>()?.sprite;
        if (arm == null || picture == null) return;
        var size = picture.size;
        arm.localPosition = new Vector3(length / 2f, 0f, 0f);
        arm.localScale = new Vector3(length / size.X * 1.15f, thickness / size.Y * 1.1f, 1f);
    }
}
