using Chipfall.Content;
using Chipfall.Lab;

namespace Chipfall.Editor;

/// <summary>An estimate on the lab's play pool in this process: the tests' way, and the window's when no child can start.</summary>
public sealed class PoolEstimateRun : EstimateRun
{
    public PoolEstimateRun(EstimatePlan plan, double firstStarShare) : base(plan, firstStarShare) { }

    protected override void Begin()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "estimate", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    void Run()
    {
        try
        {
            var library = Plan.Folder != null ? LevelLibrary.Load(Plan.Folder) : LevelLibrary.Load();
            var played = Plan.Played();
            var pool = PlayPool.Create(Plan.Jobs);
            pool.levelOf = _ => played;
            pool.cancel = cancel.Token;
            // the pool's threads are all joined when Run returns
            pool.Run(Plan.PlayJobs(), library, Add);
        }
        catch (Exception e)
        {
            Fail("the estimate failed: " + e.GetType().Name + ": " + e.Message);
        }
        finally { Finish(); }
    }
}
