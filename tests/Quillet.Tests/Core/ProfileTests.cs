/*
 * Checks the player profile that GM keeps in memory and mirrors into the key-value store:
 * diamonds, level and experience, skins, score records, the game in progress, sign-in days and
 * guide flags. A test usually boots a fixture, calls GM, then compares the property, the stored
 * key and the events raised. Keys seeded before Boot pass through loading, while LoadLocalData
 * called later rereads the store and so imitates a restart. Expected levels and remainders depend
 * on the fixture's Level table.
 */
using Quillet.Platform;

namespace Quillet.Tests.Core;

public class ProfileTests
{
    [Fact]
    public void First_run_starts_on_the_documented_defaults()
    {
        using var f = new CoreFixture().Boot();
        var gm = GM.Instance;
        Assert.Equal((0, 1, 0, 1, 0), (gm.Diamond, gm.Lv, gm.Exp, gm.SkinID, gm.GameId));
        Assert.Equal(new[] { 1 }, gm.SkinData);
        Assert.False(gm.IsSavedGame());
        Assert.False(gm.IsSign);
        Assert.Equal(1, gm.NeedSignID);
        Assert.False(gm.IsFinishedGuide101);
        Assert.True(gm.IsFirstGame());
        Assert.Equal((1, 1), (PrefsManager.GetLocalSwitchMusic(), PrefsManager.GetLocalSwitchEffect()));
        // A G003 record that was never written reads as -1, which keeps it apart from a real score
        // of 0.
        Assert.Equal(-1, gm.GetG003ScoreRecord(302));
        Assert.Equal(1, gm.GetSavedGameMode(4));
        Assert.Equal("", gm.GetSavedGameMap());
    }

    [Fact]
    public void Values_of_the_wrong_type_read_as_defaults()
    {
        var store = new MemoryStore();
        store.SetString("LocalData_Lv", "seven");
        // A float under an integer key is not rounded or cut to 3; it reads as the default 0. In
        // the same way the integer 4 under the skin key does not become skin 4.
        store.SetFloat("LocalData_Diamond", 3.5f);
        store.SetInt("LocalData_SkinData", 4);
        using var f = new CoreFixture(store: store).Boot();
        Assert.Equal((1, 0), (GM.Instance.Lv, GM.Instance.Diamond));
        Assert.Equal(new[] { 1 }, GM.Instance.SkinData);
    }

    [Fact]
    public void A_damaged_skin_list_keeps_the_readable_ids_and_always_the_default_skin()
    {
        var store = new MemoryStore();
        // Splits into "x" and two empty parts, none of them an id, so only the default skin 1 is
        // left.
        store.SetString("LocalData_SkinData", "x,,");
        using var f = new CoreFixture(store: store).Boot();
        Assert.Equal(new[] { 1 }, GM.Instance.SkinData);
    }

    [Fact]
    public void Diamonds_change_the_field_the_key_and_raise_their_events()
    {
        using var f = new CoreFixture().Boot();
        var seen = new List<string>();
        GlobalEventHandle.AddDiamondHandle += (n, ani) => seen.Add($"add {n} {ani}");
        GlobalEventHandle.ConsumeDiamondHandle += n => seen.Add($"spend {n}");
        GM.Instance.AddDiamond(12, true);
        // The check includes equality: with 12 held, a price of 12 can be paid and 13 cannot.
        Assert.True(GM.Instance.IsFullDiamond(12));
        Assert.False(GM.Instance.IsFullDiamond(13));
        GM.Instance.ConsumeDiamond(5);
        Assert.Equal(7, GM.Instance.Diamond);
        Assert.Equal(7, f.Store.GetInt("LocalData_Diamond"));
        Assert.Equal(new[] { "add 12 True", "spend 5" }, seen);
    }

    [Theory]
    [InlineData(100, 100, 100)] // equal score leaves the record alone
    [InlineData(100, 99, 100)]
    [InlineData(100, 101, 101)]
    public void A_score_record_only_ever_rises(int stored, int score, int expected)
    {
        using var f = new CoreFixture().Boot();
        // Written after Boot, straight into the store. SaveScoreRecord must therefore compare with
        // the stored value, not with one kept from loading.
        f.Store.SetInt("LocalData_Record_Score_2", stored);
        GM.Instance.SaveScoreRecord(2, score);
        Assert.Equal(expected, GM.Instance.GetScoreRecord(2));
        // With no record yet the G003 value reads -1, so a first score of 0 beats it and is kept;
        // the -1 that follows does not beat 0.
        GM.Instance.SaveG003ScoreRecord(301, 0);
        GM.Instance.SaveG003ScoreRecord(301, -1);
        Assert.Equal(0, GM.Instance.GetG003ScoreRecord(301));
    }

