using Quillet.Platform;
using Quillet.Bridges;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>The prop tip: offers a free bomb for a video when the player is down to the last value.</summary>
public sealed class G00106 : Behaviour
{
    public Button btn_video = null!;
    public Image img_video = null!;
    public Button btn_close = null!;

    private Action? _onVideo, _onClose;

    protected override void Awake()
    {
        btn_video.OnClick.AddListener(OnClickVideo);
        btn_close.OnClick.AddListener(OnClickClose);
    }

    public void Init(Action onVideo, Action onClose)
    {
        _onVideo = onVideo;
        _onClose = onClose;
        RefreshAdStatus();
    }

    protected override void OnEnable() => RefreshAdStatus();

    public void RefreshAdStatus() =>
        img_video.Material = AdManager.Instance.CheckVideo() ? null : Material.Grey;

    private void OnClickVideo()
    {
        _onVideo?.Invoke();
        if (!IsDestroyed) DialogManager.CloseOrDestroy(Owner);
    }

    private void OnClickClose()
    {
        _onClose?.Invoke();
        if (!IsDestroyed) DialogManager.CloseOrDestroy(Owner);
    }
}
