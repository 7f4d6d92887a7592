using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Chipfall.Engine;

namespace Chipfall.Board;

/// <summary>Direction tables and small helpers shared by the board.</summary>
public static class Utils
{
    public static readonly Side[] allSides = { Side.Top, Side.Bottom, Side.Right, Side.Left, Side.TopLeft, Side.TopRight, Side.BottomRight, Side.BottomLeft };
    public static readonly Side[] straightSides = { Side.Top, Side.Bottom, Side.Right, Side.Left };
    public static readonly Side[] slantedSides = { Side.TopLeft, Side.TopRight, Side.BottomRight, Side.BottomLeft };

    // indexed by (int)side; entry 0 answers Null
    static readonly int[] offsetX = { 0, 0, 0, 1, -1, 1, -1, 1, -1 };
    static readonly int[] offsetY = { 0, 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly Side[] mirror = { Side.Null, Side.Bottom, Side.Top, Side.Left, Side.Right, Side.BottomLeft, Side.BottomRight, Side.TopLeft, Side.TopRight };
    static readonly Side[] horizontal = { Side.Null, Side.Null, Side.Null, Side.Right, Side.Left, Side.Right, Side.Left, Side.Right, Side.Left };
    static readonly Side[] vertical = { Side.Null, Side.Top, Side.Bottom, Side.Null, Side.Null, Side.Top, Side.Top, Side.Bottom, Side.Bottom };

    static bool Real(Side s) => s >= Side.Top && s <= Side.BottomLeft;

    public static int SideOffsetX(Side s) => Real(s) ? offsetX[(int)s] : 0;
    public static int SideOffsetY(Side s) => Real(s) ? offsetY[(int)s] : 0;
    public static Side MirrorSide(Side s) => Real(s) ? mirror[(int)s] : Side.Null;
    public static Side SideHorizontal(Side s) => Real(s) ? horizontal[(int)s] : Side.Null;
    public static Side SideVertical(Side s) => Real(s) ? vertical[(int)s] : Side.Null;

    [return: NotNullIfNotNull(nameof(value))]
    public static string? StringReplaceAt(string? value, int index, char newchar)
    {
        if (value == null || index < 0 || index >= value.Length) return value;
        var chars = value.ToCharArray();
        chars[index] = newchar;
        return new string(chars);
    }

    /// <summary>Ends once the condition has held on consecutive frames for more than delay seconds.</summary>
    public static IEnumerator WaitFor(Func<bool> Action, float delay)
    {
        float held = 0f;
        while (!Rested(Action(), ref held, delay)) yield return null;
    }

    /// <summary>
    /// One frame of such a wait: <paramref name="now"/> is the condition on this frame. True when
    /// it has held long enough and still holds now, so a wait never ends on a frame where something
    /// (a swap asked for since the last frame) has already made it false.
    /// </summary>
    public static bool Rested(bool now, ref float held, float delay)
    {
        if (!now) { held = 0f; return false; }
        if (held > delay) return true;
        held += Time.deltaTime;
        return false;
    }
}
