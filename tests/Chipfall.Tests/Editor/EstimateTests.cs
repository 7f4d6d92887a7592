/*
 * Plays real estimates on shipped levels, in this process or in a child one, and checks their
 * figures and how they stop. Plan and Play serve the comparison of figures, the cancel tests start
 * a long run and stop it at once, and the last test drives LiveEstimate with made-up times. Every
 * run started is waited for through its Stopped task before the test ends.
 */
using Chipfall.Content;
using Chipfall.Editor;
using Xunit;

namespace Chipfall.Tests.Editor;

/// <summary>The editor's estimate: seeded, the same in this process and in the child, stopped by an edit.</summary>
public class EstimateTests
{
    /// <summary>
    /// Passed to WaitAsync, which throws once the time is up, so a run that never stops fails its
    /// test instead of hanging the suite.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Runs counts plays for each bot, not in total: with the two default bots, 3 runs make 6
    /// plays. The level must open and have a profile, or the plan cannot be built.
    /// </summary>
    static EstimatePlan Plan(int level, int runs, int jobs)
    {
        var doc = LevelDocument.Open(level, LevelLibrary.DefaultFolder, out _)!;
        return new EstimatePlan { Profile = doc.Checks.Profile!, Text = doc.Text, Number = level, Folder = doc.Folder, Runs = runs, Jobs = jobs };
    }

    static async Task<EstimateFigures> Play(EstimatePlan plan, bool child)
    {
        var run = EstimateRun.Start(plan, child, 80);
        await run.Stopped.WaitAsync(Limit);
        Assert.Null(run.Failure);
        return run.Figures;
    }

    [Fact]
    public async Task TheSameSeedsGiveTheSameFiguresOnThreadsAndInTheChild()
    {
        var plan = Plan(5, 3, 2);
        var first = await Play(plan, child: false);
        Assert.True(first.Complete);
        Assert.Equal(new[] { 3, 3 }, first.Bots.Select(b => b.Stats.runs));
        Assert.NotNull(first.SuggestedStars);
        string text = first.ToText();
        // One job in place of two, and then the child process, must give the same text, so the
        // figures may not depend on the order in which plays finish.
        Assert.Equal(text, (await Play(plan with { Jobs = 1 }, child: false)).ToText());
        Assert.Equal(text, (await Play(plan, child: true)).ToText());
    }

    [Fact]
    public async Task ACancelledRunEndsItsThreadsAndTakesNoMorePlays()
    {
        var run = EstimateRun.Start(Plan(1, 200, 2), child: false, 80);
        run.Cancel();
        await run.Stopped.WaitAsync(Limit);
        int plays = run.Figures.Plays;
        // The full plan would be 400 plays; the bound leaves room for those already under way when
        // the cancel comes.
        Assert.True(plays < 20, $"{plays} plays after the cancel");
        Assert.False(run.IsRunning);
    }

    [Fact]
    public async Task ACancelledChildIsGone()
    {
        var run = EstimateRun.Start(Plan(1, 200, 2), child: true, 80);
        run.Cancel();
        await run.Stopped.WaitAsync(Limit);
        Assert.Null(run.Failure);
        Assert.True(run.Figures.Plays < 400);
    }

    [Fact]
    public async Task TheLiveEstimateWaitsForTheLevelToRestAndAnEditStopsIt()
    {
        var doc = LevelDocument.Open(5, LevelLibrary.DefaultFolder, out _)!;
        using var live = new LiveEstimate { InChild = false, Runs = 1, Jobs = 1 };
        // The second argument is the time in seconds, so no real waiting is needed. The level is
        // first seen at 10.0; 0.4 seconds later is too soon, and 0.6 seconds later the run starts.
        live.Update(doc, 10.0);
        Assert.Null(live.Run);
        live.Update(doc, 10.4);
        Assert.Null(live.Run);
        live.Update(doc, 10.6);
        var first = live.Run;
        Assert.NotNull(first);

        // what leaves the level as it is keeps the run: edits undone, and another document of the same level
        doc.Paint(0, 0, PaletteItem.Jelly(1));
        doc.Undo();
        live.Update(doc, 10.65);
        Assert.Same(first, live.Run);
        var again = LevelDocument.Open(5, LevelLibrary.DefaultFolder, out _)!;
        live.Update(again, 10.66);
        Assert.Same(first, live.Run);
        // another level stops it, though its version is the same number
        var other = LevelDocument.Open(3, LevelLibrary.DefaultFolder, out _)!;
        // Equal versions make the case count: comparing version numbers alone would take level 3
        // for level 5 and keep the old run.
        Assert.Equal(again.Version, other.Version);
        live.Update(other, 10.67);
        Assert.Null(live.Run);
        Assert.True(first.Cancelled);
        live.Update(other, 11.2);
        var third = live.Run;
        Assert.NotNull(third);

        // an edit stops the run at once; the next starts half a second after the last edit
        doc.Paint(0, 0, PaletteItem.Jelly(1));
        live.Update(doc, 10.7);
        Assert.Null(live.Run);
        Assert.True(third.Cancelled);
        // This second edit, seen at 11.1, starts the wait over: 11.5 is only 0.4 seconds after it,
        // though 0.8 after the first edit, and 11.7 is late enough.
        doc.Paint(1, 0, PaletteItem.Jelly(1));
        live.Update(doc, 11.1);
        Assert.Null(live.Run);
        live.Update(doc, 11.5);
        Assert.Null(live.Run);
        live.Update(doc, 11.7);
        Assert.NotNull(live.Run);
        await live.Run.Stopped.WaitAsync(Limit);
        Assert.True(live.Figures!.Complete);

        // stars applied in one step, and a level with problems is not played
        Assert.True(live.ApplyStars(doc));
        doc.Undo();
        doc.Rectangle(0, 0, 4, 0, PaletteItem.Hole);
        // The two updates are a whole second apart, longer than the wait, so only the level's
        // problems can be what holds the run back.
        live.Update(doc, 20);
        live.Update(doc, 21);
        Assert.Null(live.Run);
        Assert.Contains("without problems", live.Status);
        await first.Stopped.WaitAsync(Limit);
        await third.Stopped.WaitAsync(Limit);
    }
}