    [Fact]
    public void Adding_an_owned_skin_does_not_duplicate_it()
    {
        using var f = new CoreFixture().Boot();
        GM.Instance.AddSkin(3);
        GM.Instance.AddSkin(1);
        GM.Instance.AddSkin(3);
        GM.Instance.AddSkin(2);
        // Ids keep the order in which they were gained and are not sorted. Skin 1 is owned from
        // the start, so adding it again changes nothing.
        Assert.Equal("1,3,2", f.Store.GetString("LocalData_SkinData"));
        GM.Instance.LoadLocalData();
        Assert.Equal(new[] { 1, 3, 2 }, GM.Instance.SkinData);
    }

    [Fact]
    public void Choosing_a_skin_stores_it_and_tells_the_widgets()
    {
        using var f = new CoreFixture().Boot();
        int told = 0;
        GlobalEventHandle.DoTransiformSkin += () => told++;
        GM.Instance.SetLocalSkinID(2);
        Assert.Equal((2, 2, 1), (GM.Instance.SkinID, f.Store.GetInt("LocalData_SkinID"), told));
    }

    [Fact]
    public void Save_game_with_the_keep_markers_writes_nothing()
    {
        using var f = new CoreFixture().Boot();
        // All four arguments are keep markers here, so a fresh store must stay without any of the
        // four keys.
        GM.Instance.SaveGame("", "", -9999999f, -9999999f);
        foreach (var key in new[] { "LocalData_SavedGameMap", "LocalData_SavedGameLife", "LocalData_SavedGamePosX", "LocalData_SavedGamePosY" })
            Assert.False(f.Store.HasKey(key), key);

        // Each argument is judged on its own. The 0 is a real position and creates the X key,
        // while the marker after it still leaves Y missing.
        GM.Instance.SaveGame("1,2", "", 0f, -9999999f);
        Assert.Equal("1,2", GM.Instance.GetSavedGameMap());
        Assert.True(f.Store.HasKey("LocalData_SavedGamePosX"));
        Assert.False(f.Store.HasKey("LocalData_SavedGamePosY"));
        // The map written by the call before must survive this one, which changes only the life
        // text and the position.
        GM.Instance.SaveGame("", "5,5", 3f, 4f);
        Assert.Equal(("1,2", "5,5"), (GM.Instance.GetSavedGameMap(), GM.Instance.GetSavedLife()));
        Assert.Equal(new System.Numerics.Vector2(3, 4), GM.Instance.GetSavedPos());
    }

    [Fact]
    public void Clearing_the_game_in_progress_keeps_the_board_strings()
    {
        using var f = new CoreFixture().Boot();
        GM.Instance.SetSavedGameID(1);
        GM.Instance.SaveGame("1,1,1", "1,1", -9999999f, -9999999f);
        GM.Instance.SetSavedGameID(0);
        Assert.False(GM.Instance.IsSavedGame());
        // The fallback of -5 tells a stored 0 from a missing key: clearing writes 0 and does not
        // delete the key.
        Assert.Equal(0, f.Store.GetInt("LocalData_SavedGameId", -5));
        Assert.Equal("1,1,1", GM.Instance.GetSavedGameMap());
    }

    [Fact]
    public void Crossing_several_thresholds_levels_up_each_time_with_one_event()
    {
        using var f = new CoreFixture().Boot();
        // The event carries whether the call gained a level. AddExp raises it once per call,
        // however many levels were crossed.
        var events = new List<bool>();
        GlobalEventHandle.AddExpHandle += events.Add;
        // level 1 needs 10, level 2 needs 20, level 3 needs 30: 65 lands in level 4 with 5 left
        GM.Instance.AddExp(65);
        // 65 less 10, 20 and 30 leaves 5 at level 4, which is below that level's 40, so the climb
        // stops there.
        Assert.Equal((4, 5), (GM.Instance.Lv, GM.Instance.Exp));
        Assert.Equal(new[] { true }, events);
        Assert.Equal((4, 5), (f.Store.GetInt("LocalData_Lv"), f.Store.GetInt("LocalData_Exp")));
        // achievement type 1 counts the starting level plus one step per level gained
        Assert.Equal(4, AchiveData.Instance.Get(1).value);
    }

