/*
 * Checks the level map against saved progress: how buttons are numbered, when a level opens, which
 * stars it shows, how the pages turn and what a press starts. A fixture builds the game, and the
 * tests then look up buttons in LevelButton.all, whose keys start at 1, or by object name.
 * Progress lives in Prefs under keys ending in the level number, such as Complete_2 and
 * Best_Score_1. Lockers and stars take it up when their page is shown, so a test that writes a key
 * reopens LevelList before looking. A started level is visible through LevelProfile.main and
 * Running.Field.field, which stay null until one loads.
 */
using Chipfall.Board;
using Chipfall.Content;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

public class MapTests
{
    [Fact]
    public void Every_level_has_a_button_numbered_by_its_place()
    {
        using var f = new EconomyFixture();
        var levels = LevelLibrary.Load().Levels;
        Assert.Equal(levels.Count, LevelButton.all.Count);
        var grid = f.Find("Levels").transform;
        // Numbers count from 1, sibling places and the level list from 0: button 1 sits at sibling
        // index 0 and carries levels[0].
        for (int n = 1; n <= levels.Count; n++)
        {
            var b = LevelButton.all[n];
            Assert.Same(grid, b.transform.parent);
            Assert.Equal(n - 1, b.transform.GetSiblingIndex());
            Assert.Equal(n.ToString(), b.gameObject.name);
            Assert.Equal(n.ToString(), b.label?.text);
            Assert.Equal(n, b.profile?.level);
            Assert.Equal(levels[n - 1].moveCount, b.profile?.moveCount);
        }
    }

    [Fact]
    public void A_level_opens_once_the_one_before_is_completed()
    {
        using var f = new EconomyFixture();
        // The object's name is its level number, so looking up "3" gives the button of level 3.
        var third = f.Find("3").Require<LevelButtonLocker>();
        Assert.Equal(3, third.num);
        Assert.True(third.locked);
        Assert.False(third.button?.enabled);
        Assert.True(third.lockedElements[0].activeSelf);
        Assert.All(third.unlockedElements, e => Assert.False(e.activeSelf));
        var number = third.level?.label;
        Assert.NotNull(number);
        Assert.True(number.isActiveAndEnabled && number.text == "3", "a closed level still shows its number");
        Assert.False(f.Find("1").Require<LevelButtonLocker>().locked);

        // The key names the level that was finished, not the one it opens. Complete_2 opens level
        // 3, while level 4 stays shut because Complete_3 is still unset.
        Prefs.SetInt("Complete_2", 1);
        Assert.True(third.locked);         // shown as of the last showing
        f.Reopen("LevelList");
        Assert.False(third.locked);
        Assert.True(third.button?.enabled);
        Assert.False(third.lockedElements[0].activeSelf);
        Assert.All(third.unlockedElements, e => Assert.True(e.activeSelf));
        Assert.True(f.Find("4").Require<LevelButtonLocker>().locked);
    }

