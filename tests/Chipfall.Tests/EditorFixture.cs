using System.Numerics;
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Editor;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.UI;

namespace Chipfall.Tests;

/// <summary>
/// The game with the level editor on a headless host: a scratch copy of the shipped levels, a
/// scratch data folder, and the editor opened on a level (or on the map). Input is scripted as
/// the window would give it: the pointer at cells' screen points, keys a frame each.
/// </summary>
public sealed class EditorFixture : IDisposable
{
    public readonly string levels, data;
    public readonly HeadlessHost host;
    public readonly LevelEditor editor;
    public readonly GameScene game;

    public EditorFixture(int? open = 8, (int, int)? size = null, int width = 1600, int height = 900, int seed = 7, Func<LiveEstimate>? estimate = null)
    {
        levels = Directory.CreateTempSubdirectory("chipfall-editor-levels-").FullName;
        foreach (var f in Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json")) System.IO.File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        data = Directory.CreateTempSubdirectory("chipfall-editor-data-").FullName;
        host = new HeadlessHost(new HostOptions
        {
            Seed = seed, ScreenWidth = width, ScreenHeight = height, DataDir = data, EchoLog = false, Editor = true,
            WallClockUtc = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        });
        var library = LevelLibrary.Load(levels);
        var launcher = new GameLauncher(new LaunchOptions { editor = true, levelsDir = levels }, TextWriter.Null);
        game = launcher.BuildContent(host, null, story: true, library.Map);
        // the estimate's plays only where a test asks for them
        editor = new LevelEditor(levels) { openNumber = open, newSize = size, makeEstimate = estimate };
        editor.Built(game, library);
        host.Step(3);
    }

    public LevelDocument Doc => editor.Document!;
    public EditorScreen Screen => editor.Screen;
    public string Page => UIServer.main!.currentPage;
    public string File(int n) => Path.Combine(levels, n + ".json");

    public Vector2 Cell(int x, int r) => Screen.View!.CellScreenPoint(x, r);

    public void Tap(Key k)
    {
        host.Input.KeyDown(k);
        host.Step();
        host.Input.KeyUp(k);
        host.Step();
    }

    public void Chord(Key held, Key k, Key also = Key.None)
    {
        host.Input.KeyDown(held);
        if (also != Key.None) host.Input.KeyDown(also);
        host.Step();
        Tap(k);
        if (also != Key.None) host.Input.KeyUp(also);
        host.Input.KeyUp(held);
        host.Step();
    }

    /// <summary>A press at the first cell, a move over each of the others, a release: one drag.</summary>
    public void Drag(params (int x, int r)[] cells)
    {
        host.Input.PointerMove(Cell(cells[0].x, cells[0].r));
        host.Step();
        host.Input.PointerDown(Cell(cells[0].x, cells[0].r));
        host.Step();
        for (int i = 1; i < cells.Length; i++)
        {
            host.Input.PointerMove(Cell(cells[i].x, cells[i].r));
            host.Step();
        }
        host.Input.PointerUp();
        host.Step(2);
    }

    public void Click(int x, int r) => Drag((x, r));

    public void RightClick(int x, int r)
    {
        host.Input.PointerMove(Cell(x, r));
        host.Step();
        host.Input.ButtonDown(1, Cell(x, r));
        host.Step();
        host.Input.ButtonUp(1);
        host.Step();
    }

    /// <summary>Clicks a shown button by its object's name, as the mouse would.</summary>
    public void Press(string name)
    {
        var go = host.Scene.Find(name);
        Xunit.Assert.True(go != null, "no " + name + " on the screen");
        var at = go!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        var p = new Vector2(at.x + at.width / 2, at.y + at.height / 2);
        host.Input.PointerMove(p);
        host.Step();
        host.Input.PointerDown(p);
        host.Step();
        host.Input.PointerUp();
        host.Step(2);
    }

    public void Dispose()
    {
        host.Dispose();
        foreach (var d in new[] { levels, data })
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
