/*
 * Runs the real start-up on a headless host: the first scene sets up the engine and hands over to
 * the home scene, after which the tests inspect the store, the managers and the labels. Start is
 * the common entry, and the store passed to it is what carries state from one run to the next.
 * Game time moves only when a test steps the host or advances its clock, so day changes and timers
 * can be reproduced exactly.
 */
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Core;

/// <summary>The two start scenes on the shipped data, as the program runs them.</summary>
public class StartUpTests
{
    /// <summary>
    /// Registers the scenes before loading the first one, then steps three frames, by which time
    /// the home scene is active. "Other" is an extra empty scene that gives tests somewhere to go
    /// when they leave home.
    /// </summary>
    private static HeadlessHost Start(IKeyValueStore store, DateTime? now = null)
    {
        var host = new HeadlessHost(store: store, now: now);
        QuilletScenes.Register(host.Engine);
        host.Engine.Scenes.Register("Other", _ => SceneObject.Create("elsewhere"));
        host.Engine.Scenes.Load(QuilletScenes.FirstScene);
        host.StepFrames(3);
        return host;
    }

    [Fact]
    public void The_first_scene_sets_the_engine_up_and_hands_over_to_the_home_scene()
    {
        var store = new MemoryStore();
        using var host = Start(store);
        var e = host.Engine;
        Assert.Equal("Quillet", e.Scenes.Active!.Name);
        Assert.Equal(60, e.TargetFrameRate);
        Assert.False(e.MultiTouchEnabled);
        Assert.True(Main.IsInit);
        // the surviving managers sit on objects named after their types
        Assert.True(e.Scenes.FindRoot("AdManager")!.KeepAcrossScenes);
        Assert.True(e.Scenes.FindRoot("BackController")!.KeepAcrossScenes);
        Assert.Same(AdManager.Instance, e.Scenes.FindRoot("AdManager")!.GetComponent<AdManager>());
        // the once-per-process start-up ran: tables, profile, stores, game day
        Assert.Equal(120, Configs.TLevels.Count);
        // A stored record reads type, value, key, status. Chain 1 starts with a value of 1 already
        // counted, chain 2 with 0; tasks use -1 in place of a type.
        Assert.Equal("1,1,101,-1", store.GetString("LocalData_Achieve_1"));
        Assert.Equal("2,0,201,-1", store.GetString("LocalData_Achieve_2"));
        Assert.Equal("-1,0,100105,-1", store.GetString("LocalData_Task_100105"));
        Assert.Equal("2026-12-23", store.GetString("LocalData_LastLogin"));
        Assert.Equal(1, GM.Instance.NeedSignID);
    }

    [Fact]
    public void Returning_to_the_home_scene_does_not_reload_the_profile()
    {
        var store = new MemoryStore();
        using var host = Start(store);
        // Only the store is changed here. If coming home loaded the profile again, Diamond would
        // read 999 below instead of 0.
        store.SetInt("LocalData_Diamond", 999); // written behind the profile's back
        host.Engine.Scenes.Load("Other");
        host.StepFrames(2);
        host.Engine.Scenes.Load("Quillet");
        host.StepFrames(2);
        Assert.Equal(0, GM.Instance.Diamond);
        // Managers marked to survive scene changes are still there when home is built again, so a
        // second copy would show up as two roots of the same name.
        Assert.Single(host.Engine.Scenes.Active!.RootObjects, r => r.Name == "AdManager");
        Assert.Single(host.Engine.Scenes.Active!.RootObjects, r => r.Name == "Main");
    }

