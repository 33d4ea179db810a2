using System.Globalization;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// The continue dialog of games 001 and 002: the highest block, a ten-second countdown, a revive for a video
/// or for diamonds, and a decline that hands over to the game's result panel (the countdown declines too).
/// </summary>
public sealed class Finish : Behaviour
{
    public const float CountdownSeconds = 10f;
    public const float PulseScale = 1.1f;
    public const float PulseSeconds = 1f;
    public const float DeclineDelay = 2f;
    public const float DeclineGrowSeconds = 0.2f;
    public const int MaxReviveCost = 40;
    public const string NotEnoughDiamonds = "TXT_NO_50001";

    public SceneObject obj_block001 = null!;
    public SceneObject obj_block002 = null!;
    /// <summary>Runs out as the countdown.</summary>
    public Image img_progress = null!;
    public Image img_video = null!;
    public Button btn_video = null!;
    public Button btn_coin = null!;
    public Button btn_again = null!;
    public Label txt_price = null!;

    public int GameID;

    private Tween? m_countdown;
    private bool m_done;

    /// <summary>True once a revive or the decline has closed the dialog.</summary>
    public bool IsDone => m_done;

    protected override void Awake()
    {
        btn_video.OnClick.AddListener(OnClickAds);
        btn_coin.OnClick.AddListener(OnClickCoin);
        btn_again.OnClick.AddListener(OnClickAgain);
    }

    public void Load(int gameId, int number)
    {
        GameID = gameId;
        // a game that ends here is not resumed after a restart unless it is revived
        GM.Instance.SetSavedGameID(0);
        GM.Instance.SetSavedScore(gameId, 0);

        // the doubling games' blocks stand in the second holder
        var game = ShellGames.Finish(gameId);
        bool doubling = game?.DoublingNumbers ?? false;
        obj_block001.SetActive(!doubling);
        obj_block002.SetActive(doubling);
        ShowBlock(doubling ? obj_block002 : obj_block001, game?.BlockTemplate ?? "", number, doubling);

        RefreshPrice();
    }

    protected override void Start()
    {
        img_progress.FillAmount = 1f;
        m_countdown = img_progress.DoFillAmount(0f, CountdownSeconds).SetEase(Ease.Linear).OnComplete(OnClickAgain);

        Pulse(btn_video.Owner);
        Pulse(btn_coin.Owner);

        var again = btn_again.Owner;
        again.LocalScale = Vector2.Zero;
        again.DoScale(1f, DeclineGrowSeconds).SetDelay(DeclineDelay);

        RefreshVideo();
    }

    // an open screen follows the video's readiness (a video may finish loading while the countdown runs)
    protected override void OnEnable() => GlobalEventHandle.OnVideoLoaded += RefreshVideo;
    protected override void OnDisable() => GlobalEventHandle.OnVideoLoaded -= RefreshVideo;

    /// <summary>The video button is grey while no rewarded video is ready.</summary>
    public void RefreshVideo() => Shell.UI.GreyLook.Video(img_video);

    private static void Pulse(SceneObject o)
    {
        o.LocalScale = Vector2.One;
        o.DoScale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Video revive: only for a running game 001 or 002 and only while a video is ready.</summary>
    public void OnClickAds()
    {
        if (m_done || ShellGames.Finish(GameID) == null) return;
        if (!AdManager.Instance.CheckVideo()) return;
        AdManager.Instance.ShowVideo(() =>
        {
            // the reward arrives later; by then the countdown may have handed over to the result panel
            if (m_done || IsDestroyed) return;
            var game = ShellGames.Finish(GameID);
            if (game != null) Revive(game);
        });
    }

    /// <summary>Paid revive: the price is charged and doubles for next time, up to 40.</summary>
    public void OnClickCoin()
    {
        if (m_done) return;
        var game = ShellGames.Finish(GameID);
        if (game == null) return;
        int price = game.ReviveCost;
        var gm = GM.Instance;
        // short of diamonds the button is grey, and its tap has said so
        if (!gm.IsFullDiamond(price)) return;
        gm.ConsumeDiamond(price);
        game.ReviveCost = Math.Min(2 * price, MaxReviveCost);
        Revive(game);
    }

    /// <summary>Decline (also the end of the countdown): close, then open the game's result panel.</summary>
    public void OnClickAgain()
    {
        if (m_done) return;
        m_done = true;
        m_countdown?.Kill();
        int gameId = GameID;
        DialogManager.CloseOrDestroy(Owner, () => OpenResultPanel(gameId));
    }

    private void Revive(IFinishGame game)
    {
        m_done = true;
        m_countdown?.Kill();
        GM.Instance.SetSavedGameID(GameID);
        game.Revive();
        DialogManager.CloseOrDestroy(Owner);
    }

    private static void OpenResultPanel(int gameId)
    {
        var game = ShellGames.Finish(gameId);
        var res = Engine.Instance.Resources;
        if (game == null || !res.HasPrefab(game.ResultPanel)) return;
        var panel = res.Instantiate(game.ResultPanel, null);
        panel.GetComponentInChildren<IResultPanel>(includeInactive: true)?.Init(game.Score, game.MaxScore);
        if (DialogManager.Instance is { } dm) dm.Show(panel);
    }

    private void RefreshPrice()
    {
        var game = ShellGames.Finish(GameID);
        txt_price.Text = game != null ? game.ReviveCost.ToString(CultureInfo.InvariantCulture) : "";
        // short of diamonds the paid revive is grey, and a tap on it says so
        Shell.UI.GreyLook.Set(btn_coin.GetComponent<Image>()!, game == null || GM.Instance.IsFullDiamond(game.ReviveCost),
            NotEnoughDiamonds);
    }

    /// <summary>The game's own block view when it offers one, else a tile drawn in the shared number palette.</summary>
    private static void ShowBlock(SceneObject holder, string template, int number, bool doubling)
    {
        for (int i = holder.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(holder.GetChild(i));
        var res = Engine.Instance.Resources;
        if (template.Length > 0 && res.HasPrefab(template))
        {
            var view = res.Instantiate(template, holder);
            if (view.GetComponentInChildren<INumberTile>(includeInactive: true) is { } tile)
            {
                view.LocalPosition = Vector2.Zero;
                float s = holder.Size.X / MathF.Max(1f, view.Size.X);
                view.LocalScale = new Vector2(s, s);
                tile.SetNum(number);
                return;
            }
            SceneObject.DestroyImmediate(view);
        }
        DialogViews.BuildNumberTile(holder, number, doubling);
    }

    protected override void OnDestroy()
    {
        btn_video.Owner.DoKill();
        btn_coin.Owner.DoKill();
        btn_again.Owner.DoKill();
        img_progress.DoKill();
    }
}
