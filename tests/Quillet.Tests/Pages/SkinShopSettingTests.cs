/*
 * Exercises the skins page, the widgets that follow the chosen skin, the shop and the settings
 * dialog through taps in a PagesFixture. Skin ids count from 1 while the colour and sprite lists
 * count from 0, so skin 2 uses entry 1. Choosing a skin goes through GM and must reach every
 * SkinComponent at once, on hidden pages too. Video tests first set Ads.Ready and then step a
 * frame or two, because the reward arrives after the tap. AdSettings.Mode is static state that a
 * test has to put back.
 */
using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Pages;
using Quillet.Shell.UI;

namespace Quillet.Tests.Pages;

/// <summary>Skins and their unlock dialog, skin-aware widgets, the shop's video reward and the settings dialog.</summary>
public class SkinShopSettingTests
{
    private static List<SkinComponent> SkinAware(SceneObject root)
    {
        var found = new List<SkinComponent>();
        // Inactive objects are included because a cached page that is switched off must be
        // recoloured too.
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// m_isFont decides which component carries the skin colour: the label when set, otherwise the
    /// image.
    /// </summary>
    private static Color Shown(SkinComponent c) =>
        c.m_isFont ? c.Owner.GetComponent<Label>()!.Color : c.Owner.GetComponent<Image>()!.Color;

    /// <summary>
    /// 49 and 50 lie on either side of the price, so the pair pins "at least 50" and not "more than
    /// 50".
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void Buying_skin_two_needs_fifty_diamonds_and_recolours_every_skin_aware_widget_at_once(int diamonds, bool bought)
    {
        using var f = new PagesFixture(seed: s => s.SetInt("LocalData_Diamond", diamonds));
        var achive = f.OpenPage<Achive>(Achive.Prefab);
        achive.Owner.SetActive(false); // a cached page, hidden while the skins page is shown
        var skins = f.OpenPage<Skin>(Skin.Prefab);
        f.Host.Step(0.5f);
        // Collected once, before the purchase, so the checks below look at the same objects before
        // and after and the unlock dialog's own widgets are not among them.
        var widgets = SkinAware(f.Canvas);
        // Assert.All passes on an empty list, so the count makes sure there is something to check.
        Assert.True(widgets.Count >= 8);
        Assert.All(widgets, w => Assert.Equal(w.m_colors[0], Shown(w)));

        f.Tap(skins.items[1].btn_select);
        var unlock = f.TopDialog<SkinUnLock>();
        Assert.Equal("50", unlock.txt_price.Text);
        Assert.Equal(!bought, unlock.btn_buy.IsGreyed); // short of diamonds: grey, and the tap says why
        // The button is tapped in both cases: being grey does not stop the tap, which then has to
        // explain itself with a toast.
        f.Tap(unlock.btn_buy);

        if (!bought)
        {
            Assert.Equal(PagesFixture.Text("TXT_NO_50001"), ToastManager.Instance!.ToastList[0].Text);
            Assert.Equal(49, GM.Instance.Diamond);
            Assert.Equal(new[] { 1 }, GM.Instance.SkinData);
            Assert.Equal(1, GM.Instance.SkinID);
            // A refused purchase leaves the dialog open and the diamonds, owned skins and colours
            // as they were.
            Assert.True(f.Dialogs.IsShow());
            Assert.All(widgets, w => Assert.Equal(w.m_colors[0], Shown(w)));
            return;
        }
        Assert.Equal(0, GM.Instance.Diamond);
        Assert.Equal("1,2", f.Store.GetString("LocalData_SkinData"));
        Assert.Equal(2, f.Store.GetInt("LocalData_SkinID"));
        Assert.False(f.Dialogs.IsShow());
        // No frame is stepped after the tap, so the change has to be immediate, on the hidden
        // achievements page as well.
        Assert.All(widgets, w => Assert.Equal(w.m_colors[1], Shown(w)));
        Assert.Equal(1, Theme.SkinIndex);
        // Buying also selects: skin 2 is in use, skin 1 falls back to owned, and skin 3 is still
        // locked.
        Assert.Equal(new[] { SkinItem.Owned, SkinItem.InUse, SkinItem.Locked }, skins.items.Select(i => i.Status));
    }

    [Fact]
    public void The_skin_in_use_does_nothing_an_owned_one_is_selected_without_a_dialog_and_a_video_unlocks_a_locked_one()
    {
        // Owning 1 and 3 but not 2 gives the page one skin of each kind: in use, locked and owned.
        using var f = new PagesFixture(seed: s => s.SetString("LocalData_SkinData", "1,3"));
        var skins = f.OpenPage<Skin>(Skin.Prefab);
        f.Host.Step(0.5f);
        int changes = 0;
        GlobalEventHandle.DoTransiformSkin += () => changes++;
        f.Tap(skins.items[0].btn_select);
        // Counting the event shows that the skin in use is not even applied a second time.
        Assert.Equal(0, changes);
        Assert.False(f.Dialogs.IsShow());

        f.Tap(skins.items[2].btn_select);
        Assert.Equal(3, GM.Instance.SkinID);
        Assert.False(f.Dialogs.IsShow());
        Assert.Equal(new[] { SkinItem.Owned, SkinItem.Locked, SkinItem.InUse }, skins.items.Select(i => i.Status));

        // Set before the dialog opens, so its video picture is drawn without the grey material.
        f.Ads.Ready = true;
        f.Tap(skins.items[1].btn_select);
        var unlock = f.TopDialog<SkinUnLock>();
        Assert.Null(unlock.img_video.Material);
        f.Tap(unlock.btn_video);
        f.Host.StepFrames(2);
        Assert.Equal(2, GM.Instance.SkinID);
        // The new skin is added at the end, in order of unlocking; the list is not sorted by id.
        Assert.Equal(new[] { 1, 3, 2 }, GM.Instance.SkinData);
        Assert.Equal(0, GM.Instance.Diamond);
        Assert.False(f.Dialogs.IsShow());
    }

    /// <summary>
    /// Rows one and four show the order: a widget marked as font or colour but without colours
    /// stops there, so its sprite is not changed and Star stays. With neither mark, as in the last
    /// row, the missing colours do not matter and the sprite changes to Heart.
    /// </summary>
    [Theory]
    // font, colour, sprite, colours given: label colour, image colour, icon for skin 2
    [InlineData(true, false, true, false, "label", "image", "Star")]
    [InlineData(true, false, true, true, "skin", "image", "Heart")]
    [InlineData(false, true, true, true, "label", "skin", "Heart")]
    [InlineData(false, true, true, false, "label", "image", "Star")]
    [InlineData(false, false, true, false, "label", "image", "Heart")]
    public void Skin_aware_widgets_follow_their_rules_in_order(bool font, bool colour, bool sprite, bool colours,
        string label, string image, string icon)
    {
        using var f = new PagesFixture(seed: s => { s.SetString("LocalData_SkinData", "1,2"); s.SetInt("LocalData_SkinID", 2); });
        var o = SceneObject.Create("widget", f.Canvas);
        var img = o.AddComponent<Image>();
        // Black and Star are the untouched state; no skin entry below uses them, so a change
        // cannot be mistaken for the start value.
        img.Color = Color.Black;
        img.Icon = Icon.Star;
        var text = o.AddComponent<Label>();
        text.Color = Color.Black;
        var skinColour = Color.Hex("#123456");
        o.AddComponent(new SkinComponent
        {
            m_isFont = font, m_isColor = colour, m_isSprite = sprite,
            m_colors = colours ? new[] { Color.White, skinColour } : Array.Empty<Color>(),
            m_sprites = new[] { Icon.Diamond, Icon.Heart },
        });
        // The component takes on the current skin by the next frame, not necessarily when it is
        // added.
        f.Host.StepFrames(1);
        Assert.Equal(label == "skin" ? skinColour : Color.Black, text.Color);
        Assert.Equal(image == "skin" ? skinColour : Color.Black, img.Color);
        Assert.Equal(icon == "Heart" ? Icon.Heart : Icon.Star, img.Icon);
    }

    [Fact]
    public void A_widget_copied_from_a_template_follows_the_skin_as_well()
    {
        using var f = new PagesFixture(seed: s => s.SetString("LocalData_SkinData", "1,2"));
        var template = SceneObject.Create("template", f.Canvas).AddComponent<Image>();
        SkinComponent.Tint(template, p => p.Accent);
        // The template has had its frame and wears skin 1 before it is cloned, so the copy has to
        // pick up the later change by itself.
        f.Host.StepFrames(1);
        var copy = SceneObject.Clone(template.Owner, f.Canvas).GetComponent<Image>()!;
        f.Host.StepFrames(1);
        GM.Instance.SetLocalSkinID(2);
        // Checked without another frame: both images must change within the call that sets the
        // skin.
        Assert.Equal(Theme.Skins[1].Accent, template.Color);
        Assert.Equal(Theme.Skins[1].Accent, copy.Color);
    }

    [Fact]
    public void A_skin_id_without_entries_leaves_the_widget_as_it_is()
    {
        using var f = new PagesFixture();
        GM.Instance.SetLocalSkinID(7); // a stored 7 is put back in range at load, so only code can choose it
        var img = SceneObject.Create("widget", f.Canvas).AddComponent<Image>();
        img.Color = Color.Black;
        var c = SkinComponent.Tint(img, p => p.Accent);
        SkinComponent.Picture(img, Icon.Diamond, Icon.Heart);
        f.Host.StepFrames(1);
        Assert.Equal(Color.Black, img.Color);
        // The image was never given an icon, so None means that neither Diamond nor Heart was
        // applied.
        Assert.Equal(Icon.None, img.Icon);
        // Tint did fill one colour per skin, so the black above comes from id 7 lying outside the
        // list and not from an empty list.
        Assert.Equal(Theme.Skins.Length, c.m_colors.Length);
    }

    [Fact]
    public void The_shop_video_pays_two_diamonds_only_when_a_video_is_ready()
    {
        using var f = new PagesFixture();
        var shop = f.OpenPage<Shop>(Shop.Prefab);
        f.Host.Step(0.5f);
        Assert.Same(Material.Grey, shop.img_ad.Material);
        // With no video ready the tap must not even try to show one, which the VideoShows count
        // confirms.
        f.Tap(shop.btn_ad);
        f.Host.StepFrames(2);
        Assert.Equal(0, f.Ads.VideoShows);

        f.Ads.Ready = true;
        // Setting Ready raises no event by itself; this one makes the open shop check again and
        // drop the grey.
        GlobalEventHandle.EmitOnVideoLoaded();
        Assert.Null(shop.img_ad.Material);
        f.Tap(shop.btn_ad);
        f.Host.StepFrames(2);
        Assert.Equal(Shop.VideoReward, GM.Instance.Diamond);
        Assert.Same(Material.Grey, shop.img_ad.Material); // re-checked after the reward: nothing loaded yet
    }

    [Fact]
    public void Music_off_survives_a_restart_keeps_both_tracks_silent_and_switching_it_on_plays_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("quillet-pages-").FullName;
        try
        {
            // The using block ends the first session before the second fixture opens the same
            // folder.
            using (var f = new PagesFixture(dataDir: dir))
            {
                Assert.True(AudioManager.Instance.HomeSource!.IsPlaying);
                var setting = f.Dialogs.Show(Setting.Prefab)!.GetComponent<Setting>()!;
                f.Host.Step(0.4f);
                Assert.True(setting.obj_musicOn.ActiveSelf);
                f.Tap(setting.btn_music);
                Assert.False(AudioManager.Instance.HomeSource!.IsPlaying);
                Assert.True(setting.obj_musicOff.ActiveSelf);
                Assert.False(setting.obj_musicOn.ActiveSelf);
                f.Tap(setting.btn_effect);
                Assert.Equal(0, AudioManager.Instance.Switch_eff);
                Assert.True(setting.obj_effectOff.ActiveSelf);
            }
            using (var f = new PagesFixture(dataDir: dir))
            {
                var audio = AudioManager.Instance;
                Assert.Equal((0, 0), (audio.Switch_bg, audio.Switch_eff));
                // Entering the hex game and coming home would each start a track, so this sequence
                // is what could break the silence of a stored "off".
                audio.PlayVornBg(); // the hex game's start
                audio.PlayQuilletBg(); // back home
                audio.StopVornBg();
                Assert.False(audio.HomeSource!.IsPlaying);
                Assert.False(audio.HexSource!.IsPlaying);

                var setting = f.Dialogs.Show(Setting.Prefab)!.GetComponent<Setting>()!;
                f.Host.Step(0.4f);
                Assert.True(setting.obj_musicOff.ActiveSelf);
                f.Tap(setting.btn_music);
                // Switching on has to start the home track directly, with no page change or
                // restart, and must leave the hex track alone.
                Assert.True(audio.HomeSource.IsPlaying);
                Assert.False(audio.HexSource.IsPlaying);
                Assert.Equal(1, f.Store.GetInt("LocalData_Music"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_language_switch_changes_every_live_text_at_once_and_is_kept()
    {
        using var f = new PagesFixture();
        var page = f.OpenPage<Achive>(Achive.Prefab);
        // The labels are fetched once and kept, so the later checks prove that the existing
        // objects change and not that new ones were built.
        var title = page.Owner.Find("header/txt_title")!.GetComponent<Label>()!;
        var desc = page.items[0].txt_desc.Owner.GetComponent<Label>()!;
        Assert.Equal("Awards", title.Text);
        var setting = f.Dialogs.Show(Setting.Prefab)!.GetComponent<Setting>()!;
        f.Host.Step(0.4f);
        Assert.Equal(1, setting.seg_language.Selected);

        f.Tap(setting.seg_language.buttons[0]);
        Assert.Equal("成就", title.Text);
        // The first row is achievement type 1 on a fresh store, so it shows the text of step 101.
        Assert.Equal(Configs.TLanguages[Configs.TAchieves[101].Desc].L_ZH_CN, desc.Text);
        Assert.Equal("设置", setting.Owner.Find("txt_title")!.GetComponent<Label>()!.Text);
        Assert.Equal(Language.CODE_CHINESE_SIMPLIFIED, f.Store.GetInt("LocalData_LanguageId"));
        Assert.Equal(0, setting.seg_language.Selected);

        f.Tap(setting.seg_language.buttons[1]);
        Assert.Equal("Awards", title.Text);
        Assert.Equal(Language.CODE_ENGLISH, f.Store.GetInt("LocalData_LanguageId"));
    }

    /// <summary>
    /// Only game 2 is registered. A saved id of 2 is released once; 1 names a game that is not
    /// registered and 0 matches none, so neither makes a call.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Closing_the_settings_releases_the_running_game_only(int gameId, int resumed)
    {
        using var f = new PagesFixture(seed: s => s.SetInt("LocalData_SavedGameId", gameId));
        int calls = 0;
        ShellGames.Register(new StandInGame(2) { OnRelease = () => calls++ });
        var setting = f.Dialogs.Show(Setting.Prefab)!.GetComponent<Setting>()!;
        f.Host.Step(0.4f);
        f.Tap(setting.btn_close);
        Assert.False(f.Dialogs.IsShow());
        Assert.Equal(resumed, calls);
        // with no such game registered, closing still works
        ShellGames.Register(new StandInGame(2));
        // The second round closes with btn_ok instead of btn_close, and the game registered now
        // has no OnRelease callback.
        var again = f.Dialogs.Show(Setting.Prefab)!.GetComponent<Setting>()!;
        f.Host.Step(0.4f);
        f.Tap(again.btn_ok);
        Assert.False(f.Dialogs.IsShow());
    }

    [Fact]
    public void The_adverts_switch_offers_players_on_and_off_only_and_is_stored_unless_the_command_line_set_the_mode()
    {
        using var f = new PagesFixture();
        var setting = f.Dialogs.Show(Setting.Prefab)!.GetComponent<Setting>()!;
        f.Host.Step(0.4f);
        Assert.Equal(2, setting.seg_ads.buttons.Length);
        Assert.Equal(0, setting.seg_ads.Selected);
        Assert.False(setting.txt_adsNote.Owner.ActiveSelf);
        int refreshed = 0;
        GlobalEventHandle.OnVideoLoaded += () => refreshed++;
        f.Tap(setting.seg_ads.buttons[1]);
        Assert.Equal("off", f.Store.GetString(AdSettings.StoreKey));
        Assert.Equal(1, setting.seg_ads.Selected);
        // Switching adverts off also raises OnVideoLoaded once, so whoever listens can check its
        // video button again.
        Assert.Equal(1, refreshed);

        AdSettings.Mode = AdsMode.Fail;
        try
        {
            // the developer's failing mode is an advert mode that is on, as far as the player is told
            setting.Refresh();
            Assert.True(setting.txt_adsNote.Owner.ActiveSelf);
            Assert.Equal(0, setting.seg_ads.Selected);
            f.Tap(setting.seg_ads.buttons[0]);
            // The tap chose "on", yet "off" is still stored: while Mode is set, the switch must
            // not overwrite the player's own choice.
            Assert.Equal("off", f.Store.GetString(AdSettings.StoreKey));
        }
        finally
        {
            // Mode is static and would carry over into later tests, so it is cleared even when an
            // assert fails.
            AdSettings.Mode = null;
        }
    }
}
