using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>
/// A page of progress rows in a scrolling list. Each time it is shown: the back key returns to the game list,
/// the rows redraw, the list goes back to its top and the rows fly up from below one after another.
/// </summary>
public abstract class RowPage<TRow> : Behaviour where TRow : ProgressRow
{
    public const float EntranceStartY = -1500f;
    public const float EntranceSeconds = 0.2f;
    public const float EntranceStagger = 0.05f;
    public const float RowGap = 10f;
    public const float ListPadding = 8f;

    public ScrollView m_scrollView = null!;
    public Button btn_return = null!;
    public readonly List<TRow> items = new();

    private readonly List<float> _homeY = new();

    protected override void Awake()
    {
        btn_return.OnClick.AddListener(OnClickReturn);
        foreach (var row in items) _homeY.Add(row.Owner.LocalPosition.Y);
    }

    protected override void OnEnable()
    {
        PageKit.RegisterBack();
        foreach (var row in items) row.Refresh();
        m_scrollView.ScrollToStart();
        PlayEntrance();
    }

    public void OnClickReturn() => PageKit.GoBack();

    /// <summary>Row i drops to y = −1500, hidden, and comes back to its place in 0.2 s after 0.05 × i s.</summary>
    public void PlayEntrance()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var row = items[i].Owner;
            row.DoKill();
            row.LocalPosition = new Vector2(row.LocalPosition.X, EntranceStartY);
            row.SetActive(false);
            row.DoLocalMoveY(_homeY[i], EntranceSeconds)
                .SetDelay(EntranceStagger * i)
                .OnStart(() => row.SetActive(true));
        }
    }

    /// <summary>The page frame with a scrolling list; rows are added by <paramref name="addRows"/> into the list.</summary>
    protected static SceneObject BuildPage<TPage>(SceneObject? parent, string name, string titleId, string? subtitleId,
        Func<SceneObject, List<TRow>> addRows) where TPage : RowPage<TRow>, new()
    {
        var root = PageKit.Root(parent, name);
        var (ret, _) = PageKit.Header(root, titleId);

        float top = PageKit.HeaderY - 58;
        if (subtitleId != null)
        {
            DialogViews.Translated(root, "txt_subtitle", subtitleId, Theme.SmallSize + 2, Theme.TextLight.WithAlpha(0.85f),
                new Vector2(0, top - 14), new Vector2(640, 34));
            top -= 38;
        }
        float bottom = -Engine.DesignSize.Y / 2 + 16;
        var viewSize = new Vector2(ProgressRow.Width + 40, top - bottom);
        var view = Ui.Node(root, "scroll", new Vector2(0, (top + bottom) / 2), viewSize);
        var catcher = view.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var content = Ui.Node(view, "content", new Vector2(0, viewSize.Y / 2), new Vector2(viewSize.X, viewSize.Y));
        content.Pivot = new Vector2(0.5f, 1f);
        var scroll = view.AddComponent(new ScrollView { Content = content, Vertical = true });

        var rows = addRows(content);
        float y = -ListPadding;
        foreach (var row in rows)
        {
            row.Owner.LocalPosition = new Vector2(0, y - ProgressRow.Height / 2);
            y -= ProgressRow.Height + RowGap;
        }
        content.Size = new Vector2(viewSize.X, Math.Max(viewSize.Y, -y + ListPadding - RowGap));

        var page = new TPage { m_scrollView = scroll, btn_return = ret };
        page.items.AddRange(rows);
        root.AddComponent(page);
        return root;
    }
}

/// <summary>The achievements page: one row per achievement type, showing the chain's current step.</summary>
public sealed class Achive : RowPage<AchiveItem>
{
    public const string Prefab = "Prefabs/achive";

    private static readonly Icon[] TypeIcons =
    {
        Icon.Crown, Icon.Grid, Icon.Star, Icon.Hammer, Icon.Trophy, Icon.ArrowUp, Icon.Hexagon, Icon.Plus,
    };

    public static SceneObject Build(SceneObject? parent) =>
        BuildPage<Achive>(parent, "achive", PageTexts.AchiveTitle, null, content =>
        {
            var rows = new List<AchiveItem>();
            foreach (int type in ChainTypes())
            {
                if (!RowGames.Playable(RowGames.ForAchievementType(type))) continue;
                var icon = TypeIcons[(type - 1 + TypeIcons.Length) % TypeIcons.Length];
                var colour = Theme.NumberPalette[(type * 3) % Theme.NumberPalette.Length];
                rows.Add(ProgressRow.Build(content, "item" + type, icon, colour, () => new AchiveItem { type = type }));
            }
            return rows;
        });

    /// <summary>The achievement types of the table, ascending.</summary>
    public static List<int> ChainTypes()
    {
        var types = new SortedSet<int>();
        foreach (var row in Configs.TAchieves.Values) types.Add(row.Type);
        return new List<int>(types);
    }
}

/// <summary>The daily tasks page: one row per task id; it also redraws when a new game day starts.</summary>
public sealed class Task : RowPage<TaskItem>
{
    public const string Prefab = "Prefabs/task";

    private static readonly Icon[] TaskIcons =
    {
        Icon.Grid, Icon.ArrowUp, Icon.Star, Icon.Trophy, Icon.Lightbulb, Icon.Hexagon, Icon.Plus,
    };

    private Action? _onNewDay;

    protected override void Awake()
    {
        base.Awake();
        _onNewDay = OnNewDay;
        GlobalTimer.Instance.RefreshHandle += _onNewDay;
    }

    protected override void OnDestroy()
    {
        if (_onNewDay != null && GlobalTimer.HasInstance) GlobalTimer.Instance.RefreshHandle -= _onNewDay;
        _onNewDay = null;
    }

    // The day change announces itself just before the tasks are reset, so the rows read them a moment later;
    // a hidden page redraws when it is shown again anyway.
    private void OnNewDay()
    {
        if (IsActiveAndEnabled) Invoke(RefreshAll, 0f);
    }

    public void RefreshAll()
    {
        foreach (var row in items) row.Refresh();
    }

    public static SceneObject Build(SceneObject? parent) =>
        BuildPage<Task>(parent, "task", PageTexts.TaskTitle, PageTexts.TaskSubtitle, content =>
        {
            var ids = new List<int>(Configs.TTasks.Keys);
            ids.Sort();
            var rows = new List<TaskItem>();
            for (int i = 0; i < ids.Count; i++)
            {
                int id = ids[i];
                if (!RowGames.Playable(RowGames.ForTask(id))) continue;
                var colour = Theme.NumberPalette[(i * 3 + 1) % Theme.NumberPalette.Length];
                rows.Add(ProgressRow.Build(content, "item" + id, TaskIcons[i % TaskIcons.Length], colour, () => new TaskItem { m_id = id }));
            }
            return rows;
        });
}

/// <summary>
/// Which games an achievement type or a daily task can only be made in. Rows whose games are not part of this build
/// are left off the pages rather than shown as goals nobody can reach.
/// </summary>
public static class RowGames
{
    public static int[] ForAchievementType(int type) => type switch
    {
        6 => new[] { 2 },
        7 => new[] { 5 },
        _ => Array.Empty<int>(),
    };

    public static int[] ForTask(int id) => id switch
    {
        100104 => new[] { 2 },
        100105 => new[] { 3 },
        100106 => new[] { 5 },
        _ => Array.Empty<int>(),
    };

    /// <summary>True when the row needs no particular game, or one of its games can be played.</summary>
    public static bool Playable(int[] games)
    {
        if (games.Length == 0) return true;
        foreach (var g in games) if (GameList.IsPlayable(g)) return true;
        return false;
    }
}
