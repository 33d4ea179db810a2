/*
 * Drives game 001's guided first game with taps, drags and the back key on a headless home scene.
 * A test opens the lesson from its tile, then WaitForPlayer steps frames until isPause clears,
 * because taps made before that are ignored. An accepted drop adds the front value of the blood
 * row to the scripted cell and shifts that row left, and the script then moves on by itself to its
 * next wait. The last tests leave the lesson by skipping or returning and check the finished mark,
 * which decides what the tile opens next time.
 */
using System.Numerics;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Home;

/// <summary>Game 001's guided first game, opened from its tile on the real home scene.</summary>
public class LessonTests
{
    /// <summary>Runs frames until the lesson waits for the player (or is gone).</summary>
    internal static G00103 WaitForPlayer(HomeHost home)
    {
        // A missing lesson is treated like a paused one: frames run on until all 600 are spent and
        // the exception is thrown. A lesson that already waits is returned without stepping a
        // frame.
        for (int i = 0; i < 600; i++)
        {
            var l = home.Lesson;
            if (l != null && !l.isPause) return l;
            home.Frames(1);
        }
        throw new Xunit.Sdk.XunitException("the lesson never waited for the player");
    }

    /// <summary>
    /// Takes the first filled cell from the left, which need not be the target: at step 4 the row
    /// 2, 2, 1 gives the left block while the script wants the right one. That is enough for a tap,
    /// since the drop goes to the scripted cell anyway.
    /// </summary>
    private static SceneObject AnyBlock(G00103 lesson) => lesson.m_blocks.First(b => b != null)!.Owner;

    /// <summary>Six taps, then the closing dialog's button.</summary>
    internal static void PlayThrough(HomeHost home)
    {
        for (int drop = 0; drop < 6; drop++) home.Tap(AnyBlock(WaitForPlayer(home)));
        // The sixth drop has to finish its moves before the closing dialog is on top.
        home.Seconds(2f);
        var dialog = home.Dialogs.Top ?? throw new Xunit.Sdk.XunitException("no closing dialog");
        home.Tap(dialog.FindDeep("btn_confirm")!);
        home.Frames(3);
    }

