using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Games.SlideMerge;
using Quillet.Platform;
using Quillet.Tests.Bridges;

namespace Quillet.Tests.SlideMerge;

/// <summary>The board's and the panels' video buttons with the advert stand-in running on a hand-moved clock.</summary>
public sealed class SlideVideoTests : IDisposable
{
    private readonly AdRig _rig = new(AdsMode.On);
    private readonly SlideFixture _f;

    public SlideVideoTests()
    {
        _f = new SlideFixture(host: _rig.Host);
        AdManager.Instance.Init();
    }

    public void Dispose()
    {
        _f.Dispose();
        _rig.Dispose();
    }

    private static int[] Z => new[] { 0, 0, 0, 0 };
    private G004 Board => _f.Board;

    private void LoadVideo()
    {
        _rig.Tick(_rig.Service.Timing.LoadDelay.TotalSeconds);
        _rig.Frames(2);
        Assert.True(AdManager.Instance.CheckVideo());
    }

    /// <summary>Lets the break card run to its reward and close, and the reward be paid on the main loop.</summary>
    private void WatchVideo()
    {
        var t = _rig.Service.Timing;
        _rig.Tick();
        _rig.Tick(t.VideoLength.TotalSeconds + 0.1);
        _rig.Tick(t.RewardLinger.TotalSeconds + 0.1);
        _rig.Tick();
        _rig.Frames(3);
    }

    /// <summary>The interstitial a panel asks for runs out by itself.</summary>
    private void SitOutInterstitial()
    {
        _rig.Tick();
        _rig.Tick(_rig.Service.Timing.InterstitialLength.TotalSeconds + 0.1);
        // a card that went by itself holds presses for a moment: the player's next tap comes after that
        _rig.Host.Step(AdBreakCard.HoldAfterSelfClose + 0.1f);
        Assert.Null(_rig.Service.Card);
    }

    [Fact]
    public void The_board_video_takes_back_the_last_move_with_its_tile_and_points()
    {
        _f.Resume(1, new[] { 2, 2, 0, 0 }, Z, Z, Z);
        var before = _f.Store.GetString("LocalData_SavedGameMap");
        Assert.Same(Material.Grey, Board.button_ad.Material); // nothing to take back yet
        Board.Swipe(MoveDirection.Left);
        Assert.Equal(4, Board.Score);
        Assert.Same(Material.Grey, Board.button_ad.Material); // no video yet

        LoadVideo();
        Assert.Null(Board.button_ad.Material);
        _f.Host.Tap(Board.button_ad.Owner);
        WatchVideo();

        Assert.Equal(before, Board.Rules.ToMapText());
        Assert.Equal(before, _f.Store.GetString("LocalData_SavedGameMap"));
        Assert.Equal(0, Board.Score);
        Assert.Equal(2, Board.numberLayer.Children.Count(c => !c.IsDestroyed));
        Assert.False(Board.CanUndo);
        Assert.Same(Material.Grey, Board.button_ad.Material);
    }

    [Fact]
    public void Undo_after_a_game_over_revives_the_board_without_paying_a_win_twice()
    {
        // a left swipe freezes this board whatever tile comes next
        var rows = new[]
        {
            new[] { 0, 8, 16, 32 }, new[] { 2, 4, 2, 64 }, new[] { 4, 2, 4, 128 }, new[] { 2, 4, 2, 256 },
        };
        _f.Resume(1, rows);
        Board.Swipe(MoveDirection.Left);
        Assert.NotNull(_f.Dialog<G00403>());
        Assert.Equal(0, GM.Instance.GameId);
        _f.Dialogs.Close(null);

        Board.UndoLastMove();
        Assert.Equal(SlideFixture.MapText(rows), Board.Rules.ToMapText());
        Assert.Equal(4, GM.Instance.GameId);
        Assert.Equal(SlideFixture.MapText(rows), _f.Store.GetString("LocalData_SavedGameMap"));

        // a win undone and made again is not paid again
        _f.Resume(1, new[] { 1024, 1024, 0, 0 }, Z, Z, Z);
        int diamonds = GM.Instance.Diamond;
        Board.Swipe(MoveDirection.Left);
        _f.Dialogs.Close(null);
        Board.UndoLastMove();
        Board.Swipe(MoveDirection.Left);
        Assert.Equal(diamonds + 5, GM.Instance.Diamond);
        Assert.False(_f.Dialogs.IsShow());
    }

    [Fact]
    public void The_win_panel_video_pays_5_more_and_closes_the_panel()
    {
        _f.Resume(1, new[] { 1024, 1024, 0, 0 }, Z, Z, Z);
        int diamonds = GM.Instance.Diamond;
        Board.Swipe(MoveDirection.Left);
        var win = _f.Dialog<G00404>()!;
        Assert.Equal(diamonds + 5, GM.Instance.Diamond);
        LoadVideo();
        SitOutInterstitial();
        Assert.Null(win.img_ad.Material);
        _f.Host.Tap(win.Owner.Find("bg/btn_ad")!);
        WatchVideo();
        Assert.Equal(diamonds + 10, GM.Instance.Diamond);
        Assert.False(_f.Dialogs.IsShow());
        Assert.Equal(4, GM.Instance.GameId);
    }

    public static TheoryData<int[][]> DeadBoards => new()
    {
        // a left swipe freezes this board whatever tile comes next: the video takes that move back
        new[] { new[] { 0, 8, 16, 32 }, new[] { 2, 4, 2, 64 }, new[] { 4, 2, 4, 128 }, new[] { 2, 4, 2, 256 } },
        // resumed already frozen, nothing to take back: the smallest tiles go
        new[] { new[] { 2, 4, 2, 4 }, new[] { 4, 2, 4, 2 }, new[] { 2, 4, 2, 4 }, new[] { 4, 2, 4, 2 } },
    };

    [Theory]
    [MemberData(nameof(DeadBoards))]
    public void The_game_over_video_gives_back_a_board_that_moves_and_is_resumed_as_such(int[][] rows)
    {
        _f.Resume(1, rows);
        LoadVideo();
        Board.Swipe(MoveDirection.Left);
        var over = _f.Dialog<G00403>()!;
        SitOutInterstitial();
        _f.Host.Tap(over.Owner.Find("bg/btn_ads")!);
        WatchVideo();

        Assert.False(_f.Dialogs.IsShow());
        Assert.False(Board.CheckGameOver());
        Assert.Equal(4, GM.Instance.GameId);
        Assert.Equal(Board.Rules.ToMapText(), _f.Store.GetString("LocalData_SavedGameMap"));
        Assert.Equal(_f.Tiles, Board.numberLayer.Children.Count(c => !c.IsDestroyed));
        var moves = new[] { MoveDirection.Left, MoveDirection.Right, MoveDirection.Up, MoveDirection.Down };
        Assert.Contains(moves, d =>
        {
            var copy = new SlideMergeRules();
            copy.Resize(4, 4);
            Assert.True(copy.TryLoadMapText(Board.Rules.ToMapText()));
            return copy.Move(d);
        });
    }
}
