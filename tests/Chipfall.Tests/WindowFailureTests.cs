/*
 * Starts the built game as a separate process with a forced old OpenGL version and checks that the
 * failure ends in an exit code and a readable error. A child process is needed because a crash
 * inside the native window code would take the test runner down with it. The test attribute
 * decides beforehand whether there is an X display to try this on.
 */
using System.Diagnostics;
using Xunit;

namespace Chipfall.Tests;

public class WindowFailureTests
{
    public sealed class X11FactAttribute : FactAttribute
    {
        /// <summary>
        /// A non-null Skip makes xunit report the test as skipped with this reason instead of
        /// running it.
        /// </summary>
        public X11FactAttribute()
        {
            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Skip = "needs an X display on Linux; run under xvfb-run, as .ci/run does";
        }
    }

    [X11Fact]
    public void ADisplayThatCannotMakeTheContextIsOneLineAndCodeOneNotACrash()
    {
        // Mesa then offers no OpenGL 3.3 context: the display check passes, GLFW's window does not
        string data = Directory.CreateTempSubdirectory("chipfall-window-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Chipfall.dll"), "--frames", "1", "--mute", "--data-dir", data })
                start.ArgumentList.Add(a);
            // Set on the child's environment only, so the test process keeps its own.
            start.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
            using var game = Process.Start(start);
            string output = game.StandardOutput.ReadToEnd();
            string errors = game.StandardError.ReadToEnd();
            game.WaitForExit();

            // another GL than Mesa ignores the override and opens the window; a signal would be 128 and more
            Assert.True(game.ExitCode is 0 or 1, $"exit code {game.ExitCode}\n{output}\n{errors}");
            if (game.ExitCode == 1)
            {
                var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                // The slice keeps the 52 characters of the expected text, so whatever follows on
                // that line may vary. Single also fails on a second "chipfall:" line.
                Assert.Equal("chipfall: cannot open the game window: the X display", Assert.Single(lines, l => l.StartsWith("chipfall:"))[..52]);
                Assert.Contains("OpenGL 3.3", errors);
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