    [Fact]
    public void The_day_check_runs_after_600_seconds_of_home_scene_time_only()
    {
        var store = new MemoryStore();
        using var host = Start(store);
        // Gives the task some progress, so that the zero read at the end proves the reset ran.
        TaskData.Instance.Add(100101, 5, true);
        // The date is already a day ahead from here on, so the only thing holding back the new
        // game day is the home scene's counter.
        host.Clock.Advance(TimeSpan.FromDays(1));

        host.Step(590, frame: 1f);
        Assert.Equal("2026-12-23", store.GetString("LocalData_LastLogin"));
        // time in another scene does not count, and the counter starts again on return
        host.Engine.Scenes.Load("Other");
        host.Step(100, frame: 1f);
        host.Engine.Scenes.Load("Quillet");
        // Home has now run for 590 + 590 seconds in total, well past 600, yet the day must not
        // change because the counter restarted on return. The 15 seconds below bring this visit to
        // 605.
        host.Step(590, frame: 1f);
        Assert.Equal("2026-12-23", store.GetString("LocalData_LastLogin"));

        host.Step(15, frame: 1f);
        Assert.Equal("2026-12-24", store.GetString("LocalData_LastLogin"));
        Assert.Equal("-1,0,100101,-1", store.GetString("LocalData_Task_100101"));
    }

    [Fact]
    public void A_new_date_at_start_up_opens_a_new_game_day_and_resets_the_tasks()
    {
        var store = new MemoryStore();
        // The first run is disposed before the second begins, as it would be when the program
        // closes, so what the second run knows comes from the store.
        using (var first = Start(store))
        {
            TaskData.Instance.Add(100101, 30, true);
            GM.Instance.SetLastSign(1);
        }
        using var next = Start(store, new DateTime(2026, 12, 25, 8, 0, 0));
        Assert.Equal("2026-12-25", store.GetString("LocalData_LastLogin"));
        Assert.False(GM.Instance.IsSign);
        // Two calendar days have passed but only day 1 was signed, so the next one due is 2: a
        // skipped day does not move the calendar on.
        Assert.Equal(2, GM.Instance.NeedSignID);
        Assert.Equal("-1,0,100101,-1", store.GetString("LocalData_Task_100101"));
    }

    [Fact]
    public void Quitting_flushes_the_store()
    {
        var store = new MemoryStore();
        using var host = Start(store);
        // Start-up may have flushed already, so the test compares with the count taken just before
        // quitting.
        int before = store.FlushCount;
        host.Engine.NotifyQuit();
        Assert.True(store.FlushCount > before);
    }

    [Fact]
    public void A_restart_shows_the_kept_profile()
    {
        var folder = Directory.CreateTempSubdirectory("quillet-core-profile-").FullName;
        using (var first = Start(new JsonFileStore(folder)))
        {
            GM.Instance.AddDiamond(1234, false);
            GM.Instance.AddExp(100); // level 1 needs 60, level 2 needs 85
            first.Engine.NotifyQuit();
        }
        using var again = Start(new JsonFileStore(folder));
        var home = again.Engine.Scenes.FindFirst<MainScene>()!;
        Assert.Equal("2", home.txt_level.Text);
        // 100 experience pays the 60 for level 1 and leaves 40 of the 85 that level 2 needs.
        Assert.Equal(40f / 85f, home.img_exp.Value, 3);
        Assert.Equal("1,234", home.txt_diamond.GetComponent<Label>()!.Text);
        GM.Instance.ConsumeDiamond(34);
        // The label is read only after 40 frames, which gives it time to reach the new amount,
        // 1234 - 34.
        again.StepFrames(40);
        Assert.Equal("1,200", home.txt_diamond.GetComponent<Label>()!.Text);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_component_singleton_is_found_in_the_scene_before_one_is_made()
    {
        using var host = new HeadlessHost();
        var placed = SceneObject.Create("holder").AddComponent<BackController>();
        Assert.Same(placed, BackController.Instance);
        Assert.Equal("AudioManager", AudioManager.Instance.Owner.Name);
        Assert.Same(AudioManager.Instance, AudioManager.Instance);
        // Creating another host replaces the world in which singletons are looked up, so the
        // component placed under the first host must not be returned.
        using var fresh = new HeadlessHost();
        Assert.NotSame(placed, BackController.Instance);
        Assert.Equal("BackController", BackController.Instance.Owner.Name);
    }
}
