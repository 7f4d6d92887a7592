using Chipfall.Cli;
using Chipfall.Lab;
using Chipfall.Replays;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// A few games recorded once and kept under tests/Chipfall.Tests/Replays must play the same game
/// for as long as the rules version and the level files stay. When one plays otherwise, play has
/// changed: raise <see cref="Replay.RulesVersion"/> and record the set again, with
/// CHIPFALL_RECORD_REPLAYS=1 dotnet test tests/Chipfall.Tests --filter FullyQualifiedName~StoredReplayTests
/// (a changed level file asks only for the recording).
/// </summary>
public class StoredReplayTests
{
    const string Again = "record the set again: CHIPFALL_RECORD_REPLAYS=1 dotnet test tests/Chipfall.Tests --filter FullyQualifiedName~StoredReplayTests";

    // a score level, jelly, the clock, and boosters on blocks, each played by a bot to its end
    public static TheoryData<string, int, string, int, bool> Set => new()
    {
        { "level1-greedy.replay", 1, "greedy", 3, false },
        { "level3-greedy.replay", 3, "greedy", 5, false },
        { "level13-greedy.replay", 13, "greedy", 2, false },
        { "level8-random-boosters.replay", 8, "random", 4, true },
    };

    static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string here = Path.Combine(dir.FullName, "tests", "Chipfall.Tests", "Replays");
            if (Directory.Exists(here)) return here;
        }
        throw new DirectoryNotFoundException("tests/Chipfall.Tests/Replays is not above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(Set))]
    public void A_stored_replay_plays_the_same_game(string file, int level, string bot, int seed, bool boosters)
    {
        string path = Path.Combine(Folder(), file);
        if (Environment.GetEnvironmentVariable("CHIPFALL_RECORD_REPLAYS") == "1")
        {
            // a new recording under the same rules would hide that play changed
            if (ReplayRunner.Load(path, out _) is { } old && old.rules == Replay.RulesVersion && ReplayRunner.Mismatch(old, LabTests.library.Folder) == null)
                Assert.True(GameLauncher.VerifyReplay(old, LabTests.library) == null, $"{file} plays another game under the same rules: raise Replay.RulesVersion before recording");
            var profile = LabTests.library.Get(level);
            Assert.NotNull(profile);
            var play = new LabPlay { level = level, seed = seed, botName = bot, boosters = boosters, profile = profile, levelFolder = LabTests.library.Folder };
            Assert.Null(play.Run().fault);
            Assert.NotNull(play.replay);
            Assert.True(ReplayRunner.Save(play.replay, path));
            File.Delete(path + ".bak"); // the store keeps the old one beside it; the history has it
        }
        var r = ReplayRunner.Load(path, out var problem);
        Assert.True(r != null, problem);
        Assert.True(r.rules == Replay.RulesVersion, $"{file} was recorded under rules version {r.rules}, this game plays version {Replay.RulesVersion}; {Again}");
        string? mismatch = ReplayRunner.Mismatch(r, LabTests.library.Folder);
        Assert.True(mismatch == null, $"{file}: {mismatch}; {Again}");
        Assert.True(r.end.outcome is "won" or "lost", $"{file} ends {r.end.outcome}, not with the level's end");
        string? differs = GameLauncher.VerifyReplay(r, LabTests.library);
        Assert.True(differs == null, $"{file} plays another game now ({differs}): play changed, so raise Replay.RulesVersion and {Again}");
    }
}
