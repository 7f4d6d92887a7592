/*
 * Damages a known good replay, as JSON text or as saved bytes, and compares the refusal word for
 * word with the expected line. The text cases go through Replay.Parse; the file cases go through
 * ReplayRunner.Load, which puts the path before the message. All but the oversized file start from
 * Fixture, and the edit strings quote its JSON, so a value changed there must be changed in them
 * too. One further test follows the local start time through a host's clock and through a parsed
 * replay.
 */
using Chipfall.Engine.Storage;
using Chipfall.Replays;
using Xunit;

namespace Chipfall.Tests;

/// <summary>What a replay file may hold, and what the game says of one it refuses: one line, in its own words.</summary>
public class ReplayFileTests
{
    /// <summary>A replay as the recorder writes one: level 3 started at once, a check every 60 steps up to step 240.</summary>
    static Replay Fixture()
    {
        var r = new Replay { level = 3, levelHash = new string('a', 64), seed = 7, screenWidth = 540, screenHeight = 960, start = 3, localStart = new DateTime(2027, 1, 4, 23, 59, 58, 250) };
        // The hash is written in two places that must agree; the case that turns "aaaa into "baaa
        // alters one of them and is refused for it.
        r.levels[3] = r.levelHash;
        r.inputs.Add(new Engine.Input.InputEvent(59, Engine.Input.InputEventKind.Pointer, 337, 347, true));
        r.inputs.Add(new Engine.Input.InputEvent(61, Engine.Input.InputEventKind.Size, 600, 900, false));
        // Gives four checks, at steps 60, 120, 180 and 240. The second is the line "120 e5a12d02 0
        // 80 0123/4501" that a case below damages, with the sum in hexadecimal.
        for (int step = 60; step <= 240; step += 60) r.checks.Add(new ReplayCheck { step = step, sum = 0xe5a12d02, left = 80, board = "0123/4501" });
        r.end = new ReplayEnd { outcome = "closed", step = 240 };
        return r;
    }

    // what .NET and its JSON reader say, which must not reach the player
    static readonly string[] Foreign = { "LineNumber", "BytePosition", "dictionary", "Index was outside", "invalid format", "Exception", "literal" };

