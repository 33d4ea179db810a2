using System.Numerics;
using Quillet.Games.ColourLink;

namespace Quillet.Tests.ColourLink;

/// <summary>Path editing, victory, hints and the lesson on small boards, without a host.</summary>
public class ColourLinkRulesTests
{
    private const string Line = "[[1,0],[1,1],[1,0]]";

    // 3 x 4:   0  1  2  3      colour 1: 0-1-2-3
    //          4  5  6  7      colour 2: 4-5-6-7-11-10-9-8
    //          8  9 10 11
    private const string Block = "[[1,0],[1,1],[1,2],[1,0],[2,0],[2,1],[2,2],[2,3],[2,0],[2,6],[2,5],[2,4]]";

    private sealed class Board
    {
        public readonly ColourLinkRules R = new();
        public int Refreshes, Wins;
        public readonly List<int> Added = new(), Removed = new();

        public Board(int rows, int cols, string map, bool tutorial = false)
        {
            R.Refresh = () => Refreshes++;
            R.Won = () => Wins++;
            R.AddBlock = Added.Add;
            R.RemoveBlock = Removed.Add;
            R.Load(rows, cols, map, tutorial);
        }

        /// <summary>Press on the first cell and drag cell by cell over the rest, following returned references.</summary>
        public int Stroke(params int[] cells)
        {
            int reference = R.Press(cells[0]);
            foreach (int c in cells.Skip(1))
            {
                if (reference < 0) break;
                int r = R.Drag(reference, c);
                if (r >= 0) reference = r;
            }
            return reference;
        }

        /// <summary>The path from the cell's head, by following Next.</summary>
        public List<int> PathOf(int cell)
        {
            var list = new List<int>();
            int at = R.GetHeadQueue(cell);
            list.Add(at);
            while (R.GetNode(at).Next != at) list.Add(at = R.GetNode(at).Next);
            return list;
        }

        public bool IsEmpty(int cell) => R.GetNode(cell) is { Type: Node_type.NONE, Color: 0 } n && n.IsIsolated;
    }

    [Fact]
    public void On_the_1_by_3_board_dragging_to_the_partner_wins_and_so_does_releasing_beside_it()
    {
        var b = new Board(1, 3, Line);
        b.Stroke(0, 1);
        Assert.Equal(new[] { 0, 1 }, b.PathOf(0));
        Assert.Equal(0, b.Wins);
        b.Stroke(0, 1, 2);
        // the last path completed by the drag is judged at once
        Assert.Equal(1, b.Wins);

        var c = new Board(1, 3, Line);
        c.Stroke(0, 1);
        c.R.Release(1);
        Assert.Equal(new[] { 0, 1, 2 }, c.PathOf(0));
        Assert.Equal(1, c.Wins);
    }

    [Fact]
    public void Pressing_a_target_erases_its_colour_and_pressing_a_segment_cuts_after_it()
    {
        var b = new Board(3, 4, Block);
        b.Stroke(0, 1, 2, 3);
        Assert.True(b.R.CheckIsConnected(0));
        // a complete path goes too
        Assert.Equal(3, b.R.Press(3));
        Assert.True(b.IsEmpty(1) && b.IsEmpty(2));
        Assert.True(b.R.GetNode(0).IsIsolated && b.R.GetNode(3).IsIsolated);

        // half drawn from 0: pressing the partner erases it and starts from the partner
        b.Stroke(0, 1);
        Assert.Equal(3, b.R.Press(3));
        Assert.True(b.IsEmpty(1));
        Assert.True(b.R.GetNode(0).IsIsolated);

        // a segment cuts the rest off; the cut-off partner target stays a target
        b.Stroke(4, 5, 6, 7, 11, 10, 9, 8);
        Assert.True(b.R.CheckIsConnected(4));
        Assert.Equal(6, b.R.Press(6));
        Assert.Equal(new[] { 4, 5, 6 }, b.PathOf(4));
        foreach (int cell in new[] { 7, 11, 10, 9 }) Assert.True(b.IsEmpty(cell));
        Assert.Equal((Node_type.TARGET, 2), (b.R.GetNode(8).Type, b.R.GetNode(8).Color));
        Assert.True(b.R.GetNode(8).IsIsolated);
    }

    [Fact]
    public void Doubling_back_cuts_the_path_to_that_cell_and_the_drag_goes_on_from_there()
    {
        var b = new Board(3, 4, Block);
        int reference = b.Stroke(4, 5, 6, 7);
        Assert.Equal(6, b.R.Drag(reference, 6));
        Assert.Equal(new[] { 4, 5, 6 }, b.PathOf(4));
        Assert.True(b.IsEmpty(7));
        Assert.Equal(-1, b.R.Drag(6, 10));
        Assert.Equal(new[] { 4, 5, 6, 10 }, b.PathOf(4));
    }

