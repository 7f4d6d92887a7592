/*
 * Starts the editor in a desktop window and works it through X events in one long scenario: paint,
 * undo, redo, save, play-test, return, undo again. Local helpers send the input and then run the
 * host for some frames, so that it has taken effect before an assert reads the state. Each step
 * builds on what the one before left behind, so their order matters.
 */
using System.Numerics;
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Editor;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Tests;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// The editor in the real window, driven by real input: X events sent to the window as another
/// program on the desktop would send them. Runs alone (see <see cref="AloneCollection"/>).
/// </summary>
[Collection(AloneCollection.Name)]
public class EditorWindowTests
{
    const int W = 1280, H = 800;
    /// <summary>
    /// X keysyms. Letters and digits need no constant, because Latin-1 keysyms equal the character
    /// codes: Tap('l') sends 0x6c.
    /// </summary>
    const ulong ControlL = 0xffe3, F5 = 0xffc2, Escape = 0xff1b;
    const uint ControlMask = 4;

    [DisplayFact]
    public void A_designer_paints_undoes_saves_play_tests_and_comes_back()
    {
        string levels = Directory.CreateTempSubdirectory("chipfall-editor-window-").FullName;
        string data = Directory.CreateTempSubdirectory("chipfall-editor-window-data-").FullName;
        // Ctrl+S below writes 8.json, so the editor must work on a copy of the shipped levels.
        foreach (var f in Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json")) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        try
        {
            var library = LevelLibrary.Load(levels);
            var launcher = new GameLauncher(new LaunchOptions { windowWidth = W, windowHeight = H, mute = true, seed = 5, dataDir = data, editor = true, levelsDir = levels }, TextWriter.Null);
            using var host = new DesktopHost(launcher.HostOptions());
            host.ReportsFirstFrame = false;
            var game = launcher.BuildContent(host, null, story: true, library.Map);
            var editor = new LevelEditor(levels) { openNumber = 8, makeEstimate = null };
            editor.Built(game, library);
            void Frames(int n) { long end = host.FramesRun + n; host.Run(() => host.FramesRun < end); }
            Frames(10);
            Assert.Equal(LevelEditor.PageName, UIServer.main!.currentPage);

            using var x = new XClient();
            var window = X11Calls.FindWindow(x.Display, "Chipfall");
            Assert.NotEqual(IntPtr.Zero, window);
            (int, int) At(int cx, int cr)
            {
                // X counts y down from the top, the cell point counts it up from the bottom: in a
                // window 800 high, 300 becomes 500.
                var p = editor.Screen.View!.CellScreenPoint(cx, cr);
                return ((int)p.X, host.ScreenHeight - (int)p.Y);
            }
            void Tap(ulong key, uint state = 0)
            {
                // Control goes down without the mask and comes up with it, because an X event
                // carries the modifiers held just before it.
                if (state != 0) x.Key(window, ControlL, true);
                x.Key(window, key, true, state);
                x.Key(window, key, false, state);
                if (state != 0) x.Key(window, ControlL, false, state);
                x.Sync();
                Frames(6);
            }
            var doc = editor.Document!;

            // jelly 3 along row 7 of level 8, in one drag
            Tap('l');
            Tap('3');
            var (x0, y0) = At(0, 6);
            x.Move(window, x0, y0);
            x.Button(window, x0, y0, true);
            x.Sync();
            Frames(3);
            // One cell at a time with frames between, so the editor sees a path and not a jump
            // from column 0 to 8.
            for (int cx = 1; cx <= 8; cx++)
            {
                var (px, py) = At(cx, 6);
                x.Move(window, px, py);
                x.Sync();
                Frames(2);
            }
            var (ex, ey) = At(8, 6);
            x.Button(window, ex, ey, false);
            x.Sync();
            Frames(4);
            for (int cx = 0; cx <= 8; cx++) Assert.Equal(3, doc.State.Get(EditLayer.Jelly, cx, 6));

            // Column 0 was painted first, so a single undo that clears it takes back the whole
            // drag. This relies on level 8 having no jelly there.
            Tap('z', ControlMask);
            Assert.Equal(0, doc.State.Get(EditLayer.Jelly, 0, 6));
            Tap('y', ControlMask);
            Assert.Equal(3, doc.State.Get(EditLayer.Jelly, 0, 6));

            Tap('s', ControlMask);
            Assert.False(doc.IsModified);
            var saved = LevelLoader.Load(Path.Combine(levels, "8.json"));
            Assert.True(saved.Ok, string.Join("; ", saved.Problems));
            Assert.Equal(3, saved.Profile.GetJelly(4, 6));

            Tap(F5);
            Assert.True(editor.Testing);
            Assert.Equal(Desktop.GoalCard.PageName, UIServer.main!.currentPage);
            Tap(' ');
            Frames(30);
            Assert.Equal("Field", UIServer.main!.currentPage);
            Assert.True(Session.SessionAssistant.main!.isPlaying);

            Tap(Escape);
            Assert.False(editor.Testing);
            Assert.Equal(LevelEditor.PageName, UIServer.main!.currentPage);
            // The document must be the same object after the play test, so that its undo history
            // is still there for the Ctrl+Z below.
            Assert.Same(doc, editor.Document);
            Assert.Equal(3, doc.State.Get(EditLayer.Jelly, 0, 6));
            Tap('z', ControlMask);
            Assert.Equal(0, doc.State.Get(EditLayer.Jelly, 0, 6));
            // the window still draws the editor: the board's cells, not the map
            Frames(5);
            // The calls above ask for 122 frames in all, so the bound leaves room for frames that
            // run without being drawn.
            Assert.True(host.FramesDrawn > 50);
        }
        finally
        {
            // The host and the X client are disposed on leaving the try block, before this runs.
            // Each folder has its own try, so one failed delete does not keep the other.
            foreach (var d in new[] { levels, data })
                try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
