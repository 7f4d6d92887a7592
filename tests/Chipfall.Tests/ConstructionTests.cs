/*
 * Checks how a level profile becomes a board: starting chips, blocks, holes, bombs, walls and
 * jellies, then rebuilding over a running board and adding bombs later. A test describes the level
 * as rows of characters, starts it through BoardFixture, and compares three views of it: the scene
 * objects, the field data and the session counters. Rows are listed from the top, so in a
 * three-row board the first string is y = 2. The gravity counter follows falling chips and
 * matching follows chips being destroyed, and both must return to zero once the board settles.
 */
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Tests;

public class ConstructionTests
{
    static string[] Rows(int w, int h, char c = '.') => Enumerable.Repeat(new string(c, w), h).ToArray();

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 6)]
    public void Starting_board_holds_no_line_and_counts_one_event(int seed, int colors)
    {
        var b = new BoardFixture(seed).Start(BoardFixture.Profile(Rows(12, 12), colors: colors));
        Assert.Equal(1, b.Session.eventCount);
        // 12 x 12 = 144: a chip adds itself to the counter when it is made and is still falling
        // here, before the first step.
        Assert.Equal(144, b.Session.gravity); // every new chip falls in from (0, 2)
        b.Settle();
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 12; y++)
            {
                var c = b.ChipAt(x, y);
                Assert.NotNull(c);
                // With no line on the board nothing is destroyed while settling, so each chip must
                // still show the colour planned for its cell.
                Assert.Equal(b.field.chips[x, y], c.id);
                // Stricter than having no line of three: even two equal neighbours are refused,
                // across and upwards. Checking only right and up covers each pair once.
                if (x + 1 < 12) Assert.NotEqual(c.id, b.Piece(x + 1, y).id);
                if (y + 1 < 12) Assert.NotEqual(c.id, b.Piece(x, y + 1).id);
            }
        Assert.Empty(b.Session.FindSolutions());
        Assert.Equal(0, b.Session.gravity);
    }

    [Fact]
    public void Blocks_empties_and_holes_get_no_starting_chip()
    {
        var p = BoardFixture.Profile(new[] { "3-.", "#..", "..." }, block: new[] { "...", "..2", "..." });
        var b = new BoardFixture().Start(p);
        // -1 in the chip data means that no chip is planned for the cell. The three cases reach it
        // differently: a block over (2, 1), '-' at (1, 2) and '#' at (0, 1), and only the last one
        // has no slot either.
        Assert.Equal(-1, b.field.chips[2, 1]); // block with chip code 0
        Assert.Null(b.ChipAt(2, 1));
        Assert.Equal(-1, b.field.chips[1, 2]); // '-'
        Assert.Null(b.ChipAt(1, 2));
        Assert.Equal(-1, b.field.chips[0, 1]); // hole
        Assert.Null(b.SlotAt(0, 1));
        Assert.Equal(2, b.field.blocks[2, 1]);
        // A blocked cell must not take part in falling, or chips would drop through the block.
        Assert.False(b.Cell(2, 1).gravity);
        Assert.NotNull(b.host.Scene.Find("Block_2x1"));
    }

    [Fact]
    public void Fixed_groups_share_a_colour_that_is_not_their_own_code()
    {
        var b = new BoardFixture(3).Start("4.4", "...", "4..");
        // The digit 4 stands for group code 3, counted from zero. The colour is drawn for the
        // whole group, so the three cells must agree with each other while differing from 3.
        int id = b.field.chips[0, 2];
        Assert.NotEqual(3, id);
        Assert.Equal(id, b.field.chips[2, 2]);
        Assert.Equal(id, b.field.chips[0, 0]);
    }

    [Theory]
    [InlineData('1', "CrossBomb", "CrossBomb_", 1)]
    [InlineData('2', "SimpleBomb", "Bomb_", 2)]
    [InlineData('3', "ColorBomb", "ColorBomb", 3)]
    public void Bomb_codes_replace_the_starting_chip_with_a_bomb_of_its_colour(char code, string kind, string prefix, int powerId)
    {
        var p = BoardFixture.Profile(new[] { "5..", "...", "..." }, power: new[] { code + "..", "...", "..." });
        var b = new BoardFixture().Start(p);
        int colour = b.field.chips[0, 2];
        var bomb = b.Piece(0, 2);
        Assert.Equal(kind, bomb.chipType);
        Assert.Equal(colour, bomb.id);
        Assert.Equal(powerId, bomb.powerId);
        Assert.Equal(powerId, b.field.powerUps[0, 2]);
        Assert.Equal(prefix + b.Fa.chipTypes[colour], bomb.name);
        // Other starting chips begin above their slot, but a bomb replaces its chip right at the
        // slot's position.
        Assert.Equal(b.PositionOf(0, 2), bomb.transform.position); // made in place
        var gone = new List<SimpleChip>();
        b.host.Scene.FindAll(gone);
        // Nine cells less the one replaced. The gravity count below is still 9, so the replaced
        // chip has given back its share and the bomb has added its own.
        Assert.Equal(8, gone.Count);
        Assert.Equal(9, b.Session.gravity);
        b.host.Step();
        Assert.False(bomb.move); // lands on its first frame
        b.Settle();
        Assert.Same(bomb, b.ChipAt(0, 2));
    }

    [Fact]
    public void A_one_by_one_board_has_one_slot_at_the_origin()
    {
        var b = new BoardFixture().Start(".");
        // Its length is the distance from the origin, compared to five decimals because the
        // position is computed in floats.
        Assert.Equal(0f, b.PositionOf(0, 0).Length(), 5);
        b.Settle();
        Assert.NotNull(b.ChipAt(0, 0));
    }

    [Fact]
    public void Rebuilding_leaves_nothing_of_the_old_board_and_counts_only_the_new_chips()
    {
        // Jelly on all 64 cells makes any leftover visible, since the second level has none.
        var b = new BoardFixture().Start(BoardFixture.Profile(Rows(8, 8), jelly: Rows(8, 8, '1')));
        b.host.Step(10); // chips still falling
        Assert.True(b.Session.gravity > 0);
        var old = b.Piece(3, 3);
        // a piece of the old board that outlives it (detached, still counted as falling)
        var straggler = b.Piece(0, 0);
        // Detached from its slot and then from its parent in the scene, the chip is not destroyed
        // along with the old board. It is still falling, so it still holds a share of the old
        // gravity count.
        straggler.ParentRemove();
        straggler.transform.SetParent(null, true);
        Assert.True(straggler.move);
        b.game.StartLevel(BoardFixture.Profile(Rows(5, 5)));
        Assert.False(old.Alive);
        Assert.Single(b.host.Scene.FindAll(new List<FieldAssistant>()));
        // 5 x 5 = 25, without the straggler: starting a level has to reset the counter and not add
        // to what the old board left.
        Assert.Equal(25, b.Session.gravity);
        var jellies = new List<Jelly>();
        Assert.Empty(b.host.Scene.FindAll(jellies));
        var slots = new List<Slot>();
        Assert.Equal(25, b.host.Scene.FindAll(slots).Count);
        straggler.gameObject.Destroy(); // leaves while the new board falls
        // The straggler's share belonged to the old board, so its removal must not lower the new
        // count to 24. If it did, the counter would end at -1 and the board would never read as
        // being at rest.
        Assert.Equal(25, b.Session.gravity);
        b.Settle();
        Assert.Equal(0, b.Session.gravity);
        Assert.Equal(0, b.Session.matching);
        var chips = new List<Chip>();
        Assert.Equal(25, b.host.Scene.FindAll(chips).Count);
    }

    [Fact]
    public void Rebuilding_while_chips_are_destroyed_keeps_matching_balanced()
    {
        var b = new BoardFixture().Start(Rows(6, 6));
        b.Settle();
        var dying = b.Piece(2, 2);
        dying.DestroyChip();
        Assert.Equal(1, b.Session.matching);
        dying.transform.SetParent(null, true); // outlives the board
        b.game.StartLevel(BoardFixture.Profile(Rows(4, 4)));
        // The new level starts from zero although the old chip is still being destroyed. When that
        // chip finishes it must not subtract from the new count, which the check after Settle
        // would show as -1.
        Assert.Equal(0, b.Session.matching);
        b.Settle();
        Assert.False(dying.Alive);
        Assert.Equal(0, b.Session.matching);
        Assert.Equal(0, b.Session.gravity);
    }

    [Fact]
    public void AddPowerup_turns_a_random_simple_chip_into_a_bomb_and_skips_dying_ones()
    {
        // Only the '.' cell gets a chip, so the random draw has a single candidate and its outcome
        // is certain.
        var b = new BoardFixture().Start("-.-", "---", "---");
        var only = b.Piece(1, 2);
        b.Session.isPlaying = false; // keep the generators still
        var bomb = b.Fa.AddPowerup(Chipfall.Chips.Powerup.SimpleBomb);
        Assert.NotNull(bomb);
        Assert.False(only.Alive);
        Assert.Equal(only.id, bomb.id);
        Assert.Same(bomb, b.ChipAt(1, 2));
        Assert.Equal("SimpleBomb", bomb.chipType);
        // the bomb is no simple chip: nothing left to turn
        Assert.Null(b.Fa.AddPowerup(Chipfall.Chips.Powerup.ColorBomb));

        // a chip past its first tenth of destruction is no longer matching but has left its slot: never drawn
        var d = new BoardFixture(5).Start("-.-", "-.-", "---");
        d.Session.isPlaying = false;
        var dying = d.Piece(1, 2);
        var staying = d.Piece(1, 1);
        dying.DestroyChip();
        // Long enough for the chip to have left its slot and stopped matching, but short of its
        // removal. The two checks below confirm that state, in which a filter on matching alone
        // would still let it be drawn.
        d.host.StepSeconds(0.15f);
        Assert.False(dying.Require<SimpleChip>().matching);
        Assert.Null(dying.parentSlot);
        // Since the dying chip is no candidate, the first draw must take the staying one and end
        // the loop. The limit of five keeps a wrong draw from looping forever.
        for (int i = 0; i < 5 && staying.Alive; i++) Assert.NotNull(d.Fa.AddPowerup(Chipfall.Chips.Powerup.CrossBomb));
        Assert.False(staying.Alive);
        Assert.Equal("CrossBomb", d.Piece(1, 1).chipType);
        Assert.Equal(0, d.Errors);
    }

    /// <summary>
    /// The builder reads the level through the profile's one row mapping: every slot, jelly,
    /// block, wall and starting bomb of a shipped level stands where the level's field description
    /// puts it, and the field the game keeps says the same.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(40)]
    public void A_shipped_level_is_built_where_its_field_description_says(int level)
    {
        var p = Content.LevelLibrary.Load().Get(level);
        Assert.NotNull(p);
        // The expected side comes from the profile's own description, and the board is then read
        // back both from the scene and from the field the game keeps.
        var want = p.ToField();
        var b = new BoardFixture().Start(p);
        int walls = 0, bombs = 0;
        for (int x = 0; x < p.width; x++)
            for (int y = 0; y < p.height; y++)
            {
                var slot = b.SlotAt(x, y);
                bool here = want.slots[x, y];
                Assert.Equal(here, slot != null);
                Assert.Equal(here, b.field.slots[x, y]);
                // Compared before holes are skipped, so the wall flags must agree even where there
                // is no slot.
                Assert.Equal((want.wallsV[x, y], want.wallsH[x, y]), (b.field.wallsV[x, y], b.field.wallsH[x, y]));
                if (!here) continue;
                Assert.NotNull(slot);
                // A cell without jelly or block has no such object, which counts as level 0 in the
                // description.
                Assert.Equal(want.jellies[x, y], slot.GetJelly()?.level ?? 0);
                Assert.Equal(want.blocks[x, y], slot.GetBlock()?.level ?? 0);
                if (want.powerUps[x, y] > 0) { Assert.Equal(want.powerUps[x, y], b.Piece(x, y).powerId); bombs++; }
                // A wall flag yields an object only if there is a slot on both sides: the right
                // neighbour for a vertical wall, the upper one for a horizontal wall. A flag at
                // the board's edge or beside a hole stays in the data alone.
                bool wallV = want.wallsV[x, y] && want.GetSlot(x + 1, y), wallH = want.wallsH[x, y] && want.GetSlot(x, y + 1);
                Assert.Equal(wallV, b.host.Scene.Find("WallV_" + x + "x" + y) != null);
                Assert.Equal(wallH, b.host.Scene.Find("WallH_" + x + "x" + y) != null);
                walls += (wallV ? 1 : 0) + (wallH ? 1 : 0);
            }
        // The named lookups only cover cells with a slot. The total also catches walls built
        // anywhere else or built twice.
        Assert.Equal(walls, b.host.Scene.FindAll(new List<Wall>()).Count);
        // Keeps the bomb check from passing without having compared anything; level 2 is exempt
        // from needing one.
        if (level != 2) Assert.True(bombs > 0);
        Assert.Equal(0, b.Errors);
    }

    [Fact]
    public void The_named_messages_still_reach_the_pieces_jelly_blocks_and_slots()
    {
        var p = BoardFixture.Profile(new[] { "...", "...", "..." }, jelly: new[] { "...", ".2.", "..." }, block: new[] { "..2", "...", "..." });
        var b = new BoardFixture().Start(p);
        b.Settle();
        b.Session.MatchingCounter(); // a new board event: the block may lose a layer
        var jelly = b.Cell(1, 1).GetJelly();
        Assert.NotNull(jelly);
        jelly.gameObject.SendMessage("JellyCrush");
        Assert.Equal(1, jelly.level);
        var block = b.Cell(2, 2).GetBlock();
        Assert.NotNull(block);
        block.gameObject.SendMessage("BlockCrush");
        // The layer has to come off both the block object and the field data, or the two would
        // disagree from then on.
        Assert.Equal((1, 1), (block.level, b.field.blocks[2, 2]));

        var chip = b.Piece(0, 0);
        chip.gameObject.SendMessage("DestroyChipFunction");
        b.Settle();
        Assert.False(chip.Alive);
        Assert.NotNull(b.ChipAt(0, 0)); // refilled from above

        // a slot whose own step is switched off still answers by name: it hands its chip down into the hole
        var above = b.Cell(0, 1);
        Assert.NotNull(above.slotGravity);
        above.slotGravity.enabled = false;
        var falling = b.ChipAt(0, 1);
        b.Piece(0, 0).DestroyChip();
        b.host.StepUntil(() => b.ChipAt(0, 0) == null, 2f);
        // Extra steps with the chip above still in place show that nothing falls by itself while
        // the slot's own step is off.
        b.host.Step(3);
        Assert.Null(b.ChipAt(0, 0));
        above.gameObject.SendMessage("GravityReaction");
        // No step runs between the message and this check, so the chip must change slots within
        // the call. Comparing the reference rules out a newly made chip.
        Assert.Same(falling, b.ChipAt(0, 0));
        Assert.Equal(0, b.Errors);
    }


}
