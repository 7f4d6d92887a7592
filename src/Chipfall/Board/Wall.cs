using Chipfall.Engine.Scene;

namespace Chipfall.Board;

/// <summary>A wall between two slots: on the top side of (x, y) when h, else on its right side.</summary>
public class Wall : Component
{
    public int x = 4;
    public int y = 3;
    public bool h;

    public void Initialize()
    {
        var fa = FieldAssistant.main;
        var field = fa?.field;
        if (fa == null || field == null) { Destroy(gameObject); return; }
        if (h)
        {
            if (field.GetSlot(x, y) && field.GetSlot(x, y + 1))
            {
                fa.GetNearSlot(x, y, Side.Top)?.SetWall(Side.Bottom);
                fa.GetSlot(x, y)?.SetWall(Side.Top);
            }
            else Destroy(gameObject);
        }
        else
        {
            if (field.GetSlot(x, y) && field.GetSlot(x + 1, y))
            {
                fa.GetNearSlot(x, y, Side.Right)?.SetWall(Side.Left);
                fa.GetSlot(x, y)?.SetWall(Side.Right);
            }
            else Destroy(gameObject);
        }
    }
}
