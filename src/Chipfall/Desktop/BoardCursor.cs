using System.Numerics;
using Chipfall.Board;
using Chipfall.Boosters;
using Chipfall.Chips;
using Chipfall.Content.Art;
using Chipfall.Content.Screens;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Desktop;

/// <summary>
/// Play without a mouse: the arrows move a frame over the board, Space or Enter picks the chip
/// under it and the next arrow swaps it with that neighbour; Esc lets go. On a picking booster's
/// page Enter hands the chip under the frame to the booster. The frame hides while the mouse is used.
/// </summary>
public class BoardCursor : Component
{
    public static BoardCursor? main { get => GameState.Current.Get<BoardCursor>(); set => GameState.Current.Set(value); }

    public int x, y;
    public bool shown;
    /// <summary>The chip picked for a swap, or none.</summary>
    public Chip? picked;
    // the life the picked chip was in: a pooled chip reused since is another chip
    int pickedLife, boosterPickLife;
    /// <summary>The booster buttons under the board, for the keys 1 to 5.</summary>
    public Engine.UI.Button[] boosters = Array.Empty<Engine.UI.Button>();

    // made in Awake, before any frame
    SpriteRenderer frame = null!;
    Chip? boosterPick;
    string boosterPickPage = "";
    Vector2 lastMouse;
    int boardSeen = -1;

    protected override void Awake()
    {
        main = this;
        frame = gameObject.AddComponent<SpriteRenderer>();
        frame.sprite = CursorArt.Cell;
        frame.sortingLayerName = "Effects";
        frame.sortingOrder = 50;
        frame.enabled = false;
    }

    protected override void OnDestroy() { if (main == this) main = null; }

    static bool OnLevelPage(string page) =>
        page == ScreensSetup.FieldPage || page == BoosterBar.CutPage || page == BoosterBar.FingerPage || page == BoosterBar.SwitchPage;

    static bool BoardReady => FieldAssistant.main != null && FieldAssistant.main.field != null && LevelProfile.main != null;

    /// <summary>Reads this frame's keys for the board; true when a key was used here.</summary>
    public bool Handle(InputState input)
    {
        var server = UIServer.main;
        if (server == null || !OnLevelPage(server.currentPage) || !BoardReady || Time.timeScale == 0f)
        {
            if (picked != null && Time.timeScale != 0f) picked = null;
            return false;
        }
        if (server.currentPage == ScreensSetup.FieldPage)
            for (int i = 0; i < boosters.Length && i < 9; i++)
                if (input.GetKeyDown(Key.Alpha1 + i) && boosters[i] != null)
                {
                    picked = null;
                    boosters[i].Click();
                    return true;
                }
        int generation = SessionAssistant.main != null ? SessionAssistant.main.boardGeneration : 0;
        if (generation != boardSeen && shown) { shown = false; picked = null; }
        var side = ArrowSide(input);
        if (side != Side.Null)
        {
            if (!shown)
            {
                shown = true;
                // a new board starts the frame in its middle
                if (generation != boardSeen || !Valid(x, y)) { boardSeen = generation; Centre(); }
                return true;
            }
            if (Chip.StillThere(picked, pickedLife) && server.currentPage != BoosterBar.CutPage && server.currentPage != BoosterBar.FingerPage)
            {
                var chip = picked;
                picked = null;
                Step(side);
                chip.Swap(side);
                return true;
            }
            picked = null;
            Step(side);
            return true;
        }
        if (!shown) return false;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            var chip = ChipAt(x, y);
            if (server.currentPage == BoosterBar.CutPage || server.currentPage == BoosterBar.FingerPage)
            {
                boosterPick = chip;
                boosterPickLife = chip != null ? chip.life : 0;
                boosterPickPage = server.currentPage;
                return true;
            }
            picked = picked == chip ? null : chip;
            pickedLife = picked != null ? picked.life : 0;
            return true;
        }
        if (picked != null && input.GetKeyDown(Key.Escape)) { picked = null; return true; }
        return false;
    }

    /// <summary>The chip Enter chose for the picking booster on screen, if any; taken once (the booster may still be settling when Enter comes).</summary>
    public static Chip? TakeBoosterPick()
    {
        var c = main;
        if (c == null || c.boosterPick == null) return null;
        if (UIServer.main == null || UIServer.main.currentPage != c.boosterPickPage) { c.boosterPick = null; return null; }
        var chip = c.boosterPick;
        c.boosterPick = null;
        return Chip.StillThere(chip, c.boosterPickLife) ? chip : null;
    }

    public static Side ArrowSide(InputState input)
    {
        if (input.GetKeyDown(Key.Up)) return Side.Top;
        if (input.GetKeyDown(Key.Down)) return Side.Bottom;
        if (input.GetKeyDown(Key.Left)) return Side.Left;
        if (input.GetKeyDown(Key.Right)) return Side.Right;
        return Side.Null;
    }

    static Chip? ChipAt(int x, int y)
    {
        var c = FieldAssistant.main?.GetSlot(x, y)?.GetChip();
        return c != null && c.Alive ? c : null;
    }

    static bool Valid(int x, int y) => FieldAssistant.main?.GetSlot(x, y) != null;

    /// <summary>Moves one cell that way, passing over holes; stays at the edge.</summary>
    void Step(Side side)
    {
        int dx = Utils.SideOffsetX(side), dy = Utils.SideOffsetY(side);
        int w = FieldAssistant.width, h = FieldAssistant.height;
        for (int nx = x + dx, ny = y + dy; nx >= 0 && ny >= 0 && nx < w && ny < h; nx += dx, ny += dy)
            if (Valid(nx, ny)) { x = nx; y = ny; return; }
    }

    void Centre()
    {
        int w = FieldAssistant.width, h = FieldAssistant.height;
        int best = int.MaxValue;
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
            {
                if (!Valid(i, j)) continue;
                int d = Math.Abs(2 * i - (w - 1)) + Math.Abs(2 * j - (h - 1));
                if (d < best) { best = d; x = i; y = j; }
            }
    }

    protected override void LateUpdate()
    {
        var host = this.host;
        if (host == null) return;
        var input = host.Input;
        // the mouse takes over: the frame steps aside until the next arrow
        if (input.GetMouseButtonDown(0) || Vector2.DistanceSquared(input.mousePosition, lastMouse) > 400f)
        {
            if (input.GetMouseButtonDown(0)) { shown = false; picked = null; }
            lastMouse = input.mousePosition;
        }
        var server = UIServer.main;
        bool visible = shown && server != null && OnLevelPage(server.currentPage) && BoardReady && Valid(x, y);
        if (frame.enabled != visible) frame.enabled = visible;
        if (!visible) return;
        var slot = FieldAssistant.main?.GetSlot(x, y);
        if (slot == null) return;
        transform.position = new Vector3(slot.transform.position.X, slot.transform.position.Y, 0f);
        float t = Time.realtimeSinceStartup;
        bool holding = picked != null && picked.Alive;
        float pulse = holding ? 1.08f + 0.05f * MathF.Sin(t * 10f) : 1f + 0.03f * MathF.Sin(t * 4f);
        transform.localScale = new Vector3(pulse, pulse, 1f);
        frame.color = holding ? ScreenKit.Gold : Color.white.WithAlpha(0.75f + 0.25f * MathF.Sin(t * 4f));
    }
}
