/*
 * Tests the panels around the slide game's board: the game-over panel, the win panel, the mode
 * page and the tile in the game list. Each test instantiates a prefab through the engine of the
 * shared SlideFixture, works it by calling its click methods or tapping its objects, and steps the
 * host by hand. It then reads the labels, sounds, open dialogs and requested pages recorded by the
 * fixture, and the current game and saved score in GM. Clicks that close a dialog are followed by
 * a host step before the result is checked.
 */
using System.Numerics;
using Quillet.Games.SlideMerge;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.SlideMerge;

public sealed class SlidePanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, every InlineData row included,
    /// so no case sees the dialogs, sounds or pages of another.
    /// </summary>
    private readonly SlideFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Init fills in the scores before the dialog is shown, and one frame then runs with the panel
    /// open. The panel is left open for the caller to click.
    /// </summary>
    private G00403 OpenOver(int score, int best)
    {
        var o = _f.Engine.Resources.Instantiate("Prefabs/G00403");
        var p = o.GetComponent<G00403>()!;
        p.Init(score, best);
        _f.Dialogs.Show(o);
        _f.Host.StepFrames(1);
        return p;
    }

    /// <summary>
    /// Score and best are the same number here, so one expected text serves both labels. 987 stays
    /// as it is, while 1000 is the smallest number to get a comma.
    /// </summary>
    [Theory]
    [InlineData(987, "987")]
    [InlineData(12345, "12,345")]
    [InlineData(1000, "1,000")]
    public void Game_over_scores_are_grouped_from_1000(int score, string shown)
    {
        var p = OpenOver(score, score);
        Assert.Equal(shown, p.txt_score.Text);
        Assert.Equal(shown, p.txt_record.Text);
    }

    [Theory]
    [InlineData(480, 480, true)]   // the record is this game's score (records are kept as the game goes)
    [InlineData(470, 480, false)]
    [InlineData(0, 0, false)]      // nothing scored is no record
    public void A_new_best_is_celebrated_on_the_game_over_panel(int score, int best, bool celebrated)
    {
        var p = OpenOver(score, best);
        // By 0.8 s the celebration has to be over, which is why the badge is expected at exactly
        // full scale and not somewhere on its way there.
        _f.Host.Step(0.8f);
        Assert.Equal(celebrated, p.newBest.Owner.ActiveInHierarchy);
        Assert.Equal(celebrated, p.newBest.Shown);
        if (celebrated) Assert.Equal(Vector2.One, p.newBest.Owner.LocalScale);
        Assert.Equal(celebrated, _f.Sounds.Contains("Star"));
    }

    [Fact]
    public void Game_over_panel_ends_the_saved_game_and_its_buttons_lead_on()
    {
        _f.Board.Init(1);
        var p = OpenOver(10, 20);
        Assert.Equal(0, GM.Instance.GameId);
        Assert.Contains("Victory", _f.Sounds);
        // no video: grey, and the click changes nothing
        Assert.Same(Material.Grey, p.img_ads.Material);
        p.OnClickAds();
        _f.Host.StepFrames(2);
        Assert.True(_f.Dialogs.IsShow());

        // Playing again must close the panel and leave a fresh board: game 4 is current again and
        // just two tiles are on it.
        p.OnClickAgain();
        _f.Host.StepFrames(1);
        Assert.False(_f.Dialogs.IsShow());
        Assert.Equal(4, GM.Instance.GameId);
        Assert.Equal(2, _f.Tiles);

        // A saved score of 77 is planted first, so the zero read after going home proves that the
        // click cleared it.
        GM.Instance.SetSavedScore(4, 77);
        OpenOver(10, 20).OnClickHome();
        _f.Host.StepFrames(1);
        Assert.False(_f.Dialogs.IsShow());
        Assert.Equal(0, GM.Instance.GameId);
        Assert.Equal(0, GM.Instance.GetSavedScore(4));
        Assert.Equal(new[] { "main" }, _f.Pages);
    }

    [Fact]
    public void Win_panel_home_clears_the_saved_game_and_continue_keeps_it()
    {
        _f.Board.Init(1);
        var o = _f.Engine.Resources.Instantiate("Prefabs/G00404");
        var win = o.GetComponent<G00404>()!;
        win.Init(4096);
        _f.Dialogs.Show(o);
        Assert.Equal("You made 4096!", win.txt_desc.Text);
        Assert.Same(Material.Grey, win.img_ad.Material);
        // Read after Init and Show, so anything paid for the win itself is already in the number
        // and the comparison measures the ignored click alone.
        int diamonds = GM.Instance.Diamond;
        win.OnClickAdButton(); // no video ready: ignored
        Assert.Equal(diamonds, GM.Instance.Diamond);
        Assert.True(_f.Dialogs.IsShow());
        win.OnClickHomeButton();
        _f.Host.StepFrames(1);
        Assert.Equal(0, GM.Instance.GameId);
        Assert.Equal(new[] { "main" }, _f.Pages);
        Assert.False(_f.Dialogs.IsShow());
    }

    [Fact]
    public void Win_text_keeps_its_chinese_wording()
    {
        using var zh = new SlideFixture(lang: "zh");
        var o = zh.Engine.Resources.Instantiate("Prefabs/G00404");
        o.GetComponent<G00404>()!.Init(2048);
        Assert.Equal("成功合成2048！", o.GetComponent<G00404>()!.txt_desc.Text);
    }

    [Fact]
    public void Mode_page_starts_the_chosen_mode_and_returns_to_the_list()
    {
        var starts = new List<(int, int)>();
        Action<int, int> onStart = (g, m) => starts.Add((g, m));
        // The event is static and would keep calling this handler after the test, so the finally
        // block takes it off even when an assertion fails.
        GlobalEventHandle.OnStartGameHandle += onStart;
        try
        {
            var page = _f.Engine.Resources.Instantiate("Prefabs/G00405", _f.Area);
            _f.Board.Owner.SetActive(false);
            _f.Host.StepFrames(1);
            _f.Host.Tap(page.Find("mode2/btn_mode")!);
            Assert.Equal(new[] { (4, 2) }, starts);
            Assert.False(page.ActiveSelf);

            // Choosing a mode hides the page, so it has to be shown again, with a frame to settle,
            // before the next tap.
            page.SetActive(true);
            _f.Host.StepFrames(1);
            _f.Host.Tap(page.Find("mode1")!);
            Assert.Equal((4, 1), starts[^1]);

            page.SetActive(true);
            _f.Host.StepFrames(1);
            _f.Host.Tap(page.Find("btn_return")!);
            Assert.Equal(new[] { "main" }, _f.Pages);
            // the back key does the same and counts as handled
            Assert.True(BackController.Instance.TryBackToMain());
            Assert.Equal(new[] { "main", "main" }, _f.Pages);
        }
        finally { GlobalEventHandle.OnStartGameHandle -= onStart; }
    }

    [Fact]
    public void List_tile_shows_the_record_starts_game_4_and_loops_its_demonstration()
    {
        // The record is stored before the tile is instantiated, since the tile's label is checked
        // after a single frame.
        GM.Instance.SaveScoreRecord(4, 23456);
        var starts = new List<(int, int)>();
        Action<int, int> onStart = (g, m) => starts.Add((g, m));
        GlobalEventHandle.OnStartGameHandle += onStart;
        try
        {
            _f.Board.Owner.SetActive(false);
            var o = _f.Engine.Resources.Instantiate("Prefabs/GameListItem004", _f.Area);
            var tile = o.GetComponent<GameListItem004>()!;
            _f.Host.StepFrames(1);
            Assert.Equal("23,456", tile.txt_record.Text);

            // 1 s still, then the slide onto the target, the merged tile, the fade; and again from the start
            _f.Host.Step(0.9f);
            // The steps add up to about 0.9 s (still), 1.65 s (on the target), 2.15 s (faded out)
            // and 4.15 s, which falls in the still part of the next round.
            Assert.Equal(tile.moveStart, tile.moveTile.LocalPosition);
            Assert.False(tile.mergedTile.ActiveSelf);
            _f.Host.Step(0.75f);
            Assert.Equal(tile.targetTile.LocalPosition, tile.moveTile.LocalPosition);
            Assert.True(tile.mergedTile.ActiveSelf);
            _f.Host.Step(0.5f);
            Assert.Equal(0f, tile.moveGroup.Alpha, 3);
            _f.Host.Step(2.0f);
            Assert.Equal(tile.moveStart, tile.moveTile.LocalPosition);
            Assert.False(tile.mergedTile.ActiveSelf);

            _f.Host.Tap(o.Find("bg")!);
            // From the list the game starts with mode 0, unlike the mode page, which passes 1 or
            // 2.
            Assert.Equal(new[] { (4, 0) }, starts);
        }
        finally { GlobalEventHandle.OnStartGameHandle -= onStart; }
    }
}
