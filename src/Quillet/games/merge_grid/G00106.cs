using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>The prop tip: offers a free bomb for a video when the player is down to the last value.</summary>
public sealed class G00106 : Behaviour
{
    public Button btn_video = null!;
    public Image img_video = null!;
    public Button btn_close = null!;

    private Action? _onVideo, _onClose;

    /// <summary>Connects the buttons once the builder has set the parts.</summary>
    public void Bind()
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


    public void RefreshAdStatus() =>
        Shell.UI.GreyLook.Video(img_video);

    public void OnClickVideo()
    {
        _onVideo?.Invoke();
        if (!IsDestroyed) DialogManager.CloseOrDestroy(Owner);
    }

    public void OnClickClose()
    {
        _onClose?.Invoke();
        if (!IsDestroyed) DialogManager.CloseOrDestroy(Owner);
    }
}
