using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.Hex;

/// <summary>
/// The hex scene's controller: the game state (stored at every change), the start (a fresh game or the
/// interrupted one), saving at every take and rest, pause, game over, revive, retry and the way home.
/// </summary>
public sealed class GameManager : Behaviour
{
    public enum States { Start = 0, Play = 1, Pause = 2, GameOver = 3 }

    public const int GameId = 5;
    public const string GameStateKey = "GameState";
    public const string ReviveKey = "ReviveRequested";
    public const string TipStatusKey = "TipStatus";
    public const int ReviveDiamonds = 10;
    /// <summary>The achievement counting merges, one per merge.</summary>
    public const int AchieveMerges = 7;
    /// <summary>The daily task for making a 9.</summary>
    public const int TaskNine = 100106;

    public static GameManager? Instance { get; private set; }

    static GameManager()
    {
        Engine.Resetting += () => Instance = null;
    }

    public PanelManager PanelMngr = null!;
    public ScoreManager ScoreMngr = null!;
    public ComboMananger ComboMngr = null!;
    public HexGridManager HexGridMngr = null!;
    public SceneClock Clock = null!;
    public bool IsPowerUpAble;
    /// <summary>Asked first when the back key comes; one that answers true has taken it (an armed hammer lets go).</summary>
    public readonly List<Func<bool>> BackFirst = new();
    /// <summary>This visit resumed an interrupted game (set at start).</summary>
    public bool Resumed { get; private set; }

    private States _state = States.Start;
    private Func<bool>? _back;
    private Action<Vector2>? _coin;
    private Action<HexTake>? _taken;
    private Action? _rest;
    // diamonds of the running settle credited at its take and not yet set off as coins
    private int _held;

    public States GameState
    {
        get => _state;
        set
        {
            _state = value;
            Engine.Instance.Store.SetInt(GameStateKey, (int)value);
            // the game's own time stands still while paused; a drag in progress lets go when play stops
            Clock.Paused = value == States.Pause;
            if (value != States.Play) HexGridMngr.WaitingGroup?.Control.CancelGrab();
        }
    }

    public bool IsPlaying => _state == States.Play;
    public bool IsPause => _state == States.Pause;

    public bool IsReviveRequested
    {
        get => Engine.Instance.Store.GetInt(ReviveKey) == 1;
        set => Engine.Instance.Store.SetInt(ReviveKey, value ? 1 : 0);
    }

    /// <summary>The tutorial is done: 4 and up join the draw.</summary>
    public static bool IsGuideFinished() => Engine.Instance.Store.GetInt(TipStatusKey) > 2;

    /// <summary>The tutorial's second step is done: the power-ups can be used.</summary>
    public static bool IsGuide2Finished() => Engine.Instance.Store.GetInt(TipStatusKey) > 1;

    protected override void Awake()
    {
        Instance = this;
        IsPowerUpAble = true;
        // a slow motion or an advert's stop left over from elsewhere never carries into the game
        Engine.Instance.TimeScale = 1f;
        Clock.Scale = 1f;
        _coin = OnCoin;
        _taken = SaveTaken;
        _rest = OnRest;
        HexGridMngr.CoinEarned += _coin;
        HexGridMngr.Taken += _taken;
        HexGridMngr.AtRest += _rest;
    }

    protected override void Start()
    {
        _back = OnBack;
        BackController.Instance.SetCallBack(_back);
        var audio = AudioManager.Instance;
        audio.StopQuilletBg();
        audio.PlayVornBg();

        var store = Engine.Instance.Store;
        int stored = store.GetInt(GameStateKey);
        if (stored is not ((int)States.Play or (int)States.Pause))
        {
            IsReviveRequested = false;
            store.SetString(HexGridManager.HexGridKey, "");
            store.SetString(HexGridManager.HexGroupKey, "");
            Play();
            ScoreMngr.Score = 0;
            HexGridMngr.Spawn();
            SaveAtRest();
            return;
        }
        Resumed = true;
        Play();
        ScoreMngr.Score = ScoreMngr.LastScore;
        bool group = HexGridMngr.RestoreHexGrid(ScoreMngr.Score);
        // one settle closes whatever a saved board left open; with no group restored it makes the next one
        HexGridMngr.Spawnable = !group;
        HexGridMngr.SettleRestored();
    }

    protected override void OnDestroy()
    {
        if (Engine.HasInstance) Engine.Instance.TimeScale = 1f;
        HexGridMngr.CoinEarned -= _coin;
        HexGridMngr.Taken -= _taken;
        HexGridMngr.AtRest -= _rest;
        if (Instance == this) Instance = null;
    }

