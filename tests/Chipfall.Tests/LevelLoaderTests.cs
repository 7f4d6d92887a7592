/*
 * Pins down how one level's JSON text becomes a profile or a list of problems. Most cases start
 * from a single valid fixture that uses every layer, apply small text edits to it, parse the
 * result under the name 3.json and check the outcome. Rejected edits stand beside accepted ones,
 * so limits are tested from both sides. Problem texts are compared by their beginning or in full,
 * because they must name the file, the field and, where there is one, the row and column. A few
 * cases go through real files to cover size, encoding and absence.
 */
using Chipfall.Board;
using Chipfall.Content;
using Xunit;

namespace Chipfall.Tests;

public class LevelLoaderTests
{
    // 5 x 4, one hole at row 2 col 3, every layer in use. Comments and trailing commas on purpose.
    internal const string Fixture = """
        {
          // small level with every layer
          "levelID": 3,
          "target": "Score", "duraction": 60,
          "width": 5, "height": 4, "chipCount": 5,
          "moveCount": 20,
          "firstStarScore": 100, "secondStarScore": 200, "thirdStarScore": 300,
          "slots":  ["#####", "##.##", "#####", "#####"],
          "chips":  ["00000", "01.10", "0-000", "00000"],
          "jelly":  [".....", "1...1", ".....", "....."],
          "blocks": [".....", ".....", "..2..", "....."],
          "bombs":  ["1....", ".....", ".....", "....3"],
          "wallsV": ["|....", ".....", ".....", "...|."],
          "wallsH": ["..._.", "_....", ".....", "....."],
        }
        """;

    /// <summary>
    /// Applies a small edit script: " &amp;&amp; " separates the edits and " =&gt; " parts the old
    /// text from the new. An edit that ends in " =&gt; " has an empty right side and so deletes its
    /// match. Edits run in order, each on the result of the one before, and Replace changes every
    /// occurrence, so the old text must be long enough to match only the intended place.
    /// </summary>
    internal static string Edit(string text, string edits)
    {
        foreach (var edit in edits.Split(" && "))
        {
            var parts = edit.Split(" => ");
            Assert.Contains(parts[0], text); // a fixture edit that matches nothing would test nothing
            text = text.Replace(parts[0], parts[1]);
        }
        return text;
    }

    [Fact]
    public void FixtureDecodesEveryLayerInProfileCoordinates()
    {
        // The name is passed along with the text because the level number in it is checked against
        // levelID.
        var result = LevelLoader.Parse(Fixture, "3.json");
        Assert.Empty(result.Problems);
        var p = result.Profile;
        Assert.NotNull(p);
        Assert.Equal((3, 3, 5, 4, 5, 20, 60), (p.levelID, p.level, p.width, p.height, p.chipCount, p.moveCount, p.duraction));
        Assert.Equal((100, 200, 300, FieldTarget.Score), (p.firstStarScore, p.secondStarScore, p.thirdStarScore, p.target));

        // Getters take column first, then row, both from zero with row 0 at the top. The hole that
        // messages call row 2 col 3 is therefore (2, 1) here.
        Assert.False(p.GetSlot(2, 1));
        Assert.True(p.GetSlot(2, 0) && p.GetSlot(0, 3));
        Assert.Equal(1, p.GetChip(1, 1));
        Assert.Equal(1, p.GetChip(3, 1));
        // Two marks give -1: the dash at row 3 col 2, which is a slot, and the dot at row 2 col 3,
        // which is the hole. A zero stays 0, the random chip.
        Assert.Equal(-1, p.GetChip(1, 2));
        Assert.Equal(-1, p.GetChip(2, 1));
        Assert.Equal(0, p.GetChip(4, 3));
        Assert.Equal(1, p.GetJelly(0, 1));
        Assert.Equal(1, p.GetJelly(4, 1));
        Assert.Equal(2, p.GetBlock(2, 2));
        Assert.Equal(1, p.GetPowerup(0, 0));
        Assert.Equal(3, p.GetPowerup(4, 3));
        // A vertical wall belongs to the cell on its left and a horizontal one to the cell above
        // it. The bar in row 1 col 1 thus reads true at (0, 0) and false at (1, 0), although it
        // borders both cells.
        Assert.True(p.GetWallV(0, 0));
        Assert.True(p.GetWallV(3, 3));
        Assert.False(p.GetWallV(1, 0));
        Assert.True(p.GetWallH(3, 0));
        Assert.True(p.GetWallH(0, 1));
        Assert.False(p.GetWallH(1, 1));
    }

