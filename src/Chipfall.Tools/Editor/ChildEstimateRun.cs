#nullable enable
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

    public ChildEstimateRun(EstimatePlan plan, double firstStarShare) : base(plan, firstStarShare) { }

    /// <summary>The child's command line.</summary>
    public static List<string> Arguments(EstimatePlan plan)
    {
        var ci = CultureInfo.InvariantCulture;
        var args = new List<string> { "levels", "estimate", plan.Number.ToString(ci), "--stdin", "--plays", "--runs", plan.Runs.ToString(ci), "--jobs", plan.Jobs.ToString(ci) };
        if (plan.Folder != null) { args.Add("--levels"); args.Add(plan.Folder); }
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
            var psi = LabProcess.StartInfo(Arguments(Plan));
            psi.RedirectStandardInput = true;
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            Process? p;
            lock (gate)
            {
                if (Cancelled) return;
                p = Process.Start(psi);
                child = p;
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
        lock (gate)
        {
            try { if (child != null && !child.HasExited) child.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { /* it ended on its own */ }
        }
    }
}
