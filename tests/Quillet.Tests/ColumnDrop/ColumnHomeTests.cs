/*
 * Runs game 2 inside the home scene through HomeHost, which seeds the stored values, taps tiles
 * and buttons and moves time forward. A test seeds what it needs before the scene loads, reaches
 * the board by its tile or through a saved game, lets time pass so that the scene can react, and
 * then looks at the board's model and the dialog on top. The cases cover opening, shooting and
 * pausing, the guide tips, resuming a saved game, the goal pages and the back key after the game
 * has ended.
 */
using Quillet.Games.ColumnDrop;
using Quillet.Shell;
using Quillet.Shell.Pages;
using Quillet.Shell.UI;
using Quillet.Tests.Home;

namespace Quillet.Tests.ColumnDrop;

public class ColumnHomeTests
{
    /// <summary>
    /// Gives null both when game 2 has no entry in the dictionary and when its object is destroyed,
    /// so a test that uses the result without a check fails at once if the board did not open.
    /// </summary>
    private static G002? Board(HomeHost home) =>
        home.List.gameObjectDic.TryGetValue(2, out var b) && !b.IsDestroyed ? b.GetComponent<G002>() : null;

    [Fact]
    public void The_tile_starts_game_2_the_board_takes_shots_and_the_pause_button_pauses_it()
    {
        using var home = new HomeHost(seed: s => s.SetString("LocalData_guide_game201", "finish"));
        home.List.OnStopGuide();
        home.TapTile(2);
        home.Seconds(1.5f);
        var board = Board(home)!;
        Assert.True(board.Owner.ActiveInHierarchy);
        Assert.Equal(2, GM.Instance.GameId);
        // The tap is on (3, 0) but the block is looked for on (6, 0): the tap only picks the
        // column, and in an empty column the shot goes up to the top row. The drawn number is not
        // fixed here, so any positive one will do.
        home.Tap(board.m_map.TransformPoint(G002.CellPosition(3, 0)));
        home.Seconds(1.5f);
        Assert.True(board.Model.GetNumber(6, 0) > 0);
        home.Tap(home.List.btn_pause);
        home.Seconds(0.5f);
        Assert.True(board.Model.IsPuase);
        Assert.NotNull(home.Dialogs.Top!.GetComponent<Pause>());
        Assert.Equal(1, home.Ads.Interstitials);
    }

    [Theory]
    [InlineData(Language.CODE_CHINESE_SIMPLIFIED)]
    [InlineData(Language.CODE_ENGLISH)]
    public void Every_guide_tip_reads_at_the_same_size_on_the_screen_a_long_one_on_two_lines(int language)
    {
        using var home = new HomeHost();
        Language.Instance.SetLanguage(language);
        home.List.OnStopGuide();
        home.TapTile(2);
        home.Seconds(1.5f);
        var board = Board(home)!;
        int lines = 0;
        foreach (var id in G002.TipTexts)
        {
            board.tipText.SetText(id);
            // The new text needs a frame before its size and line count can be read.
            home.Frames(1);
            var tip = board.txt_tip;
            Assert.Equal(Theme.BodySize, tip.RenderedSize);
            // The text is centred on its owner, so its foot lies half its height below: two lines
            // reach one full text size down. The screen's origin is its centre, which puts the
            // lower edge at minus half the design height.
            var foot = tip.Owner.TransformPoint(new System.Numerics.Vector2(0, -tip.LineCount * tip.RenderedSize / 2)).Y;
            Assert.True(foot >= -Quillet.Platform.Engine.DesignSize.Y / 2, $"{id} runs off the screen's foot at {foot}");
            lines = Math.Max(lines, tip.LineCount);
        }
        Assert.True(lines <= 2);
    }

    /// <summary>
    /// No tile is tapped: the saved game id alone has to bring the board up. Field 32 is row 6,
    /// column 2, so the 16 is already in place and loading does not move it.
    /// </summary>
    [Fact]
    public void A_game_2_in_progress_is_reopened_as_it_was_when_the_home_scene_loads()
    {
        var cells = Enumerable.Repeat("0", 35).ToArray();
        cells[32] = "16";
        using var home = new HomeHost(seed: s =>
        {
            s.SetString("LocalData_guide_game201", "finish");
            s.SetInt("LocalData_SavedGameId", 2);
            s.SetString("LocalData_SavedGameMap", string.Join(",", cells));
            s.SetString("LocalData_SavedGameLife", "0,0,8,0,0");
            s.SetInt("LocalData_SavedGameScore_2", 240);
            s.SetFloat("LocalData_SavedGamePosY", -60f);
        });
        var board = Board(home)!;
        Assert.True(board.Owner.ActiveInHierarchy);
        Assert.Equal(16, board.Model.GetNumber(32));
        Assert.Equal(8, board.Model.GetBlood());
        Assert.Equal(240, board.Model.Score);
        Assert.Equal(-60f, board.BoardY);
        // Looked at again after two seconds, because an opening movement could still carry the
        // board away from its saved height.
        home.Seconds(2);
        Assert.Equal(-60f, board.BoardY);
    }

    [Fact]
    public void Game_2s_goals_show_on_the_achievement_and_task_pages()
    {
        using var home = new HomeHost();
        Assert.True(ShellGames.IsPlayable(2));
        Assert.True(RowGames.Playable(RowGames.ForAchievementType(6)));
        Assert.True(RowGames.Playable(RowGames.ForTask(100104)));
    }

    [Fact]
    public void The_back_key_over_the_continue_dialog_and_the_result_panel_asks_nothing_and_the_board_stays()
    {
        var cells = Enumerable.Repeat("0", 35).ToArray();
        // Fills column 0 from row 0 to row 6 with 2 and 4 in turn, so the column is full and no
        // two neighbours can merge to make room.
        for (int r = 0; r < 7; r++) cells[r * 5] = r % 2 == 0 ? "2" : "4";
        using var home = new HomeHost(seed: s =>
        {
            s.SetString("LocalData_guide_game201", "finish");
            s.SetInt("LocalData_SavedGameId", 2);
            s.SetString("LocalData_SavedGameMap", string.Join(",", cells));
            s.SetString("LocalData_SavedGameLife", "0,0,8,0,0");
        });
        var board = Board(home)!;
        board.Model.IsStart = true;
        home.Frames(2);
        Assert.NotNull(home.Dialogs.Top!.GetComponent<Finish>());
        // the game is over (no game in progress for the store) but its board and dialog are on show
        Assert.True(BackController.Instance.TryBackToMain());
        home.Frames(1);
        Assert.Equal(1, home.Dialogs.Count);
        Assert.NotNull(home.Dialogs.Top!.GetComponent<Finish>());
        // Leads from the continue dialog on to the result panel, so the back key is tried over
        // both.
        home.Dialogs.Top!.GetComponent<Finish>()!.OnClickAgain();
        home.Seconds(1);
        Assert.NotNull(home.Dialogs.Top!.GetComponent<G00203>());
        Assert.True(BackController.Instance.TryBackToMain());
        home.Frames(1);
        Assert.Equal(1, home.Dialogs.Count);
        Assert.True(board.Owner.ActiveInHierarchy);
    }
}
