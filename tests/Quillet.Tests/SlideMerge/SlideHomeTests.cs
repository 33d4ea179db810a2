/*
 * Runs the registered scenes from the first one on, instead of a board placed by a fixture, and
 * follows a player from the game list through the mode page to the board. Boot is called twice on
 * the same folder: the first host plays and quits, the second must show the same board, map and
 * score without any tap. Each host is disposed before the next one starts.
 */
using Quillet.Games.SlideMerge;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Tests.SlideMerge;

/// <summary>Game 004 inside the real home scene: the tile's route through the mode page, and resuming after a restart.</summary>
public sealed class SlideHomeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillet-slide-home-").FullName;

    public void Dispose()
    {
        // A file that is still held must not turn a passed test into a failure, so an IOException
        // while deleting is ignored.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private HeadlessHost Boot()
    {
        var host = new HeadlessHost(dataDir: _dir);
        // today's sign-in taken, so the calendar does not open over the pages
        host.Engine.Store.SetString("LocalData_LastLogin", "2026-12-23");
        host.Engine.Store.SetInt("LocalData_IsSign", 1);
        PrefabCatalog.RegisterAll(host.Engine.Resources);
        QuilletScenes.Register(host.Engine);
        host.Engine.Scenes.Load(QuilletScenes.FirstScene);
        host.StepFrames(5);
        return host;
    }

    /// <summary>
    /// Inactive objects are left out by default, so null means the page is not on show, even if it
    /// exists.
    /// </summary>
    private static T? Shown<T>(Engine e) where T : class => e.Scenes.FindFirst<T>();

    [Fact]
    public void The_tile_leads_through_the_mode_page_to_the_board_and_a_restart_resumes_it()
    {
        string map;
        int score;
        using (var host = Boot())
        {
            var e = host.Engine;
            // The tile may sit on a page that is not active yet, so the search includes inactive
            // objects.
            var tile = e.Scenes.FindFirst<GameListItem004>(includeInactive: true);
            Assert.NotNull(tile);
            tile!.OnClickGame();
            host.Step(0.5f);
            var page = Shown<G00405>(e);
            Assert.NotNull(page);
            // Choosing the game must stop at the mode page; the board may not exist before a mode
            // is picked.
            Assert.Null(Shown<G004>(e));

            host.Tap(page!.Owner.Find("mode2/btn_mode")!);
            host.Step(0.6f);
            var board = Shown<G004>(e);
            Assert.NotNull(board);
            Assert.Equal(2, board!.CurrentMode);
            Assert.Equal(5, board.Map_Row);
            // 25 cells less the two starting tiles leave 23.
            Assert.Equal(23, board.Rules.EmptyCount()); // a new game: two tiles

            host.Key(Key.Left);
            host.Key(Key.Down);
            // Map and score are read after both moves and before quitting, as the values the
            // second host has to restore.
            map = e.Store.GetString("LocalData_SavedGameMap");
            score = board.Score;
            e.NotifyQuit();
        }
        using (var host = Boot())
        {
            var board = Shown<G004>(host.Engine);
            Assert.NotNull(board);
            Assert.Equal(5, board!.Map_Row);
            Assert.Equal(map, board.Rules.ToMapText());
            Assert.Equal(score, board.Score);
        }
    }
}
