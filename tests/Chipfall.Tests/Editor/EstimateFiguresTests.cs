using Chipfall.Board;
using Chipfall.Editor;
using Chipfall.Lab;
using Xunit;

namespace Chipfall.Tests.Editor;

/// <summary>The estimate's figures and suggested stars from plays made up to show the rule.</summary>
public class EstimateFiguresTests
{
    // greedy scores 100, 200, ... 1000 (won from 500 on), deep 1000, 1100, ... 1900 (all won)
    static IEnumerable<PlayResult> Plays(FieldTarget goal) =>
        Enumerable.Range(1, 10).Select(i => new PlayResult { bot = "greedy", goal = goal, score = i * 100 + 3, won = i >= 5, left = i })
        .Concat(Enumerable.Range(0, 10).Select(i => new PlayResult { bot = "deep", goal = goal, score = 1000 + i * 100 + 7, won = true, left = 10 + i }));

    [Theory]
    // score and timer: the first star where greedy reaches it as often as the curve asks (80 %: 303, reached by 8 of 10)
    [InlineData(FieldTarget.Score, 80, 300, 1400, 1800)]
    [InlineData(FieldTarget.Timer, 50, 600, 1400, 1800)]
    [InlineData(FieldTarget.Score, 100, 100, 1400, 1800)]
    // jelly: the 2nd percentile of greedy's won plays, whatever the curve
    [InlineData(FieldTarget.Jelly, 80, 500, 1400, 1800)]
    public void SuggestedStars(FieldTarget goal, double share, int first, int second, int third)
    {
        var level = new LevelProfile { level = 7, target = goal, firstStarScore = 600, secondStarScore = 1200, thirdStarScore = 1500 };
        var f = EstimateFigures.Of(level, 10, EstimatePlan.DefaultBots, Plays(goal), share);
        Assert.Equal((first, second, third), f.SuggestedStars);
        Assert.True(f.Complete);
        var deep = f.Of("deep")!.Stats;
        Assert.Equal((10, 10, 1.0), (deep.runs, deep.wins, deep.winRate));
        // stars on the level's own scores: deep's 1007 and 1107 earn one, 1207 to 1407 two, 1507 and up three
        Assert.Equal(new[] { 0, 2, 3, 5 }, deep.stars);
        // the lab's nearest-rank median of 10 ... 19
        Assert.Equal(14, deep.leftP50);
    }

    [Fact]
    public void NothingIsSuggestedBeforeBothBotsHavePlays()
    {
        var level = new LevelProfile { target = FieldTarget.Score };
        var f = EstimateFigures.Of(level, 10, EstimatePlan.DefaultBots, Plays(FieldTarget.Score).Where(p => p.bot == "greedy"), 80);
        Assert.Null(f.SuggestedStars);
        Assert.False(f.Complete);
        Assert.Equal(10, f.Plays);
    }
}
