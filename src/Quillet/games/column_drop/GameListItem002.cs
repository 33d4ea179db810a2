using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.ColumnDrop;

/// <summary>
/// Game 002's tile on the game list: name, record and a looping demonstration of a number shot up onto an equal
/// one, the two becoming their double. The number is the best one made so far, at least 64.
/// </summary>
public sealed class GameListItem002 : GameListItemBase
{
    public const int AchieveMaxNumber = 6;

    public int defaultNum = 64;

    // the demonstration's parts
    public G00201 shot = null!;
    public CanvasGroup shotGroup = null!;
    public G00201 target = null!;
    public Image arrow = null!;
    public Vector2 shotStart;

    protected override void OnEnable() => Open();

    protected override void OnDisable() => KillAnim();

    /// <summary>The number shown: the best number made so far, or <see cref="defaultNum"/>, whichever is larger.</summary>
    public int ShownNumber()
    {
        int n = Math.Max(AchiveData.Instance.Get(AchieveMaxNumber).value, defaultNum);
        defaultNum = n;
        return n;
    }

    /// <summary>
    /// Each loop: the arrow blinks for 2.5 s, the shot flies onto the target in 0.5 s and both show the double; the
    /// shot swells and fades from 3 s; then a second's rest.
    /// </summary>
    public override void PlayAnim()
    {
        KillAnim();
        int n = ShownNumber();
        int doubled = n > int.MaxValue / 2 ? n : n * 2;
        m_anim = Tween.Sequence()
            .AppendCallback(() => ResetDemo(n))
            .Append(arrow.DoFade(0.5f, 0.5f))
            .Append(arrow.DoFade(1f, 0.5f))
            .Append(arrow.DoFade(0.5f, 0.5f))
            .Append(arrow.DoFade(1f, 0.5f))
            .Append(arrow.DoFade(0f, 0.5f))
            .Append(shot.Owner.DoLocalMove(target.Owner.LocalPosition, 0.5f))
            .AppendCallback(() =>
            {
                target.SetNum(doubled, true);
                shot.SetNum(doubled, true);
                shot.txt_num.Alpha = 0f;
            })
            .Append(shotGroup.DoFade(0f, 0.5f))
            .Insert(3f, shot.Owner.DoScale(1.5f, 0.5f))
            .AppendInterval(1f)
            .SetLoops(-1)
            .SetTarget(this);
    }

    private void ResetDemo(int n)
    {
        shot.Owner.LocalPosition = shotStart;
        shot.Owner.LocalScale = Vector2.One;
        shotGroup.Alpha = 1f;
        shot.txt_num.Alpha = 1f;
        shot.SetNum(n, true);
        target.SetNum(n, true);
        arrow.Alpha = 0.5f;
    }

    public static SceneObject Build(SceneObject? parent)
    {
        var parts = GameTileFrame.Build(parent, "GameListItem002", G002Prefabs.TxtGameName, G002Prefabs.TxtPlay);
        var stage = parts.Stage.Owner;
        const float scale = GameTileFrame.Cell / 104f;
        SceneObject Block(string name, Vector2 pos, int number)
        {
            var o = G002Prefabs.BuildBlock(stage);
            o.Name = name;
            o.LocalPosition = pos;
            o.LocalScale = new Vector2(scale, scale);
            var v = o.GetComponent<G00201>()!;
            v.img_block.RaycastTarget = false;
            v.SetNum(number, true);
            return o;
        }
        Block("side_l", GameTileFrame.CellPosition(0, 0), 8);
        Block("side_r", GameTileFrame.CellPosition(0, 2), 16);
        var startPos = GameTileFrame.CellPosition(1, 1);
        // drawn first, so the target (and its new number) stays on top of it
        var shot = Block("shot", startPos, 64);
        var group = shot.AddComponent<CanvasGroup>();
        var target = Block("target", GameTileFrame.CellPosition(0, 1), 64);
        var arrowPos = (GameTileFrame.CellPosition(0, 1) + startPos) / 2 + new Vector2(GameTileFrame.Cell / 2 + 14, 0);
        var arrow = Ui.IconImage(stage, "img_arrow", Icon.ArrowUp, arrowPos, 54, Color.White);

        var item = parts.Root.AddComponent<GameListItem002>();
        item.gameID = M002.GAME_ID;
        item.shot = shot.GetComponent<G00201>()!;
        item.shotGroup = group;
        item.target = target.GetComponent<G00201>()!;
        item.arrow = arrow;
        item.shotStart = startPos;
        GameTileFrame.Finish(parts, item);
        return parts.Root;
    }
}