    [Fact]
    public void OmittedLayersHoldTheirDefaults()
    {
        const string text = """
            { "levelID": 1, "target": "Timer", "width": 4, "height": 4, "chipCount": 4, "moveCount": 0, "duraction": 45,
              "firstStarScore": 10, "secondStarScore": 10, "thirdStarScore": 20, "slots": ["####", "#.##", "####", "####"] }
            """;
        // Also shows two permitted edges: a Timer level may have 0 moves, and two star scores may
        // be equal (10 and 10), since only a lower later score is refused.
        var result = LevelLoader.Parse(text, "1.json");
        Assert.Empty(result.Problems);
        var p = result.Profile;
        Assert.NotNull(p);
        Assert.Equal(FieldTarget.Timer, p.target);
        for (int x = 0; x < 4; x++)
            for (int r = 0; r < 4; r++)
            {
                // Only row 2 col 2 is a hole, which is (1, 1) counted from zero.
                Assert.Equal(!(x == 1 && r == 1), p.GetSlot(x, r));
                // The hole is checked too: with no chips layer its chip reads 0, whereas a dot
                // written in the layer would have given -1.
                Assert.Equal((0, 0, 0, 0), (p.GetChip(x, r), p.GetJelly(x, r), p.GetBlock(x, r), p.GetPowerup(x, r)));
                Assert.False(p.GetWallV(x, r) || p.GetWallH(x, r));
            }
    }

