using System.Numerics;
using System.Text;
using Chipfall.Engine;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Editor;

/// <summary>
/// A box to type a number or a line into: a click (or Enter on it) starts typing, Enter or a
/// click elsewhere keeps what was typed, Esc drops it.
/// </summary>
sealed class EditorField : Component
{
    public Func<string> read = () => "";
    public Action<string> commit = _ => { };
    public bool digitsOnly = true;
    public int maxLength = 6;
    public Text text = null!;
    public UIImage back = null!;
    public EditorScreen screen = null!;

    readonly StringBuilder typed = new();
    public bool Focused => screen.focused == this;

    public void Focus()
    {
        if (screen.focused == this) return;
        screen.focused?.Commit();
        screen.focused = this;
        typed.Clear();
        typed.Append(read());
        Show();
    }

    public void Commit()
    {
        if (screen.focused != this) return;
        screen.focused = null;
        string value = typed.ToString().Trim();
        if (value.Length > 0 || !digitsOnly) commit(value);
        Show();
    }

    public void Cancel()
    {
        if (screen.focused == this) screen.focused = null;
        Show();
    }

    /// <summary>The keys while typing; always takes them.</summary>
    public void Keys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape)) { Cancel(); return; }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) { Commit(); return; }
        if (input.GetKeyDown(Key.Backspace) && typed.Length > 0) typed.Length--;
        var chars = input.typedChars;
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i];
            if (typed.Length >= maxLength || char.IsControl(c)) continue;
            if (digitsOnly && (c < '0' || c > '9')) continue;
            typed.Append(c);
        }
        Show();
    }

    public void Show()
    {
        bool on = Focused;
        // a blinking caret would repaint the window every half second for nothing: the box's colour says it
        text.text = on ? typed + "|" : read();
        back.color = on ? new Color(1f, 0.97f, 0.85f, 1f) : new Color(0.93f, 0.9f, 1f, 0.95f);
    }

    public static EditorField Make(string name, EditorScreen screen, RectTransform parent, float x, float y, float w, float h, Func<string> read, Action<string> commit, bool digits = true, int max = 6)
    {
        var rt = EditorKit.Place(name, parent, x, y, w, h);
        var back = EditorKit.Panel(rt, Color.white, 0.18f);
        // a long comment is cut at the box's edge
        rt.gameObject.AddComponent<Mask>();
        back.raycastTarget = true;
        var b = rt.gameObject.AddComponent<Button>();
        var lr = RectTransform.Create("Text", rt);
        lr.Stretch(10, 2, 10, 2);
        var t = EditorKit.Label(lr, "", Math.Min(24f, h * 0.5f), Chipfall.Content.Screens.ScreenKit.Ink, digits ? Engine.Drawing.TextAlignment.Center : Engine.Drawing.TextAlignment.Left);
        var f = rt.gameObject.AddComponent<EditorField>();
        f.screen = screen;
        f.read = read;
        f.commit = commit;
        f.digitsOnly = digits;
        f.maxLength = max;
        f.text = t;
        f.back = back;
        b.onClick.AddListener(f.Focus);
        f.Show();
        return f;
    }
}
