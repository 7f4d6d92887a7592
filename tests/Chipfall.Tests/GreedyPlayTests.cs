using Xunit;

namespace Chipfall.Tests;

public class GreedyPlayTests
{
    // seed 7 with a look of 7 frames once froze: its swap came as a waiting line went
    [Theory]
    [InlineData(7, 7)]
    [InlineData(3, -1)]
    [InlineData(11, 0)]
    [Trait("Category", Category.Slow)]
    public void A_greedy_player_plays_level_one_to_its_end(int seed, int lookFrames)
    {
        using var p = new GreedyPlayer(seed);
        if (lookFrames >= 0) p.fixedThink = lookFrames / 60f;
        p.Play(1);
        Assert.True(p.outcome is "YouWin" or "YouLose", p.ToString());
        Assert.Empty(p.Exceptions());
        Assert.True(p.swapsTaken >= 10, p.ToString());
        Assert.Equal((0, 0, 0), (p.Session.animate, p.Session.matching, p.Session.gravity));
    }
}
