/*
 * Checks the files that install the game by using them: the stored icon is compared with what the
 * art code paints now, and install.sh is run for real. Both tests find the source Install folder
 * by climbing up from the test binaries. The script works inside a temporary home folder, where
 * Run points HOME, first installing and then removing, so the second half depends on what the
 * first left behind.
 */
using System.Diagnostics;
using Chipfall.Content.Art;
using SkiaSharp;
using Xunit;

namespace Chipfall.Tests;

/// <summary>What a published folder carries to install itself: the icon, the menu entry and install.sh.</summary>
public class InstallTests
{
    static string InstallFolder()
    {
        // The depth of the build output does not matter: each parent is tried until one holds
        // src/Chipfall/Install, and reaching the root without it throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string here = Path.Combine(dir.FullName, "src", "Chipfall", "Install");
            if (Directory.Exists(here)) return here;
        }
        throw new DirectoryNotFoundException("src/Chipfall/Install is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The icon is the board's own heart chip on its slot. When the art changes, paint it again:
    /// CHIPFALL_WRITE_ICON=1 dotnet test tests/Chipfall.Tests --filter FullyQualifiedName~InstallTests
    /// </summary>
    [Fact]
    public void The_icon_is_the_games_own_chip_on_its_slot()
    {
        var painted = IconArt.Paint();
        string path = Path.Combine(InstallFolder(), "chipfall.png");
        // Writing comes before reading, so a run that repaints the icon goes on to compare the new
        // file.
        if (Environment.GetEnvironmentVariable("CHIPFALL_WRITE_ICON") == "1") File.WriteAllBytes(path, ArtCanvas.EncodePng(painted));
        using var kept = SKBitmap.Decode(path);
        // The fresh painting goes through PNG as well, so both bitmaps have been encoded and
        // decoded before their pixels are compared.
        using var now = SKBitmap.Decode(ArtCanvas.EncodePng(painted));
        Assert.True(kept != null, "no icon at " + path);
        Assert.Equal((IconArt.Size, IconArt.Size), (kept.Width, kept.Height));
        int off = 0;
        for (int y = 0; y < kept.Height; y++)
            for (int x = 0; x < kept.Width; x++)
            {
                SKColor k = kept.GetPixel(x, y), n = now.GetPixel(x, y);
                // Two fully transparent pixels look the same whatever colour they hold.
                if (k.Alpha == 0 && n.Alpha == 0) continue;
                if (Math.Abs(k.Red - n.Red) > 6 || Math.Abs(k.Green - n.Green) > 6 || Math.Abs(k.Blue - n.Blue) > 6 || Math.Abs(k.Alpha - n.Alpha) > 6) off++;
            }
        // A channel may differ by up to 6, and fewer than one pixel in 200 may differ by more,
        // which tolerates small rendering differences. A 256 by 256 icon would be allowed 326 such
        // pixels.
        Assert.True(off < kept.Width * kept.Height / 200, $"{off} pixels of the icon differ from the art; paint it again (see the summary)");
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by error
    /// output. HOME is replaced and XDG_DATA_HOME removed, so the tester's own data folder cannot
    /// draw the script out of the temporary home.
    /// </summary>
    static (int code, string output) Run(string file, string home, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>
    /// The validator is an optional tool; where neither path has it, the entry's lines are still
    /// checked but not its validity.
    /// </summary>
    static bool Validator() => File.Exists("/usr/bin/desktop-file-validate") || File.Exists("/usr/local/bin/desktop-file-validate");

    [Fact]
    public void Install_sh_puts_a_valid_menu_entry_and_the_command_in_place_and_takes_them_away_leaving_the_progress()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string root = Directory.CreateTempSubdirectory("chipfall-install-").FullName;
        try
        {
            // a published folder, with a stand-in for the game
            string published = Path.Combine(root, "chipfall-linux-x64");
            Directory.CreateDirectory(published);
            foreach (var f in Directory.GetFiles(InstallFolder())) File.Copy(f, Path.Combine(published, Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(published, "Chipfall"), "#!/bin/sh\necho played\n");
            // The installed command starts this file directly, so it needs the execute bit;
            // install.sh does not, as it is handed to /bin/sh.
            File.SetUnixFileMode(Path.Combine(published, "Chipfall"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string home = Path.Combine(root, "home");
            string progress = Path.Combine(home, ".local", "share", "chipfall", "prefs");
            Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
            // Saved progress exists before the installation, so the end of the test can tell
            // whether removal spared it.
            File.WriteAllText(progress, "the player's");

            var (code, said) = Run("/bin/sh", home, Path.Combine(published, "install.sh"));
            Assert.True(code == 0, said);
            string lib = Path.Combine(home, ".local", "lib", "chipfall");
            string entry = Path.Combine(home, ".local", "share", "applications", "chipfall.desktop");
            string command = Path.Combine(home, ".local", "bin", "chipfall");
            Assert.True(File.Exists(Path.Combine(lib, "chipfall.png")));
            // The command is a symbolic link to the installed game, not a copy.
            Assert.Equal(Path.Combine(lib, "Chipfall"), new FileInfo(command).LinkTarget);
            Assert.Equal("played\n", Run(command, home).output);
            var lines = File.ReadAllLines(entry);
            Assert.Contains($"Exec=\"{lib}/Chipfall\"", lines);
            Assert.Contains($"Icon={lib}/chipfall.png", lines);
            // Both the template and the entry written from it must pass, without even a warning in
            // the output.
            if (Validator())
                foreach (var e in new[] { Path.Combine(InstallFolder(), "chipfall.desktop"), entry })
                {
                    var (valid, why) = Run("desktop-file-validate", home, e);
                    Assert.True(valid == 0 && why.Trim() == "", e + ": " + why);
                }

            (code, said) = Run("/bin/sh", home, Path.Combine(lib, "install.sh"), "--remove");
            // Removal runs from the installed copy, so the script must have installed itself and
            // must manage to delete the folder it was started from.
            Assert.True(code == 0, said);
            Assert.False(Directory.Exists(lib));
            Assert.False(File.Exists(entry));
            // LinkTarget would still be set for a link left dangling after its target was deleted.
            Assert.Null(new FileInfo(command).LinkTarget);
            Assert.False(File.Exists(command));
            Assert.Equal("the player's", File.ReadAllText(progress));
            // The script also has to tell the player where the kept progress lies.
            Assert.Contains(Path.GetDirectoryName(progress)!, said);
        }
        finally { Directory.Delete(root, true); }
    }
}
