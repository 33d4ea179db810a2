using Quillet.Games.MergeGrid;
using Quillet.Platform;

namespace Quillet.Bench;

/// <summary>
/// Game 001's board kept in a five-merge chain: the whole board falls in (25 block tweens at once), then chain
/// merges run with their walks, score pop-ups, new blood values, falls and refills. Refills always draw the smallest
/// number, so falls keep feeding merges; after the fifth merge (or if the chain ever rests) the round starts over.
/// </summary>
public static class MergeGridBoardCase
{
    public const string SceneName = "MergeGridBench";
    public const string About = "game 001's board in a five-merge chain after a 25-block fall";
    public const int ChainMerges = 5;

    public static void Load(Engine engine)
    {
        engine.Random = new BenchScenes.SteadyRandom();
        engine.Store.SetString("LocalData_guide_game102", "finish");
        BenchScenes.Boot(engine);
        BenchScenes.LoadBoard<G001>(engine, SceneName, G001Prefabs.Board, (canvas, board) => canvas.AddComponent<ChainDriver>().board = board);
    }

    /// <summary>Starts a round once the board is up, and again after the fifth merge or whenever the chain rests.</summary>
    private sealed class ChainDriver : Behaviour
    {
        public G001 board = null!;
        private readonly List<int> _allCells = Enumerable.Range(0, 25).ToList();
        private readonly List<sDropData> _noDrops = new();
        private Action<List<int>, int>? _onMerge;
        private int _merges;
        private bool _started;

        protected override void Update()
        {
            var model = board.Model;
            if (model == null) return;
            if (!_started)
            {
                _started = true;
                _onMerge = (_, _) => _merges++;
                model.DoDeleteHandle += _onMerge;
                StartRound();
                return;
            }
            if (_merges > ChainMerges || (!model.IsPlaying && model.HeartIndex == -1)) StartRound();
        }

        private void StartRound()
        {
            var model = board.Model;
            // five columns of equal numbers: five groups of five, each column apart from its neighbours
            for (int i = 0; i < 25; i++) model.SetBlockNumber(i, i % 5 + 1);
            board.RefreshMap();
            for (int i = 0; i < 25; i++)
            {
                model.RecoverBlock(board.blocks[i]!.Owner);
                board.blocks[i] = null;
            }
            _merges = 0;
            board.Drop(_noDrops, _allCells);
        }

        protected override void OnDestroy()
        {
            if (_onMerge != null && board.Model != null) board.Model.DoDeleteHandle -= _onMerge;
        }
    }
}
