/*
 * Runs the fc-match tool as a child process for each pattern and requires FontConfig.Match to
 * return the same file path. On a machine where the tool can't be started, the test returns early
 * and passes without comparing anything.
 */
using System.Diagnostics;
using Chipfall.Engine.Desktop;
using Xunit;

namespace Chipfall.Engine.Tests;

/// <summary>The in-process lookup against fc-match itself, where the machine has it.</summary>
public class FontConfigTests
{
    [Theory]
    [InlineData("sans:bold")]
    [InlineData("sans")]
    [InlineData("monospace:italic")]
    public void ThePatternMatchesTheFileFcMatchNames(string pattern)
    {
        string expected;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("fc-match could not be started");
            // Read to the end before waiting: a child blocked on a full output pipe would never
            // exit.
            expected = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return; // no fontconfig tools here to compare with
        }
        Assert.Equal(expected, FontConfig.Match(pattern));
    }
}