    [Fact]
    public void Experience_equal_to_the_threshold_does_not_level_up()
    {
        using var f = new CoreFixture().Boot();
        var events = new List<bool>();
        GlobalEventHandle.AddExpHandle += events.Add;
        // The comparison is strict: 10 of 10 stays at level 1. One more point makes 11, which pays
        // the 10 and leaves 1 at level 2.
        GM.Instance.AddExp(10);
        Assert.Equal((1, 10), (GM.Instance.Lv, GM.Instance.Exp));
        GM.Instance.AddExp(1);
        Assert.Equal((2, 1), (GM.Instance.Lv, GM.Instance.Exp));
        Assert.Equal(new[] { false, true }, events);
    }

    [Fact]
    public void Level_120_is_the_cap_and_experience_fills_up_to_its_threshold()
    {
        var store = new MemoryStore();
        store.SetInt("LocalData_Lv", 119);
        store.SetInt("LocalData_Exp", 1185);
        using var f = new CoreFixture(store: store).Boot();
        var events = new List<bool>();
        GlobalEventHandle.AddExpHandle += events.Add;
        // 1185 plus 100000 passes 1190, so the level becomes 120; the large remainder is then cut
        // to that level's 1200.
        GM.Instance.AddExp(100000); // far past 119's 1190 and 120's 1200
        Assert.Equal((120, 1200), (GM.Instance.Lv, GM.Instance.Exp));
        // At the cap with full experience nothing can rise, yet the event is still raised, with
        // false.
        GM.Instance.AddExp(50);
        Assert.Equal((120, 1200), (GM.Instance.Lv, GM.Instance.Exp));
        Assert.Equal(new[] { true, false }, events);
    }

    [Fact]
    public void A_stored_level_beyond_the_cap_is_brought_back_to_120()
    {
        var store = new MemoryStore();
        store.SetInt("LocalData_Lv", 500);
        using var f = new CoreFixture(store: store).Boot();
        // The level is brought down to 120 from the stored 500, and the 5000 gained is cut at
        // 1200, the last row of the table. A level of 500 would have no row.
        GM.Instance.AddExp(5000);
        Assert.Equal((120, 1200), (GM.Instance.Lv, GM.Instance.Exp));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(6, 7)]
    [InlineData(7, 1)]
    public void The_next_sign_in_day_follows_the_last_claimed_one_and_wraps_after_seven(int lastSign, int need)
    {
        using var f = new CoreFixture().Boot();
        if (lastSign > 0) GM.Instance.SetLastSign(lastSign);
        // The row with 0 makes no claim, so there is nothing to check for it. In the other rows
        // SetLastSign must mark today as claimed before the new login clears it.
        Assert.True(lastSign == 0 || GM.Instance.IsSign);
        // A new login date opens the next day: after day 3 it offers 4, and after day 7 it starts
        // again at 1.
        GM.Instance.SetLastLogin("2026-12-24");
        Assert.Equal(need, GM.Instance.NeedSignID);
        Assert.False(GM.Instance.IsSign);
        Assert.Equal(0, f.Store.GetInt("LocalData_IsSign", -1));
        Assert.Equal("2026-12-24", f.Store.GetString("LocalData_LastLogin"));
    }

    [Fact]
    public void Reloading_after_a_claim_keeps_todays_day_and_before_it_offers_the_next()
    {
        using var f = new CoreFixture().Boot();
        GM.Instance.SetLastSign(7);
        // While today's claim stands, a reload keeps showing day 7 and does not move on to day 1.
        GM.Instance.LoadLocalData();
        Assert.Equal((true, 7), (GM.Instance.IsSign, GM.Instance.NeedSignID));
        // Clears the claimed mark directly in the store, as if a new day had begun, so the reload
        // offers day 1.
        f.Store.SetInt("LocalData_IsSign", 0);
        GM.Instance.LoadLocalData();
        Assert.Equal((false, 1), (GM.Instance.IsSign, GM.Instance.NeedSignID));
    }

    [Fact]
    public void Guide_flags_and_the_first_game_flag_are_stored_under_their_keys_and_read_back()
    {
        using var f = new CoreFixture().Boot();
        GM.Instance.SetFinishGuide101();
        GM.Instance.SetFristGame();
        PrefsManager.SetGuide401();
        Assert.Equal("finish", f.Store.GetString("LocalData_guide_game101"));
        Assert.Equal("finish", PrefsManager.GetGuide401());
        Assert.Equal("", PrefsManager.GetGuide402());
        Assert.False(GM.Instance.IsFirstGame());
        // Rereads the flags from the store, so the last check covers the stored text and not just
        // the value left in memory.
        GM.Instance.LoadLocalData();
        Assert.True(GM.Instance.IsFinishedGuide101);
    }
}
