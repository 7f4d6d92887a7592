/*
 * Plays levels with bots and checks that the recording plays back as the same game, then checks
 * the replays kept while a session is driven step by step. The usual path is Play, which only sets
 * up a LabPlay, then Run, then play.replay, which goes through ReplayRunner.Save and Load to
 * GameLauncher.VerifyReplay; null from the last means no difference was found. The replay is read
 * after Run, never before. The keeper tests instead step a HeadlessHost, start levels through
 * LevelButton and leave them through the session or by closing the keeper. The tests share one
 * loaded level library, and the files they write go to temporary folders deleted in a finally
 * block.
 */
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Lab;
using Chipfall.Replays;
using Chipfall.Session;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>The level lab: bot plays through the pointer, replays that re-run the same game, stalls kept as faults.</summary>
public class LabTests
{
    // a run that went through leaves its parts: one missing is a failure of its own
    static T Present<T>(T? part) where T : class
    {
        Assert.NotNull(part);
        return part;
    }

    /// <summary>
    /// Loaded once and shared with the window tests. Its Folder matters as much as its levels,
    /// since level hashes are taken from the files there.
    /// </summary>
    internal static readonly LevelLibrary library = LevelLibrary.Load();

    // level 5: a 5 × 5 board of 15 moves, quick to play to its end
    internal static LabPlay Play(string bot, int seed = 3, int level = 5) =>
        new() { level = level, seed = seed, botName = bot, profile = Present(library.Get(level)), levelFolder = library.Folder };

