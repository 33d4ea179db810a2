using Quillet.Games.SlideMerge;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Tests.SlideMerge;

/// <summary>
/// A headless game with the shipped tables, the profile, achievements and tasks loaded, a canvas with the dialog
/// and toast layers, and game 004's board built from its template into a game area, as the game list does it.
/// </summary>
public sealed class SlideFixture : IDisposable
{
    private readonly bool _ownsHost;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public IKeyValueStore Store => Engine.Store;
    public SceneObject Canvas { get; private set; } = null!;
    public SceneObject Area { get; private set; } = null!;
    public ShellLayers Layers { get; private set; } = null!;
    public DialogManager Dialogs => Layers.Dialogs;
    public G004 Board { get; private set; } = null!;
    public readonly List<string> Pages = new();
    private readonly Action<string> _pageListener;

    public SlideFixture(string? dataDir = null, HeadlessHost? host = null, string lang = "en", int? seed = 1234)
    {
        _ownsHost = host == null;
        Host = host ?? new HeadlessHost(dataDir: dataDir, random: seed is int s ? new SystemRandomSource(s) : null);
        TestBoot.Profile(lang);
        PrefabCatalog.RegisterAll(Engine.Resources);
        Engine.Scenes.Register("Quillet", _ =>
        {
            Canvas = SceneObject.Create("Canvas");
            Canvas.Size = Engine.DesignSize;
            Area = Ui.Node(Canvas, "GameArea", System.Numerics.Vector2.Zero, Engine.DesignSize);
            Layers = ShellLayers.Create(Canvas);
        });
        Engine.Scenes.Load("Quillet");
        _pageListener = Pages.Add;
        GlobalEventHandle.OnGotoPageHandle += _pageListener;
        Board = Engine.Resources.Instantiate("Prefabs/G004", Area).GetComponent<G004>()!;
        Host.StepFrames(1);
    }

    /// <summary>
    /// A saved game 004 (rows listed bottom row first, each from col 0), then <c>Init</c> resumes it — the way a board
    /// with a known position is set up.
    /// </summary>
    public void Resume(int mode, params int[][] rows)
    {
        GM.Instance.SetSavedGameID(G004.GameId);
        GM.Instance.SaveGame(MapText(rows), "", -9999999f, -9999999f);
        Board.Init(mode);
        Host.StepFrames(1);
    }

    public static string MapText(int[][] rows) => string.Join(",", rows.SelectMany(r => r));

    public int[] Row(int r) => Enumerable.Range(0, Board.Map_Col).Select(c => Board.GetNumber(r, c)).ToArray();

    public int Tiles => Board.Map.Cast<int>().Count(v => v != 0);

    public T? Dialog<T>() where T : class => Dialogs.Top?.GetComponent<T>();

    public List<string> Sounds => ((NullAudioDevice)Engine.Audio).Played;

    public void Dispose()
    {
        GlobalEventHandle.OnGotoPageHandle -= _pageListener;
        if (_ownsHost) Host.Dispose();
    }
}
