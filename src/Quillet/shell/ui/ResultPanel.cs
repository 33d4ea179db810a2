using Quillet.Bridges;
using Quillet.Platform;

namespace Quillet.Shell.UI;

/// <summary>
/// The result panel the score games share: final and best score, a video revive, home and play again. A game says
/// only how its model revives and starts over; the panel's look and its bookkeeping of the saved game are here.
/// </summary>
public abstract class ResultPanel : Behaviour, IResultPanel
{
    public Label txt_score = null!;
    public Label txt_maxScore = null!;
    public Button btn_video = null!;
    public Image img_video = null!;
    public Button btn_home = null!;
    public Button btn_again = null!;
    public NewBestBadge newBest = null!;

    protected abstract int GameId { get; }

    /// <summary>The video's reward: the game's model takes the player back in; false when no game is running.</summary>
    protected abstract bool ReviveModel();

    /// <summary>The running game's score goes back to 0 (the player leaves it).</summary>
    protected abstract void ClearModelScore();

    /// <summary>Play again: the model starts a new game.</summary>
    protected abstract void StartModelAgain();

    /// <summary>Builds the shared panel with this game's texts and wires a <typeparamref name="T"/> to it.</summary>
    public static SceneObject Build<T>(SceneObject? parent, string name, string titleId, string scoreId, string bestId,
        string againId, string videoId) where T : ResultPanel, new()
    {
        var parts = Panels.Result(parent, name, titleId, scoreId, bestId);
        var again = parts.AddButton("btn_again", ButtonStyle.Primary, againId, Icon.Restart);
        var video = parts.AddButton("btn_video", ButtonStyle.Video, videoId, Icon.Video);
        var home = parts.AddButton("btn_home", ButtonStyle.Neutral, HomeTexts.Home, Icon.Home);

        var panel = parts.Root.AddComponent<T>();
        panel.txt_score = parts.Score!;
        panel.txt_maxScore = parts.Best!;
        panel.newBest = parts.NewBest!;
        panel.btn_video = video;
        panel.img_video = video.Owner.GetComponent<Image>()!;
        panel.btn_home = home;
        panel.btn_again = again;
        panel.Bind();
        return parts.Root;
    }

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
        // the game has ended: a restart must not resume it unless the video revives it
        GM.Instance.SetSavedGameID(0);
        GM.Instance.SetSavedScore(GameId, 0);
        RefreshAdStatus();
    }

    // the sound and the advert come when the panel does, which may be after a level-up is claimed
    protected override void Start()
    {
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
        GreyLook.Video(img_video);
    }

    /// <summary>A video revive: the game is the player's again and its board carries on.</summary>
    public void OnClickVideo()
    {
        AdManager.Instance.ShowVideo(() =>
        {
            if (IsDestroyed) return;
            GM.Instance.SetSavedGameID(GameId);
            if (!ReviveModel())
            {
                GM.Instance.SetSavedGameID(0);
                return;
            }
            DialogManager.CloseOrDestroy(Owner);
        });
    }

    public void OnClickHome()
    {
        ClearModelScore();
        GM.Instance.SetSavedScore(GameId, 0);
        GM.Instance.SetSavedGameID(0);
        DialogManager.CloseOrDestroy(Owner);
        GlobalEventHandle.EmitOnGotoPageHandle("main");
    }

    public void OnClickAgain()
    {
        GM.Instance.SetSavedScore(GameId, 0);
        DialogManager.CloseOrDestroy(Owner);
        StartModelAgain();
    }
}
