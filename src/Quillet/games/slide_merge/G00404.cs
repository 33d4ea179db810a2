using System.Globalization;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.SlideMerge;

/// <summary>Game 004's win panel, shown each time the win number is made: continue, home, or a video for 5 more diamonds.</summary>
public sealed class G00404 : Behaviour
{
    public Label txt_desc = null!;
    public Image img_ad = null!;
    public SceneObject tileHolder = null!;

    private bool _closed, _paid;
    private Tween? _glow;

    protected override void OnEnable() => GlobalEventHandle.OnVideoLoaded += RefreshAdStatus;
    protected override void OnDisable() => GlobalEventHandle.OnVideoLoaded -= RefreshAdStatus;

    public void Init(int num)
    {
        txt_desc.Text = string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(SlideMergeViews.TxtWinDesc), num);
        for (int i = tileHolder.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(tileHolder.GetChild(i));
        SlideMergeViews.MiniTile(tileHolder, "tile", Vector2.Zero, tileHolder.Size.X, num);
        _glow?.Kill();
        tileHolder.LocalRotation = -4;
        _glow = tileHolder.DoRotate(4, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        RefreshAdStatus();
    }

    // the sound and the advert come when the panel does, which may be after a level-up is claimed
    protected override void Start()
    {
        AdManager.Instance.ShowInterstitial();
    }

    public void RefreshAdStatus()
    {
        Shell.UI.GreyLook.Video(img_ad);
    }

    /// <summary>Only with a ready video: its reward pays 5 diamonds (once) and closes the panel; play goes on.</summary>
    public void OnClickAdButton()
    {
        if (_closed || !AdManager.Instance.CheckVideo()) return;
        AdManager.Instance.ShowVideo(() =>
        {
            if (_paid || _closed || IsDestroyed) return;
            _paid = true;
            GM.Instance.AddDiamond(Constant.GEM_REWARD, true);
            Close();
        });
    }

    public void OnClickContinueButton()
    {
        if (_closed) return;
        Close();
    }

    public void OnClickHomeButton()
    {
        if (_closed) return;
        GM.Instance.SetSavedGameID(0);
        GlobalEventHandle.EmitOnGotoPageHandle("main");
        Close();
    }

    private void Close()
    {
        _closed = true;
        DialogManager.CloseOrDestroy(Owner);
    }
}
