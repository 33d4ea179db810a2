using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// One tile of the game list: the game's name, its record and a small looping demonstration. Tapping the tile
/// starts its game. Games without a demonstration of their own use this tile as it is.
/// </summary>
public class GameListItemBase : Behaviour
{
    public int gameID;
    public Image? icon;
    public Label txt_name = null!;
    public Label txt_record = null!;

    /// <summary>The running demonstration; bound to the tile.</summary>
    protected Sequence? m_anim;

    public virtual void Open()
    {
        RefreshRecord();
        PlayAnim();
    }

    public virtual void RefreshRecord()
    {
        var gm = GM.Instance;
        txt_record.Text = ShellGames.Get(gameID)?.RecordText(gm) ?? NumberFormat.Score(gm.GetScoreRecord(gameID));
    }

    public virtual void PlayAnim() { }

    public void OnClickGame() => GlobalEventHandle.EmitOnStartGameHandle(gameID, 0);

    protected void KillAnim()
    {
        m_anim?.Kill();
        m_anim = null;
    }

    protected override void OnDestroy() => KillAnim();
}
