/*
 * Makes random argument lists for the campaign's two command line targets by mixing known words
 * with edge values. Each choice is drawn from the Mutator passed in, so its state decides the
 * whole list. Either method may return an empty list.
 */
namespace Chipfall.Tests.Fuzz;

/// <summary>Command lines built from the game's own words and odd values.</summary>
public static class ArgumentMaker
{
    static readonly string[] gameWords =
    {
        "--level", "--seed", "--data-dir", "--window", "--fullscreen", "--mute", "--editor", "--frames", "--screenshot", "--replay", "--speed",
        "--help", "-h", "bench", "levels", "--window=", "--level=", "--speed=", "--", "-", "--=", "--x", "check", "play",
    };

    /// <summary>
    /// Many values sit beside a limit: 2147483647 fits an int and 2147483648 does not. The digits
    /// from other scripts pass char.IsDigit but not int.Parse.
    /// </summary>
    static readonly string[] values =
    {
        "", " ", "0", "1", "-1", "40", "41", "2147483647", "2147483648", "-2147483648", "1e3", "NaN", "Infinity", "-0", "0x10", "1.5", "1,5",
        "159x160", "160x160", "16384x16384", "16385x10", "540x960", "x", "540x", "x960", "540X960", "540x960x2", "1000", "1000.0001", "1e-300",
        "a.png", "a.PNG", "a.jpg", "/tmp", "\0", "a\0b", "--mute", "=", "１２", "٣", "+5", " 5", "5 ",
    };

    public static string[] Game(Mutator m)
    {
        int n = m.Next(6);
        var args = new List<string>();
        for (int i = 0; i < n; i++)
        {
            string w = m.Pick(gameWords);
            // A word ending in an equals sign carries its value in the same argument, as in
            // --level=41.
            if (w.EndsWith('=')) w += m.Pick(values);
            args.Add(m.Chance(15) ? m.Pick(values) : w);
            // A value may follow any word, even a flag, so up to five rounds give at most ten
            // arguments.
            if (m.Chance(60)) args.Add(m.Pick(values));
        }
        return args.ToArray();
    }

    static readonly string[] labWords = { "--seed", "--bot", "--record", "--boosters", "random", "greedy", "deep", "nobot", "0", "-3", "99", "abc", "", "2147483648" };

    /// <summary>levels play or replay lines that name no playable level, so none of them plays a whole game.</summary>
    public static string[] Lab(Mutator m)
    {
        var args = new List<string>();
        if (m.Chance(30))
        {
            args.Add("replay");
            for (int i = m.Next(3); i > 0; i--) args.Add(m.Pick(new[] { "", "/nonexistent/x.replay", "/dev/null", "/", "/proc/self/status", "a b" }));
            return args.ToArray();
        }
        for (int i = m.Next(6); i > 0; i--) args.Add(m.Pick(labWords));
        return args.ToArray();
    }
}
