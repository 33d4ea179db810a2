using System.Globalization;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.ColourLink;

/// <summary>
/// Game 003's victory panel: the first-clear award (paid when the board was won), then the next level, home, or a
/// video for 5 more diamonds before going on. After the last level the way on is the pack list.
/// </summary>
public sealed class G00303 : Behaviour
{
    public SceneObject award = null!;
    public Label txt_award = null!;
    public Label txt_level = null!;
    public Label txt_next = null!;
    public Image button_video = null!;

    public int _currentLevel;
    public int _nextLevel;
    public int _lv;
    public int _award;
    public int _exp;

    private bool _closed, _paid;

    protected override void OnEnable() => GlobalEventHandle.OnVideoLoaded += RefreshVideoStatus;
    protected override void OnDisable() => GlobalEventHandle.OnVideoLoaded -= RefreshVideoStatus;

    public void Init(bool showAward, int currentLevel, int nextLevel, int lv, int award, int exp)
    {
        _currentLevel = currentLevel;
        _nextLevel = Configs.TG00301.ContainsKey(nextLevel) ? nextLevel : 0;
        _lv = lv;
        _award = award;
        _exp = exp;
        this.award.SetActive(showAward);
        txt_award.Text = "+" + award.ToString(CultureInfo.InvariantCulture);
        int shown = Configs.TG00301.TryGetValue(currentLevel, out var row) ? row.Level : 0;
        txt_level.Text = string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(ColourLinkViews.TxtLevelCaption), shown);
        // the last level leads to the pack list, not to a level that is not there
        txt_next.Text = Language.Instance.GetText(_nextLevel != 0 ? ColourLinkViews.TxtNext : ColourLinkViews.TxtAllPacks);
        RefreshVideoStatus();
    }

    // the advert comes when the panel does: it may wait behind a level-up; its pop sound is the dialog stack's
    protected override void Start() => AdManager.Instance.ShowInterstitial();

    public void RefreshVideoStatus()
    {
        Shell.UI.GreyLook.Video(button_video);
    }

    public void OnClickNext()
    {
        if (_closed) return;
        Close();
        var board = M00301.GetInstance();
        board?.DestroyMap();
        if (_nextLevel != 0)
        {
            GM.Instance.SetSavedGameID(M00301.GAME_ID);
            board?.StartNewGame(_nextLevel);
            GlobalEventHandle.EmitDoRefreshCheckPoint(_lv);
            return;
        }
        GM.Instance.SetSavedGameID(0);
        GlobalEventHandle.EmitDoRefreshCheckPoint(_lv);
        GlobalEventHandle.EmitOnGotoPageHandle(ColourLinkViews.PackPage);
    }

    /// <summary>A ready video pays 5 diamonds once, then goes on as the next button.</summary>
    public void OnClickVideo()
    {
        if (_closed || !AdManager.Instance.CheckVideo()) return;
        AdManager.Instance.ShowVideo(() =>
        {
            if (_paid || _closed || IsDestroyed) return;
            _paid = true;
            GM.Instance.AddDiamond(Constant.GEM_REWARD, true);
            OnClickNext();
        });
    }

    public void OnClickHome()
    {
        if (_closed) return;
        Close();
        GM.Instance.SetSavedGameID(0);
        M00301.GetInstance()?.DestroyMap();
        GlobalEventHandle.EmitOnGotoPageHandle("main");
        GlobalEventHandle.EmitDoRefreshCheckPoint(_lv);
    }

    private void Close()
    {
        _closed = true;
        DialogManager.CloseOrDestroy(Owner);
    }
}
