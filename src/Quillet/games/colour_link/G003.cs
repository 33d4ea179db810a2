/*
 * Runs the pack page: pack buttons, level buttons and the switch between the two lists. The page
 * creates an M003 model and puts its own methods in the model's click handlers, so a button only
 * reports its id and the page decides what follows. What is open or cleared comes from one number
 * per pack in the model's Lv_score: -1 for a locked pack, 0 for an open one with nothing cleared,
 * otherwise the id of the furthest cleared level. UpdateCheckPoint reloads those records and
 * redraws both lists, on building, on choosing a pack, on re-enabling and on the global refresh
 * event.
 */
using System.Globalization;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.ColourLink;

/// <summary>One pack's button on the pack page: its name, stars, progress, and a locked look until it opens.</summary>
public sealed class G00305 : Behaviour
{
    public int Id;
    public int FullNum;
    public bool IsActivity;
    public Label txt_title = null!;
    public Label txt_size = null!;
    public readonly List<SceneObject> stars = new();
    public Label label = null!;
    public ProgressBar progress = null!;
    public Image background = null!;
    public SceneObject lockIcon = null!;
    public Color[] colors = { Color.White, Color.White };

    public void Init(int id, int star, int cur, int count, string lang)
    {
        Id = id;
        FullNum = count;
        txt_title.Owner.GetComponent<LanguageComponent>()?.SetText(lang);
        // A rating outside 0 to 5 leaves the stars as they were built.
        if (star >= 0 && star <= 5)
            for (int k = 0; k < stars.Count; k++) stars[k].SetActive(star >= k + 1);
        // Collects the different board sizes among the pack's levels, in the order they first
        // occur. Width comes first in the text, so a level with Row 7 and Col 5 appears as "5×7".
        var sizes = Configs.TG00301.Values.Where(l => l.G003 == id).Select(l => (l.Row, l.Col)).Distinct().ToList();
        txt_size.Text = string.Join(" · ", sizes.Select(s => string.Format(CultureInfo.InvariantCulture, "{0}×{1}", s.Col, s.Row)));
        SetProgress(cur, count);
    }

    public void SetProgress(int cur, int count)
    {
        label.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cur, count);
        // An empty pack shows an empty bar instead of dividing by zero, and the clamp keeps the
        // bar within its ends if cur exceeds count.
        progress.Value = count > 0 ? Math.Clamp(cur / (float)count, 0f, 1f) : 0f;
    }

    public void SetUnlocked(bool unlocked)
    {
        IsActivity = unlocked;
        background.Color = colors[unlocked ? 0 : 1];
        lockIcon.SetActive(!unlocked);
    }

    public void OnClick()
    {
        // A locked pack still answers the press, with a message, whereas a locked level button
        // stays silent.
        if (!IsActivity)
        {
            ToastManager.Show("TXT_NO_50055", true);
            return;
        }
        AudioManager.Instance.PlayEffect(AudioEffectType.Button);
        M003.GetInstance().DoClickLvHandler?.Invoke(Id);
    }
}

/// <summary>One level's button in a pack's level list: its number, available or not, and cleared ones marked.</summary>
public sealed class G00300 : Behaviour
{
    public int Number;
    public int Index;
    public int Key;
    public bool activity;
    public Label text = null!;
    public Image image = null!;
    public SceneObject done = null!;
    public Color[] m_colors = { Color.White, Color.White };

    public void Set(int number, int index, int key, bool available, bool cleared)
    {
        Number = number;
        // Index is the place in the pack's list, while Key is the level id that the click handler
        // receives. The two differ from Number, which counts from 1 within the pack.
        Index = index;
        Key = key;
        activity = available;
        text.Text = number.ToString(CultureInfo.InvariantCulture);
        image.Color = m_colors[available ? 0 : 1];
        // Derived from the colour set just above, so the order of these two lines matters.
        image.BottomColor = image.Color.Darker(available ? 0.06f : 0.12f);
        text.Color = available ? Shell.UI.Theme.TextDark : Shell.UI.Theme.TextLight.WithAlpha(0.75f);
        done.SetActive(cleared);
    }

    public void OnClick()
    {
        if (!activity) return;
        M003.GetInstance().DoClickCheckPointHandler?.Invoke(Key);
    }
}

/// <summary>
/// The pack page ("G003"): the list of packs and, for a chosen pack, its levels. The return button and the back key
/// go from the levels to the packs, and from the packs to the game list.
/// </summary>
public sealed class G003 : Behaviour
{
    public SceneObject ScrollView = null!;
    public ScrollView ScrollViewLv = null!;
    public SceneObject gamebox_checkPoint = null!;
    public SceneObject gamebox_LV = null!;
    public Label txt_title = null!;
    public readonly List<G00305> Lvs = new();
    public readonly List<G00300> CheckPoints = new();

    /// <summary>The pack whose levels are listed.</summary>
    public int CurrentPack { get; private set; } = M003.FIRST_PACK;

    private M003 _model = null!;
    private Func<bool>? _back;
    private Action<int>? _refresh;
    private bool _built;

