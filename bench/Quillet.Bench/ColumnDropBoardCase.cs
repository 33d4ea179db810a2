using Quillet.Games.ColumnDrop;
using Quillet.Platform;

namespace Quillet.Bench;

/// <summary>
/// Game 002's board in its busiest chain: a full board whose rows merge one after another from the top, each merge
/// walking its members in, popping scores and then moving up to 24 blocks at once to close the gaps, while the
/// board is pushed back. When the chain rests the round starts over.
/// </summary>
public static class ColumnDropBoardCase
{
    public const string SceneName = "ColumnDropBench";
    public const string About = "game 002's board in a chain of row merges, up to 24 blocks closing gaps at once";

    public static void Load(Engine engine)
    {
        engine.Random = new BenchScenes.SteadyRandom();
        engine.Store.SetString("LocalData_guide_game201", "finish");
        BenchScenes.Boot(engine);
        BenchScenes.LoadBoard<G002>(engine, SceneName, G002Prefabs.Board, (canvas, board) => canvas.AddComponent<ChainDriver>().board = board);
    }

    /// <summary>Lays out the chain board and sets off its first merge whenever nothing runs.</summary>
    private sealed class ChainDriver : Behaviour
    {
        // columns 0 to 3 hold one number per row, so every row is a group waiting; column 4 never joins in
        private static readonly int[] RowNumbers = { 8192, 2048, 512, 128, 32, 8, 2 };
        public G002 board = null!;
        private readonly List<int> _topRow = new() { 30, 31, 32, 33 };

        protected override void Update()
        {
            var model = board.Model;
            if (model == null || model.IsPlaying || board.m_isBack) return;
            var rules = model.Rules;
            for (int r = 0; r < M002.MAP_ROW; r++)
            {
                for (int c = 0; c < 4; c++) rules.Set(r, c, RowNumbers[r]);
                rules.Set(r, 4, r % 2 == 0 ? 1 : 3);
            }
            board.RefreshMap();
            model.Delete(_topRow, 33);
        }
    }
}