    [Fact]
    public void A_fast_drag_fills_a_shortest_route_that_passes_no_target()
    {
        var b = new Board(3, 4, Block);
        int reference = b.R.Press(4);
        b.R.Drag(reference, 7);
        Assert.Equal(new[] { 4, 5, 6, 7 }, b.PathOf(4));

        var c = new Board(3, 4, Block);
        c.R.Drag(c.R.Press(4), 11);
        var path = c.PathOf(4);
        Assert.Equal(5, path.Count);
        Assert.Equal(11, path[^1]);
        Assert.DoesNotContain(path.Skip(1), i => c.R.GetNode(i).Type == Node_type.TARGET);
        for (int k = 1; k < path.Count; k++) Assert.True(LinkMap.Touch(4, path[k - 1], path[k]));
    }

    [Fact]
    public void Another_colour_stops_the_drag_and_what_was_linked_is_still_drawn()
    {
        var b = new Board(3, 4, Block);
        b.Stroke(0, 1, 2);
        int before = b.Refreshes;
        // every shortest route from 4 to 2 runs into colour 1 at 1 or 2
        b.R.Drag(b.R.Press(4), 2);
        Assert.Equal(new[] { 0, 1, 2 }, b.PathOf(0));
        var two = b.PathOf(4);
        Assert.Equal(4, two[0]);
        Assert.True(two.Count >= 2);
        Assert.DoesNotContain(two, i => i is 1 or 2);
        Assert.True(b.Refreshes > before + 1, "the press and the stopped drag both refresh");
    }

    [Fact]
    public void A_drag_onto_another_colours_target_stops_in_the_cell_before_it()
    {
        var b = new Board(3, 4, Block);
        int reference = b.Stroke(4, 5);
        b.R.Drag(reference, 3);
        var path = b.PathOf(4);
        Assert.True(LinkMap.Touch(4, path[^1], 3));
        Assert.True(b.R.GetNode(3).IsIsolated);
    }

    [Fact]
    public void A_complete_path_does_not_grow_and_a_press_on_its_segment_reopens_it()
    {
        var b = new Board(3, 4, Block);
        int reference = b.Stroke(0, 1, 2, 3);
        Assert.Equal(-1, b.R.Drag(reference, 7));
        Assert.Equal(-1, b.R.Drag(1, 5));
        Assert.True(b.IsEmpty(7) && b.IsEmpty(5));
        Assert.Equal(2, b.R.Press(2));
        Assert.Equal(new[] { 0, 1, 2 }, b.PathOf(0));
        Assert.True(b.R.GetNode(3).IsIsolated);
    }

    [Fact]
    public void Every_pair_joined_with_empty_cells_left_is_not_a_win()
    {
        var b = new Board(3, 4, Block);
        b.Stroke(0, 1, 2, 3);
        b.Stroke(4, 8);
        b.R.Release(8);
        Assert.True(b.R.CheckIsConnected(4) && b.R.CheckIsConnected(0));
        Assert.False(b.R.CheckIsVictory());
        Assert.Equal(0, b.Wins);
    }

    [Fact]
    public void Release_links_the_partner_only_from_the_loose_end_of_an_open_path()
    {
        var b = new Board(3, 4, Block);
        b.Stroke(4, 5, 9, 10);
        // 9 touches the partner 8 but is not the path's end: linking it would branch the path
        b.R.Release(9);
        Assert.Equal(10, b.R.GetNode(9).Next);
        Assert.True(b.R.GetNode(8).IsIsolated);
        Assert.False(b.R.CheckIsConnected(4));

        b.Stroke(4, 5, 9);
        b.R.Release(9);
        Assert.Equal(new[] { 4, 5, 9, 8 }, b.PathOf(4));
    }

    [Fact]
    public void A_release_outside_the_board_still_judges_it()
    {
        var b = new Board(1, 3, Line);
        b.R.GetNode(0).Next = 1;
        var mid = b.R.GetNode(1);
        (mid.Per, mid.Next, mid.Color, mid.Type) = (0, 2, 1, Node_type.SEGMENT);
        b.R.GetNode(2).Per = 1;
        b.R.Release(-1);
        Assert.Equal(1, b.Wins);
    }

