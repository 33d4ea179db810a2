/*
 * Checks the pieces a board is drawn from: the look of blocks and blood values, the pool that
 * reuses block views, and the paths that merging blocks follow. The look tests build a single view
 * from its prefab and compare it with the static ColourIndex. The pool test needs a whole
 * BoardHost, while FindPath is called directly on cell indices.
 */
using System.Globalization;
using Quillet.Games.MergeGrid;
using Quillet.Platform;

namespace Quillet.Tests.MergeGrid;

public class BoardViewTests
{
    [Theory]
    [InlineData(1, 1, null)]
    [InlineData(5, 5, null)]                       // a plain 5
    [InlineData(10, 10, BlockPicture.CornerStuds)]
    [InlineData(15, 15, BlockPicture.Ring)]
    [InlineData(20, 0, BlockPicture.Star)]
    [InlineData(25, 5, BlockPicture.Crown)]
    [InlineData(45, 5, BlockPicture.Crown)]        // 25 and above share the last picture
    [InlineData(23, 3, null)]
    public void A_block_takes_its_colour_by_number_mod_20_and_multiples_of_five_wear_a_picture(int number, int colour, BlockPicture? picture)
    {
        using var host = new HeadlessHost();
        var view = G001Prefabs.BuildBlock(null).GetComponent<G00101>()!;
        view.SetNum(number);
        Assert.Equal(colour, G00101.ColourIndex(number));
        Assert.Equal(view.colors[colour].R, view.img_block.Color.R);
        Assert.Equal(number.ToString(CultureInfo.InvariantCulture), view.txt_num.Text);
        Assert.Equal(picture != null, view.img_over.Owner.ActiveSelf);
        if (picture != null)
        {
            Assert.Equal(picture, view.img_over.Picture);
            Assert.Equal(view.img_block.Color, view.img_over.Color);
        }
    }

    /// <summary>
    /// The index is value + 2 wrapped into 0 to 19. The % operator keeps the sign in C#, so -3
    /// gives -1 and must be moved up to 19, and -25 gives -3 and then 17; -2 is the lowest value
    /// that needs no shift.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "+1")]
    [InlineData(3, 5, "+3")]
    [InlineData(-1, 1, "-1")]
    [InlineData(-2, 0, "-2")]
    [InlineData(-3, 19, "-3")]   // the life table holds -3: the palette wraps instead of indexing below 0
    [InlineData(-25, 17, "-25")]
    [InlineData(18, 0, "+18")]
    public void A_blood_value_is_signed_and_coloured_by_value_plus_2_mod_20(int value, int colour, string text)
    {
        using var host = new HeadlessHost();
        var view = G001Prefabs.BuildBlood(null).GetComponent<G00105>()!;
        view.Init(value, 0);
        Assert.Equal(colour, G00105.ColourIndex(value));
        Assert.Equal(view.colors[colour], view.img_block.Color);
        Assert.Equal(text, view.txt_num.Text);
    }

    [Fact]
    public void The_pool_hands_back_views_oldest_first_and_keeps_each_once()
    {
        using var b = new BoardHost(new[] { "4 5 1 2 3", "2 3 4 5 1", "5 1 2 3 4", "3 4 5 1 2", "1 2 3 4 5" });
        var m = b.Model;
        var first = b.Board.blocks[0]!.Owner;
        var second = b.Board.blocks[1]!.Owner;
        m.RecoverBlock(first);
        m.RecoverBlock(second);
        // Returning the same view again must change nothing: queued twice, it could be handed out
        // for two cells at once.
        m.RecoverBlock(first);
        Assert.Equal(2, m.PooledBlockCount);
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, first.GetComponent<G00101>()!.btn_block.OnClick.Count);

        var again = m.CreateBlock(7, 13, b.Board.img_board);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        var view = again.GetComponent<G00101>()!;
        Assert.Equal((7, 13), (view.Number, view.Index));
        Assert.Equal(G001.CellPosition(13), again.LocalPosition);
        // The return removed the click handlers and the creation adds one; a leftover handler
        // would make one tap count twice.
        Assert.Equal(1, view.btn_block.OnClick.Count);
        Assert.Same(second, m.CreateBlock(1, 0, b.Board.img_board));
        Assert.Equal(0, m.PooledBlockCount);
    }

    /// <summary>
    /// From cell 0 the way is 0, 1, 2, 7, 12: five nodes, both ends counted. Cell 7 needs two, and
    /// the target gets no path of its own. With shift 6 the L stands on 6, 7, 8, 13 and 18, where
    /// nodes counted from the group's box instead of the board would name the wrong cells.
    /// </summary>
    [Theory]
    [InlineData(0)]  // the group's box at the board's corner
    [InlineData(6)]  // one row up and one column right: path nodes must still name board cells
    public void FindPath_walks_every_member_through_the_group_longest_first_in_visiting_order_for_ties(int shift)
    {
        // an L: three cells along a row and two going up from its right end; the target is the top of the L
        var group = new List<int> { 12, 7, 2, 1, 0 }.Select(c => c + shift).ToList();
        var paths = G001.FindPath(group, 12 + shift);
        Assert.Equal(new[] { 0, 1, 2, 7 }.Select(c => c + shift), paths.Select(p => p.index));
        Assert.Equal(new[] { 5, 4, 3, 2 }, paths.Select(p => p.paths.Count));
        foreach (var p in paths)
        {
            var cells = p.paths.Select(n => n.y * 5 + n.x).ToArray();
            Assert.Equal(p.index, cells[0]);
            Assert.Equal(12 + shift, cells[^1]);
            Assert.All(cells, c => Assert.Contains(c, group));
        }
    }
}
