using Quillet.Games.Hex;
using Quillet.Platform;

namespace Quillet.Bench;

/// <summary>
/// The hex scene with a full board settling a long chain: every column holds eight equal numbers, so the settle
/// folds one whole column after another into a single hex (seven merges of eight hexes, the columns closing up
/// after each, combo labels from the third on). Whenever the board rests the full board is put back.
/// </summary>
public static class HexChainCase
{
    public const string About = "the hex board, full, settling a chain of seven eight-hex merges";

    // one number per column; neighbouring columns never share one, so each column merges on its own
    private static readonly int[] ColumnNumbers = { 1, 5, 2, 6, 3, 7, 4 };

    public static void Load(Engine engine)
    {
        engine.Random = new SystemRandomSource(17);
        engine.Store.SetInt(GameManager.TipStatusKey, 3);
        BenchScenes.Boot(engine);
        engine.Scenes.Load(HexScene.SceneName);
        SceneObject.Create("HexChainDriver").AddComponent<ChainDriver>();
    }

    private sealed class ChainDriver : Behaviour
    {
        protected override void Update()
        {
            var gm = GameManager.Instance;
            if (gm == null || gm.HexGridMngr.Busy) return;
            var grid = gm.HexGridMngr;
            grid.DeleteAllHex();
            grid.DestroyHexGroup();
            for (int x = 0; x < HexGeometry.Columns; x++)
                for (int y = HexGeometry.GetBottomRowByColumn(x); y < HexGeometry.Rows; y += 2)
                    grid.PlaceHex(x, y, ColumnNumbers[x]);
            grid.Spawnable = false;
            grid.StartDeleteHexs();
        }
    }
}
