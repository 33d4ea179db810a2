namespace Quillet.Shell.Pages;

/// <summary>
/// One screen's subscription to <see cref="GlobalEventHandle.OnVideoLoaded"/>: taken when the screen shows, given
/// back when it hides or goes, never twice.
/// </summary>
internal sealed class VideoLoadedHook
{
    private Action? _handler;

    public void On(Action handler)
    {
        if (_handler != null) return;
        _handler = handler;
        GlobalEventHandle.OnVideoLoaded += handler;
    }

    public void Off()
    {
        if (_handler == null) return;
        GlobalEventHandle.OnVideoLoaded -= _handler;
        _handler = null;
    }
}
