using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.Hex;

/// <summary>Game 5 as the shell sees it: a tile, and a scene of its own that the game list loads.</summary>
public sealed class HexGame : IShellGame
{
    public int GameId => GameManager.GameId;
    public string TileTemplate => GameListItem005.Prefab;
    public string? SceneName => HexScene.SceneName;

    // the game runs in its own scene, never on a board of the home scene's game area
    public void Start(SceneObject board, int checkPoint, bool fresh) { }

    public void Pause(SceneObject board) { }

    public IReadOnlyList<(string Name, Action Show)> OwnScreens =>
    [
        ("over", () => GameManager.Instance?.GameOver()),
        ("settings", () => GameManager.Instance?.PanelMngr.ShowSettingsPanel()),
        // the lesson's first step stands on a fresh board (the board shot); these are its later steps
        ("tutorial-turn", () => Engine.Instance.Scenes.FindFirst<TipController>()?.Tip2()),
        ("tutorial-merge", () => Engine.Instance.Scenes.FindFirst<TipController>()?.ShowTip3()),
        ("surprise", () => PowerUpHub.Instance?.surprisePanel.Show()),
        ("surprise-prize", () =>
        {
            var panel = PowerUpHub.Instance?.surprisePanel;
            panel?.Show();
            panel?.OnGetReward();
        }),
    ];
}

/// <summary>
/// Game 5's tile: the record and a looping demonstration of a group rising under a hex and the three equal
/// numbers folding into one that rises by one.
/// </summary>
public sealed class GameListItem005 : GameListItemBase, IPrefabSource
{
    public const string Prefab = "Prefabs/GameListItem005";
    public const float HexScale = 1.25f;

    public SceneObject mover = null!;
    public CanvasGroup moverGroup = null!;
    public SceneObject left = null!, right = null!;
    public SceneObject target = null!;
    public SceneObject merged = null!;
    public Vector2 moverStart, leftHome, rightHome;

    public void Register(Resources resources) => resources.RegisterPrefab(Prefab, Build);

    protected override void OnEnable() => Open();

    protected override void OnDisable() => KillAnim();

    /// <summary>Each loop: wait, the group rises into place, the three 2s fold into the top one, a 3 pops out.</summary>
    public override void PlayAnim()
    {
        KillAnim();
        var targetPos = target.LocalPosition;
        m_anim = Tween.Sequence()
            .AppendCallback(ResetDemo)
            .AppendInterval(0.8f)
            .Append(mover.DoLocalMove(Vector2.Zero, 0.45f).SetEase(Ease.OutQuad))
            .AppendInterval(0.2f)
            .Append(left.DoLocalMove(targetPos - mover.LocalPosition, 0.18f))
            .Join(right.DoLocalMove(targetPos - mover.LocalPosition, 0.18f))
            .Join(moverGroup.DoFade(0f, 0.18f))
            .AppendCallback(() =>
            {
                target.SetActive(false);
                merged.SetActive(true);
            })
            .Append(merged.DoPunchScale(new Vector2(0.35f, 0.35f), 0.35f))
            .AppendInterval(1.6f)
            .SetLoops(-1)
            .SetTarget(this);
    }

    private void ResetDemo()
    {
        mover.LocalPosition = moverStart;
        left.LocalPosition = leftHome;
        right.LocalPosition = rightHome;
        moverGroup.Alpha = 1f;
        target.SetActive(true);
        merged.SetActive(false);
        merged.LocalScale = new Vector2(HexScale, HexScale);
    }

    private static SceneObject Hex(SceneObject parent, int number, Vector2 at)
    {
        var holder = SceneObject.Create("hex" + number, parent);
        holder.LocalPosition = at;
        holder.LocalScale = new Vector2(HexScale, HexScale);
        var v = HexArt.Visual(holder, number, false);
        v.LocalScale = Vector2.One;
        return holder;
    }

    public static SceneObject Build(SceneObject? parent)
    {
        var parts = GameTileFrame.Build(parent, "GameListItem005", HexTexts.GameName, HexTexts.Play);
        var stage = parts.Stage.Owner;
        // the stage wears the skin (the frame tints it); only its square cells make way for hex ones
        foreach (var c in stage.Children) c.SetActive(false);
        const float w = 82f * HexScale, h = 71f * HexScale;
        var top = new Vector2(0, 70);
        var l = top + new Vector2(-0.75f * w, -h / 2);
        var r = top + new Vector2(0.75f * w, -h / 2);
        foreach (var p in new[] { top, l, r, l + new Vector2(-0.75f * w, h / 2), r + new Vector2(0.75f * w, h / 2), top + new Vector2(0, -h) })
        {
            var cell = HexArt.Cell(stage, 0, 0);
            cell.LocalPosition = p;
            cell.LocalScale = new Vector2(HexScale, HexScale);
            // the skin's cell colour, as the other tiles' cells take it; a light rim reads on every skin
            var slot = cell.Find("slot")!.GetComponent<Image>()!;
            slot.OutlineColor = Color.White.WithAlpha(0.1f);
            Shell.Pages.SkinComponent.Tint(slot, s => s.BoardCell, s => s.BoardCell.Darker(0.1f));
        }
        Hex(stage, 1, l + new Vector2(-0.75f * w, h / 2));
        Hex(stage, 4, r + new Vector2(0.75f * w, h / 2));
        var target = Hex(stage, 2, top);
        var merged = Hex(stage, 3, top);
        var mover = SceneObject.Create("mover", stage);
        // the rising pair starts inside the dark stage, not over the game's name below it
        var start = new Vector2(0, -120);
        mover.LocalPosition = start;
        var group = mover.AddComponent<CanvasGroup>();
        var left = Hex(mover, 2, l);
        var right = Hex(mover, 2, r);

        var item = parts.Root.AddComponent<GameListItem005>();
        item.gameID = GameManager.GameId;
        item.mover = mover;
        item.moverGroup = group;
        item.left = left;
        item.right = right;
        item.leftHome = l;
        item.rightHome = r;
        item.target = target;
        item.merged = merged;
        item.moverStart = start;
        GameTileFrame.Finish(parts, item);
        return parts.Root;
    }
}
