using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>Game 001's result panel: the score and the best score, a video revive, home and play again.</summary>
public sealed class G00102 : Behaviour, IResultPanel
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
        RefreshAdStatus();
        AudioManager.Instance.PlayEffect(AudioEffectType.Victory);
        AdManager.Instance.ShowInterstitial();
    }

    public void RefreshAdStatus() =>
        Shell.UI.GreyLook.Video(img_video);

    public void OnClickVideo()
    {
        AdManager.Instance.ShowVideo(() =>
        {
            var model = M001.GetInstance();
            if (model == null) return;
            GM.Instance.SetSavedGameID(1);
            model.FillBlood(false);
            model.DoFillLife?.Invoke();
            if (!IsDestroyed) DialogManager.CloseOrDestroy(Owner);
        });
    }

    public void OnClickHome()
    {
        var model = M001.GetInstance();
        if (model != null) model.Score = 0;
        GM.Instance.SetSavedScore(1, 0);
        GM.Instance.SetSavedGameID(0);
        DialogManager.CloseOrDestroy(Owner);
        GlobalEventHandle.EmitOnGotoPageHandle("main");
    }

    public void OnClickAgain()
    {
        GM.Instance.SetSavedScore(1, 0);
        GM.Instance.SetSavedGameID(0);
        var model = M001.GetInstance();
        if (model != null)
        {
            model.Score = 0;
            model.StartNewGame();
        }
        DialogManager.CloseOrDestroy(Owner);
    }
}