    protected override void Awake()
    {
        _model = new M003();
        _model.DoClickLvHandler = OnClickPack;
        _model.DoClickCheckPointHandler = OnClickLevel;
        _refresh = UpdateCheckPoint;
        // Subscribed from Awake to OnDestroy rather than while enabled: OnClickLevel deactivates
        // the page, and the refresh raised when the player leaves a board must still reach it. The
        // delegate is kept in a field so that the same one is removed.
        GlobalEventHandle.DoRefreshCheckPoint += _refresh;
    }

    protected override void OnDestroy()
    {
        if (_refresh != null) GlobalEventHandle.DoRefreshCheckPoint -= _refresh;
    }

    protected override void Start() => Build();

    protected override void OnEnable()
    {
        _back ??= OnBack;
        BackController.Instance.SetCallBack(_back);
        // On the first enable the lists do not exist yet and Start builds them; on later ones this
        // picks up progress made in the meantime.
        if (_built) UpdateCheckPoint(CurrentPack);
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        foreach (var pack in _model.Config_G003.Values)
        {
            var button = ColourLinkViews.BuildPackButton(gamebox_LV);
            button.Init(pack.ID, pack.Star, 0, pack.Count, pack.Lang);
            Lvs.Add(button);
        }
        gamebox_LV.GetComponent<StackLayout>()?.Rebuild();
        UpdateCheckPoint(M003.FIRST_PACK);
        // Has to follow UpdateCheckPoint, which writes the pack's name into the title; ShowPacks
        // puts the heading for choosing a pack back.
        ShowPacks();
    }

    public void UpdateLv()
    {
        foreach (var button in Lvs)
        {
            int r = _model.Lv_score.GetValueOrDefault(button.Id, -1);
            button.SetUnlocked(r != -1);
            var ids = _model.GetcheckPointByLv(button.Id);
            // The record's place in the ordered id list gives the cleared count. With ids 21 to 40
            // and record 23, IndexOf gives 2 and k is 3, shown as 3/20. A record of 0 or -1 is not
            // in the list, so IndexOf gives -1 and k is 0.
            int k = ids.IndexOf(r) + 1;
            button.SetProgress(k, ids.Count);
        }
    }

    /// <summary>Builds the level list of a pack from the records (also the refresh after leaving a level).</summary>
    public void UpdateCheckPoint(int lv)
    {
        if (!_model.Config_G003.ContainsKey(lv)) return;
        CurrentPack = lv;
        // The first pack is unlocked before the scores are loaded, so that the load below already
        // sees it as open.
        M003.UnlockPack(M003.FIRST_PACK);
        _model.LoadScore();
        // Buttons are reused between packs: hide them all, then show and refill as many as this
        // pack needs, building more only when the list is too short.
        foreach (var b in CheckPoints) b.Owner.SetActive(false);
        int record = _model.Lv_score.GetValueOrDefault(lv, -1);
        var ids = _model.GetcheckPointByLv(lv);
        for (int i = 0; i < ids.Count; i++)
        {
            if (i >= CheckPoints.Count) CheckPoints.Add(ColourLinkViews.BuildLevelButton(gamebox_checkPoint));
            var b = CheckPoints[i];
            b.Owner.SetActive(true);
            // The level after the record is playable too. With record 23, levels up to 23 are
            // available and cleared, 24 is available, and 25 is shut. A locked pack's -1 fails the
            // first test, so nothing in it opens.
            bool available = record >= 0 && record + 1 >= ids[i];
            b.Set(i + 1, i, ids[i], available, record >= ids[i]);
        }
        // an open pack with nothing cleared offers its first level
        if (record == 0 && CheckPoints.Count > 0) CheckPoints[0].Set(1, 0, ids[0], true, false);
        gamebox_checkPoint.GetComponent<GridLayout>()?.Rebuild();
        if (_model.Config_G003.TryGetValue(lv, out var pack)) txt_title.Owner.GetComponent<LanguageComponent>()?.SetText(pack.Lang);
        UpdateLv();
    }

    public void ShowPacks()
    {
        ScrollViewLv.Owner.SetActive(true);
        ScrollView.SetActive(false);
        txt_title.Owner.GetComponent<LanguageComponent>()?.SetText(ColourLinkViews.TxtChoosePack);
    }

    public void ShowLevels(int lv)
    {
        // Filled before it is shown, so the previous pack's levels do not appear.
        UpdateCheckPoint(lv);
        ScrollViewLv.Owner.SetActive(false);
        ScrollView.SetActive(true);
    }

    private void OnClickPack(int lv) => ShowLevels(lv);

    private void OnClickLevel(int id)
    {
        AudioManager.Instance.PlayEffect(AudioEffectType.Button);
        // The level is started through the model first, and only then does the page hide itself.
        _model.StartNewGame(id);
        Owner.SetActive(false);
    }

    public void OnClickReturn()
    {
        // The level node's active flag is the record of which list is open; there is no separate
        // state to keep in step.
        if (ScrollView.ActiveSelf)
        {
            ShowPacks();
            return;
        }
        GlobalEventHandle.EmitOnGotoPageHandle("main");
    }

    private bool OnBack()
    {
        OnClickReturn();
        return true;
    }
}