    [Fact]
    public void Right_click_erases_a_path_and_undo_takes_strokes_back_in_turn()
    {
        var b = new Board(3, 4, Block);
        b.Stroke(4, 5, 6);
        b.R.Release(6);
        b.Stroke(0, 1);
        b.R.Release(1);
        // a press that changes nothing is no stroke to undo
        b.R.Press(9);
        b.R.Release(9);
        Assert.True(b.R.Erase(5));
        Assert.True(b.IsEmpty(5) && b.IsEmpty(6));
        Assert.False(b.R.Erase(9));

        Assert.True(b.R.Undo());
        Assert.Equal(new[] { 4, 5, 6 }, b.PathOf(4));
        Assert.True(b.R.Undo());
        Assert.True(b.IsEmpty(1));
        Assert.Equal(new[] { 4, 5, 6 }, b.PathOf(4));
        Assert.True(b.R.Undo());
        Assert.True(b.IsEmpty(5));
        Assert.False(b.R.Undo());
    }

    // The strokes go with the drawing when the level is left and resumed: a board loaded from the saved paths and
    // strokes undoes through the same boards, in the same order, as the one that was left.
    [Fact]
    public void Saved_strokes_undo_on_the_restored_board_as_they_did_on_the_one_left()
    {
        var a = new Board(3, 4, Block);
        Strokes(a);
        var texts = a.R.UndoTexts();
        Assert.Equal(4, texts.Count);
        Assert.Equal("", texts[0]);

        var b = new Board(3, 4, Block);
        Assert.True(b.R.TryLoadPaths(a.R.PathsText()));
        Assert.True(b.R.TryLoadUndo(texts));
        while (a.R.CanUndo)
        {
            Assert.True(a.R.Undo());
            Assert.True(b.R.Undo());
            Assert.Equal(a.R.PathsText(), b.R.PathsText());
            for (int i = 0; i < 12; i++)
                Assert.Equal(
                    (a.R.GetNode(i).Color, a.R.GetNode(i).Per, a.R.GetNode(i).Next, a.R.GetNode(i).Type),
                    (b.R.GetNode(i).Color, b.R.GetNode(i).Per, b.R.GetNode(i).Next, b.R.GetNode(i).Type));
        }
        Assert.False(b.R.Undo());

        // a history with a stroke this level cannot have made is taken up not at all
        foreach (var bad in new[] { "4,6", "4,5;0,1;4,5", "4,5,6,7,3", "0,1,x" })
        {
            var d = new Board(3, 4, Block);
            Assert.False(d.R.TryLoadUndo(new[] { "", bad }));
            Assert.False(d.R.CanUndo);
        }

        static void Strokes(Board x)
        {
            x.Stroke(4, 5, 6);
            x.R.Release(6);
            x.Stroke(0, 1);
            x.R.Release(1);
            // cut back to 5, then on down
            x.Stroke(5, 9);
            x.R.Release(9);
            Assert.True(x.R.Erase(1));
        }
    }

    [Fact]
    public void A_hint_lays_one_colour_cutting_the_path_it_crosses_and_does_nothing_on_a_matching_board()
    {
        var b = new Board(3, 4, Block);
        b.Stroke(4, 5, 1, 2, 6, 7);
        Assert.Equal(1, b.R.GetNeedTipsColor());
        Assert.True(b.R.GetPrompted());
        Assert.Equal(new[] { 0, 1, 2, 3 }, b.PathOf(0));
        Assert.Equal(new[] { 4, 5 }, b.PathOf(4));
        Assert.True(b.IsEmpty(6) && b.IsEmpty(7));

        Assert.True(b.R.GetPrompted());
        Assert.Equal(1, b.Wins);
        Assert.Equal(0, b.R.GetNeedTipsColor());
        Assert.False(b.R.GetPrompted());
    }

    [Fact]
    public void A_hint_bought_while_a_stroke_is_held_is_not_taken_back_by_undo()
    {
        var b = new Board(3, 4, Block);
        // H pressed with the button still down: the stroke goes on and is released after the hint
        int reference = b.Stroke(4, 5, 1);
        Assert.True(b.R.GetPrompted());
        Assert.Equal(new[] { 4, 5 }, b.PathOf(4));
        b.R.Drag(reference, 6);
        b.R.Release(6);
        // undo takes back what the stroke did after the hint, and no further
        Assert.True(b.R.Undo());
        Assert.Equal(new[] { 0, 1, 2, 3 }, b.PathOf(0));
        Assert.Equal(new[] { 4, 5 }, b.PathOf(4));
        Assert.False(b.R.Undo());
    }

    [Fact]
    public void A_colour_on_the_right_cells_but_not_joined_still_needs_its_hint()
    {
        var b = new Board(3, 4, Block);
        b.Stroke(0, 1, 2);
        b.Stroke(4, 5, 6, 7, 11, 10, 9, 8);
        Assert.Equal(1, b.R.GetNeedTipsColor());
    }

