using Chipfall.Board;
using Chipfall.Content;
using Chipfall.Content.Art;
using Chipfall.Content.Templates;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Editor;

/// <summary>
/// Where new chips appear and where chips slide diagonally, as the game derives them: the level's
/// board is built headless (slots, walls, blocks, the gravity shading) and its slots are asked
/// (<see cref="SlotGenerator.Generates"/>, <see cref="SlotGravity.SlidesTo"/>, the slot's shadow).
/// Cells are in profile coordinates (r = 0 the top row), as the editor's are.
/// </summary>
public sealed class BoardPaths
{
    /// <summary>A diagonal step a chip can take, from a cell to the one below-left or below-right of it.</summary>
    public readonly record struct Slide(int FromX, int FromR, int ToX, int ToR);

    /// <summary>The slots new chips appear in.</summary>
    public IReadOnlyList<(int X, int R)> Generators { get; }
    /// <summary>The slots no chip reaches by falling straight down from a generator; only slides feed them.</summary>
    public IReadOnlyList<(int X, int R)> Shadowed { get; }
    public IReadOnlyList<Slide> Slides { get; }

    public static readonly BoardPaths None = new(new List<(int, int)>(), new List<(int, int)>(), new List<Slide>());

    BoardPaths(List<(int, int)> generators, List<(int, int)> shadowed, List<Slide> slides)
    {
        Generators = generators;
        Shadowed = shadowed;
        Slides = slides;
    }

    /// <summary>
    /// The paths of the level being edited, checked or not: only what steers the chips goes to the
    /// board (slots, blocks, the walls that stand between two slots), and no chips are made.
    /// </summary>
    public static BoardPaths Of(LevelState state)
    {
        int w = state.Width, h = state.Height;
        var p = new LevelProfile { width = w, height = h, chipCount = LevelFile.MaxColours };
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                bool slot = state.IsSlot(x, r);
                p.SetSlot(x, r, slot);
                p.SetChip(x, r, -1);
                p.SetBlock(x, r, slot ? Math.Clamp(state.Get(EditLayer.Blocks, x, r), 0, BoardArt.MaxLayers) : 0);
                p.SetWallV(x, r, slot && state.IsSlot(x + 1, r) && state.Get(EditLayer.WallsV, x, r) == 1);
                p.SetWallH(x, r, slot && state.IsSlot(x, r + 1) && state.Get(EditLayer.WallsH, x, r) == 1);
            }
        return Of(p);
    }

    /// <summary>
    /// Builds the level's board on a headless host of its own and reads it. Safe on any thread;
    /// the thread's own host stays its current one.
    /// </summary>
    public static BoardPaths Of(LevelProfile profile)
    {
        var previous = Host.Current;
        var host = new HeadlessHost(new HostOptions { Seed = 1, Mute = true, EchoLog = false });
        try
        {
            host.MakeCurrent();
            var contentObj = new GameObject("Content");
            contentObj.SetActive(false);
            contentObj.AddComponent<ContentAssistant>().cItems = GameTemplates.Items();
            contentObj.SetActive(true);
            new GameObject("Session").AddComponent<SessionAssistant>();
            var fa = new GameObject("Field").AddComponent<FieldAssistant>();
            LevelProfile.main = profile;
            fa.CreateField(new Field(profile.width, profile.height) { chipCount = profile.chipCount });
            // the shading again with the walls up, as every slot's first frame does it
            SlotGravity.Reshading();
            return Read(fa, profile);
        }
        finally
        {
            host.Dispose();
            previous?.MakeCurrent();
        }
    }

    static BoardPaths Read(FieldAssistant fa, LevelProfile profile)
    {
        var generators = new List<(int, int)>();
        var shadowed = new List<(int, int)>();
        var slides = new List<Slide>();
        int w = profile.width, h = profile.height;
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                var slot = fa.GetSlot(x, profile.Row(r));
                if (slot == null) continue;
                var generator = slot.GetComponent<SlotGenerator>();
                if (generator != null && generator.Generates) generators.Add((x, r));
                if (slot.GetShadow()) shadowed.Add((x, r));
                var gravity = slot.slotGravity;
                if (gravity == null) continue;
                if (gravity.SlidesTo(Side.BottomLeft)) slides.Add(new Slide(x, r, x - 1, r + 1));
                if (gravity.SlidesTo(Side.BottomRight)) slides.Add(new Slide(x, r, x + 1, r + 1));
            }
        return new BoardPaths(generators, shadowed, slides);
    }
}