    private bool OnBack()
    {
        foreach (var first in BackFirst.ToArray()) if (first()) return true;
        // the top panel's close: settings back to the pause panel, a finished game home (its panel has no close)
        if (PanelMngr.settingsPanel.ActiveSelf)
        {
            PanelMngr.CloseSettingsPanel();
            return true;
        }
        if (_state == States.GameOver && PanelMngr.gameOverPanel.ActiveSelf)
        {
            GoHome();
            return true;
        }
        // the pause panel closes on the key as every pause does: back to play
        if (_state == States.Pause && PanelMngr.pausePanel.ActiveSelf)
        {
            Unpause();
            return true;
        }
        // like the pause button: the key is taken, but a board still settling is not paused under its merges
        PauseAtRest();
        return true;
    }

    // coins are diamonds of the profile, credited at the settle's take: a coin shown takes one of them into the air
    private void OnCoin(Vector2 world)
    {
        if (_held > 0)
        {
            _held--;
            CoinFlights.Unhold(1);
        }
        GlobalEventHandle.EmitOnEarnHex(new Vector3(world, 0));
        AudioManager.Instance.PlayVornSound(VornSoundeType.Coin);
    }

    private void OnRest()
    {
        // what the settle did not show as coins goes onto the counter now
        if (_held > 0) CoinFlights.Release(_held);
        _held = 0;
        ScoreMngr.ShowRecord();
        SaveAtRest();
    }

    // ---------------------------------------------------------------- states

    public void Play()
    {
        GameState = States.Play;
        PanelMngr.ShowHUDPanel();
    }

    /// <summary>Pauses a running game; a finished one stays finished.</summary>
    public void Pause(bool withPopup)
    {
        if (_state != States.Play) return;
        GameState = States.Pause;
        if (withPopup) PanelMngr.ShowPausePanel();
    }

    /// <summary>
    /// The player's pause (the button and the back key): only with the board at rest, so the pause panel never
    /// opens over merges or a blast half run with the game's clock stopped. While it settles nothing happens.
    /// </summary>
    public void PauseAtRest()
    {
        if (HexGridMngr.Busy) return;
        Pause(true);
    }

    /// <summary>Back to play from a pause; a finished game is never turned back into play.</summary>
    public void Unpause()
    {
        if (_state != States.Pause) return;
        GameState = States.Play;
        PanelMngr.ClosePausePanel();
    }

    public void GameOver()
    {
        if (_state == States.GameOver) return;
        GameState = States.GameOver;
        // the finished board is stored with its state, so a revive interrupted later resumes from it
        var store = Engine.Instance.Store;
        HexGridMngr.StoreHexGrid();
        store.SetInt(ScoreManager.LastScoreKey, ScoreMngr.Score);
        store.Flush();
        PanelMngr.ShowGameOverPanel();
    }

    public void Restart()
    {
        Engine.Instance.TimeScale = 1f;
        Engine.Instance.Scenes.Load(HexScene.SceneName);
    }

    public void Retry()
    {
        GameState = States.GameOver;
        Restart();
    }

    /// <summary>Back to play after a game over: the lower rows blast away and the board settles.</summary>
    public void Revive()
    {
        if (_state != States.GameOver) return;
        IsReviveRequested = true;
        Play();
        HexGridMngr.Revive();
        // the spent diamonds, the state and the revived board reach the disk in one write
        Engine.Instance.Store.Flush();
    }

    /// <summary>Leaves for the home scene: the record is kept and the next visit starts a fresh game.</summary>
    public void GoHome()
    {
        ScoreMngr.StoreBestAndLastScore();
        GameState = States.GameOver;
        Engine.Instance.TimeScale = 1f;
        Engine.Instance.Store.Flush();
        Engine.Instance.Scenes.Load(BackController.HomeScene);
    }

    public void Replay()
    {
        ScoreMngr.StoreBestAndLastScore();
        GameState = States.GameOver;
        Restart();
    }

    // ---------------------------------------------------------------- saving

    /// <summary>
    /// A settle was taken: its rewards are credited now — the coins' diamonds (kept off the counter until they
    /// are shown), the merges' achievement, the task for a 9, the record — and the board and score it rests at
    /// are stored with them, the group waiting after it too (none after a drop). The grid flushes the one write.
    /// </summary>
    private void SaveTaken(HexTake take)
    {
        var r = take.Result;
        if (r.Coins > 0)
        {
            CoinFlights.Hold(r.Coins);
            _held += r.Coins;
            GM.Instance.AddDiamond(r.Coins, false);
        }
        if (r.Merges > 0) AchiveData.Instance.Add(AchieveMerges, r.Merges, true);
        if (r.Nines > 0) TaskData.Instance.Add(TaskNine, 9, false);
        if (_state is not (States.Play or States.Pause)) return;
        var store = Engine.Instance.Store;
        store.SetString(HexGridManager.HexGridKey, take.End.Board.ToGridString());
        store.SetString(HexGridManager.HexGroupKey, HexGridMngr.WaitingGroup is { } g ? HexBoard.ToGroupString(g.Numbers) : "");
        ScoreMngr.StoreTaken(take.End.Score);
        store.SetInt(GameStateKey, (int)_state);
    }

