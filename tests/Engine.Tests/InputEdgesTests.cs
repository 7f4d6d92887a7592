using System.Numerics;
using System.Text;
using Chipfall.Engine.Desktop;
using Xunit;

namespace Chipfall.Engine.Tests;

public class InputEdgesTests
{
    /// <summary>
    /// Edges as the window reported them within one poll, and what each following step takes.
    /// "M+5" is the mouse pressed at x 5, "M-" released where it was; a letter is that key, and
    /// "^", "!" and "~" are the left control, alt and shift keys.
    /// </summary>
    [Theory]
    // a tap: a press in one step, the release in the next
    [InlineData("M+5 M-5", "M+5 | M-5")]
    [InlineData("A+ A-", "A+ | A-")]
    // a double tap within one poll is two taps
    [InlineData("M+5 M-5 M+5 M-5", "M+5 | M-5 | M+5 | M-5")]
    // released elsewhere: first held there (a drag), then the release
    [InlineData("M+5 M-9", "M+5 | M+9 | M-9")]
    // a chord: one press a step, and the modifier still held when the key goes down
    [InlineData("C+ Q+ Q- C-", "C+ | Q+ | Q- C-")]
    // a modifier let go before the key: the key is never seen with it
    [InlineData("S+ S- T+ T-", "S+ | S- T+ | T-")]
    [InlineData("!+ !- E+ E-", "!+ | !- E+ | E-")]
    // a chord as xdotool sends it, the modifier let go before the key: the key still goes down with it
    [InlineData("!+ E+ !- E-", "!+ | E+ | !- E-")]
    [InlineData("^+ Q+ ^- Q-", "^+ | Q+ | ^- Q-")]
    [InlineData("~+ T+ ~- T-", "~+ | T+ | ~- T-")]
    // releases of different controls go together
    [InlineData("A- B- M-0", "A- B- M-0")]
    public void EachPressAndReleaseGetsAStepOfItsOwn(string recorded, string steps)
    {
        var edges = new InputEdges();
        foreach (var e in Parse(recorded)) edges.Record(e.control, e.down, e.at);
        var taken = new InputEdges.Edge[InputEdges.Capacity];
        var shown = new Vector2(0, 7);
        var got = new List<string>();
        while (edges.Count > 0 && got.Count < 20)
        {
            int n = edges.Take(taken, shown);
            var step = new StringBuilder();
            for (int i = 0; i < n; i++)
            {
                if (taken[i].control == InputEdges.MouseLeft) shown = taken[i].at;
                step.Append(i > 0 ? " " : "").Append(Format(taken[i]));
            }
            got.Add(step.ToString());
        }
        Assert.Equal(steps, string.Join(" | ", got));
        Assert.Equal(0, edges.Take(taken, shown));
    }

    [Fact]
    public void AQueueNoStepTakesKeepsTheNewestEdges()
    {
        var edges = new InputEdges();
        for (int i = 0; i < InputEdges.Capacity + 10; i++) edges.Record(65 + i % 26, i % 2 == 0, default);
        Assert.Equal(InputEdges.Capacity, edges.Count);
        var taken = new InputEdges.Edge[4];
        // the first ten went; then a press and a release, up to the next press
        Assert.Equal(2, edges.Take(taken, default));
        Assert.Equal((65 + 10, true), (taken[0].control, taken[0].down));
        Assert.Equal((65 + 11, false), (taken[1].control, taken[1].down));
        Assert.True(edges.Pending(65 + 12));
        Assert.False(edges.Pending(InputEdges.MouseLeft));
    }

    static IEnumerable<InputEdges.Edge> Parse(string text)
    {
        foreach (var t in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int control = t[0] switch { 'M' => InputEdges.MouseLeft, '^' => LeftControl, '!' => LeftAlt, '~' => LeftShift, _ => t[0] };
            float x = t.Length > 2 ? float.Parse(t[2..], System.Globalization.CultureInfo.InvariantCulture) : 0;
            yield return new InputEdges.Edge { control = control, down = t[1] == '+', at = new Vector2(x, 7) };
        }
    }

    const int LeftShift = 340, LeftControl = 341, LeftAlt = 342;

    static string Format(InputEdges.Edge e)
    {
        if (e.control == InputEdges.MouseLeft) return $"M{(e.down ? '+' : '-')}{e.at.X}";
        char c = e.control switch { LeftControl => '^', LeftAlt => '!', LeftShift => '~', _ => (char)e.control };
        return $"{c}{(e.down ? '+' : '-')}";
    }
}
