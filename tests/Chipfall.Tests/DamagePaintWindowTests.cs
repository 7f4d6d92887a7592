using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Cli;
using Chipfall.Engine.Desktop;
using Chipfall.Platform;
using Chipfall.Session;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// The window paints again only where a frame's draw list differs from the last one. Here the
/// real game plays seeded scenes in the real window, and frame after frame the picture painted
/// that way is read back and compared, pixel by pixel, with the same draw list painted whole.
/// </summary>
[Collection(AloneCollection.Name)]
public class DamagePaintWindowTests
{
    [DisplayFact]
    public void Every_frame_painted_from_its_damage_equals_the_same_frame_painted_whole()
    {
        string data = Directory.CreateTempSubdirectory("chipfall-damage-").FullName;
        try
        {
            var launcher = new GameLauncher(new LaunchOptions { windowWidth = 360, windowHeight = 640, mute = true, seed = 11, dataDir = data }, TextWriter.Null);
            using var host = new DesktopHost(launcher.HostOptions());
            host.ReportsFirstFrame = false;
            host.TargetFps = 0; // one step a frame, as fast as they come
            host.ReleaseUploadedPixels = true;
            launcher.BuildContent(host, null, story: true);
            host.CheckDamage = true;
            string scene = "";
            bool stop = false;
            void Stop() => stop = true;
            void Until(string page) { if (Running.UI.currentPage == page) Stop(); }
            // every frame of a change that is over soon; some of a long one: a stale pixel stays, and is found a few frames late
            void Frames(string what, int n, Action? each = null, int every = 1)
            {
                scene = what;
                long f = 0;
                stop = false;
                host.Run(() =>
                {
                    each?.Invoke();
                    host.CheckDamage = f % every == 0;
                    return f++ < n && !stop && host.DamageMismatch == null;
                });
                Assert.True(host.DamageMismatch == null, $"in \"{scene}\": {host.DamageMismatch}");
            }

            // the map, its pager going forward and back
            Frames("the map", 20);
            var pager = host.Scene.FindFirst<LevelMapPager>();
            Assert.NotNull(pager);
            pager.Next();
            Frames("the map's next page", 12);
            pager.Previous();
            Frames("the map's first page again", 12);
            Running.UI.ShowPage("Store");
            Frames("the store over the map", 24);
            Running.UI.ShowPage("LevelList");
            Frames("the store closing", 24);

            // level 10: its goal card, and the card leaving
            LevelButton.all[10].LoadLevel();
            Frames("level 10's goal card", 30);
            Assert.True(Desktop.GoalCard.Showing);
            Running.GoalCard.Begin();
            Frames("the goal card leaving", 40);
            var session = Running.Session;
            Assert.True(session.isPlaying);
            session.SetMoves(200);

            // moves, bombs set off together, whole rows knocked out: a long cascade
            int turn = 0;
            void Move()
            {
                if (!session.CanIWait() || !session.isPlaying || session.wait || session.movesCount <= 0) return;
                var moves = session.FindMoves();
                if (moves.Count == 0) return;
                var m = moves[turn++ % moves.Count];
                var fa = Running.Field;
                // a move found on the board has a chip on its first cell
                var a = fa.GetSlot(m.fromX, m.fromY)?.GetChip();
                Assert.NotNull(a);
                Running.Animation.SwapTwoItem(a, fa.GetSlot(m.toX, m.toY)?.GetChip());
            }
            void Play()
            {
                if (!session.CanIWait() || !session.isPlaying || session.wait) return;
                var fa = Running.Field;
                switch (turn++ % 4)
                {
                    case 0:
                        Move();
                        break;
                    case 1:
                    case 2:
                        // two bombs side by side, swapped: a combination
                        var a = fa.AddPowerup(5, 6, turn % 8 == 2 ? Powerup.ColorBomb : Powerup.CrossBomb);
                        var b = fa.AddPowerup(6, 6, Powerup.SimpleBomb);
                        if (a != null && b != null) Running.Animation.SwapTwoItem(a, b);
                        break;
                    case 3:
                        for (int x = 0; x < 12; x++) fa.GetSlot(x, (turn * 5) % 12)?.GetChip()?.DestroyChip();
                        break;
                }
            }
            Frames("level 10 cascading", 180, Play, every: 3);
            Frames("level 10 settling", 60, every: 5);
            session.ShowHint();
            Frames("the hint", 40);

            // out of moves: the offer, one bought, and then given up
            session.SetMoves(1);
            Frames("the last move", 400, () => { Move(); Until("NoMoreMoves"); }, every: 5);
            Assert.True(Running.UI.currentPage == "NoMoreMoves", $"{Running.UI.currentPage} page, {session.movesCount} moves, {GamePauseObject.activeObjectsCount} pausing");
            Frames("the out-of-moves offer", 30);
            ItemInventory.Give("move", 1);
            SessionCommands.AddExtraMoves();
            Frames("five more moves", 40, Play);

            // the moves run out again: given up, the lose panel
            session.SetMoves(1);
            Frames("the last move again", 600, () => { Move(); Until("NoMoreMoves"); }, every: 5);
            Assert.True(Running.UI.currentPage == "NoMoreMoves", $"{Running.UI.currentPage} page, {session.movesCount} moves, {GamePauseObject.activeObjectsCount} pausing, wait {session.wait}, rest {session.CanIWait()}");
            SessionCommands.Continue();
            Frames("the board going", 400, () => Until("YouLose"), every: 5);
            Assert.Equal("YouLose", Running.UI.currentPage);
            Frames("the lose panel", 40);

            // level 1, won: its bonus bombs, the board leaving and the outcome panel
            LevelButton.all[1].LoadLevel();
            Frames("level 1's goal card", 10);
            Running.GoalCard.Begin();
            session = Running.Session;
            Frames("level 1", 30, Play);
            session.SetScore(10_000);
            session.SetMoves(3);
            Frames("the win", 900, () => Until("YouWin"), every: 5);
            Assert.Equal("YouWin", Running.UI.currentPage);
            Frames("the outcome panel", 60);

            // another size, full screen and back
            host.SetWindowSize(640, 360);
            Frames("the window made wide", 30);
            host.SetFullscreen(true);
            Frames("full screen", 20);
            host.SetFullscreen(false);
            host.SetWindowSize(360, 640);
            Frames("back to the window", 30);

            // level 1 again: the pause menu, its settings, and back to the board
            LevelButton.all[1].LoadLevel();
            Frames("level 1 again", 10);
            if (Desktop.GoalCard.Showing) Running.GoalCard.Begin();
            Frames("level 1 again, its card gone", 30);
            Running.UI.ShowPage(ScreensSetupPause);
            Frames("the pause menu", 30);
            Running.UI.ShowPage("Settings");
            Frames("the settings", 30);
            Running.UI.ShowPage("Field");
            Frames("the panels closing", 30);

            Assert.True(host.DamageFramesChecked > 300, $"{host.DamageFramesChecked} frames checked");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    const string ScreensSetupPause = Content.Screens.ScreensSetup.PausePage;
}
