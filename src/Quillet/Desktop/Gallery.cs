using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Desktop;

/// <summary>
/// One picture of the gallery: a name, what to do on a fresh home scene before it is taken, and, when given, what
/// must hold for the picture to show what it is named for (else the shot is left out).
/// </summary>
public sealed record GalleryShot(string Name, Action Setup, float Seconds = 1.2f, Func<bool>? Shows = null);

/// <summary>
/// <c>--gallery DIR</c>: every screen and dialog of every game, in both languages, each on a fresh profile, to
/// PNG files, so a look over the whole game is one command. The game shots come from the registered games and
/// the view templates each game registers under its own number, so a new game shows up here by itself.
/// </summary>
public static class Gallery
{
    public static readonly string[] Languages = { "zh", "en" };
    /// <summary>Frames run after the home scene's start, so the first-run dialogs are up before they are cleared.</summary>
    public const int SettleFrames = 20;
    /// <summary>Templates narrower than this are pieces of a board (blocks, effects), not screens of their own.</summary>
    public const float MinPanelWidth = 400;

    /// <summary>
    /// Runs every shot in every language. <paramref name="makeEngine"/> builds a fresh engine on a fresh profile;
    /// <paramref name="frame"/> runs one frame and writes it to the path when one is given.
    /// </summary>
    public static int Run(string dir, Func<Engine> makeEngine, Action<Engine, string?> frame, ILogSink log, string? only = null)
    {
        Directory.CreateDirectory(dir);
        int written = 0, failed = 0, skipped = 0;
        List<GalleryShot>? shots = null;
        foreach (var lang in Languages)
        {
            for (int i = 0; shots == null || i < shots.Count; i++)
            {
                var engine = Open(makeEngine, lang, frame);
                shots ??= Shots(engine).Where(s => only == null || s.Name.Contains(only, StringComparison.Ordinal)).ToList();
                if (i >= shots.Count) break;
                var shot = shots[i];
                var path = Path.Combine(dir, $"{lang}-{shot.Name}.png");
                try
                {
                    Stage(engine, shot, frame, path);
                    written++;
                }
                catch (SkipShotException)
                {
                    skipped++;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    failed++;
                    log.Write($"gallery: {lang}-{shot.Name} failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        log.Write($"gallery: {written} pictures in {Path.GetFullPath(dir)}" + (skipped > 0 ? $", {skipped} not shown by this build" : "")
            + (failed > 0 ? $", {failed} failed" : ""));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Sets the shot up on an open home scene and runs it for its time; the last frame goes to the path.</summary>
    public static void Stage(Engine engine, GalleryShot shot, Action<Engine, string?> frame, string? path)
    {
        shot.Setup();
        // an advert still loading is waited for on the wall clock, as the stand-in loads on it
        var started = DateTime.UtcNow;
        while (Waiter.Pending && DateTime.UtcNow - started < TimeSpan.FromSeconds(10))
        {
            frame(engine, null);
            if (Waiter.Pending) Thread.Sleep(5);
        }
        if (Waiter.GaveUp) throw new SkipShotException();
        int n = Math.Max(1, (int)(shot.Seconds * 60));
        for (int f = 0; f < n - 1; f++) frame(engine, null);
        if (shot.Shows?.Invoke() == false) throw new SkipShotException();
        frame(engine, path);
    }

    /// <summary>Thrown by a shot that has nothing to show in this build (a game without a continue dialog).</summary>
    public sealed class SkipShotException : Exception;

    /// <summary>A fresh engine in the language, on the home scene with nothing open.</summary>
    public static Engine Open(Func<Engine> makeEngine, string lang, Action<Engine, string?> frame)
    {
        Language.OverrideCode = lang;
        var engine = makeEngine();
        GameSetup.Register(engine, new LaunchOptions());
        engine.Scenes.Load(QuilletScenes.FirstScene);
        for (int f = 0; f < SettleFrames; f++) frame(engine, null);
        ClearDialogs();
        return engine;
    }

    /// <summary>Every shot: the shell's screens and dialogs, then each registered game's.</summary>
    public static List<GalleryShot> Shots(Engine engine)
    {
        var shots = new List<GalleryShot>
        {
            new("home", () => { }),
            new("home-calendar", Utils.ShowLoginRewards),
            new("home-setting", () => MainScene.Instance?.OnClickSetting()),
            new("dialog-quit", () => Utils.ShowConfirmOrCancel(null, null, DialogTexts.QuitPrompt)),
            new("dialog-video-offer", () => Utils.ShowVideoConfirm(10, "TXT_NO_50015", ConfirmType.VIDEO2)),
            new("dialog-level-up", () => DialogManager.Instance?.Show(DialogPrefabs.LevelUp)),
            new("toast", () => ToastManager.Show("TXT_NO_50001", true)),
            new("toast-no-folder", () => ToastManager.Show(SaveNotices.TextFor(new StoreNotice(StoreNoticeKind.NoDataFolder, "")), false)),
            new("dialog-skin-unlock", () =>
                DialogManager.Instance?.Show(Shell.Pages.SkinUnLock.Prefab)?.GetComponent<Shell.Pages.SkinUnLock>()?.Init(2, null)),
            new("icons", IconSheet),
            new("advert-video", () => WhenVideoReady(() => AdManager.Instance.ShowVideo(() => { })), 1f),
            new("advert-interstitial", () => WhenInterstitialReady(() => AdManager.Instance.ShowInterstitial()), 1f),
        };
        // the save toast with each reason it can give
        foreach (var failure in Enum.GetValues<StoreFailure>())
        {
            var notice = new StoreNotice(failure == StoreFailure.NewerProfile ? StoreNoticeKind.SavingOff : StoreNoticeKind.WriteFailing, "", failure);
            shots.Add(new($"toast-save-{failure}", () => ToastManager.Show(SaveNotices.TextFor(notice), false)));
        }
        // the card of a session that cannot save, for each kind of notice
        foreach (var notice in new[]
                 {
                     new StoreNotice(StoreNoticeKind.WriteFailing, "", StoreFailure.ReadOnly),
                     new StoreNotice(StoreNoticeKind.SavingOff, "", StoreFailure.NewerProfile),
                     new StoreNotice(StoreNoticeKind.NoDataFolder, ""),
                 })
            shots.Add(new($"dialog-not-saving-{notice.Kind}", () => SaveWarning.Build().Open(SaveWarning.BodyFor(notice))));
        // every other skin over the home page and the first tile: the page and the tile's demo follow it
        for (int skin = 2; skin <= Shell.UI.Theme.Skins.Length; skin++)
        {
            int id = skin;
            shots.Add(new($"home-skin{id}", () =>
            {
                GM.Instance.SetLocalSkinID(id);
                GlobalEventHandle.EmitDoTransiformSkin();
            }, 2.75f));
        }
        foreach (var page in MainScene.pageNameDic.Keys)
        {
            if (page == MainScene.PageMain || !engine.Resources.HasPrefab(MainScene.PrefabFolder + MainScene.pageNameDic[page])) continue;
            // pages that open before a game belong to that game's shots
            if (ShellGames.All.Any(g => g.PageBefore(0) == page || g.PageBefore(1) == page)) continue;
            shots.Add(new("page-" + page, () => MainScene.Instance?.OnClickPage(page)));
        }
        foreach (var game in ShellGames.All) shots.AddRange(GameShots(engine, game));
        return shots;
    }

    private static IEnumerable<GalleryShot> GameShots(Engine engine, IShellGame game)
    {
        int id = game.GameId;
        string tag = $"game{id:000}";
        int index = ShellGames.All.ToList().IndexOf(game);
        // late enough for the demo to be in the middle of its moment
        yield return new(tag + "-tile", () => ScrollTo(index), 2.75f);
        yield return new(tag + "-start", () => GlobalEventHandle.EmitOnStartGameHandle(id, 0), 1.6f);
        if (!ShellGames.IsPlayable(id)) yield break;
        // a game whose board only opens on a level of its choosing shows it through its own screens instead
        Func<bool> onBoard = () => ShownGame() == id || (game.SceneName is { } s && Engine.Instance.Scenes.Active?.Name == s);
        yield return new(tag + "-board", () => StartBoard(game), 1.6f, onBoard);
        yield return new(tag + "-pause", () =>
        {
            StartBoard(game);
            // a board makes its game on its first frames: pause once it is up (a game with its own scene pauses
            // on the back key, as the player would)
            int frames = 0;
            Waiter.Start(() => ++frames > 3, () =>
            {
                if (game.SceneName != null) BackController.Instance.TryBackToMain();
                else Pause(game);
            });
        }, 1.6f, onBoard);
        foreach (var (screen, show) in game.OwnScreens)
        {
            yield return new($"{tag}-{screen}", () =>
            {
                StartBoard(game);
                int frames = 0;
                Waiter.Start(() => ++frames > 3, show);
            }, 1.6f);
        }
        if (game.BoardTemplate != null)
            yield return new(tag + "-finish", () =>
            {
                StartBoard(game);
                // the board's game comes up on its first frames; a game without a continue dialog has none to show
                Waiter.Start(() => ShellGames.Finish(id) != null, () =>
                {
                    var finish = engine.Resources.Instantiate(DialogPrefabs.Finish, null);
                    finish.GetComponent<Finish>()!.Load(id, 12);
                    DialogManager.Instance?.Show(finish);
                }, giveUpFrames: 30);
            }, 2.8f);
        var own = new HashSet<string> { game.TileTemplate, game.BoardTemplate ?? "" };
        foreach (var name in engine.Resources.PrefabNames.Where(n => n.StartsWith($"Prefabs/G{id:000}", StringComparison.Ordinal))
                     .Order(StringComparer.Ordinal))
        {
            if (own.Contains(name)) continue;
            string page = name["Prefabs/".Length..];
            if (MainScene.pageNameDic.ContainsKey(page) || !IsPanel(engine, name)) continue;
            yield return new($"{tag}-{page}", () => { StartBoard(game); ShowPanel(name); }, 1.6f);
        }
    }

    private static void StartBoard(IShellGame game)
    {
        var list = Engine.Instance.Scenes.FindFirst<GameList>();
        if (list == null) return;
        int checkPoint = Math.Max(1, game.ResumeCheckPoint(GM.Instance));
        GlobalEventHandle.EmitOnGotoPageHandle(MainScene.PageMain);
        list.LoadGame(game.GameId, checkPoint, false);
        GlobalEventHandle.EmitOnPlayPageOutAni();
    }

    private static int ShownGame() => Engine.Instance.Scenes.FindFirst<GameList>()?.ShownGame ?? 0;

    private static void Pause(IShellGame game)
    {
        var list = Engine.Instance.Scenes.FindFirst<GameList>();
        if (list?.gameObjectDic.GetValueOrDefault(game.GameId) is { IsDestroyed: false } board) game.Pause(board);
    }

    /// <summary>A game's own panel shown on the dialog stack, filled with sample scores where it takes them.</summary>
    private static void ShowPanel(string name)
    {
        var panel = Engine.Instance.Resources.Instantiate(name, null);
        // a score that is the record, so the new-best celebration is in the picture
        panel.GetComponent<IResultPanel>()?.Init(4321, 4321);
        DialogManager.Instance?.Show(panel);
    }

    private static bool IsPanel(Engine engine, string name)
    {
        var probe = engine.Resources.Instantiate(name, null);
        bool wide = probe.Size.X >= MinPanelWidth;
        SceneObject.Destroy(probe);
        return wide;
    }

    /// <summary>Every icon of the set at the sizes screens draw them: light on a coloured disc, dark and coloured on a card.</summary>
    private static void IconSheet()
    {
        var sheet = SceneObject.Create("IconSheet");
        sheet.Size = Engine.DesignSize;
        sheet.SortingOrder = 30000;
        Shell.UI.Ui.Panel(sheet, "back", Vector2.Zero, Engine.DesignSize, Shell.UI.Theme.Card, 0);
        var icons = Enum.GetValues<Icon>().Where(i => i != Icon.None).ToArray();
        float[] sizes = { 28, 44, 64 };
        const int perRow = 3;
        float cellW = Engine.DesignSize.X / perRow, cellH = (Engine.DesignSize.Y - 40) / MathF.Ceiling(icons.Length / (float)perRow);
        for (int i = 0; i < icons.Length; i++)
        {
            float x = -Engine.DesignSize.X / 2 + cellW * (i % perRow + 0.5f);
            float y = Engine.DesignSize.Y / 2 - 20 - cellH * (i / perRow + 0.5f);
            var disc = Shell.UI.Ui.Circle(sheet, "disc" + i, new Vector2(x - 80, y), 60, Shell.UI.Theme.ButtonColours(Shell.UI.ButtonStyle.Video).Bottom);
            Shell.UI.Ui.IconImage(disc.Owner, "icon", icons[i], Vector2.Zero, 36, Shell.UI.Theme.TextLight);
            float ix = x - 44;
            foreach (var size in sizes)
            {
                Shell.UI.Ui.IconImage(sheet, icons[i] + size.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    icons[i], new Vector2(ix + size / 2, y), size, Shell.UI.Theme.TextDark);
                ix += size + 6;
            }
        }
    }

    private static void ScrollTo(int index)
    {
        var list = Engine.Instance.Scenes.FindFirst<GameList>();
        list?.OnStopGuide();
        list?.pageView.ScrollToPage(index, null, false);
    }

    private static void ClearDialogs()
    {
        var dm = DialogManager.Instance;
        while (dm != null && dm.IsShow()) dm.Close(null);
    }

    private static void WhenVideoReady(Action show) => Waiter.Start(() => AdManager.Instance.CheckVideo(), show);
    private static void WhenInterstitialReady(Action show) => Waiter.Start(() => AdManager.Instance.CheckInterstitial(), show);

    /// <summary>Runs an action on the first frame its condition holds (an advert that is still loading).</summary>
    private sealed class Waiter : Behaviour
    {
        private static int s_pending;
        public static bool Pending => s_pending > 0;
        /// <summary>A waiter ran out of frames before its condition held.</summary>
        public static bool GaveUp { get; private set; }

        static Waiter()
        {
            Engine.Resetting += () =>
            {
                s_pending = 0;
                GaveUp = false;
            };
        }

        private Func<bool> _ready = () => true;
        private Action _then = () => { };
        private int _framesLeft = int.MaxValue;

        public static void Start(Func<bool> ready, Action then, int giveUpFrames = int.MaxValue)
        {
            var w = SceneObject.Create("GalleryWaiter").AddComponent<Waiter>();
            w._ready = ready;
            w._then = then;
            w._framesLeft = giveUpFrames;
            s_pending++;
        }

        protected override void OnDestroy() => s_pending--;

        protected override void Update()
        {
            if (!_ready())
            {
                if (--_framesLeft > 0) return;
                GaveUp = true;
                SceneObject.Destroy(Owner);
                return;
            }
            SceneObject.Destroy(Owner);
            _then();
        }
    }
}