    /// <summary>
    /// At every rest of a running game: board, waiting group, score and record in one write, next to the stored
    /// state that says whether the game is still open.
    /// </summary>
    public void SaveAtRest()
    {
        if (_state is not (States.Play or States.Pause) || HexGridMngr.Busy) return;
        HexGridMngr.StoreHexGrid();
        ScoreMngr.StoreBestAndLastScore();
        Engine.Instance.Store.SetInt(GameStateKey, (int)_state);
        Engine.Instance.Store.Flush();
    }

    // leaving the window or quitting writes the last rest: a board in the middle of a settle is never written
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        SaveAtRest();
        Engine.Instance.Store.Flush();
    }

    protected override void OnApplicationQuit()
    {
        SaveAtRest();
        Engine.Instance.Store.Flush();
    }
}

/// <summary>The score (kept by the rules), its announcements, the stored last score and the record of game 5.</summary>
public sealed class ScoreManager : Behaviour
{
    public const string LastScoreKey = "LastScore";

    public HexGridManager grid = null!;
    private Action<int>? _changed;

    public int Score
    {
        get => grid.Rules.Score;
        set => grid.Rules.Score = value;
    }

    public int LastScore
    {
        get => Engine.Instance.Store.GetInt(LastScoreKey);
        set => Engine.Instance.Store.SetInt(LastScoreKey, value);
    }

    protected override void Awake()
    {
        _changed = GlobalEventHandle.EmitOnRefreshScore;
        grid.Rules.ScoreChanged += _changed;
    }

    protected override void OnDestroy() => grid.Rules.ScoreChanged -= _changed;

    // the record as the player has seen it while a taken settle climbs to a score already stored as the record
    private int? _shownRecord;

    /// <summary>The record the score is shown against.</summary>
    public int ShownRecord => _shownRecord ?? GetBestScore();

    /// <summary>A take's end score: the score to resume with and the record, the shown record held until the rest.</summary>
    public void StoreTaken(int endScore)
    {
        _shownRecord ??= GetBestScore();
        LastScore = endScore;
        GM.Instance.SaveScoreRecord(GameManager.GameId, endScore);
    }

    public void ShowRecord() => _shownRecord = null;

    /// <summary>Keeps the score to resume with; true when it is a new record.</summary>
    public bool StoreBestAndLastScore()
    {
        LastScore = Score;
        var gm = GM.Instance;
        if (gm.GetScoreRecord(GameManager.GameId) >= Score) return false;
        gm.SaveScoreRecord(GameManager.GameId, Score);
        return true;
    }

    public int GetBestScore() => GM.Instance.GetScoreRecord(GameManager.GameId);
}

/// <summary>Counts the merges of a chain (kept by the rules) and shows a label for every combo.</summary>
public sealed class ComboMananger : Behaviour
{
    public HexGridManager grid = null!;
    public SceneObject layer = null!;

    public int mergeCount => grid.Rules.ChainMerges;
    public int ComboNumber => grid.Rules.ComboNumber;

    /// <summary>The combo label at a design point: "连击!" for the first combo of a chain, then "连击 X" and its number.</summary>
    public void ShowCombo(Vector2 design, int comboNumber)
    {
        string text = comboNumber < 2
            ? Language.Instance.GetText(HexTexts.Combo)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, Language.Instance.GetText(HexTexts.ComboX), comboNumber);
        var label = Shell.UI.Ui.Text(layer, "combo", text, 64, Color.Hex("#FFE066"), layer.InverseTransformPoint(design), new Vector2(420, 90));
        label.OutlineWidth = 4;
        label.OutlineColor = Color.Hex("#7A2E00").WithAlpha(0.85f);
        var c = label.Owner.AddComponent<ComboControl>();
        c.clock = grid.Clock;
        c.text = label;
    }
}

/// <summary>A combo label: rises, fades out with a double smoothstep and is gone after a second, timed on the scene's clock.</summary>
public sealed class ComboControl : Behaviour
{
    public const float Life = 1f;
    public const float RiseSpeed = 120f;
    public const float FadeAfter = 0.3f;
    public const float FadeTime = 0.7f;

    public SceneClock clock = null!;
    public Label text = null!;
    private float _age;
    private Color _start;
    private Vector2 _from;

    protected override void Start()
    {
        _start = text.Color;
        _from = Owner.LocalPosition;
    }

    protected override void Update()
    {
        float dt = clock.DeltaTime;
        _age += dt;
        Owner.LocalPosition = _from + new Vector2(0, RiseSpeed * _age);
        if (_age > FadeAfter)
        {
            float t = Math.Clamp((_age - FadeAfter) / FadeTime, 0f, 1f);
            float s = SmoothStep(SmoothStep(t));
            text.Color = _start.WithAlpha(_start.A * (1f - s));
        }
        if (_age >= Life) SceneObject.Destroy(Owner);
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
