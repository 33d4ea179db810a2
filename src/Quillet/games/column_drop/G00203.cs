using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.ColumnDrop;

/// <summary>Game 002's result panel: the score and the best score, a video revive, home and play again.</summary>
public sealed class G00203 : Behaviour, IResultPanel
{
    public Label txt_score = null!;
    public Label txt_maxScore = null!;
    public Button btn_video = null!;
    public Image img_video = null!;
    public Button btn_home = null!;
    public Button btn_again = null!;
    public Shell.UI.NewBestBadge newBest = null!;

    /// <summary>Connects the buttons once the builder has set the parts.</summary>
    public void Bind()
    {
        btn_video.OnClick.AddListener(OnClickVideo);
        btn_home.OnClick.AddListener(OnClickHome);
        btn_again.OnClick.AddListener(OnClickAgain);
    }

    public void Init(int score, int maxScore)
    {
        txt_score.Text = NumberFormat.Score(score);
        txt_maxScore.Text = NumberFormat.Score(maxScore);
        newBest.Show(score, maxScore);
        GM.Instance.SetSavedGameID(0);
        GM.Instance.SetSavedScore(M002.GAME_ID, 0);
        RefreshAdStatus();
        AudioManager.Instance.PlayEffect(AudioEffectType.Victory);
        AdManager.Instance.ShowInterstitial();
    }

    protected override void OnEnable() => GlobalEventHandle.OnVideoLoaded += OnVideoLoaded;
    protected override void OnDisable() => GlobalEventHandle.OnVideoLoaded -= OnVideoLoaded;

    private void OnVideoLoaded()
    {
        // the ad service may report from its own thread
        if (Engine.Instance.IsMainThread) RefreshAdStatus();
        else Engine.Instance.Post(RefreshAdStatus);
    }

    public void RefreshAdStatus()
    {
        if (IsDestroyed) return;
        Shell.UI.GreyLook.Video(img_video);
    }

    /// <summary>A video revive: the game is ours again and the board frees its lowest rows.</summary>
    public void OnClickVideo()
    {
        AdManager.Instance.ShowVideo(() =>
        {
            if (IsDestroyed) return;
            var model = M002.GetInstance();
            if (model == null) return;
            GM.Instance.SetSavedGameID(M002.GAME_ID);
            model.DoRevive?.Invoke();
            DialogManager.CloseOrDestroy(Owner);
        });
    }

    public void OnClickHome()
    {
        var model = M002.GetInstance();
        if (model != null) model.Score = 0;
        GM.Instance.SetSavedScore(M002.GAME_ID, 0);
        GM.Instance.SetSavedGameID(0);
        DialogManager.CloseOrDestroy(Owner);
        GlobalEventHandle.EmitOnGotoPageHandle("main");
    }

    public void OnClickAgain()
    {
        GM.Instance.SetSavedGameID(M002.GAME_ID);
        DialogManager.CloseOrDestroy(Owner);
        M002.GetInstance()?.StartNewGame();
    }
}
