using Quillet.Bridges;
using Quillet.Platform;

namespace Quillet.Shell.UI;

/// <summary>
/// The one way a control is shown switched off: its face, label and icon grey together, and a tap on it says why
/// in a toast instead of doing nothing silently.
/// </summary>
public static class GreyLook
{
    /// <summary>"No video available right now".</summary>
    public const string NoVideo = "TXT_NO_93101";
    /// <summary>"Not enough diamonds".</summary>
    public const string NoDiamonds = "TXT_NO_50001";
    /// <summary>"No move to take back".</summary>
    public const string NoUndo = "TXT_NO_93102";

    /// <summary>Greys the control (or gives it its colour back); tapped while grey it says <paramref name="reasonId"/>.</summary>
    public static void Set(Image face, bool available, string reasonId)
    {
        face.Material = available ? null : Material.Grey;
        var button = face.Owner.GetComponent<Button>() ?? face.Owner.GetComponentInParent<Button>();
        if (button != null) button.GreyReason = reasonId;
    }

    /// <summary>A video button: grey while no rewarded video is ready.</summary>
    public static void Video(Image face) => Set(face, AdManager.Instance.CheckVideo(), NoVideo);
}