    /// <summary>
    /// Each edit holds the text to find, then =&gt; and what replaces it. Messages count inputs and
    /// checks from one, so the line of step 120 is board check 2. "seven" and 1e40 get different
    /// answers: the first is no number, the second is a number but out of range.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "the replay file is damaged: it is not whole JSON (line 1)")]
    [InlineData("\"end\": { => \"gone\": {", "the replay has no \"end\"")]
    [InlineData("\"screen\": [\n    540,\n    960\n  ] => \"screen\": [540]", "the replay's \"screen\" is not two whole numbers")]
    [InlineData("\"seed\": 7 => \"seed\": \"seven\"", "the replay's \"seed\" is not a number")]
    [InlineData("\"seed\": 7 => \"seed\": 1e40", "the replay's \"seed\" is not a whole number in range")]
    [InlineData("\"59 p 337 347 1\" => \"59 p 337 wide 1\"", "the replay's input 1 (\"59 p 337 wide 1\") cannot be read")]
    [InlineData("\"59 p 337 347 1\" => \"59 q 1\"", "the replay's input 1 (\"59 q 1\") cannot be read")]
    [InlineData("\"120 e5a12d02 0 80 0123/4501\" => \"120 e5a1zz02 0 80 0123/4501\"", "the replay's board check 2 (\"120 e5a1zz02 0 80 0123/4501\") cannot be read")]
    [InlineData("\"levelHash\": \"aaaa => \"levelHash\": \"baaa", "the replay's two hashes of level 3 differ")]
    [InlineData("\"rules\": 1 => \"ruled\": 1", "the replay has no \"rules\"")]
    [InlineData("\"localStart\": \"2027-01-04 => \"localStart\": \"yesterday", "the replay's \"localStart\" is not a local date and time")]
    public void A_damaged_replay_is_refused_in_the_games_words(string edits, string expected)
    {
        string text = edits == "not json at all" ? edits : LevelLoaderTests.Edit(Fixture().ToJson(), edits);
        Assert.Null(Replay.Parse(text, out var problem));
        Assert.Equal(expected, problem);
        Assert.NotNull(problem);
        // The expected lines are held to this too: a row that copied a .NET message would pass the
        // comparison above and fail here.
        Assert.DoesNotContain(Foreign, f => problem.Contains(f, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// What goes by the calendar (the daily gift) reads the local time the game started at plus the
    /// steps played; the replay keeps that start, so a game met near midnight meets the same day again.
    /// </summary>
    [Fact]
    public void The_calendar_a_game_met_travels_with_its_replay()
    {
        // 120 steps at 60 a second are 2 seconds, which carries 23:59:58.250 over midnight to
        // 00:00:00.250 on the 5th. The tolerance of a millisecond is there because a sixtieth of a
        // second is not a whole number of clock ticks.
        var start = new DateTime(2027, 1, 4, 23, 59, 58, 250);
        using var host = new Engine.Hosts.HeadlessHost(new Engine.Hosts.HostOptions { LocalStart = start, EchoLog = false });
        var recorder = new ReplayRecorder(host, null, Content.LevelLibrary.DefaultFolder);
        for (int i = 0; i < 120; i++) host.Step();
        Assert.Equal(new DateTime(2027, 1, 5, 0, 0, 0, 250), host.LocalTime, TimeSpan.FromMilliseconds(1));

        // The replay read back is the fixture's, whose localStart is the same instant as start,
        // milliseconds included; change the two together.
        var kept = Replay.Parse(Fixture().ToJson(), out var problem);
        Assert.Null(problem);
        Assert.NotNull(kept);
        Assert.Equal(start, kept.localStart);
        Assert.Equal(start, ReplayRunner.Options(kept, null).LocalStart);
        recorder.Detach();
    }

    /// <summary>
    /// The first two rows break the starting screen, the next two a later resize with only one side
    /// out of range: 20000 is above 16384 and 100 is below 160. Both places have to be checked,
    /// each with its own wording.
    /// </summary>
    [Theory]
    // the screen and its changes stay within what --window allows, the pointer within reach of a screen
    [InlineData("\"screen\": [\n    540,\n    960\n  ] => \"screen\": [1, 1]", "the replay's screen 1 x 1 is outside what a window can be (160 to 16384 a side)")]
    [InlineData("\"screen\": [\n    540,\n    960\n  ] => \"screen\": [100000, 100000]", "the replay's screen 100000 x 100000 is outside what a window can be (160 to 16384 a side)")]
    [InlineData("\"61 z 600 900\" => \"61 z 20000 900\"", "the replay's input 2 sizes the screen 20000 x 900, outside what a window can be")]
    [InlineData("\"61 z 600 900\" => \"61 z 600 100\"", "the replay's input 2 sizes the screen 600 x 100, outside what a window can be")]
    [InlineData("\"59 p 337 347 1\" => \"59 p 100000 100000 1\"", "the replay's input 1 puts the pointer at 100000, 100000, off any screen")]
    public void A_replay_is_held_to_the_screens_a_window_can_have(string edits, string expected)
    {
        Assert.Null(Replay.Parse(LevelLoaderTests.Edit(Fixture().ToJson(), edits), out var problem));
        Assert.Equal(expected, problem);
        // a pointer dragged off the window, as a real one can be, and the largest window are fine
        var r = Fixture();
        r.inputs.Add(new Engine.Input.InputEvent(62, Engine.Input.InputEventKind.Pointer, -1900, 3000, true));
        // Uses both limits at once, 16384 and 160, so they count as allowed.
        r.inputs.Add(new Engine.Input.InputEvent(63, Engine.Input.InputEventKind.Size, 16384, 160, false));
        Assert.NotNull(Replay.Parse(r.ToJson(), out var fine));
        Assert.Null(fine);
    }

    [Theory]
    [InlineData("flip", "the replay file is damaged (its checksum does not match: bytes in it were changed)")]
    [InlineData("cut", "the replay file is damaged (it is cut short)")]
    [InlineData("drop", "the replay file is damaged (its length does not match: it was cut or added to)")]
    public void A_kept_replay_that_was_damaged_says_so_not_what_the_parser_makes_of_it(string damage, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-replay-").FullName;
        try
        {
            string path = Path.Combine(dir, "a.replay");
            Assert.True(ReplayRunner.Save(Fixture(), path));
            // The undamaged file must load first, or the refusal below could have another cause
            // than the damage.
            Assert.NotNull(ReplayRunner.Load(path, out _));
            var bytes = File.ReadAllBytes(path);
            // Damage starts behind the header text and the one byte after it, so the header stays
            // whole. "flip" keeps the length and only the checksum can tell; "drop" leaves out a
            // single byte, which the length gives away.
            int header = AtomicFileStore.Header.Length + 1;
            bytes = damage switch
            {
                "flip" => Flip(bytes, header + 10),
                "cut" => bytes[..(bytes.Length / 2)],
                _ => [.. bytes[..header], .. bytes[(header + 1)..]],
            };
            // Written directly and not through Save, which would store the damaged bytes as a new,
            // valid file.
            File.WriteAllBytes(path, bytes);
            Assert.Null(ReplayRunner.Load(path, out var problem));
            Assert.Equal($"{path}: {expected}", problem);
        }
        finally { Directory.Delete(dir, true); }
    }

    static byte[] Flip(byte[] b, int at)
    {
        // Flipping one bit always changes the byte, as 0x61 becomes 0x41, and never the length.
        // The array is changed in place and returned so that the call fits a switch arm.
        b[at] ^= 0x20;
        return b;
    }

    [Fact]
    public void A_replay_bigger_than_a_session_can_make_is_refused_before_it_is_read_whole()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-replay-").FullName;
        try
        {
            string path = Path.Combine(dir, "big.replay");
            // SetLength gives the file its size without the test writing any content, and 1L makes
            // the sum a long, so it cannot overflow an int. The file holds no replay either, so
            // getting the message about size shows that the size is checked first. The stream is
            // closed before Load opens the path.
            using (var f = File.Create(path)) f.SetLength(ReplayRunner.MaxFileBytes + 1L);
            Assert.Null(ReplayRunner.Load(path, out var problem));
            Assert.Equal($"{path}: is bigger than the {ReplayRunner.MaxFileBytes} bytes such a file may have", problem);
        }
        finally { Directory.Delete(dir, true); }
    }
}