    [Theory]
    [InlineData("random")]
    [InlineData("greedy")]
    [InlineData("deep")]
    public void A_bot_play_ends_cleanly_and_its_recording_replays_the_same_game(string bot)
    {
        var play = Play(bot);
        var result = play.Run();
        Assert.Null(result.fault);
        Assert.True(result.swaps > 0);
        Assert.Contains(result.won ? " won " : " lost ", result.ToString());
        Assert.Equal(result.won ? "won" : "lost", Present(play.replay?.end).outcome);
        Assert.Equal(result.score, Present(play.replay?.end).score);
        // The result and the recording's end are filled for different readers, so outcome, score
        // and step are each checked to agree.
        Assert.Equal(result.steps, Present(play.replay?.end).step);

        // through the file and back
        string dir = Directory.CreateTempSubdirectory("chipfall-lab-").FullName;
        try
        {
            string path = Path.Combine(dir, "play.replay");
            Assert.True(ReplayRunner.Save(Present(play.replay), path));
            var loaded = Present(ReplayRunner.Load(path, out var problem));
            // Load reports trouble through problem. Mismatch then compares the rules version and
            // level files, and VerifyReplay plays the game again, so each null rules out a
            // different kind of failure.
            Assert.Null(problem);
            Assert.Null(ReplayRunner.Mismatch(loaded, library.Folder));
            Assert.Null(GameLauncher.VerifyReplay(loaded, library));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The fewest steps between two presses of the play's drags.</summary>
    static int ShortestGap(Replay r)
    {
        // A last of -1 means no press has been seen yet. With fewer than two presses there is no
        // gap to measure and the result stays int.MaxValue.
        int last = -1, least = int.MaxValue;
        bool held = false;
        foreach (var e in r.inputs)
        {
            if (e.kind != InputEventKind.Pointer) continue;
            // Only the change from released to held counts. Pointer events flagged true, true,
            // false, true at steps 10, 11, 12 and 40 hold two presses, 10 and 40, and so a gap of
            // 30, not 1.
            bool press = e.flag && !held;
            held = e.flag;
            if (!press) continue;
            if (last >= 0) least = Math.Min(least, e.step - last);
            last = e.step;
        }
        return least;
    }

    [Fact]
    public void A_bot_that_thinks_waits_that_long_at_rest_before_each_swap_and_its_replay_says_so()
    {
        // The same bot, seed and level without a think time, to measure the slower play against.
        var quick = Play("greedy");
        quick.Run();
        var play = Play("greedy");
        play.think = 1.5f;
        var result = play.Run();
        Assert.Null(result.fault);
        Assert.Equal(1.5f, result.think);
        Assert.Contains(" think 1.5 s", result.ToString());
        // a drag takes three steps, then the board settles; the thought comes on top of that
        Assert.True(ShortestGap(Present(play.replay)) >= 90 + 3, $"presses {ShortestGap(Present(play.replay))} steps apart");
        // The thought of 1.5 s is 90 steps, at 60 steps a second. Gaps under 90 in the quick play
        // show that the wait comes from thinking and not from a board that is slow to settle.
        Assert.True(ShortestGap(Present(quick.replay)) < 90, $"presses {ShortestGap(Present(quick.replay))} steps apart without thinking");
        Assert.True(result.steps > Present(quick.replay?.end).step);

        string dir = Directory.CreateTempSubdirectory("chipfall-lab-").FullName;
        try
        {
            string path = Path.Combine(dir, "think.replay");
            Assert.True(ReplayRunner.Save(Present(play.replay), path));
            var loaded = Present(ReplayRunner.Load(path, out _));
            // The think time has to survive the file, not just the replay in memory.
            Assert.Equal(1.5f, loaded.think);
            Assert.Null(GameLauncher.VerifyReplay(loaded, library));
            // a person's game has no thought to record
            Assert.DoesNotContain("\"think\"", Present(quick.replay).ToJson());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("play", "99", "chipfall: levels play: there is no level 99; the levels are 1–")]
    [InlineData("report", "99", "chipfall: levels report: there is no level 99; the levels are 1–")]
    [InlineData("play", "0", "chipfall: a level is a number of 1 or more, got '0'")]
    public void A_level_past_the_shipped_ones_is_bad_arguments_naming_the_range(string verb, string level, string error)
    {
        var err = new StringWriter();
        int code = verb == "play" ? LabCommand.Play([level], TextWriter.Null, err) : ReportCommand.Run([level, "--out", Path.GetTempPath()], TextWriter.Null, err);
        // Bad arguments exit with 2, while a replay or merge that is refused exits with 1.
        Assert.Equal(2, code);
        Assert.StartsWith(error, err.ToString());
        // The end of the range is taken from the library, so adding levels does not break this
        // test. The newline after it shows that the number ends there.
        if (level == "99") Assert.Contains("–" + library.Levels[^1].level + "\n", err.ToString());
    }

    // the stock comes in the play's data folder, so the replay starts with it too and re-runs the booster taps
    [Fact]
    public void A_bot_with_boosters_spends_them_near_the_end_and_its_replay_plays_the_same_game()
    {
        var play = Play("greedy", seed: 3, level: 20);
        play.boosters = true;
        var result = play.Run();
        Assert.Null(result.fault);
        Assert.True(result.boosters);
        // Both ends are included. At least one booster must be spent, or the replay check below
        // would say nothing about booster taps.
        Assert.InRange(result.boostersUsed, 1, 5 * LabPlay.BoosterStock);
        Assert.Contains(" boosters " + result.boostersUsed, result.ToString());
        Assert.Contains(Platform.ItemInventory.FileName, Present(play.replay).data.Keys);
        Assert.Null(GameLauncher.VerifyReplay(Present(play.replay), library));

        // The same seed and level without the flag: the boosters used above come from the setting,
        // not from the level.
        var plain = Play("greedy", seed: 3, level: 20).Run();
        Assert.Equal(0, plain.boostersUsed);
        Assert.False(plain.boosters);
    }

    // with no moves left the board rests a moment before the offer shows; a drag begun then ended
    // on "+5 Moves", which with no item opens the store, and the play never came to an end
    [Fact]
    public void No_drag_begins_once_the_moves_are_spent()
    {
        var result = Play("random", seed: 300018, level: 3).Run();
        Assert.Null(result.fault);
        // A loss means this play did run out of moves, which is the moment the test is about. A
        // win could have ended before it.
        Assert.False(result.won);
    }

    [Fact]
    public void A_replay_that_plays_another_game_names_the_first_step_that_differs()
    {
        var play = Play("greedy");
        play.Run();
        var r = Present(play.replay);

        // another seed deals another board: the first check already differs
        r.seed++;
        Assert.StartsWith($"step {r.checkEvery}: cells row ", GameLauncher.VerifyReplay(r, library));
        // The seed is put back because the same replay is used for the next case.
        r.seed--;

        // drop the first accepted drag: the first check after it shows the score and moves that differ
        int press = r.inputs.FindIndex(e => e.kind == InputEventKind.Pointer && e.flag);
        // Taken before the removal below, since afterwards this index points at a different event.
        var pressed = r.inputs[press];
        // The drag is three entries in a row starting with the press, so the count of 3 takes out
        // the whole gesture.
        r.inputs.RemoveRange(press, 3);
        string? diff = GameLauncher.VerifyReplay(r, library);
        Assert.NotNull(diff);
        Assert.NotNull(diff);
        // The message starts with "step ", five characters, and the number runs to the colon:
        // "step 120: cells" gives 120.
        int step = int.Parse(diff[5..diff.IndexOf(':')]);
        // No difference can show before the missing press. Checks come only every checkEvery steps
        // and the swap takes time to change the board, so up to ten checks are allowed.
        Assert.InRange(step, pressed.step, pressed.step + 10 * r.checkEvery);
    }

    [Fact]
    public void A_replay_of_another_level_file_or_game_version_or_a_damaged_file_is_one_clear_line()
    {
        var play = Play("random");
        play.Run();
        var r = Present(play.replay);

        // The true hash is kept for two uses: its first 12 characters appear in the message, and
        // it is put back so that the later cases are not refused for the level file.
        var hash = Present(LevelHash.Of(library.Folder, 5));
        r.levels[5] = new string('0', 64);
        Assert.Equal("the replay was made with another file for level 5 (sha256 000000000000, now " + hash[..12] + ")", ReplayRunner.Mismatch(r, library.Folder));
        r.levels[5] = hash;
        r.game = "0.9"; // another build plays the same game
        Assert.Null(ReplayRunner.Mismatch(r, library.Folder));
        // The replay keeps this version to the end of the test, because the file saved further
        // down has to be refused for it.
        r.rules = Replay.RulesVersion + 1;
        Assert.Equal($"the replay was made under rules version {Replay.RulesVersion + 1}; this game plays version {Replay.RulesVersion}", ReplayRunner.Mismatch(r, library.Folder));

        string dir = Directory.CreateTempSubdirectory("chipfall-lab-").FullName;
        try
        {
            string path = Path.Combine(dir, "bad.replay");
            // Each body gets one stage further: text that is not JSON, JSON of another format, the
            // right format with a version that is refused, and an accepted header with nothing
            // behind it.
            foreach (var body in new[] { "not json", "{\"format\": \"something else\"}", "{\"format\": \"chipfall-replay\", \"version\": 7}", "{\"format\": \"chipfall-replay\", \"version\": 1}" })
            {
                File.WriteAllText(path, body);
                var cli = new StringWriter();
                Assert.Equal(1, LabCommand.Replay(new[] { path }, TextWriter.Null, cli));
                string line = cli.ToString();
                Assert.StartsWith("chipfall: " + path + ": ", line);
                // The last newline is trimmed before the split, so exactly one line must remain.
                Assert.Single(line.TrimEnd('\n').Split('\n'));
            }
            // a sound file of other rules: the same kind of line, naming the file
            Assert.True(ReplayRunner.Save(r, path));
            var refused = new StringWriter();
            // The file itself loads, so this refusal comes from the rules check, yet it exits with
            // 1 and names the path like the damaged ones.
            Assert.Equal(1, LabCommand.Replay(new[] { path }, TextWriter.Null, refused));
            Assert.StartsWith("chipfall: " + path + $": the replay was made under rules version {Replay.RulesVersion + 1}; ", refused.ToString());

            // a pipe in the replay's place is refused at once instead of blocking the read
            string pipe = Path.Combine(dir, "pipe.replay");
            Assert.Equal(0, Fifo.Make(pipe));
            var output = new StringWriter();
            // The value -1 is no exit code of the command, so a thread that ended without setting
            // it would fail the check below.
            int code = -1;
            // Opening a FIFO with no writer can block for good. The read runs on a background
            // thread, which cannot keep the test process alive, and Join limits the wait to a
            // minute.
            var reader = new Thread(() => code = LabCommand.Replay(new[] { pipe }, TextWriter.Null, output)) { IsBackground = true };
            reader.Start();
            Assert.True(reader.Join(TimeSpan.FromMinutes(1)), "levels replay hung on a FIFO");
            Assert.Equal(1, code);
            Assert.StartsWith("chipfall: " + pipe + ": ", output.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Takes a hold on the board after the first accepted swap and never gives it back: the board freezes.</summary>
    sealed class Freeze : Component
    {
        bool done;
        protected override void Update()
        {
            var s = SessionAssistant.main;
            // Waits until the count of moves is neither zero nor the level's full number. On level
            // 5, with 15 moves, the hold is taken in the first update that sees 14. The done flag
            // keeps it to a single hold.
            if (done || s == null || s.movesCount == 0 || s.movesCount == Chipfall.Board.LevelProfile.main?.moveCount) return;
            done = true;
            // taken and never given back, as a faulty activity would
            s.Hold(BoardCounter.Animate);
        }
    }

    // every padding case: empty, one block's tail either side of the length field, whole blocks, several blocks
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(128)]
    [InlineData(4_099)]
    public void The_level_hash_is_the_runtimes_sha256(int length)
    {
        var data = new byte[length];
        // The multiplication alone repeats every 256 bytes, or four 64-byte blocks. Adding i >> 3
        // shifts each repeat, so a block that is skipped or used twice changes the hash.
        for (int i = 0; i < length; i++) data[i] = (byte)(i * 131 + (i >> 3));
        // The game's own Sha256 is held against the runtime's. At 55 bytes the end mark and the
        // 8-byte length still fit in the first block; at 56 they need a second, and 119 is 64 +
        // 55.
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    [Fact]
    public void A_level_hash_is_the_sha256_replays_were_made_with()
    {
        var file = File.ReadAllBytes(Path.Combine(library.Folder, "10.json"));
        // LevelHash gives lower-case hex of the raw file bytes, so even a change of line endings
        // in a level file gives another hash.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(file)), LevelHash.Of(library.Folder, 10));
    }

    [Fact]
    public void A_stall_is_a_fault_reported_with_its_replay_which_replays_the_stall()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-lab-").FullName;
        try
        {
            var play = Play("greedy");
            play.faultFolder = dir;
            // The callback adds the component to the play's scene, so the real stall detection
            // runs and no fault is set by hand.
            var result = play.Run(_ => new GameObject("freeze").AddComponent<Freeze>());
            Assert.StartsWith("stall: the board stood still with no swap accepted for 10 s", result.fault);
            // The fault text lists the holds still taken: the one from Freeze shows as animate
            // with a count of 1.
            Assert.Contains("animate 1", result.fault);
            Assert.Contains("FAULT: stall", result.ToString());
            // The name is built from level, seed and bot, which together say which play to run
            // again.
            Assert.Equal(Path.Combine(dir, "fault-level5-seed3-greedy.replay"), result.replay);
            var r = Present(ReplayRunner.Load(Present(result.replay), out _));
            // The file is read back from the path in the result, so that path must lead to a
            // complete replay and not only to a name.
            Assert.Equal("stalled", Present(r.end).outcome);
            // the replay has the stall in it: the frozen board stands still to the last check
            Assert.Equal(r.checks[^1].board, r.checks[^2].board);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_window_keeps_a_replay_per_level_left_and_only_the_newest_fifty()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-lab-").FullName;
        try
        {
            var clock = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // The host asks the lambda for the time, so each later change to clock is seen by the
            // host and the keeper.
            using var host = new HeadlessHost(new HostOptions { Seed = 4, DataDir = dir, Mute = true, EchoLog = false, WallClockUtc = () => clock });
            var keeper = new ReplayKeeper(host, null, library.Folder, ReplayKeeper.ReadData(dir));
            GameScene.Build(host);
            host.Step(5);
            for (int i = 0; i < ReplayKeeper.Keep + 2; i++)
            {
                // The index goes round levels 1, 2 and 3, so the session holds several levels and
                // each is started more than once.
                LevelButton.all[1 + i % 3].LoadLevel();
                host.Step(3);
                Running.Session.Quit();
                // The next level can only be chosen from the list, so the session must be back on
                // that page before the loop goes on.
                host.StepUntil(() => Running.UI.currentPage == "LevelList", 10f);
                host.Step();
                // File names carry the time to the second. Moving the clock by one second each
                // round keeps the names apart and gives them an age.
                clock = clock.AddSeconds(1);
            }
            // The written list also keeps the files deleted since, so it holds Keep + 2 names
            // while the folder holds Keep.
            Assert.Equal(ReplayKeeper.Keep + 2, keeper.written.Count);
            var kept = Directory.GetFiles(Path.Combine(dir, ReplayKeeper.Folder), "*.replay");
            Assert.Equal(ReplayKeeper.Keep, kept.Length);
            Assert.DoesNotContain(keeper.written[0], kept);
            // The last round has i = Keep + 1. With Keep at 50 that is 51, and 51 % 3 is 0, so the
            // level is 1.
            int last = 1 + (ReplayKeeper.Keep + 1) % 3;
            Assert.EndsWith($"-level{last}-left.replay", keeper.written[^1]);

            // the last one holds the whole session, every level started in it, up to that level's leaving
            var r = Present(ReplayRunner.Load(keeper.written[^1], out _));
            Assert.Equal(last, r.level);
            Assert.Equal(new[] { 1, 2, 3 }, r.levels.Keys);
            Assert.Equal(("left", host.Clock.frameCount - 1), (r.end.outcome, r.end.step));
            // Whole division counts the regular checks: an end at step 250 with a check every 60
            // gives 4, at 60, 120, 180 and 240. Checks at other steps are left out of the count.
            Assert.Equal(r.end.step / r.checkEvery, r.checks.Count(c => c.step % r.checkEvery == 0));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_replay_that_cannot_be_saved_is_one_line_in_plain_words()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-lab-").FullName;
        try
        {
            // The clock stands still, so the time in the file name is known beforehand and the
            // blocking folder can be given exactly that name.
            var clock = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // a folder where the replay's file goes: the write is refused, as a full or read-only disk refuses it
            string blocked = Path.Combine(dir, ReplayKeeper.Folder, "20260101-000000-level2-closed.replay");
            // This also creates the replays folder above it, so only the file's own name is in the
            // way.
            Directory.CreateDirectory(blocked);
            using var host = new HeadlessHost(new HostOptions { Seed = 4, DataDir = dir, Mute = true, EchoLog = false, WallClockUtc = () => clock });
            var keeper = new ReplayKeeper(host, null, library.Folder, ReplayKeeper.ReadData(dir));
            GameScene.Build(host);
            host.Step(5);
            LevelButton.all[2].LoadLevel();
            host.Step(3);
            keeper.Close(); // the window closes mid-level

            Assert.Empty(keeper.written);
            // Only warnings and worse are collected, and the list is compared whole: the failure
            // must be told once and nothing else may go wrong.
            var said = host.Logger.Entries.Where(e => e.level >= Engine.LogLevel.Warning).Select(e => e.message).ToList();
            Assert.Equal(new[] { $"The replay of level 2 could not be kept: a folder named {Path.GetFileName(blocked)} in {Path.GetDirectoryName(blocked)} is in the way" }, said);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("link")]
    [InlineData("file")]
    public void A_replays_folder_that_is_not_the_data_folders_own_is_never_written_or_cleared(string planted)
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-lab-").FullName;
        string outside = Directory.CreateTempSubdirectory("chipfall-elsewhere-").FullName;
        try
        {
            // more than the keeper keeps, so a prune through the link would delete some
            for (int i = 0; i < ReplayKeeper.Keep + 10; i++) File.WriteAllText(Path.Combine(outside, $"20250101-0000{i:00}-level1-won.replay"), "someone's");
            string replays = Path.Combine(dir, ReplayKeeper.Folder);
            if (planted == "link") Directory.CreateSymbolicLink(replays, outside);
            else File.WriteAllText(replays, "in the way");
            // GetFiles promises no order, so both listings are sorted before they are compared.
            var before = Directory.GetFiles(outside).Order(StringComparer.Ordinal).ToArray();

            using var host = new HeadlessHost(new HostOptions { Seed = 4, DataDir = dir, Mute = true, EchoLog = false });
            var keeper = new ReplayKeeper(host, null, library.Folder, ReplayKeeper.ReadData(dir));
            GameScene.Build(host);
            host.Step(5);
            // Two levels are left and the keeper is then closed, which gives it several chances to
            // write, prune or repeat its message.
            for (int i = 0; i < 2; i++)
            {
                LevelButton.all[1].LoadLevel();
                host.Step(3);
                Running.Session.Quit();
                host.StepUntil(() => Running.UI.currentPage == "LevelList", 10f);
                host.Step();
            }
            keeper.Close();

            Assert.Empty(keeper.written);
            Assert.Equal(before, Directory.GetFiles(outside).Order(StringComparer.Ordinal).ToArray());
            // Equal names are not enough: a replay written over an existing file would keep the
            // name and change the text.
            Assert.All(before, f => Assert.Equal("someone's", File.ReadAllText(f)));
            // Single demands one such message for the whole session, not one for each level left.
            Assert.Single(host.Logger.Entries, e => e.message.StartsWith("No replay is kept: " + replays));
            if (planted == "file") Assert.Equal("in the way", File.ReadAllText(replays));
        }
        finally { Directory.Delete(dir, true); Directory.Delete(outside, true); }
    }

    [Theory]
    [InlineData(new[] { "--speed", "4" }, "--speed is for --replay")]
    [InlineData(new[] { "--replay", "x.replay", "--speed", "0" }, "--speed needs a speed above 0")]
    [InlineData(new[] { "--replay", "x.replay", "--speed", "fast" }, "--speed needs a speed above 0")]
    public void Replay_options_in_the_window_are_checked(string[] args, string error)
    {
        var o = CommandLine.Parse(args);
        // Bad options come back as the Invalid command with an error text. Parse does not throw
        // for them, so the caller has to look at the command first.
        Assert.Equal(Command.Invalid, o.command);
        Assert.StartsWith(error, o.error);
        // A valid pair of options, with a fractional speed, shows that the refusals above are not
        // for --speed as such.
        var ok = CommandLine.Parse(new[] { "--replay", "x.replay", "--speed", "2.5" });
        Assert.Equal(("x.replay", 2.5), (ok.replay, ok.speed));
    }
}