    [Fact]
    public void The_lesson_ignores_other_cells_takes_cell_11_in_step_1_and_ends_with_the_fourth_path()
    {
        var map = Quillet.Tests.ColourLink.TutorialMap.Maps;
        var b = new Board(5, 5, map, tutorial: true);
        var steps = new List<int>();
        b.R.GuideChanged = steps.Add;
        Assert.Equal(0, b.R.GuideStep);
        Assert.Equal(-1, b.R.Press(16));
        b.Stroke(19, 24, 23, 22, 21, 20, 15);
        Assert.Equal(1, b.R.GuideStep);
        b.Stroke(16, 11, 6, 7, 8);
        Assert.Equal(2, b.R.GuideStep);
        b.Stroke(13, 14, 9, 4, 3, 2, 1, 0, 5, 10);
        Assert.False(b.R.Undo());
        Assert.True(b.R.GetPrompted());
        Assert.Equal(-1, b.R.GuideStep);
        Assert.Equal(new[] { 1, 2, 3, -1 }, steps);
        Assert.Equal(1, b.Wins);
    }

    [Fact]
    public void Drawn_paths_as_text_lay_the_same_board_again_and_the_view_hears_of_every_linked_cell()
    {
        var b = new Board(3, 4, Block);
        b.Stroke(0, 1, 2, 3);
        // drawn from the far target, left loose
        b.Stroke(8, 9, 10);
        Assert.Equal("0,1,2,3;8,9,10", b.R.PathsText());

        var again = new Board(3, 4, Block);
        Assert.True(again.R.TryLoadPaths(b.R.PathsText()));
        Assert.Equal(b.R.PathsText(), again.R.PathsText());
        for (int i = 0; i < 12; i++)
        {
            var (x, y) = (b.R.GetNode(i), again.R.GetNode(i));
            Assert.Equal((x.Type, x.Color, x.Per, x.Next), (y.Type, y.Color, y.Per, y.Next));
        }
        Assert.Equal(new[] { 1, 2, 3, 9, 10 }, again.Added.Order());
        Assert.True(again.R.CheckIsConnected(0));
        // it goes on from there as drawn: the loose end reaches on to its partner
        again.Stroke(10, 11, 7, 6, 5, 4);
        Assert.Equal(1, again.Wins);
        Assert.True(new Board(3, 4, Block).R.TryLoadPaths(""));
    }

    [Theory]
    [InlineData("0,1,2,3;0,4")]   // a cell twice
    [InlineData("0,2")]           // a jump
    [InlineData("1,2")]           // not from a target
    [InlineData("0,1,5,4")]       // onto a target of another colour
    [InlineData("0,1,2,3,7")]     // through a target
    [InlineData("0,1;3,2")]       // one colour twice
    [InlineData("0")]
    [InlineData("0,1;")]
    [InlineData("0,x")]
    [InlineData("0,-1")]
    [InlineData("0,12")]
    [InlineData("0, 1")]
    public void Saved_paths_this_board_cannot_have_made_change_nothing(string text)
    {
        var b = new Board(3, 4, Block);
        Assert.False(b.R.TryLoadPaths(text));
        Assert.Equal("", b.R.PathsText());
        Assert.Empty(b.Added);
        Assert.All(Enumerable.Range(0, 12), i => Assert.True(b.R.GetNode(i).IsIsolated));
    }

    [Theory]
    // a wide area: 80-unit cells on a 400 x 400 grid in its middle
    [InlineData(600, 400, 5, 5, -199, 199, 0)]
    [InlineData(600, 400, 5, 5, 199, -199, 24)]
    // in the margin beside the grid: the nearest edge cell
    [InlineData(600, 400, 5, 5, -290, 0, 10)]
    [InlineData(600, 400, 5, 5, 301, 0, -1)]
    // a board wider than tall in a square area: 100-unit cells, 300 high
    [InlineData(600, 600, 3, 6, 0, 200, 3)]
    [InlineData(600, 600, 3, 6, -251, -149, 12)]
    public void Board_geometry_keeps_cells_square_centred_and_clamped(float w, float h, int rows, int cols, float x, float y, int cell)
    {
        var g = new LinkGeometry(w, h, rows, cols);
        Assert.Equal(cell, g.CellAt(new Vector2(x, y)));
        Assert.Equal(g.TopLeft + new Vector2(g.Cell / 2, -g.Cell / 2), g.Centre(0));
        Assert.Equal(Vector2.Zero, (g.Centre(0) + g.Centre(rows * cols - 1)) / 2);
    }
}

internal static class TutorialMap
{
    public const string Maps =
        "[[3,7],[3,6],[3,5],[3,4],[3,3],[3,8],[2,2],[2,3],[2,0],[3,2],[3,0],[2,1],[4,0],[3,0],[3,1],[1,0],[2,0],[4,1],[4,0],[1,0],[1,5],[1,4],[1,3],[1,2],[1,1]]";
}
