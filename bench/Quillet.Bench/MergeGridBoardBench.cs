using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Bench;

/// <summary>
/// Game 001's board mid-chain: the whole board falls in (25 block tweens at once), then five chain merges run with
/// their walks, score pop-ups, blood values, falls and refills. Refills always draw the smallest number, so every
/// fall feeds the next merge. Reports CPU time per frame (update alone, and update plus building the draw list) and
/// managed bytes allocated per frame.
/// </summary>
public static class MergeGridBoardBench
{
    private const int Rounds = 24;
    private const int WarmUpRounds = 4;
    private const int ChainMerges = 5;
    private const float Frame = 1f / 60f;

    /// <summary>Never varies: the smallest integer, and floats of 1 so no heart is ever placed.</summary>
    private sealed class SteadyRandom : IRandomSource
    {
        public int Range(int min, int max) => min;
        public float Value() => 1f;
    }

    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost(random: new SteadyRandom());
        var engine = host.Engine;
        engine.Store.SetString("LocalData_guide_game102", "finish");
        Configs.LoadConfig();
        GM.Instance.LoadLocalData();
        Language.Instance.Init();
        AchiveData.Instance.Read();
        TaskData.Instance.Read();
        PrefabCatalog.RegisterAll(engine.Resources);
        G001 board = null!;
        engine.Scenes.Register("MergeGridBench", _ =>
        {
            var canvas = SceneObject.Create("Canvas");
            canvas.Size = Engine.DesignSize;
            var area = Ui.Node(canvas, "GameArea", Vector2.Zero, Engine.DesignSize);
            ShellLayers.Create(canvas);
            board = engine.Resources.Instantiate(G001Prefabs.Board, area).GetComponent<G001>()!;
        });
        engine.Scenes.Load("MergeGridBench");
        host.StepFrames(2);
        var model = board.Model;
        int merges = 0;
        model.DoDeleteHandle += (_, _) => merges++;

        var update = new List<double>();
        var full = new List<double>();
        var bytes = new List<long>();
        int maxTweens = 0;
        var renderer = new NullRenderer();
        var sw = new Stopwatch();
        var all = Enumerable.Range(0, 25).ToList();

        for (int round = 0; round < Rounds; round++)
        {
            // five columns of equal numbers: five groups of five, each column apart from its neighbours
            for (int i = 0; i < 25; i++) model.SetBlockNumber(i, i % 5 + 1);
            model.BloodList[0] = 1;
            board.RefreshMap();
            host.StepFrames(2);
            for (int i = 0; i < 25; i++)
            {
                model.RecoverBlock(board.blocks[i]!.Owner);
                board.blocks[i] = null;
            }
            merges = 0;
            board.Drop(new List<sDropData>(), all);
            bool measure = round >= WarmUpRounds;
            // until the fifth chain merge has fallen and the next scan has run
            for (int f = 0; f < 60 * 20; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                engine.Tick(Frame);
                double tickMs = sw.Elapsed.TotalMilliseconds;
                engine.Render(renderer);
                double fullMs = sw.Elapsed.TotalMilliseconds;
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (measure)
                {
                    update.Add(tickMs);
                    full.Add(fullMs);
                    bytes.Add(after - before);
                    maxTweens = Math.Max(maxTweens, Tween.ActiveCount);
                }
                if (merges > ChainMerges) break;
            }
        }

        update.Sort();
        full.Sort();
        var sortedBytes = bytes.OrderBy(b => b).ToList();
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("merge grid board, 5-merge chain after a 25-block fall (headless, draw list built, no GPU)");
        output.WriteLine(string.Format(inv, "  frames measured      {0} ({1} rounds)", update.Count, Rounds - WarmUpRounds));
        output.WriteLine(string.Format(inv, "  live tweens, peak    {0}", maxTweens));
        output.WriteLine(string.Format(inv, "  update ms/frame      mean {0:0.000}  median {1:0.000}  p95 {2:0.000}  max {3:0.000}",
            update.Average(), update[update.Count / 2], update[(int)(update.Count * 0.95)], update[^1]));
        output.WriteLine(string.Format(inv, "  update+draw ms/frame mean {0:0.000}  median {1:0.000}  p95 {2:0.000}  max {3:0.000}",
            full.Average(), full[full.Count / 2], full[(int)(full.Count * 0.95)], full[^1]));
        output.WriteLine(string.Format(inv, "  bytes/frame          mean {0:0}  median {1}  p95 {2}  frames without allocation {3:0.0} %",
            bytes.Average(), sortedBytes[sortedBytes.Count / 2], sortedBytes[(int)(sortedBytes.Count * 0.95)],
            100.0 * bytes.Count(b => b == 0) / bytes.Count));
    }
}
