using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// Game 001's tile: a block showing the best number made so far (at least 5) that sways to and fro, and now and then
/// a moment of the game: two blocks of the same number slide in beside it, the three fuse and it shows one more.
/// </summary>
public sealed class GameListItem001 : GameListItemBase
{
    public const int MinShownNumber = 5;
    public const float SwayDegrees = 5f;
    /// <summary>One loop of the demo: the sway, then the merge and its settling.</summary>
    public const float LoopSeconds = 4f;

    /// <summary>The demonstration block and its number.</summary>
    public SceneObject block = null!;
    public INumberTile? blockView;
    public Label? txt_block;
    /// <summary>The two blocks that join the middle one in the merge moment (set by the builder; may be absent).</summary>
    public readonly List<(SceneObject Block, INumberTile? View, Label? Text)> sideBlocks = new();

    public int ShownNumber { get; private set; }

    public override void PlayAnim()
    {
        KillAnim();
        ShownNumber = Math.Max(AchiveData.Instance.Get(3).value, MinShownNumber);
        Show(blockView, txt_block, ShownNumber);
        block.DoKill();
        block.LocalRotation = 0f;
        block.LocalScale = Vector2.One;
        var s = Tween.Sequence()
            .Append(block.DoRotate(SwayDegrees, 0.5f).SetRelative().SetEase(Ease.Linear))
            .Append(block.DoRotate(-2 * SwayDegrees, 1f).SetRelative().SetEase(Ease.Linear))
            .Append(block.DoRotate(SwayDegrees, 0.5f).SetRelative().SetEase(Ease.Linear));
        if (sideBlocks.Count == 2) AppendMerge(s);
        m_anim = s.SetLoops(-1).SetTarget(this);
    }

    /// <summary>The side blocks pop in with the shown number, slide into the middle, and the middle grows by one.</summary>
    private void AppendMerge(Sequence s)
    {
        float t0 = s.Duration;
        foreach (var (side, view, text) in sideBlocks)
        {
            side.DoKill();
            Show(view, text, ShownNumber);
            var home = side.LocalPosition;
            side.LocalScale = Vector2.Zero;
            s.InsertCallback(t0, () =>
            {
                side.LocalPosition = home;
                side.LocalScale = Vector2.Zero;
                side.SetActive(true);
            });
            s.Insert(t0, side.DoScale(0.8f, 0.25f).SetEase(Ease.OutBack));
            s.Insert(t0 + 0.6f, side.DoLocalMove(Vector2.Zero, 0.22f).SetEase(Ease.InBack));
            s.Insert(t0 + 0.6f, side.DoScale(0.5f, 0.22f));
            s.InsertCallback(t0 + 0.82f, () => side.SetActive(false));
        }
        int shown = ShownNumber;
        s.InsertCallback(t0 + 0.82f, () => Show(blockView, txt_block, shown + 1));
        s.Insert(t0 + 0.82f, block.DoScale(1.18f, 0.14f).SetEase(Ease.OutQuad));
        s.Insert(t0 + 0.96f, block.DoScale(1f, 0.18f).SetEase(Ease.OutBack));
        // the best so far comes back for the next round
        s.InsertCallback(LoopSeconds - 0.01f, () => Show(blockView, txt_block, shown));
        s.AppendInterval(Math.Max(0, LoopSeconds - s.Duration));
    }

    private static void Show(INumberTile? view, Label? text, int number)
    {
        if (view != null) view.SetNum(number);
        else if (text != null) text.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
