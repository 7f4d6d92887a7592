// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using Chipfall.Content.Screens;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// The player's notices about the save files: the wording alone first, then whole runs in which a
/// test damages or blocks files on disk and reads what StoreNoticeBar shows. Two kinds are covered,
/// damage found when a run opens its data and saves refused while it runs. The file "prefs" holds
/// what the sentences call progress, and "inventory" the items. The damage tests write through the
/// game, harm the files, restart and then compare both the text and the values that survived.
/// </summary>
public class StoreNoticeTests
{
    /// <summary>
    /// The rows fix how sentences are joined: stores with the same fate share one clause, different
    /// fates are parted by a semicolon. One kept copy is named by its full path, two by their
    /// folder, and a null path means there was no file to keep, so the text says missing instead of
    /// damaged.
    /// </summary>
    public static TheoryData<StoreNotice[], string> Sentences => new()
    {
        { new[] { new StoreNotice("prefs", StoreNoticeKind.Restored, "/d/prefs.corrupt-1") },
            "Your saved progress was damaged and the last good copy was restored; the damaged copy is kept at /d/prefs.corrupt-1." },
        { new[] { new StoreNotice("inventory", StoreNoticeKind.Restored, null) },
            "Your saved items were missing and the last good copy was restored." },
        { new[] { new StoreNotice("prefs", StoreNoticeKind.PartlyLost, "/d/prefs.damaged-1") },
            "Your saved progress was damaged and only what could still be read was kept; the damaged copy is kept at /d/prefs.damaged-1." },
        { new[] { new StoreNotice("inventory", StoreNoticeKind.Lost, "/d/inventory.corrupt-1"), new StoreNotice("prefs", StoreNoticeKind.Lost, "/d/prefs.corrupt-1") },
            "Your saved items and progress could not be read and start over; the damaged copies are kept in /d." },
        { new[] { new StoreNotice("prefs", StoreNoticeKind.Restored, "/d/prefs.corrupt-1"), new StoreNotice("inventory", StoreNoticeKind.Lost, "/d/inventory.corrupt-1") },
            "Your saved progress was damaged and the last good copy was restored; your saved items could not be read and start over; the damaged copies are kept in /d." },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void EachDamageIsOnePlainSentence(StoreNotice[] notices, string expected) =>
        Assert.Equal(expected, StoreNoticeText.Damage(notices));

    /// <summary>
    /// Looks the bar up through g.host on each call instead of holding it, so the same expression
    /// works on both sides of a g.Restart().
    /// </summary>
    static StoreNoticeBar Bar(GameFixture g) => g.host.Scene.FindFirst<StoreNoticeBar>();

    [Fact]
    public void DamageIsToldOnTheMapUntilTappedAndTheRestoredProgressHolds()
    {
        using var g = new GameFixture();
        Assert.Null(Bar(g).Shown);
        Prefs.SetInt("Complete_1", 1);
        // Two separate gifts make two saves: the file ends at 42 and its backup stays one save
        // behind. That gap is what lets the balance of 40 below prove that the backup was read.
        ItemInventory.Give("seed", 40);
        ItemInventory.Give("seed", 2); // the backup holds 40
        g.Restart();
        Prefs.SetInt("Complete_2", 1); // the backup keeps level 1 only
        g.Restart();
        Assert.Null(Bar(g).Shown); // whole files say nothing

        var prefs = File.ReadAllBytes(Path.Combine(g.dir, "prefs"));
        // Flips one bit near the end and keeps the length, so the file is still there and readable
        // as bytes but no longer whole.
        prefs[^3] ^= 1;
        File.WriteAllBytes(Path.Combine(g.dir, "prefs"), prefs);
        // The inventory is harmed in another way: a folder takes the file's place, so opening it
        // as a file fails. The notice must treat it like the damaged prefs, with one clause and
        // one folder for both.
        File.Delete(Path.Combine(g.dir, "inventory"));
        Directory.CreateDirectory(Path.Combine(g.dir, "inventory"));
        g.Restart();

        Assert.Equal("LevelList", g.Page);
        Assert.Equal(1, Prefs.GetInt("Complete_1"));
        Assert.Equal(40, ItemInventory.GetBalance("seed"));
        Assert.Equal($"Your saved progress and items were damaged and the last good copy was restored; the damaged copies are kept in {g.dir}.", Bar(g).Shown);
        Assert.True(g.Find(NoticeScreen.Name).activeInHierarchy);

        // A tap has to do both things: clear the text and take the notice's object out of the
        // scene.
        g.Click(NoticeScreen.Name);
        Assert.Null(Bar(g).Shown);
        Assert.Null(g.Find(NoticeScreen.Name));
    }

    /// <summary>
    /// A run that opens in a level finds the damage but has no map to tell it on. Whichever way
    /// that run ends, the notice must be shown exactly once: later in the same run if the map is
    /// reached, otherwise at the start of the next.
    /// </summary>
    [Theory]
    [InlineData(false)] // the player goes back to the map in that run
    [InlineData(true)] // the window is closed in the level: the map is first seen in the next run
    public void DamageFoundByARunThatStartsInALevelIsToldOnTheMapTheFirstTimeItShows(bool closedInTheLevel)
    {
        using var g = new GameFixture();
        // Saved in a run of its own, so that the backup left by the later Complete_2 save still
        // holds level 1.
        Prefs.SetInt("Complete_1", 1);
        g.Restart();
        Prefs.SetInt("Complete_2", 1);
        g.Restart();
        string prefs = Path.Combine(g.dir, "prefs");
        var bytes = File.ReadAllBytes(prefs);
        bytes[^3] ^= 1;
        File.WriteAllBytes(prefs, bytes);
        // The fixture's run has to end before another host opens the same folder; g.Restart()
        // further down starts the fixture's next run on it.
        g.host.Dispose();
        string told = $"Your saved progress was damaged and the last good copy was restored; the damaged copy is kept at {prefs}.corrupt-20260102030405.";

        // as --level 1 starts: straight into the level, the map not yet seen
        var clock = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // The fixed clock makes the kept copy's name predictable: 03:04:05 on that day becomes the
        // digits at the end of the expected path.
        using (var host = new Engine.Hosts.HeadlessHost(new Engine.Hosts.HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920, DataDir = g.dir, EchoLog = false, WallClockUtc = clock }))
        {
            new Cli.GameLauncher(new Cli.LaunchOptions { level = 1 }, TextWriter.Null).BuildContent(host, Content.LevelLibrary.Load().Get(1), story: true);
            host.StepUntil(() => Running.UI.currentPage == "GoalCard", 5f);
            var bar = host.Scene.FindFirst<StoreNoticeBar>();
            Assert.Null(bar.Shown); // not over the level
            Assert.Equal(1, Prefs.GetInt("Complete_1"));
            // Only the run that returns to the map tells the damage here. The other leaves the
            // block with nothing shown, and the host is disposed while still in the level.
            if (!closedInTheLevel)
            {
                host.Input.KeyDown(Engine.Input.Key.Space);
                host.Step();
                host.Input.KeyUp(Engine.Input.Key.Space);
                host.StepSeconds(2f);
                Running.Session.Quit();
                host.StepUntil(() => Running.UI.currentPage == "LevelList", 10f);
                host.Step();
                Assert.Equal(told, bar.Shown);
            }
        }

        g.Restart();
        Assert.Equal("LevelList", g.Page);
        // The two cases part here: the run closed in its level still owes the notice, the other
        // has already given it.
        Assert.Equal(closedInTheLevel ? told : null, Bar(g).Shown);
        g.Restart(); // told once: not again
        Assert.Null(Bar(g).Shown);
        // The note that carries an untold notice from one run to the next must be gone once it has
        // been told, or the notice would come back.
        Assert.DoesNotContain(Engine.Storage.AtomicFileStore.UnseenFile, Directory.GetFiles(g.dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Replays read the data folder before the game opens it. If that read repaired or moved a
    /// damaged file, the game would find nothing wrong and the player would not be told, so the
    /// file is compared before and after.
    /// </summary>
    [Fact]
    public void TheReplaysLookAtDamagedFilesWithoutTouchingThemSoTheGameStillTellsAndKeepsWhatItCan()
    {
        using var g = new GameFixture();
        Prefs.SetInt("Best_Score_1", 697);
        Prefs.SetInt("Complete_1", 1);
        Prefs.SetInt("Tip_Swap", 1);
        g.Restart();
        string prefs = Path.Combine(g.dir, "prefs");
        // Without a backup there is no good copy to restore, which forces the path that rescues
        // single lines.
        File.Delete(prefs + ".bak");
        var text = File.ReadAllText(prefs);
        // Leaves two whole lines and then "Tip_" with no value, newline or trailer. The two whole
        // lines can be read back; the stump must be dropped and not taken for a key.
        var cut = text[..(text.IndexOf("Tip_Swap", StringComparison.Ordinal) + 4)]; // inside the last line
        File.WriteAllText(prefs, cut);

        // the window's start reads the folder for its replays before the game opens it
        var data = Replays.ReplayKeeper.ReadData(g.dir);
        Assert.Equal("Best_Score_1\t697\nComplete_1\t1\n", data["prefs"]);
        Assert.Equal(cut, File.ReadAllText(prefs));
        g.Restart();

        Assert.Equal(697, Prefs.GetInt("Best_Score_1"));
        Assert.Equal(1, Prefs.GetInt("Complete_1"));
        Assert.Equal($"Your saved progress was damaged and only what could still be read was kept; the damaged copy is kept at {prefs}.corrupt-20260102030405.", Bar(g).Shown);
    }

    /// <summary>
    /// A restored state that lived only in memory would be lost, or reported again, at the
    /// following start. So the test restarts twice after the damage: the first run tells and
    /// restores, the second must find whole files with the same values.
    /// </summary>
    [Theory]
    [InlineData(false)] // the backup is whole
    [InlineData(true)] // only the damaged copies' readable lines are left
    public void WhatARunRestoredIsSavedAtOnceSoTheNextRunStillHasItAndSaysNothing(bool salvaged)
    {
        using var g = new GameFixture();
        Prefs.SetInt("Complete_1", 1);
        Prefs.SetInt("Complete_2", 1);
        ItemInventory.Give("seed", 30);
        ItemInventory.Give("shake", 2);
        // The last write to each store is the one a restore may lose: this tip in prefs and the
        // two shakes in the inventory. The checks at the end therefore ask only for the values
        // written before them.
        Prefs.SetInt("Tip_Swap", 1); // the backup lacks only this
        g.Restart();
        foreach (var name in new[] { "prefs", "inventory" })
        {
            string path = Path.Combine(g.dir, name);
            var bytes = File.ReadAllBytes(path);
            if (salvaged)
            {
                File.Delete(path + ".bak");
                // Seventeen bytes leave the last line without its newline, so it cannot be told
                // from a line cut short, while the lines before it are still complete.
                File.WriteAllBytes(path, bytes[..^17]); // the trailer and the last line's newline
            }
            else
            {
                bytes[^3] ^= 1;
                File.WriteAllBytes(path, bytes);
            }
        }
        g.Restart();
        Assert.NotNull(Bar(g).Shown);

        // No file is touched between the two restarts, so anything shown now would come from what
        // the first one left on disk.
        g.Restart();
        Assert.Null(Bar(g).Shown);
        Assert.Equal((1, 1), (Prefs.GetInt("Complete_1"), Prefs.GetInt("Complete_2")));
        Assert.Equal(30, ItemInventory.GetBalance("seed"));
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsToldOnTheFirstSaveAndUsedOnceItCanBe()
    {
        string root = Directory.CreateTempSubdirectory("chipfall-nofolder-").FullName;
        try
        {
            // The data folder is to lie below this path, and a folder cannot be made below a plain
            // file, so creating it fails on every platform without any change of permissions.
            string blocker = Path.Combine(root, "chipfall");
            File.WriteAllText(blocker, ""); // a file where the folder should go
            var errors = new StringWriter();
            var options = new Cli.GameLauncher(new Cli.LaunchOptions { dataDir = Path.Combine(blocker, "data"), seed = 3 }, errors).HostOptions();
            options.EchoLog = false;
            using var host = new Engine.Hosts.HeadlessHost(options);
            GameScene.Build(host);
            host.StepSeconds(1f);
            // The first save of this run, and so the first moment the missing folder matters; the
            // second of play before it does not give the items a reason to be written.
            ItemInventory.Give("seed", 25);
            host.Step();
            var bar = host.Scene.FindFirst<StoreNoticeBar>();
            Assert.Equal("Your items could not be saved: the data folder cannot be made. The game keeps trying.", bar.Shown);

            File.Delete(blocker);
            // Nothing is bought or given in this loop, so the notice can only clear through the
            // game's own retry. The limit of 900 steps ends the loop if that retry does not come,
            // and the check after it then fails.
            for (int i = 0; i < 900 && bar.Shown != null; i++) host.Step();
            Assert.Null(bar.Shown);
            Assert.Contains("seed\t25", File.ReadAllText(Path.Combine(blocker, "data", "inventory")));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>The failure strip lies along the top edge between the corners' buttons: on every page it shows on, it covers no control.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1200, 700)]
    [InlineData(1920, 1080)]
    public void A_save_failure_covers_no_control_on_any_page(int w, int h)
    {
        using var g = new GameFixture(w, h);
        // Saving needs the name inventory.tmp, and a folder stands there. The folder inside keeps
        // it from being empty, so a plain delete cannot clear it away. Both stores are blocked to
        // get the longer sentence, though it names only the first folder.
        Directory.CreateDirectory(Path.Combine(g.dir, "inventory.tmp", "inside"));
        Directory.CreateDirectory(Path.Combine(g.dir, "prefs.tmp", "inside"));
        ItemInventory.Give("seed", 25);
        Prefs.SetInt("Complete_1", 1);
        g.host.Step();
        g.Load(1);
        g.StartPlay();
        // Each page is given a second to settle before anything is measured, since the rectangles
        // are compared as they stand on the screen.
        foreach (var page in new[] { "LevelList", "Store", "Pause", "Settings", "ResetProgress", "YouWin", "YouLose", "NoMoreMoves", "NoMoreTime", "RestartLevel" })
        {
            Running.UI.ShowPage(page);
            g.host.StepSeconds(1f);
            var bar = Bar(g);
            Assert.Equal("Your items and progress could not be saved: a folder named inventory.tmp is in the way. The game keeps trying.", bar.Shown);
            var strip = bar.card.GetScreenRect();
            Assert.True(strip.x >= 0 && strip.xMax <= w && strip.yMax <= h && strip.y >= 0, $"{page} {w}x{h}: the strip {strip} leaves the screen");
            var buttons = new List<Button>();
            g.host.Scene.FindAll(buttons);
            foreach (var b in buttons)
            {
                // The strip is a button too and would overlap itself; buttons that are hidden or
                // disabled cannot be covered.
                if (!b.isActiveAndEnabled || b.gameObject == bar.card.gameObject) continue;
                var r = b.GetComponent<RectTransform>().GetScreenRect();
                // a panel that is one big button (a click anywhere) lies under everything
                if (r.width >= w - 1 && r.height >= h - 1) continue;
                // Two rectangles overlap when they do so on both axes. The 1 is slack for
                // rounding: with the strip ending at 100, a button starting at 99 passes (100 <
                // 100 is false), while one starting at 98 counts as covered.
                bool overlap = r.x + 1 < strip.xMax && strip.x + 1 < r.xMax && r.y + 1 < strip.yMax && strip.y + 1 < r.yMax;
                Assert.False(overlap, $"{page} {w}x{h}: the strip {strip} covers {b.gameObject.name} {r}");
            }
        }
    }

    [Fact]
    public void ARefusedSaveIsToldUntilItGoesThroughAndThePurchaseIsKept()
    {
        using var g = new GameFixture();
        string blocker = Path.Combine(g.dir, "inventory.tmp");
        Directory.CreateDirectory(Path.Combine(blocker, "inside"));
        ItemInventory.Give("seed", 25);
        g.host.Step();

        // The purchase counts in memory although the disk refused it, so the player can go on
        // using it.
        Assert.Equal(25, ItemInventory.GetBalance("seed"));
        Assert.Equal("Your items could not be saved: a folder named inventory.tmp is in the way. The game keeps trying.", Bar(g).Shown);
        Running.UI.ShowPage(ScreensSetup.FieldPage);
        g.host.Step();
        Assert.Null(Bar(g).Shown); // not over the board
        Running.UI.ShowPage("Store");
        g.host.Step();
        Assert.NotNull(Bar(g).Shown);

        Directory.Delete(blocker, true);
        // The page is still the store, where the bar was just seen, so a null here means that the
        // save went through and not that the page hides the notice.
        for (int i = 0; i < 900 && Bar(g).Shown != null; i++) g.host.Step();
        Assert.Null(Bar(g).Shown);
        // Only a new run shows that the seeds reached the disk; until now the balance could have
        // come from memory.
        g.Restart();
        Assert.Equal(25, ItemInventory.GetBalance("seed"));
    }
}
