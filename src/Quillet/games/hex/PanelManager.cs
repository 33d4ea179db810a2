/*
 * Shows and hides the hex game's overlay panels and holds the scripts that fill them. PanelManager
 * opens a panel by activating it, raising it over its siblings and triggering its "Open"
 * animation; closing triggers "Close" and hides the panel after a short wait, kept in a dictionary
 * so that a reopening can cancel it. The panel scripts read their figures in OnEnable, so
 * activation is what brings them up to date. HUD also follows global events, from OnEnable until
 * OnDisable. Click handlers hold no game state and pass the work to GameManager, GM, AdManager or
 * AudioManager.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.Hex;

/// <summary>The hex game's own text ids (rows in Language.hex.json).</summary>
public static class HexTexts
{
    public const string GameName = "TXT_NO_70001";
    public const string Best = "TXT_NO_70002";
    public const string Paused = "TXT_NO_70003";
    public const string Resume = "TXT_NO_70004";
    public const string Replay = "TXT_NO_70005";
    public const string Home = "TXT_NO_70006";
    public const string Settings = "TXT_NO_70007";
    public const string Music = "TXT_NO_70008";
    public const string Sound = "TXT_NO_70009";
    public const string GameOver = "TXT_NO_70010";
    public const string ReviveVideo = "TXT_NO_70011";
    public const string ReviveCoins = "TXT_NO_70012";
    public const string Retry = "TXT_NO_70013";
    public const string Combo = "TXT_NO_70014";
    public const string ComboX = "TXT_NO_70015";
    public const string KeysHint = "TXT_NO_70016";
    public const string Score = "TXT_NO_70017";
    public const string Play = "TXT_NO_70018";

    /// <summary>
    /// The text's {0} takes the value. The invariant culture keeps the number's form the same on
    /// every device; a text that asks for {1} would throw a FormatException.
    /// </summary>
    public static string Format(string id, int value) =>
        string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(id), value);
}

/// <summary>The overlay's panels: the HUD, the game-over panel, the pause panel and the settings panel.</summary>
public sealed class PanelManager : Behaviour
{
    /// <summary>
    /// Seconds, used both as the length of the "Close" tween and as the wait before the hide, so
    /// the two end together: a shorter wait would cut the animation off.
    /// </summary>
    public const float CloseWait = 0.1f;

    public SceneObject hudPanel = null!;
    public SceneObject gameOverPanel = null!;
    public SceneObject settingsPanel = null!;
    public SceneObject pausePanel = null!;
    /// <summary>Further panels of the overlay that <see cref="CloseAllPanel"/> hides too.</summary>
    public readonly List<SceneObject> otherPanels = new();
    /// <summary>Panels in their close animation, with the hide that ends it.</summary>
    private readonly Dictionary<SceneObject, Routine> _closing = new();

    /// <summary>
    /// Walks otherPanels live, so adding or removing a panel there during a loop over All throws.
    /// </summary>
    private IEnumerable<SceneObject> All
    {
        get
        {
            yield return hudPanel;
            yield return gameOverPanel;
            yield return settingsPanel;
            yield return pausePanel;
            foreach (var p in otherPanels) yield return p;
        }
    }

    /// <summary>The panel over the board that the player sees on top (not the HUD, nor one on its way out), or null.</summary>
    public SceneObject? TopOpen
    {
        get
        {
            SceneObject? top = null;
            foreach (var p in All)
            {
                // A closing panel is still active until its hide runs, so the activity test alone
                // would count it as open.
                if (p == hudPanel || p.IsDestroyed || !p.ActiveSelf || _closing.ContainsKey(p)) continue;
                // The highest sibling index wins, and Open moves its panel to the last place. With
                // pause at 3 and settings opened over it at 6, settings is the answer.
                if (top == null || p.GetSiblingIndex() > top.GetSiblingIndex()) top = p;
            }
            return top;
        }
    }

    /// <summary>
    /// Hides everything at once, without animation and with the HUD included, so a caller that
    /// still needs the HUD must show it again, as ShowHUDPanel does.
    /// </summary>
    public void CloseAllPanel()
    {
        foreach (var p in All) if (!p.IsDestroyed) p.SetActive(false);
    }

    public void ShowHUDPanel()
    {
        CloseAllPanel();
        hudPanel.SetActive(true);
    }

    public void ShowGameOverPanel() => Open(gameOverPanel);
    public void ShowPausePanel() => Open(pausePanel);
    public void ClosePausePanel() => ClosePanel(pausePanel);
    public void ShowSettingsPanel() => Open(settingsPanel);
    public void CloseSettingsPanel() => ClosePanel(settingsPanel);

    private void Open(SceneObject panel)
    {
        // opened again while its close animation runs: the pending hide would take it away from under the player
        if (_closing.Remove(panel, out var hide)) Engine.Instance.Routines.Stop(hide);
        panel.SetActive(true);
        // Puts the panel in front of its siblings, and gives TopOpen the order it compares.
        panel.SetAsLastSibling();
        panel.GetComponent<TriggerAnimator>()?.SetTrigger("Open");
    }

    /// <summary>The panel's "Close" animation, 0.1 s, then it is hidden.</summary>
    public void ClosePanel(SceneObject panel)
    {
        // A second click during the close must not restart the animation or book a second hide; a
        // hidden panel has nothing to close.
        if (!panel.ActiveSelf || _closing.ContainsKey(panel)) return;
        panel.GetComponent<TriggerAnimator>()?.SetTrigger("Close");
        _closing[panel] = Engine.Instance.Routines.Delay(panel, CloseWait, true, () =>
        {
            // An entry lives just from the "Close" trigger to this hide, which is the span TopOpen
            // and ClosePanel test for.
            _closing.Remove(panel);
            panel.SetActive(false);
        });
    }

    /// <summary>Open and close animations of a panel: its card scales in, and out.</summary>
    public static TriggerAnimator Animate(SceneObject panel, SceneObject card)
    {
        // The names "Open" and "Close" below must match the triggers that Open and ClosePanel
        // send.
        var anim = panel.AddComponent<TriggerAnimator>();
        anim.Unscaled = true;
        anim.Define("Open", () =>
        {
            // The last close left the card at 0.8, so the start is set by hand. It grows from 0.7
            // to 1.04 in 0.16 s and settles at 1 in another 0.08 s.
            card.LocalScale = new Vector2(0.7f, 0.7f);
            return Tween.Sequence().Append(card.DoScale(1.04f, 0.16f).SetEase(Ease.OutQuad)).Append(card.DoScale(1f, 0.08f));
        });
        anim.Define("Close", () => Tween.Sequence().Append(card.DoScale(0.8f, CloseWait).SetEase(Ease.InQuad)));
        return anim;
    }
}

/// <summary>The overlay: diamonds, score, best and the pause button. Listens while shown.</summary>
public sealed class HUD : Behaviour
{
    public Label text_coin = null!;
    public Label text_score = null!;
    public Label text_best = null!;
    public SceneObject obj_icon = null!;
    private bool _subscribed;
    private Action<int>? _score;
    private Action<int, bool>? _add;
    private Action<int>? _consume;

    protected override void OnEnable()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            // The delegates are kept in fields because OnDisable has to remove the same instances;
            // a lambda written anew there would not match, and the HUD would stay subscribed.
            _score ??= OnScore;
            _add ??= (_, _) => RefreshCoins(true);
            _consume ??= _ => RefreshCoins(false);
            GlobalEventHandle.OnRefreshScore += _score;
            GlobalEventHandle.AddDiamondHandle += _add;
            GlobalEventHandle.ConsumeDiamondHandle += _consume;
        }
        // Changes made while the HUD was hidden raised events it did not hear, so both figures are
        // read afresh.
        RefreshCoins(false);
        OnScore(GameManager.Instance?.ScoreMngr.Score ?? 0);
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GlobalEventHandle.OnRefreshScore -= _score;
        GlobalEventHandle.AddDiamondHandle -= _add;
        GlobalEventHandle.ConsumeDiamondHandle -= _consume;
    }

    private void OnScore(int score)
    {
        text_score.Text = NumberFormat.Score(score);
        // The best rises along with the score: record 500 and score 620 show 620. Without a
        // GameManager the record comes from GM.
        int best = Math.Max(score, GameManager.Instance?.ScoreMngr.ShownRecord ?? GM.Instance.GetScoreRecord(GameManager.GameId));
        text_best.Text = HexTexts.Format(HexTexts.Best, best);
    }

    private void RefreshCoins(bool pop)
    {
        // Pending diamonds are in the balance but held back from the label: a balance of 50 with 5
        // pending reads 45.
        text_coin.Text = NumberFormat.Score(GM.Instance.Diamond - CoinFlights.Pending);
        if (!pop) return;
        // A punch cut off halfway leaves the icon at an odd size, so the scale returns to one
        // before the next punch starts from it.
        obj_icon.DoKill();
        obj_icon.LocalScale = Vector2.One;
        obj_icon.DoPunchScale(new Vector2(0.35f, 0.35f), 0.25f).SetTarget(obj_icon);
    }

    public void OnClickPause()
    {
        // like the power-ups: only in play and with the board at rest
        GameManager.Instance?.PauseAtRest();
    }
}

/// <summary>Game over: the score against the record, a revive by video or by 10 diamonds, and retry.</summary>
public sealed class GameOverPanel : Behaviour
{
    public Label bestScoreText = null!;
    public Label scoreText = null!;
    public Image button_revive = null!;
    public Image button_coin = null!;
    public Shell.UI.NewBestBadge newBest = null!;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        // greyed the way every game greys: a tap on either says why it does nothing
        Shell.UI.GreyLook.Video(button_revive);
        Shell.UI.GreyLook.Set(button_coin, GM.Instance.IsFullDiamond(GameManager.ReviveDiamonds), Shell.UI.GreyLook.NoDiamonds);
        var score = gm.ScoreMngr;
        int shown = score.GetBestScore();
        // Beating the stored best saves it before the labels are filled: best 500 and score 620
        // store 620 and show it in both places. An equal score stores nothing.
        if (score.Score > shown)
        {
            score.StoreBestAndLastScore();
            shown = score.Score;
        }
        scoreText.Text = NumberFormat.Score(score.Score);
        bestScoreText.Text = NumberFormat.Score(shown);
        newBest.Show(score.Score, shown);
        AdManager.Instance.ShowInterstitial();
    }

    public void OnClickReviveButton()
    {
        if (!AdManager.Instance.CheckVideo()) return;
        AdManager.Instance.ShowVideo(() =>
        {
            var gm = GameManager.Instance;
            // The callback runs after the video, when the player may have left or restarted, so
            // the manager is fetched again and must still be in GameOver.
            if (gm == null || gm.GameState != GameManager.States.GameOver) return;
            gm.Revive();
        });
    }

    public void OnClickCoinButton()
    {
        var gm = GameManager.Instance;
        // Tested again at the tap, since the greyed button still receives taps; with too few
        // diamonds nothing is spent and there is no revive.
        if (gm == null || !GM.Instance.IsFullDiamond(GameManager.ReviveDiamonds)) return;
        GM.Instance.ConsumeDiamond(GameManager.ReviveDiamonds);
        gm.Revive();
    }

    public void OnClickRetryButton() => GameManager.Instance?.Retry();
}

/// <summary>The pause panel: resume, replay, home and settings.</summary>
public sealed class PausePanel : Behaviour
{
    /// <summary>
    /// Settings opens over this panel without deactivating it, so coming back from settings does
    /// not run this again.
    /// </summary>
    protected override void OnEnable() => AdManager.Instance.ShowInterstitial();

    public void OnClickHomeButton() => GameManager.Instance?.GoHome();
    public void OnClickReplayButton() => GameManager.Instance?.Replay();
    public void OnClikSettingsButton() => GameManager.Instance?.PanelMngr.ShowSettingsPanel();
    public void OnClikCloseButton() => GameManager.Instance?.Unpause();
    public void OnClikResumeButton() => GameManager.Instance?.Unpause();
}

/// <summary>The settings panel: the shell's music and sound switches.</summary>
public sealed class SettingPanel : Behaviour
{
    public Shell.UI.OnOffSwitch switch_music = null!;
    public Shell.UI.OnOffSwitch switch_sound = null!;

    protected override void OnEnable() => Refresh();

    /// <summary>
    /// The switches are drawn from AudioManager's values, where 1 means on, and keep no copy here;
    /// each change must therefore be followed by a Refresh.
    /// </summary>
    private void Refresh()
    {
        var audio = AudioManager.Instance;
        switch_music.Show(audio.Switch_bg == 1);
        switch_sound.Show(audio.Switch_eff == 1);
    }

    public void OnClickCloseBtn() => GameManager.Instance?.PanelMngr.CloseSettingsPanel();

    public void OnClickMusicBtn()
    {
        var audio = AudioManager.Instance;
        if (audio.Switch_bg == 1)
        {
            audio.SetMusicSwitch(0);
            // Music that is already playing has to be stopped or started along with the switch,
            // whereas the sound handler below changes just its setting.
            audio.StopVornBg();
        }
        else
        {
            audio.SetMusicSwitch(1);
            audio.PlayVornBg();
        }
        Refresh();
    }

    public void OnClickSoundBtn()
    {
        var audio = AudioManager.Instance;
        audio.SetEffectSwitch(audio.Switch_eff == 1 ? 0 : 1);
        Refresh();
    }
}
