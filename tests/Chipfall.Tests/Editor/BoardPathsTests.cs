/*
 * Writes small levels as JSON, reads them through LevelText and compares the generators, shadowed
 * cells and slides that BoardPaths derives with lists written out by hand.
 */
using Chipfall.Content;
using Chipfall.Editor;
using Xunit;

namespace Chipfall.Tests.Editor;

/// <summary>The generators and slides the editor draws are the built board's own.</summary>
public class BoardPathsTests
{
    /// <summary>
    /// Slashes separate the rows, top row first, and the width is taken from the first row, so all
    /// rows of a layer need the same length. A null layer is left out of the JSON.
    /// </summary>
    static string Level(string slots, string? wallsH = null, string? blocks = null)
    {
        string Rows(string layer) => string.Join(", ", layer.Split('/').Select(r => $"\"{r}\""));
        var rows = slots.Split('/');
        return $$"""
            { "levelID": 1, "target": "Score", "width": {{rows[0].Length}}, "height": {{rows.Length}}, "chipCount": 5, "moveCount": 10, "duraction": 0,
              "firstStarScore": 1, "secondStarScore": 2, "thirdStarScore": 3, "slots": [{{Rows(slots)}}]
              {{(wallsH != null ? $", \"wallsH\": [{Rows(wallsH)}]" : "")}} {{(blocks != null ? $", \"blocks\": [{Rows(blocks)}]" : "")}} }
            """;
    }

    /// <summary>
    /// Cells are written as column,row. In the first case the hole at 1,1 cuts 1,2 off from the
    /// generator at 1,0, so 1,2 is shadowed and is fed by slides from 0,1 and 2,1. In the last case
    /// the hole at 0,0 leaves column 0 without a generator, and both cells under it are fed from
    /// column 1.
    /// </summary>
    [Theory]
    [InlineData("###/#.#/###", null, null, "0,0 1,0 2,0", "1,2", "0,1>1,2 2,1>1,2")]
    [InlineData("###/###/###", "._./.../...", null, "0,0 1,0 2,0", "1,1 1,2", "0,0>1,1 2,0>1,1 0,1>1,2 2,1>1,2")]
    [InlineData("###/###/###", null, ".../.1./...", "0,0 1,0 2,0", "1,2", "0,1>1,2 2,1>1,2")]
    [InlineData("###/###", null, null, "0,0 1,0 2,0", "", "")]
    [InlineData(".##/###/###", null, null, "1,0 2,0", "0,1 0,2", "1,0>0,1 1,1>0,2")]
    public void WhatTheBoardDerives(string slots, string? wallsH, string? blocks, string generators, string shadowed, string slides)
    {
        // a board too small to play still shows its paths
        var state = LevelText.Read(Level(slots, wallsH, blocks)).State;
        Assert.NotNull(state);
        var paths = BoardPaths.Of(state);
        Assert.Equal(generators, string.Join(" ", paths.Generators.Select(c => $"{c.X},{c.R}")));
        Assert.Equal(shadowed, string.Join(" ", paths.Shadowed.Select(c => $"{c.X},{c.R}")));
        Assert.Equal(slides, string.Join(" ", paths.Slides.Select(s => $"{s.FromX},{s.FromR}>{s.ToX},{s.ToR}")));
    }
}
