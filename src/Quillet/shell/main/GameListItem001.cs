using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>Game 001's tile: a block showing the best number made so far (at least 5) that sways to and fro.</summary>
public sealed class GameListItem001 : GameListItemBase
{
    public const int MinShownNumber = 5;
    public const float SwayDegrees = 5f;

    /// <summary>The demonstration block and its number.</summary>
    public SceneObject block = null!;
    public INumberTile? blockView;
    public Label? txt_block;

    public int ShownNumber { get; private set; }

    public override void PlayAnim()
    {
        KillAnim();
        ShownNumber = Math.Max(AchiveData.Instance.Get(3).value, MinShownNumber);
        if (blockView != null) blockView.SetNum(ShownNumber);
        else if (txt_block != null) txt_block.Text = ShownNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        block.DoKill();
        block.LocalRotation = 0f;
        m_anim = Tween.Sequence()
            .Append(block.DoRotate(SwayDegrees, 0.5f).SetRelative().SetEase(Ease.Linear))
            .Append(block.DoRotate(-2 * SwayDegrees, 1f).SetRelative().SetEase(Ease.Linear))
            .Append(block.DoRotate(SwayDegrees, 0.5f).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetTarget(this);
    }
}