    /// <summary>
    /// Each case gives an edit script and the start of the problem it must cause. Some need several
    /// edits to reach their rule: emptying the top row also clears the bomb and the walls there,
    /// which would otherwise stand on holes. In the case with 3 colours, the random chip at row 1
    /// col 2 has 1 on its left, 2 on its right and 3 below, so no colour is left that differs from
    /// all its neighbours.
    /// </summary>
    [Theory]
    // sizes and numbers
    [InlineData("\"width\": 5 => \"width\": 13", "3.json: width: 13 is outside 1..12")]
    [InlineData("\"width\": 5 => \"width\": 0", "3.json: width: 0 is outside 1..12")]
    [InlineData("\"height\": 4 => \"height\": 13", "3.json: height: 13 is outside 1..12")]
    [InlineData("\"width\": 5 => \"width\": \"5\"", "3.json: width: must be a whole number, not a string")]
    [InlineData("\"moveCount\": 20 => \"moveCount\": 2.5", "3.json: moveCount: 2.5 is not a whole number")]
    [InlineData("\"moveCount\": 20 => \"moveCount\": 30000000000", "3.json: moveCount: 30000000000 is far too big")]
    [InlineData("\"chipCount\": 5 => \"chipCount\": 2", "3.json: chipCount: 2 is outside 3..6")]
    [InlineData("\"chipCount\": 5 => \"chipCount\": 7", "3.json: chipCount: 7 is outside 3..6")]
    [InlineData("\"moveCount\": 20 => \"moveCount\": 1000", "3.json: moveCount: 1000 is more than the 999 moves the top bar can show")]
    [InlineData("\"target\": \"Score\", \"duraction\": 60 => \"target\": \"Timer\", \"duraction\": 2147483647", "3.json: duraction: 2147483647 is more than the 5999 seconds")]
    [InlineData("\"moveCount\": 20 => \"moveCount\": 0", "3.json: moveCount: 0: a Score level needs at least 1 move")]
    [InlineData("\"target\": \"Score\", \"duraction\": 60 => \"target\": \"Timer\", \"duraction\": 0", "3.json: duraction: 0: a Timer level needs at least 1 second")]
    [InlineData("\"duraction\": 60 => \"duraction\": -5", "3.json: duraction: -5 must not be negative")]
    [InlineData("\"firstStarScore\": 100 => \"firstStarScore\": 0", "3.json: firstStarScore: 0 must be 1 or more")]
    [InlineData("\"secondStarScore\": 200 => \"secondStarScore\": 50", "3.json: secondStarScore: 50 is less than firstStarScore 100")]
    [InlineData("\"thirdStarScore\": 300 => \"thirdStarScore\": 150", "3.json: thirdStarScore: 150 is less than secondStarScore 200")]
    [InlineData("\"target\": \"Score\" => \"target\": \"score\"", "3.json: target: \"score\" is not a goal")]
    [InlineData("\"target\": \"Score\" => \"target\": 2", "3.json: target: 2 is not a goal")]
    [InlineData("\"levelID\": 3 => \"levelID\": 4", "3.json: levelID: 4 does not match the file name, which says level 3")]
    [InlineData("\"moveCount\": 20, => ", "3.json: moveCount: missing")]
    // properties and rows
    [InlineData("\"moveCount\": 20, => \"moveCount\": 20, \"colours\": 5,", "3.json: colours: unknown property")]
    [InlineData("\"moveCount\": 20, => \"moveCount\": 20, \"moveCount\": 21,", "3.json: moveCount: appears more than once")]
    [InlineData("\"slots\":  [\"#####\", \"##.##\", \"#####\", \"#####\"], => ", "3.json: slots: missing")]
    [InlineData("\"slots\":  [\"#####\", \"##.##\", \"#####\", \"#####\"] => \"slots\": [\"#####\", \"##.##\", \"#####\"]", "3.json: slots: has 3 rows, but height is 4")]
    [InlineData("\"blocks\": [\".....\", \".....\", \"..2..\", \".....\"] => \"blocks\": [\".....\", \"....\", \"..2..\", \".....\"]", "3.json: blocks row 2: has 4 characters, but width is 5")]
    [InlineData("\"jelly\":  [\".....\", => \"jelly\": [5,", "3.json: jelly row 1: must be a string of 5 characters, not a number")]
    [InlineData("\"bombs\":  [ => \"bombs\": \"1....\", \"x\": [", "3.json: bombs: must be an array of 4 strings")]
    // cell marks and bounds
    [InlineData("\"slots\":  [\"#####\" => \"slots\":  [\"##o##\"", "3.json: slots row 1 col 3: 'o' is not a slots mark")]
    [InlineData("\"chips\":  [\"00000\" => \"chips\":  [\"00070\"", "3.json: chips row 1 col 4: '7' is not a chip code: colour groups run from 1 to 6")]
    [InlineData("\"chips\":  [\"00000\" => \"chips\":  [\"0a000\"", "3.json: chips row 1 col 2: 'a' is not a chips mark")]
    [InlineData("\"chips\":  [\"00000\" => \"chips\":  [\"0.000\"", "3.json: chips row 1 col 2: '.' marks a hole, but slots has a slot here")]
    [InlineData("\"01.10\" => \"01.1\\t\"", "3.json: chips row 2 col 5: \\u0009 is not a chips mark")]
    [InlineData("\"01.10\" => \"01410\"", "3.json: chips row 2 col 3: '4' fixes the colour of a chip on a hole")]
    [InlineData("\"0-000\" => \"0-500\"", "3.json: chips row 3 col 3: '5' fixes the colour of a chip on a block cell")]
    [InlineData("\"..2..\" => \"..4..\"", "3.json: blocks row 3 col 3: '4' is more than the 3 layers the block pictures show")]
    [InlineData("\"1...1\" => \"1...9\"", "3.json: jelly row 2 col 5: '9' is more than the 3 layers the jelly pictures show")]
    [InlineData("\"1...1\" => \"1.1.1\"", "3.json: jelly row 2 col 3: '1' puts jelly on a hole")]
    [InlineData("\"1...1\" => \"1..-1\"", "3.json: jelly row 2 col 4: '-' is not a jelly mark")]
    [InlineData("\"bombs\":  [\"1....\", \".....\", \".....\" => \"bombs\":  [\"1....\", \".....\", \"..2..\"", "3.json: bombs row 3 col 3: '2' puts a bomb on a block cell")]
    [InlineData("\"bombs\":  [\"1....\", \".....\" => \"bombs\":  [\"1....\", \"..1..\"", "3.json: bombs row 2 col 3: '1' puts a bomb on a hole")]
    [InlineData("\"bombs\":  [\"1....\" => \"bombs\":  [\"4....\"", "3.json: bombs row 1 col 1: '4' is not a bomb code")]
    [InlineData("\"wallsV\": [\"|....\", \".....\" => \"wallsV\": [\"|....\", \"....|\"", "3.json: wallsV row 2 col 5: a wall on the right of the last column has nothing across it")]
    [InlineData("\"wallsV\": [\"|....\", \".....\" => \"wallsV\": [\"|....\", \".|...\"", "3.json: wallsV row 2 col 2: the cell to the right is a hole, so this wall cuts nothing")]
    [InlineData("\"wallsV\": [\"|....\", \".....\" => \"wallsV\": [\"|....\", \"..|..\"", "3.json: wallsV row 2 col 3: a wall on a hole cuts nothing")]
    [InlineData("\"wallsV\": [\"|....\" => \"wallsV\": [\"_....\"", "3.json: wallsV row 1 col 1: '_' is not a wallsV mark")]
    [InlineData("\"wallsH\": [\"..._.\" => \"wallsH\": [\"..__.\"", "3.json: wallsH row 1 col 3: the cell below is a hole, so this wall cuts nothing")]
    [InlineData("\"wallsH\": [\"..._.\", \"_....\", \".....\", \".....\"] => \"wallsH\": [\"..._.\", \"_....\", \".....\", \"._...\"]", "3.json: wallsH row 4 col 2: a wall under the bottom row has nothing across it")]
    // whole-board rules
    [InlineData("\"slots\":  [\"#####\" => \"slots\":  [\".....\" && \"bombs\":  [\"1....\" => \"bombs\":  [\".....\" && \"wallsV\": [\"|....\" => \"wallsV\": [\".....\" && \"wallsH\": [\"..._.\" => \"wallsH\": [\".....\"", "3.json: slots row 1: the top row has no slot")]
    [InlineData("\"target\": \"Score\" => \"target\": \"Jelly\" && \"1...1\" => \".....\"", "3.json: jelly: a Jelly goal needs at least one jelly on a slot")]
    [InlineData("\"chipCount\": 5 => \"chipCount\": 3 && \"chips\":  [\"00000\", \"01.10\" => \"chips\":  [\"10200\", \"03.10\"", "3.json: chips row 1 col 2: this random chip touches fixed groups of all 3 colours")]
    [InlineData("\"chips\":  [\"00000\" => \"chips\":  [\"01110\"", "3.json: chips row 1 col 2: group 1 makes a ready line across this row")]
    [InlineData("\"chips\":  [\"00000\", \"01.10\", \"0-000\" => \"chips\":  [\"30000\", \"31.10\", \"3-000\"", "3.json: chips row 1 col 1: group 3 makes a ready line down this column")]
    public void BrokenVariantIsRejectedNamingFileFieldAndCell(string edits, string expected)
    {
        var result = LevelLoader.Parse(Edit(Fixture, edits), "3.json");
        // A rejected level yields no profile at all, so a caller cannot play one that is only
        // partly valid.
        Assert.False(result.Ok);
        Assert.Null(result.Profile);
        // Contains, not Single, because one edit may break more than one rule: turning bombs into
        // a string also leaves an unknown property x. Only the start is compared, so the
        // explanation at the end of a message can be reworded.
        Assert.Contains(result.Problems, p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The wall cases fill places where both neighbours are slots: row 2 is ##.##, so in the row
    /// above it walls may go under columns 2 and 5 but not under column 3. Jelly and blocks are
    /// raised to 3, the highest layer count allowed. The last two cases put a dash and a zero on
    /// the hole at row 2 col 3, where a fixed colour such as 4 is refused.
    /// </summary>
    [Theory]
    // Walls between two slots, next to the rejected ones above: the bounds are exact, not broad.
    [InlineData("\"wallsH\": [\"..._.\" => \"wallsH\": [\"._.._\"")]
    [InlineData("\"wallsH\": [\"..._.\", \"_....\" => \"wallsH\": [\"..._.\", \"__.._\"")]
    [InlineData("\"wallsV\": [\"|....\", \".....\" => \"wallsV\": [\"||||.\", \"|..|.\"")]
    [InlineData("\"0-000\" => \"0-xx0\" && \"1...1\" => \"3...3\" && \"..2..\" => \"..3..\"")]
    [InlineData("\"01.10\" => \"01-10\"")]
    [InlineData("\"01.10\" => \"01010\"")]
    public void EditsWithinTheBoundsAreAccepted(string edits)
    {
        var result = LevelLoader.Parse(Edit(Fixture, edits), "3.json");
        Assert.Empty(result.Problems);
    }

    /// <summary>
    /// Positions count characters of the source text, so an escape takes six. In the chips case the
    /// row's opening quote is at 32, then come 0 and the dash, the whole pair at 35 to 46, and the
    /// stray half at 47. The message repeats the escape as it was written, upper or lower case.
    /// </summary>
    [Theory]
    [InlineData("\"target\": \"Score\" => \"target\": \"\\ud800Score\"", "3.json: target: line 4, position 14: \\ud800 is half of a surrogate pair")]
    [InlineData("\"moveCount\": 20 => \"mo\\uDC00veCount\": 20", "3.json: mo\\uDC00veCount: line 6, position 6: \\uDC00 is half")]
    [InlineData("\"##.##\" => \"#\\u0023\\ud83d##\"", "3.json: slots row 2: line 8, position 31: \\ud83d is half")]
    [InlineData("\"0-000\" => \"0-\\ud83d\\ude00\\udc00\"", "3.json: chips row 3: line 9, position 47: \\udc00 is half")] // the pair before it is whole
    public void ALoneSurrogateEscapeIsOneProblemNamingItsPlace(string edits, string expected)
    {
        var result = LevelLoader.Parse(Edit(Fixture, edits), "3.json");
        // Single matters: a bad escape in a name or a row must not bring further complaints, such
        // as a missing moveCount or a row of the wrong length.
        Assert.StartsWith(expected, Assert.Single(result.Problems).ToString());
        Assert.Null(result.Profile);
    }

    /// <summary>
    /// The position is that of the first character that does not fit. Without the comma after
    /// width, the value 5 stands at 12 and the quote that opens height at 14. A position of 0 means
    /// that only the line is checked; real positions start at 1.
    /// </summary>
    [Theory]
    [InlineData("\"width\": 5, => \"width\": 5", 5, 14)]
    [InlineData("\"slots\":  [\"#####\", => \"slots\":  [\"#####\" \"x\",", 8, 22)]
    [InlineData("\"jelly\":  [\".....\", => \"jelly\":  [\".....,", 10, 0)]
    public void MalformedJsonGivesLineAndPosition(string edits, int line, int position)
    {
        var result = LevelLoader.Parse(Edit(Fixture, edits), "3.json");
        // A syntax error is the only problem reported, under the field name json, since there is
        // no complete document to check against the level rules.
        var problem = Assert.Single(result.Problems);
        Assert.Equal("json", problem.Field);
        Assert.StartsWith($"3.json: json: line {line}, position ", problem.ToString());
        // Skipped for the unclosed jelly string: it runs on to the next quote in the same line, so
        // the line is certain while the exact column is left open.
        if (position > 0) Assert.StartsWith($"3.json: json: line {line}, position {position}: ", problem.ToString());
    }

    /// <summary>
    /// Text without any JSON fails at the very first position. A wrong root gets a message about
    /// its shape, and an empty object parses but lacks its required properties.
    /// </summary>
    [Theory]
    [InlineData("", "9.json: json: line 1, position 1: ")]
    [InlineData("[1, 2]", "a level is a JSON object { ... }, not an array")]
    [InlineData("{}", "levelID: missing")]
    public void EmptyOrWrongRootIsRejected(string text, string expected)
    {
        var result = LevelLoader.Parse(text, "9.json");
        // Searches within the messages because some expected texts are fragments from the middle
        // of one.
        Assert.Contains(result.Problems, p => p.ToString().Contains(expected));
    }

    [Fact]
    public void MissingAndOversizedFilesAreProblemsNotExceptions()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-levels-").FullName;
        try
        {
            var missing = LevelLoader.Load(Path.Combine(dir, "4.json"));
            // No such file is the wording when one file is asked for by path; a gap found while
            // loading a folder is called missing instead.
            Assert.Equal("4.json: file: no such file", Assert.Single(missing.Problems).ToString());

            string big = Path.Combine(dir, "5.json");
            // The braces make it two bytes over the limit and keep it well-formed, so the single
            // problem must come from its size and not from its syntax.
            File.WriteAllText(big, "{" + new string(' ', LevelFile.MaxBytes) + "}");
            Assert.StartsWith("5.json: file: ", Assert.Single(LevelLoader.Load(big).Problems).ToString());

            string bad = Path.Combine(dir, "6.json");
            // C3 opens a two-byte sequence and needs a following byte from 80 to BF; 28 is an
            // opening bracket, so decoding fails. A lenient decoder would put in a replacement
            // character and hide the damage.
            File.WriteAllBytes(bad, new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' }); // not UTF-8
            Assert.StartsWith("6.json: file: cannot be read", Assert.Single(LevelLoader.Load(bad).Problems).ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    [Trait("Category", Category.Slow)]
    public void NoSingleCharacterEditOfALevelThrows()
    {
        // Every position of a real level overwritten or dropped: each variant loads or is rejected, never throws.
        string text = File.ReadAllText(Path.Combine(LevelLibrary.DefaultFolder, "9.json"));
        // Mostly characters with a meaning in JSON or in the layer rows, so that an overwrite is
        // likely to change the structure or a cell. Each position costs thirteen parses, twelve
        // overwrites and one removal, which is why the test is marked slow.
        char[] swaps = { '0', '9', '#', '.', '|', '_', '"', '{', ']', ',', '-', 'x' };
        for (int i = 0; i < text.Length; i++)
        {
            foreach (var c in swaps)
            {
                var result = LevelLoader.Parse(text.Substring(0, i) + c + text.Substring(i + 1), "9.json");
                // Ok and a profile must go together in both directions. Some overwrites put back
                // the same character, so unchanged text that loads is among the cases.
                Assert.Equal(result.Ok, result.Profile != null);
            }
            // The result is ignored on purpose: here only the absence of an exception counts.
            LevelLoader.Parse(text.Remove(i, 1), "9.json");
        }
    }
}