    [Fact]
    public void A_bad_level_file_keeps_its_place_so_later_levels_keep_their_numbers_and_progress()
    {
        // The second file does not parse, so the folder gives four places with only three playable
        // levels. If the loader dropped the bad one, file 3 would become level 2 and take over the
        // progress saved for that number.
        string dir = LevelLibraryTests.Folder(
            ("1.json", LevelLibraryTests.Good(1)),
            ("2.json", "{ not json"),
            ("3.json", LevelLibraryTests.Good(3)),
            ("4.json", LevelLibraryTests.Good(4)));
        try
        {
            var library = LevelLibrary.Load(dir);
            using var f = new EconomyFixture(levels: library.Map);
            var damaged = LevelButton.all[2];
            Assert.False(damaged.Playable);
            Assert.Equal("2", damaged.label?.text);
            // A damaged level keeps its label but gets no Button component, so there is nothing on
            // it to press.
            Assert.Null(damaged.GetComponent<Button>());
            var third = LevelButton.all[3];
            Assert.Same(library.Get(3), third.profile);
            Assert.Equal(3, third.profile?.level);
            // Asked for what follows level 1, the search steps over damaged level 2 and returns 3.
            Assert.Same(third, LevelButton.NextPlayable(1));

            // the level after the bad one opens on the one before it
            var locker = third.Require<LevelButtonLocker>();
            Assert.True(locker.locked);
            // Level 3 waits for Complete_1 here, not Complete_2: a level that can't be played
            // can't be completed, and waiting for it would shut off the rest of the map. Level 4
            // still needs Complete_3.
            Prefs.SetInt("Complete_1", 1);
            f.Reopen("LevelList");
            Assert.False(locker.locked);
            Assert.True(LevelButton.all[4].Require<LevelButtonLocker>().locked);

            // Playing the damaged level must leave the running profile null. The call for level 3
            // that follows shows that the refused press did not use up the guard against a second
            // start.
            LevelButton.PlayLevel(2);
            Assert.Null(LevelProfile.main);
            LevelButton.PlayLevel(3);
            Assert.Same(third.profile, LevelProfile.main);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_always_unlocked_level_and_the_editor_open_regardless()
    {
        // The block form of using disposes this game before the editor one is built, so the two
        // never share the static button table.
        using (var f = new EconomyFixture())
        {
            var fifth = f.Find("5").Require<LevelButtonLocker>();
            fifth.alwaysUnlocked = true;
            f.Reopen("LevelList");
            Assert.False(fifth.locked);
        }
        using (var f = new EconomyFixture(editor: true))
        {
            Assert.All(LevelButton.all.Values, b => Assert.False(b.Require<LevelButtonLocker>().locked));
            // The message is logged for a level that progress alone would have kept shut. Level 1
            // is open anyway, so no entry for it may appear.
            Assert.Contains(f.host.Logger.Entries, e => e.message == "Level 4 was unlocked because application was run in editor mode.");
            Assert.DoesNotContain(f.host.Logger.Entries, e => e.message.StartsWith("Level 1 was unlocked", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_locked_level_ignores_the_pointer_and_an_open_one_starts_once_per_showing()
    {
        using var f = new EconomyFixture();
        f.ShowPage("LevelList");
        // Level 2 is locked on fresh progress, so the tap must leave both the board and the
        // running profile null.
        f.Tap(f.Find("2"));
        Assert.Null(Running.Field.field);
        Assert.Null(LevelProfile.main);

        var fa = Running.Field;
        f.Tap(f.Find("1"));
        Assert.NotNull(fa.field);
        var first = fa.field;
        // a second press in the same showing builds nothing
        LevelButton.all[1].OnClick();
        Assert.Same(first, fa.field);
        Assert.Equal("Field", f.CurrentPage);
        // Showing the map again lifts the guard, so the same button now builds a new board object
        // in place of the first.
        f.Reopen("LevelList");
        LevelButton.all[1].OnClick();
        Assert.NotSame(first, fa.field);
    }

    [Fact]
    public void LoadLevel_builds_the_board_of_the_buttons_level()
    {
        using var f = new EconomyFixture();
        var b = LevelButton.all[3];
        b.LoadLevel();
        Assert.Same(b.profile, LevelProfile.main);
        var field = Running.Field.field;
        Assert.NotNull(b.profile);
        Assert.NotNull(field);
        Assert.Equal((b.profile.width, b.profile.height, b.profile.chipCount), (field.width, field.height, field.chipCount));
        f.host.Step();
        Assert.NotEmpty(f.host.Scene.FindAll(new List<Chips.Chip>()));
        Assert.Equal("Field", f.CurrentPage);
    }

    [Fact]
    public void PlayLevel_presses_a_known_level_and_ignores_any_other()
    {
        using var f = new EconomyFixture();
        // 99 lies past the last level and 0 before the first. Neither is a key in the table, and
        // both calls must return quietly without choosing a profile.
        LevelButton.PlayLevel(99);
        LevelButton.PlayLevel(0);
        Assert.Null(LevelProfile.main);
        LevelButton.PlayLevel(2);      // pressing in code goes past the lock, as a scene button would
        Assert.Equal(2, Running.Level.level);
        LevelButton.PlayLevel(1);      // the guard holds until the map is shown again
        Assert.Equal(2, Running.Level.level);
    }

    /// <summary>
    /// The rows sit on both sides of each threshold set below, 1, 200 and 300. Reaching a threshold
    /// is enough: 199 earns one star, 200 earns two.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false, false)]
    [InlineData(1, 1, true, false, false)]
    [InlineData(199, 199, true, false, false)]
    [InlineData(200, 200, true, true, false)]
    [InlineData(299, 299, true, true, false)]
    [InlineData(300, 999, true, true, true)]
    public void Stars_compare_the_kept_best_score_with_the_thresholds(int best, int _, bool one, bool two, bool three)
    {
        using var f = new EconomyFixture();
        // The thresholds are overwritten on the loaded profile, so the rows hold whatever scores
        // the shipped level asks for. This must come before the reopen, when the stars compare
        // again.
        var profile = LevelButton.all[1].profile;
        Assert.NotNull(profile);
        (profile.firstStarScore, profile.secondStarScore, profile.thirdStarScore) = (1, 200, 300);
        Prefs.SetInt("Best_Score_1", best);
        f.Reopen("LevelList");
        var stars = EconomyFixture.All<ScoreStarFromMemory>(f.Find("1"));
        // Sorting by star type puts the stars in the order of the three expected flags, whatever
        // order the scene search returns them in.
        Assert.Equal([one, two, three], stars.OrderBy(s => s.starType).Select(s => s.earned));
        foreach (var s in stars) Assert.Same(s.earned ? s.fullStar : s.emptyStar, s.image?.sprite);
    }

    [Fact]
    public void A_star_with_a_zero_threshold_is_earned_on_a_level_never_played()
    {
        using var f = new EconomyFixture();
        var profile = LevelButton.all[1].profile;
        Assert.NotNull(profile);
        // With no saved best the score counts as 0, and 0 reaches a threshold of 0. The second
        // star keeps the level's own threshold and stays empty.
        profile.firstStarScore = 0;
        f.Reopen("LevelList");
        var stars = EconomyFixture.All<ScoreStarFromMemory>(f.Find("1"));
        Assert.True(stars.Single(s => s.starType == StarType.First).earned);
        Assert.False(stars.Single(s => s.starType == StarType.Second).earned);
    }

    [Fact]
    public void UnlockAllLevels_completes_every_level_on_the_map()
    {
        using var f = new EconomyFixture();
        LevelButtonLocker.UnlockAllLevels();
        int n = LevelButton.all.Count;
        for (int i = 1; i <= n; i++) Assert.Equal(1, Prefs.GetInt("Complete_" + i));
        // One past the last level must stay unset, which shows the loop inside stops at the end of
        // the map.
        Assert.Equal(0, Prefs.GetInt("Complete_" + (n + 1)));
        f.Reopen("LevelList");
        // a locker refreshes when its page is shown, so look at every page
        var pager = f.host.Scene.FindFirst<LevelMapPager>();
        Assert.NotNull(pager);
        for (int p = 0; p < pager.PageCount; p++)
        {
            pager.Show(p);
            // Buttons on the other pages are inactive and may still hold an old locked state, so
            // only those now on show are checked.
            foreach (var b in LevelButton.all.Values)
                if (b.gameObject.activeInHierarchy) Assert.False(b.Require<LevelButtonLocker>().locked, "level " + b.GetNumber());
        }
    }

    [Fact]
    public void The_mouse_wheel_turns_the_map_pages_but_not_under_the_store()
    {
        using var g = new GameFixture();
        var pager = g.host.Scene.FindFirst<LevelMapPager>();
        Assert.NotNull(pager);
        // The turns below go as far as page index 2, which takes at least three pages.
        Assert.True(pager.PageCount > 2);
        void Turn(float delta) { g.host.Input.Scroll(delta); g.host.Step(2); }

        Turn(-1f);
        Assert.Equal(1, pager.page);
        Turn(-0.5f); // a touchpad's half notch waits for the other half
        Assert.Equal(1, pager.page);
        Turn(-0.5f);
        Assert.Equal(2, pager.page);
        Turn(1f);
        Assert.Equal(1, pager.page);
        // Five notches back from page 1 would run to -4 without a lower limit; the pager must stop
        // at 0.
        for (int i = 0; i < 5; i++) Turn(1f);
        Assert.Equal(0, pager.page); // the first page stays the first

        Running.UI.ShowPage("Store");
        g.host.StepSeconds(0.6f);
        // The wheel is turned forward on purpose. From page 0 a backward turn would change nothing
        // even if the map did receive it, so it would prove nothing.
        Turn(-1f);
        Assert.Equal(0, pager.page);
    }

    [Fact]
    public void Progress_kept_by_a_win_shows_after_a_restart()
    {
        using var f = new EconomyFixture();
        Prefs.SetInt("Complete_1", 1);
        // The best score has to reach all three thresholds of the shipped first level, since every
        // star is expected to be earned after the restart.
        Prefs.SetInt("Best_Score_1", 100000);
        f.Restart();
        Assert.False(f.Find("2").Require<LevelButtonLocker>().locked);
        Assert.All(EconomyFixture.All<ScoreStarFromMemory>(f.Find("1")), s => Assert.True(s.earned));
    }

    [Fact]
    public void A_second_button_for_a_number_is_refused()
    {
        using var f = new EconomyFixture();
        var grid = f.Find("Levels");
        var original = LevelButton.all[1];
        // a button under another parent at the same place claims number 1 again
        var stray = new GameObject("Stray", new GameObject("Elsewhere").transform);
        stray.AddComponent<LevelButton>();
        // The refusal is an error in the log, not an exception, and the table goes on pointing at
        // the first button.
        Assert.Same(original, LevelButton.all[1]);
        Assert.Contains(f.host.Logger.Entries, e => e.level == Engine.LogLevel.Error && e.message.Contains("Level 1 already has a button"));
        Assert.NotNull(grid);
    }

    [Fact]
    public void The_level_counter_names_the_running_level()
    {
        using var f = new EconomyFixture();
        var go = new GameObject("Counter");
        // The object is switched off while it is put together, so that Text and LevelCounter are
        // both in place when it is first activated. The counter writes its text on activation,
        // which is why the test switches it off and on again after loading level 7.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<LevelCounter>();
        go.SetActive(true);
        Assert.Equal("", text.text);
        go.SetActive(false);
        LevelButton.all[7].LoadLevel();
        go.SetActive(true);
        Assert.Equal("Level 7", text.text);
    }

    [Fact]
    public void A_long_map_pages_its_levels_and_still_knows_every_one()
    {
        var levels = LevelLibrary.Load().Levels;
        // The shipped levels are repeated until there are 30. Cloning gives each place its own
        // profile, so two buttons never share one.
        var many = Enumerable.Range(0, 30).Select(i => levels[i % levels.Count].GetClone()).ToList();
        using var host = new Engine.Hosts.HeadlessHost(new Engine.Hosts.HostOptions { Seed = 1, EchoLog = false });
        GameScene.Build(host);
        // the shipped map makes way for a longer one
        LevelButton.all.Clear();
        foreach (var c in host.Scene.Roots.ToList()) if (c.name == "LevelListCanvas") c.gameObject.Destroy();
        Content.Screens.LevelMapScreen.Build(many, null);
        host.Step();
        Assert.Equal(30, LevelButton.all.Count);
        var pager = host.Scene.FindFirst<LevelMapPager>();
        Assert.NotNull(pager);
        // A page holds 12 levels, so 30 fill two pages and half of a third. Level 12 closes the
        // first page and 13 opens the second.
        Assert.Equal(3, pager.PageCount);
        Assert.True(LevelButton.all[12].gameObject.activeSelf);
        Assert.False(LevelButton.all[13].gameObject.activeSelf);
        Assert.False(pager.previous?.interactable);
        pager.Next();
        Assert.True(LevelButton.all[13].gameObject.activeSelf);
        Assert.False(LevelButton.all[1].gameObject.activeSelf);
        Assert.Equal("2 / 3", pager.pageLabel?.text);
        // Level 30 falls on the last page, (30 - 1) / 12 = 2 counted from 0, so there is no next
        // page to go to.
        pager.ShowLevel(30);
        Assert.True(LevelButton.all[30].gameObject.activeSelf);
        Assert.False(pager.next?.interactable);
        // Numbering runs on across pages: the first button of the second page is 13, not 1 again.
        Assert.Equal(13, LevelButton.all[13].GetNumber());
    }
}
