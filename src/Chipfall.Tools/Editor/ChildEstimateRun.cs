using System.Diagnostics;
using System.Globalization;
using Chipfall.Lab;

namespace Chipfall.Editor;

/// <summary>
/// An estimate in a child process started with the lab's collector (<see cref="LabProcess"/>):
/// `levels estimate N --stdin --plays` reads the level from its input and writes each play as a
/// line as it ends. Cancelling kills the child; its reader ends with its output.
/// </summary>
public sealed class ChildEstimateRun : EstimateRun
{
    Process? child;
    readonly object gate = new();
    readonly ChildStandby? standby;

    /// <param name="standby">Where a child may wait ready for this run; null starts one.</param>
    public ChildEstimateRun(EstimatePlan plan, double firstStarShare, ChildStandby? standby = null) : base(plan, firstStarShare)
    {
        this.standby = standby;
    }

    /// <summary>The child's command line.</summary>
    public static List<string> Arguments(EstimatePlan plan)
    {
        var ci = CultureInfo.InvariantCulture;
        var args = new List<string> { "levels", "estimate", plan.Number.ToString(ci), "--stdin", "--plays", "--runs", plan.Runs.ToString(ci), "--jobs", plan.Jobs.ToString(ci) };
        if (plan.Folder != null) { args.Add("--levels"); args.Add(plan.Folder); }
        if (plan.Think > 0) { args.Add("--think"); args.Add(plan.Think.ToString("R", ci)); }
        return args;
    }

    protected override void Begin()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "estimate reader" };
        thread.Start();
    }

    void Run()
    {
        try
        {
            var args = Arguments(Plan);
            if (Cancelled) return;
            var p = standby?.Take(args) ?? ChildStandby.Start(args);
            lock (gate)
            {
                child = p;
                // a cancel that came while the child started finds it here
                if (Cancelled) { ChildStandby.Kill(p); child = null; return; }
            }
            if (p == null) { Fail("the estimate's process did not start"); return; }
            using (p)
            {
                var errors = p.StandardError.ReadToEndAsync();
                try
                {
                    p.StandardInput.Write(Plan.Text);
                    p.StandardInput.Close();
                }
                catch (IOException) { /* killed before it read the level */ }
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    if (line.Length == 0 || line[0] != '{') continue;
                    try { foreach (var play in LabReport.ReadPlays(line)) Add(play); }
                    catch (Exception e) when (e is System.Text.Json.JsonException or FormatException) { }
                }
                p.WaitForExit();
                if (!Cancelled && p.ExitCode > 1)
                    Fail($"the estimate's process ended with {p.ExitCode}: {Content.LevelFileProblem.OneLine(errors.Result, 300)}");
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Fail("the estimate's process failed: " + e.Message);
        }
        finally
        {
            lock (gate) child = null;
            Finish();
        }
    }

    protected override void OnCancel()
    {
        Process? p;
        lock (gate) p = child;
        if (p == null) return;
        // killing a process tree walks the process table: not on the window's thread
        Task.Run(() =>
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { /* it ended on its own */ }
        });
    }
}
