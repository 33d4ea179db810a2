using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.SlideMerge;

/// <summary>Game 004's game-over panel: score, record, and the ways on (again, home, a video back to the board).</summary>
public sealed class G00403 : Behaviour, IResultPanel
{
    public Label txt_score = null!;
    public Label txt_record = null!;
    public Image img_ads = null!;
    public Shell.UI.NewBestBadge newBest = null!;

    private bool _closed;

    protected override void OnEnable() => GlobalEventHandle.OnVideoLoaded += RefreshVideoStatus;
    protected override void OnDisable() => GlobalEventHandle.OnVideoLoaded -= RefreshVideoStatus;

    public void Init(int score, int maxScore)
    {
        txt_score.Text = NumberFormat.Score(score);
        txt_record.Text = NumberFormat.Score(maxScore);
        newBest.Show(score, maxScore);
        // the finished game is not resumed
        GM.Instance.SetSavedGameID(0);
        RefreshVideoStatus();
    }

    // the sound and the advert come when the panel does, which may be after a level-up is claimed
    protected override void Start()
    {
        AudioManager.Instance.PlayEffect(AudioEffectType.Victory);
        AdManager.Instance.ShowInterstitial();
    }

    public void RefreshVideoStatus()
    {
        Shell.UI.GreyLook.Video(img_ads);
    }

    /// <summary>Asks for a video; its reward closes the panel and gives the board back able to move.</summary>
    public void OnClickAds()
    {
        AdManager.Instance.ShowVideo(() =>
        {
            if (_closed || IsDestroyed) return;
            Close();
            G004.Instance?.Revive();
        });
    }

    public void OnClickHome()
    {
        if (_closed) return;
        GM.Instance.SetSavedScore(G004.GameId, 0);
        GM.Instance.SetSavedGameID(0);
        Close();
        GlobalEventHandle.EmitOnGotoPageHandle("main");
    }

    public void OnClickAgain()
    {
        if (_closed) return;
        G004.Instance?.StartNewGame();
        Close();
    }

    private void Close()
    {
        _closed = true;
        DialogManager.CloseOrDestroy(Owner);
    }
}