    /// <summary>
    /// The new data folder holds no finished mark, so the tile leads to the lesson and not to the
    /// board. The caller owns the host and must dispose it.
    /// </summary>
    private static HomeHost OpenLesson()
    {
        var home = new HomeHost();
        home.TapTile(1);
        return home;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_six_drops_follow_the_script_and_end_on_the_real_game(bool backKeyOnTheClosingQuestion)
    {
        using var home = OpenLesson();
        // the row and the blood values each time the lesson waits, and the cell the drop must go to
        (int Step, int[] Row, int[] Blood, int Target, string Tip)[] script =
        {
            (1, new[] { 0, 1, 0 }, new[] { 1, 1, 1, 2, -1 }, 1, "TXT_NO_50043"),
            (3, new[] { 1, 2, 1 }, new[] { 1, 1, 2, -1, 0 }, 0, "TXT_NO_50045"),
            (4, new[] { 2, 2, 1 }, new[] { 1, 2, -1, 0, 0 }, 2, "TXT_NO_50046"),
            (6, new[] { 3, 1, 3 }, new[] { 2, -1, -2, 0, 0 }, 1, "TXT_NO_50047"),
            (8, new[] { 3, 4, 3 }, new[] { -1, -2, 1, 0, 0 }, 1, "TXT_NO_50049"),
            (10, new[] { 2, 4, 2 }, new[] { -2, 1, 1, 0, 0 }, 1, "TXT_NO_50050"),
        };
        // For example, at step 3 the front value 1 lands on the left cell of 1, 2, 1 and makes 2,
        // 2, 1, the row expected at step 4. Step numbers have gaps, such as 4 to 6, because the
        // script takes steps of its own between two waits.
        foreach (var (step, row, blood, target, tip) in script)
        {
            var lesson = WaitForPlayer(home);
            Assert.Equal(step, lesson.currentStep);
            Assert.Equal(row, lesson.m_gameMaps);
            Assert.Equal(blood, lesson.bloodArray);
            Assert.Equal(tip, lesson.txt_tip.m_id);
            Assert.Equal(target, G00103.TargetCell(step));
            for (int c = 0; c < 3; c++)
            {
                // A 0 in the row means an empty cell, which must have no view at all; a filled one
                // needs a view showing the same number as the model.
                var view = lesson.m_blocks[c];
                Assert.Equal(row[c] != 0, view != null);
                if (view != null) Assert.Equal(row[c], view.Number);
            }
            for (int s = 0; s < 5; s++)
            {
                // Here too only 0 means empty: -1 and -2 are real values and need views of their
                // own.
                var view = lesson.bloodList[s];
                Assert.Equal(blood[s] != 0, view != null);
                if (view != null) Assert.Equal(blood[s], view.Number);
            }
            Assert.True(lesson.img_finger.ActiveSelf);
            home.Tap(lesson.m_blocks[target]!.Owner);
        }
        // The lesson is kept in a variable so that the back key check below can prove it is still
        // the same object. Step 10's drop turned the middle 4 into 2, and the script went on from
        // 2, 2, 2 to the final 2, 3, 2.
        var last = home.Lesson!;
        home.Seconds(1.5f);
        Assert.Equal(12, last.currentStep);
        Assert.Equal(new[] { 2, 3, 2 }, last.m_gameMaps);
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, last.bloodArray);
        var closing = home.Dialogs.Top!.GetComponent<Confirm>()!;
        Assert.Equal("TXT_NO_50051", closing.txt_content.m_id);
        Assert.Equal(ConfirmType.OK, closing.Type);
        if (backKeyOnTheClosingQuestion)
        {
            // taken, and nothing moves: the page stays under its question
            Assert.True(BackController.Instance.TryBackToMain());
            // The returning test gives the lesson the same 0.6 seconds to disappear, so a return
            // started by the back key would show here.
            home.Seconds(0.6f);
            Assert.Same(last, home.Lesson);
            Assert.Same(closing, home.Dialogs.Top!.GetComponent<Confirm>());
        }

        home.Tap(home.Dialogs.Top!.FindDeep("btn_confirm")!);
        home.Frames(3);
        Assert.Null(home.Lesson);
        Assert.True(GM.Instance.IsFinishedGuide101);
        Assert.NotNull(home.Board001);
        Assert.True(home.Board001!.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void At_step_3_a_tap_on_the_right_block_still_drops_on_the_left()
    {
        using var home = OpenLesson();
        home.Tap(AnyBlock(WaitForPlayer(home)));
        var lesson = WaitForPlayer(home);
        Assert.Equal(3, lesson.currentStep);
        home.Tap(lesson.m_blocks[2]!.Owner);
        home.Seconds(0.3f);
        // Only the left cell has changed, 1 + 1 = 2; the tapped block on the right keeps its 1.
        Assert.Equal(new[] { 2, 2, 1 }, lesson.m_gameMaps);
        Assert.Equal(2, lesson.m_blocks[0]!.Number);
        Assert.Equal(1, lesson.m_blocks[2]!.Number);
    }

    [Fact]
    public void At_step_4_a_release_over_the_middle_sends_the_value_back_and_points_at_the_right_block_again()
    {
        using var home = OpenLesson();
        home.Tap(AnyBlock(WaitForPlayer(home)));
        home.Tap(AnyBlock(WaitForPlayer(home)));
        var lesson = WaitForPlayer(home);
        Assert.Equal(4, lesson.currentStep);
        // The front value is 1, so a drop accepted by the middle would have made the row 2, 3, 1.
        var value = lesson.bloodList[0]!;
        var middle = lesson.m_blocks[1]!.Owner.Position;
        // the value rides 100 units above the pointer
        home.Host.Drag(value.Owner.Position, middle - new Vector2(0, 100));
        home.Seconds(0.3f);
        Assert.Equal(4, lesson.currentStep);
        Assert.Equal(new[] { 2, 2, 1 }, lesson.m_gameMaps);
        // The very same view must be back under its old parent at the first slot's position, ready
        // to be dragged again below.
        Assert.Same(value, lesson.bloodList[0]);
        Assert.Same(lesson.obj_blood, value.Owner.Parent);
        Assert.Equal(lesson.bloodSlots[0].LocalPosition, value.Owner.LocalPosition);
        Assert.False(lesson.isPause);
        Assert.True(lesson.img_finger.ActiveSelf);
        // The finger needs time to travel, so its place is checked only after a further wait.
        home.Seconds(1.1f);
        var fingerToRight = lesson.img_finger.Position - lesson.m_blocks[2]!.Owner.Position;
        Assert.True(fingerToRight.Length() < 160, "the finger has gone to the right block");

        // the right drop by drag works
        home.Host.Drag(value.Owner.Position, lesson.m_blocks[2]!.Owner.Position - new Vector2(0, 100));
        Assert.Equal(5, lesson.currentStep);
    }

    [Fact]
    public void Input_while_the_script_moves_is_ignored()
    {
        using var home = OpenLesson();
        // The lesson is taken directly, because WaitForPlayer would step past the opening slide
        // that this test needs.
        var lesson = home.Lesson!;
        Assert.True(lesson.isPause); // still sliding in
        home.Tap(AnyBlock(lesson));
        Assert.Equal(0, lesson.currentStep);
        lesson = WaitForPlayer(home);
        home.Tap(AnyBlock(lesson));
        home.Tap(AnyBlock(lesson)); // during the flight
        home.Seconds(0.1f);
        // One accepted tap takes one value off the front. Had the second tap counted too, the
        // blood row would have shifted again, to 1, 2, -1, 0, 0.
        Assert.Equal(2, lesson.currentStep);
        Assert.Equal(new[] { 1, 1, 2, -1, 0 }, lesson.bloodArray);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Skipping_marks_the_lesson_done_and_starts_the_game_at_once(int dropsFirst)
    {
        using var home = OpenLesson();
        // With no drops the skip is tapped while the lesson still slides in, and with three it
        // comes straight after the last tap, so both cases skip without waiting for the script.
        for (int i = 0; i < dropsFirst; i++) home.Tap(AnyBlock(WaitForPlayer(home)));
        home.Tap(home.Lesson!.Owner.Find("btn_skip")!);
        home.Frames(2);
        Assert.True(GM.Instance.IsFinishedGuide101);
        Assert.Equal(Constant.GUIDE_FINISHED, home.Engine.Store.GetString(Constant.LOCALDATA_GUIDE_GAME101));
        Assert.Null(home.Lesson);
        Assert.NotNull(home.Board001);
        Assert.True(home.List.obj_game.ActiveSelf);

        // from now on the tile goes straight to the board
        GM.Instance.SetSavedGameID(0);
        home.List.LoadUI();
        home.TapTile(1);
        Assert.Null(home.Lesson);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("back key")]
    public void Returning_leaves_the_lesson_undone_and_shows_the_tiles(string how)
    {
        using var home = OpenLesson();
        WaitForPlayer(home);
        if (how == "button") home.Tap(home.Lesson!.Owner.Find("btn_return")!);
        else Assert.True(BackController.Instance.TryBackToMain());
        home.Seconds(0.6f);
        Assert.Null(home.Lesson);
        Assert.False(GM.Instance.IsFinishedGuide101);
        Assert.Equal(MainScene.PageMain, home.Main.curPageType);
        Assert.True(home.List.obj_list.ActiveInHierarchy);
        Assert.True(home.BarsAtHome);

        // No finished mark was stored, so the same tile has to open the lesson again.
        home.TapTile(1);
        Assert.NotNull(home.Lesson);
    }
}
