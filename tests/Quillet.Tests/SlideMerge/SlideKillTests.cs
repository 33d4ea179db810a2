using Quillet.Games.SlideMerge;

namespace Quillet.Tests.SlideMerge;

/// <summary>
/// A hard kill (the host dropped without its quit path) around a paid win, and a restart on the same folder: the
/// win's diamonds are counted exactly once, also when the win was taken back by the video undo before the kill.
/// </summary>
public sealed class SlideKillTests
{
    private static readonly int[] Z = { 0, 0, 0, 0 };

    [Theory]
    [InlineData(false, -1f)] // the frame of the winning move
    [InlineData(false, 0.3f)]
    [InlineData(false, 2f)]
    [InlineData(true, -1f)] // the frame of the undo
    [InlineData(true, 0.3f)]
    [InlineData(true, 2f)]
    public void A_win_killed_at_any_moment_pays_once_even_after_its_undo(bool undo, float killAfter)
    {
        var dir = Directory.CreateTempSubdirectory("quillet-slidekill-").FullName;
        try
        {
            int before;
            {
                var f = new SlideFixture(dataDir: dir);
                f.Resume(1, new[] { 1024, 1024, 0, 0 }, Z, Z, Z);
                f.Host.Step(2f);
                before = GM.Instance.Diamond;
                f.Board.Swipe(MoveDirection.Left);
                Assert.Equal(before + 5, GM.Instance.Diamond);
                f.Dialog<G00404>()!.OnClickContinueButton();
                if (undo) f.Board.UndoLastMove();
                if (killAfter >= 0) f.Host.Step(killAfter);
                f.Host.Kill();
                f.Dispose();
            }
            using var back = new SlideFixture(dataDir: dir);
            back.Board.Init(1);
            back.Host.StepFrames(1);
            int paid = GM.Instance.Diamond - before;
            // the board on disk is the one before the win (undone, or the kill came first) or the one after it
            if (back.Board.GetNumber(0, 0) == 1024)
            {
                Assert.Equal(1024, back.Board.GetNumber(0, 1));
                back.Board.Swipe(MoveDirection.Left);
                Assert.Equal(2048, back.Board.GetNumber(0, 0));
            }
            else Assert.Equal(2048, back.Board.GetNumber(0, 0));
            Assert.InRange(paid, 0, 5);
            Assert.Equal(before + 5, GM.Instance.Diamond);
            Assert.Equal(4096, back.Board.winNum);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
