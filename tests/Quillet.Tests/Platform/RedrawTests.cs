/*
 * Checks which frames get drawn, first at the recorder and then at the loop around it. A headless
 * engine is ticked and rendered into a FrameRecorder, which reports how the new picture differs
 * from the one it recorded before, so each test keeps one recorder and lets it see a first full
 * frame before looking for smaller changes. The frame loop tests put that recorder behind a
 * FrameLoop and a fake window whose counters tell what was shown, slept or woken. They step the
 * loop by hand, or let Run go until its frame limit or Stop ends it.
 */
using System.Diagnostics;
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

/// <summary>The redraw decision: which frames draw, and where.</summary>
public class RedrawTests
{
    /// <summary>
    /// The position is the panel's centre: one of size 100 at (-200, -400) spans x -250 to -150 and
    /// y -450 to -350. The Image is what puts a shape into the recording; an object without a
    /// drawable leaves no trace there.
    /// </summary>
    private static SceneObject Panel(string name, Vector2 at, float size = 100)
    {
        var o = SceneObject.Create(name);
        o.Size = new Vector2(size, size);
        o.LocalPosition = at;
        o.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.8f, 1f);
        return o;
    }

    /// <summary>
    /// Ticks before it records, so changes made by tweens and input in this tick are already in the
    /// picture. Pass the same recorder each time, since Changed is relative to what that recorder
    /// saw last. It returns the recorder so that a test can assert on the frame in one line.
    /// </summary>
    private static FrameRecorder Frame(HeadlessHost host, FrameRecorder rec, float dt = HeadlessHost.Frame)
    {
        host.Engine.Tick(dt);
        rec.Begin();
        host.Engine.Render(rec);
        rec.End();
        return rec;
    }

    /// <summary>
    /// Looks at the object's centre only, so a region that merely touches its edge does not count
    /// as covering it.
    /// </summary>
    private static bool Covers(RectF region, SceneObject o)
    {
        var c = HeadlessHost.CentreOf(o);
        return region.Contains(c);
    }

    [Fact]
    public void The_first_frame_draws_everything_and_a_frame_with_nothing_pending_draws_nothing()
    {
        using var host = new HeadlessHost();
        Panel("a", new Vector2(-200, 300));
        Panel("b", new Vector2(200, -300));
        var rec = new FrameRecorder(host.Engine.Fonts);
        Assert.True(Frame(host, rec).ChangedAll);
        // Repeated because one quiet frame could be luck: the recorder must stay quiet for as long
        // as the scene does.
        for (int i = 0; i < 5; i++)
        {
            Frame(host, rec);
            Assert.False(rec.Changed);
            Assert.Empty(rec.ChangedRegions);
        }
        rec.Invalidate(); // a lost picture (new window size) draws everything again
        Assert.True(Frame(host, rec).ChangedAll);
    }

    [Fact]
    public void A_tween_redraws_where_its_object_was_and_is_and_nowhere_else()
    {
        using var host = new HeadlessHost();
        var still = Panel("still", new Vector2(-200, -400));
        var moving = Panel("moving", new Vector2(100, 300));
        var rec = new FrameRecorder(host.Engine.Fonts);
        // The first recording counts as changed everywhere; the second gives a quiet baseline, so
        // what follows comes from the tween alone.
        Frame(host, rec);
        Frame(host, rec);
        moving.DoLocalMove(new Vector2(100, 200), 1f);
        Frame(host, rec); // the tween starts moving in the next frame
        Frame(host, rec);
        Assert.True(rec.Changed);
        Assert.Contains(rec.ChangedRegions, r => Covers(r, moving));
        // This rectangle is the still panel's own: its centre (-200, -400) less half its size of
        // 100.
        Assert.DoesNotContain(rec.ChangedRegions, r => FrameRecorder.Overlaps(r, new RectF(-250, -450, 100, 100)));
        // only what reaches into the changed area is drawn again
        var counted = new NullRenderer();
        // Replays the recorded frame limited to the changed area. The still panel lies outside it,
        // so one shape is left of two.
        rec.Replay(counted, rec.ChangedRegion);
        Assert.Equal(1, counted.Shapes);
        // Longer than the tween's 1 s, so the tween ends during ticks this recorder is not shown.
        // Its next frame then compares the end position with the older picture it holds.
        host.Step(1.2f);
        Assert.True(Frame(host, rec).Changed); // it moved on since this recorder last looked
        Assert.False(Frame(host, rec).Changed); // and the tween is over
        Assert.NotSame(still, moving);
    }

    [Fact]
    public void A_property_change_redraws_and_setting_the_same_value_again_does_not()
    {
        using var host = new HeadlessHost();
        var p = Panel("p", Vector2.Zero);
        var img = p.GetComponent<Image>()!;
        var rec = new FrameRecorder(host.Engine.Fonts);
        Frame(host, rec);
        Frame(host, rec);
        img.Color = new Color(1f, 0f, 0f, 1f);
        Assert.True(Frame(host, rec).Changed);
        // An equal value set anew leaves the recording identical, so the assignment alone must not
        // cause a redraw.
        img.Color = new Color(1f, 0f, 0f, 1f);
        Assert.False(Frame(host, rec).Changed);
        p.SetActive(false);
        Assert.True(Frame(host, rec).Changed); // a shape gone is a change too
        // The hidden panel no longer draws, so the region has to come from where it was in the
        // previous picture.
        Assert.True(Covers(rec.ChangedRegion, p));
    }

    [Fact]
    public void Pressing_a_button_redraws_it()
    {
        using var host = new HeadlessHost();
        var b = Panel("button", Vector2.Zero, 200);
        b.AddComponent<Button>();
        var rec = new FrameRecorder(host.Engine.Fonts);
        Frame(host, rec);
        Frame(host, rec);
        // The pointer stays down for the rest of the test, so the button is held, not clicked.
        host.Engine.Input.PointerDown(Vector2.Zero);
        bool changed = false;
        // The change may come in any of the ten frames, hence the running OR. The region checked
        // afterwards is the recorder's state after the last of them.
        for (int i = 0; i < 10; i++) changed |= Frame(host, rec).Changed;
        Assert.True(changed);
        Assert.True(Covers(rec.ChangedRegion, b));
    }

    [Fact]
    public void Changes_far_apart_stay_separate_areas()
    {
        using var host = new HeadlessHost();
        var top = Panel("top", new Vector2(0, 500), 50);
        var bottom = Panel("bottom", new Vector2(0, -500), 50);
        var rec = new FrameRecorder(host.Engine.Fonts);
        Frame(host, rec);
        top.GetComponent<Image>()!.Color = Color.White;
        bottom.GetComponent<Image>()!.Color = Color.White;
        Frame(host, rec);
        Assert.Equal(2, rec.ChangedRegions.Count);
        // Each panel is 50 high, at y 500 and -500. One area around both would be 1050 high, so
        // the limit of 200 tells separate areas from a merged one.
        Assert.All(rec.ChangedRegions, r => Assert.True(r.Height < 200));
    }

    [Fact]
    public void A_change_outside_the_design_area_is_no_change_and_one_across_its_edge_is_cut_at_it()
    {
        using var host = new HeadlessHost();
        // The origin is the middle of the design area, so half its width is the x of its right
        // edge.
        float right = Engine.DesignSize.X / 2;
        var parked = Panel("parked", new Vector2(right + 200, 0), 60);
        var edge = Panel("edge", new Vector2(right, 300), 100);
        var rec = new FrameRecorder(host.Engine.Fonts);
        Frame(host, rec);
        // At its largest the parked panel is 72 wide (60 times 1.2), so its left edge stays 164
        // beyond the design area while the endless loop keeps it changing.
        parked.DoScale(1.2f, 1f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 5; i++) Assert.False(Frame(host, rec).Changed);
        edge.GetComponent<Image>()!.Color = Color.White;
        Assert.True(Frame(host, rec).Changed);
        var r = Assert.Single(rec.ChangedRegions);
        Assert.Equal(right, r.XMax, 3);
        // The edge panel reaches from 50 left of the edge to 50 right of it. The region must end
        // at the edge yet still hold the visible left half.
        Assert.True(r.X < right - 40);
    }
}

/// <summary>The frame loop against a window that only pretends: what it draws, how fast it runs, and how it stops.</summary>
public class FrameLoopTests
{
    private sealed class FakeWindow : IHostWindow
    {
        /// <summary>
        /// Volatile so that a loop running on another thread sees what the test's thread sets.
        /// </summary>
        public volatile bool Min, Focus = true;
        public int Presents, Wakes;
        /// <summary>When set, the window can sleep until its events come (and returns at once here).</summary>
        public bool CanWait;
        public readonly List<double> Waits = new();
        public bool CloseRequested => false;
        public bool Minimised => Min;
        public bool Focused => Focus;
        public bool Pump(Engine engine) => false;
        public void Present(Engine engine, FrameRecorder frame, string? screenshotPath) => Presents++;
        /// <summary>
        /// Notes the requested time and returns without sleeping, so the loop may ask several times
        /// for one interval. False tells the loop that this window cannot sleep on its events.
        /// </summary>
        public bool WaitForEvents(double seconds)
        {
            if (CanWait) Waits.Add(seconds);
            return CanWait;
        }
        public void Wake() => Wakes++;
    }

    /// <summary>
    /// A silent device that reports music streaming from the start, with nothing played; that
    /// report is all the loop's sleep limit needs.
    /// </summary>
    private sealed class StreamingAudio : IAudioDevice
    {
        public bool Available => true;
        public IMusicSource CreateMusicSource() => new NullAudioDevice().CreateMusicSource();
        public void PlayOneShot(AudioClip clip, float volume = 1f) { }
        public void Update() { }
        public bool Streaming => true;
    }

    /// <summary>
    /// Builds a scene with one image, which the tests find again through FindFirst. The caller has
    /// to dispose the host, and a test that passes its own options sets RefreshSeconds itself.
    /// </summary>
    private static (HeadlessHost Host, FakeWindow Window, FrameLoop Loop) Rig(FrameLoopOptions? options = null, IAudioDevice? audio = null)
    {
        var host = new HeadlessHost(audio: audio);
        var o = SceneObject.Create("panel");
        o.Size = new Vector2(100, 100);
        o.AddComponent<Image>();
        var w = new FakeWindow();
        return (host, w, new FrameLoop(w, new FrameRecorder(host.Engine.Fonts), options ?? new FrameLoopOptions { RefreshSeconds = 0 }));
    }

    [Fact]
    public void Only_frames_that_change_the_picture_are_shown()
    {
        var (host, w, loop) = Rig();
        using var _ = host;
        loop.Step(host.Engine);
        Assert.Equal(1, w.Presents);
        for (int i = 0; i < 10; i++) loop.Step(host.Engine);
        Assert.Equal(1, w.Presents);
        SceneObject.Create("moving").DoLocalMove(new Vector2(0, 100), 0.5f);
        for (int i = 0; i < 5; i++) loop.Step(host.Engine);
        Assert.Equal(1, w.Presents); // an object without a drawable moves nothing on screen
        var img = host.Engine.Scenes.FindFirst<Image>()!;
        img.Color = new Color(1, 0, 0, 1);
        loop.Step(host.Engine);
        Assert.Equal(2, w.Presents);
    }

    [Fact]
    public void A_first_frame_made_ahead_on_another_thread_is_shown_without_ticking_again()
    {
        var (host, w, loop) = Rig();
        using var _ = host;
        var engine = host.Engine;
        // A recorder apart from the loop's own; TakePrimed later puts it in the place of that one.
        var primed = new FrameRecorder(engine.Fonts);
        var worker = new Thread(() =>
        {
            // as the start-up does: the worker owns the engine while it builds the first frame
            engine.AdoptCallingThread();
            FrameLoop.Prime(engine, primed, fixedStep: false);
        });
        worker.Start();
        // The worker must be done before this thread adopts the engine, so that one thread at a
        // time owns it.
        worker.Join();
        Assert.False(engine.IsMainThread);
        engine.AdoptCallingThread();
        Assert.True(engine.IsMainThread);
        Assert.Equal(1, engine.FrameCount);
        loop.TakePrimed(primed);
        loop.Step(engine);
        Assert.Same(primed, loop.Recorder);
        // One picture shown and still one tick, the worker's: this step showed the primed frame
        // without advancing the engine.
        Assert.Equal((1, 1L), (w.Presents, engine.FrameCount));
        loop.Step(engine);
        Assert.Equal((1, 2L), (w.Presents, engine.FrameCount)); // ticks again, nothing changed
        // A primed frame is only accepted ahead of the loop's own frames; after stepping, the call
        // throws.
        Assert.Throws<InvalidOperationException>(() => loop.TakePrimed(new FrameRecorder(engine.Fonts)));
    }

    /// <summary>Moves its image every frame from its own code, as a sinking board does; live when told.</summary>
    private sealed class Drifter : Behaviour
    {
        public bool Live;
        protected override void Update()
        {
            // One unit per tick whatever the frame time, so the position also tells how often the
            // engine ticked.
            Owner.LocalPosition += new Vector2(0, 1);
            if (Live) Engine.Instance.KeepLive();
        }
    }

    [Theory]
    [InlineData(false, 1)] // ambient motion: sampled at the idle rate
    [InlineData(true, 6)]  // motion a game marks as live: every frame drawn
    public void Idle_motion_drops_to_the_ambient_rate_unless_the_game_keeps_it_live(bool live, int presents)
    {
        var (host, w, loop) = Rig(new FrameLoopOptions { RefreshSeconds = 0, AmbientAfterSeconds = 0, AmbientFps = 1 });
        using var _ = host;
        host.Engine.Scenes.FindFirst<Image>()!.Owner.AddComponent<Drifter>().Live = live;
        // At one ambient frame a second the first step is shown and the other five fall within
        // that second. Marked live, each of the six moves the image and is shown.
        for (int i = 0; i < 6; i++) loop.Step(host.Engine);
        Assert.Equal(presents, w.Presents);
    }

    [Fact]
    public void Between_drawn_ambient_frames_the_engine_waits_and_a_press_ticks_at_once()
    {
        var (host, w, loop) = Rig(new FrameLoopOptions { RefreshSeconds = 0, AmbientAfterSeconds = 0, AmbientFps = 1 });
        using var _ = host;
        var drifter = host.Engine.Scenes.FindFirst<Image>()!.Owner.AddComponent<Drifter>();
        loop.Step(host.Engine);
        long ticked = host.Engine.FrameCount;
        float y = drifter.Owner.LocalPosition.Y;
        for (int i = 0; i < 5; i++) loop.Step(host.Engine);
        Assert.True(loop.Ambient);
        // Waiting holds back the tick itself, not just the drawing, so neither the frame count nor
        // the drifter moves on.
        Assert.Equal(ticked, host.Engine.FrameCount);
        Assert.Equal(y, drifter.Owner.LocalPosition.Y);
        host.Engine.Input.PointerDown(Vector2.Zero);
        loop.Step(host.Engine);
        Assert.Equal(ticked + 1, host.Engine.FrameCount);
        Assert.True(drifter.Owner.LocalPosition.Y > y);
    }

    [Theory]
    [InlineData(false, false, 1.0 / 5)]                             // only ambient motion: asleep until its next frame
    [InlineData(false, true, FrameLoop.MaxWaitWhileStreaming)]      // music streaming: woken often enough to refill it
    [InlineData(true, false, 0.0)]                                  // a game keeping its motion live: no such sleep
    public void With_only_ambient_motion_left_the_loop_sleeps_on_the_windows_events_until_its_next_frame(bool live, bool streaming, double longest)
    {
        // Frames ends Run here, because the fake window does not ask to close.
        var (host, w, loop) = Rig(new FrameLoopOptions { RefreshSeconds = 0, AmbientAfterSeconds = 0, AmbientFps = 5, Frames = 8 },
            streaming ? new StreamingAudio() : null);
        using var _ = host;
        w.CanWait = true;
        host.Engine.Scenes.FindFirst<Image>()!.Owner.AddComponent<Drifter>().Live = live;
        loop.Run(host.Engine);
        // Zero stands for no sleep on the window at all, not for a sleep of no length.
        if (longest == 0)
        {
            Assert.Empty(w.Waits);
            return;
        }
        Assert.NotEmpty(w.Waits);
        Assert.All(w.Waits, s => Assert.InRange(s, 1.0 / 60, longest + 1e-6));
        // At least one sleep must use most of the interval: at 5 frames a second, more than 0.16 s
        // of the 0.2 s. Many short naps would pass the range check above but not this one.
        Assert.Contains(w.Waits, s => s > longest * 0.8);
        loop.Stop(); // a signal ends such a sleep at once too
        // Counted from the start of the test, so 1 also shows that Run did not wake the window
        // itself.
        Assert.Equal(1, w.Wakes);
    }

    [Fact]
    public void Focus_sets_the_rate_and_a_minimised_window_ticks_but_never_draws()
    {
        var (host, w, loop) = Rig(new FrameLoopOptions { RefreshSeconds = 0, UnfocusedFps = 10, MinimisedFps = 2 });
        using var _ = host;
        var paused = new List<bool>();
        host.Engine.ApplicationPause += paused.Add;
        // The loop has to see the window focused once; without that, losing focus would not lower
        // the rate.
        loop.Step(host.Engine);
        Assert.Equal(1.0 / 60, loop.Interval(host.Engine), 6);
        w.Focus = false;
        // The window's state is read during a step, so each new rate is checked after one.
        loop.Step(host.Engine);
        Assert.Equal(WindowMode.Unfocused, loop.State);
        Assert.Equal(0.1, loop.Interval(host.Engine), 6);
        w.Min = true;
        long frames = host.Engine.FrameCount;
        int presents = w.Presents;
        var img = host.Engine.Scenes.FindFirst<Image>()!;
        // Changed while minimised: the picture is held back through five ticks, then shown by the
        // first step after the window returns.
        img.Color = new Color(1, 0, 0, 1);
        for (int i = 0; i < 5; i++) loop.Step(host.Engine);
        Assert.Equal(frames + 5, host.Engine.FrameCount);
        Assert.Equal(presents, w.Presents);
        Assert.Equal(0.5, loop.Interval(host.Engine), 6);
        w.Min = false;
        w.Focus = true;
        loop.Step(host.Engine);
        Assert.Equal(presents + 1, w.Presents); // back on screen: shown at once
        // Three changes of window state, yet just one pause and one resume, in that order.
        Assert.Equal(new[] { true, false }, paused);
    }

    [Fact]
    public void A_window_that_never_had_focus_runs_as_focused()
    {
        var (host, w, loop) = Rig();
        using var _ = host;
        // Focus is missing before the first step, so it was never lost, and the unfocused rate
        // does not apply.
        w.Focus = false;
        loop.Step(host.Engine);
        Assert.Equal(WindowMode.Focused, loop.State);
    }

    [Fact]
    public void Stop_ends_the_sleep_of_a_minimised_window_at_once_and_the_quit_saves()
    {
        // a minimised window waits a whole second between frames here; SIGTERM must not wait for it
        var (host, w, loop) = Rig(new FrameLoopOptions { RefreshSeconds = 0, MinimisedFps = 1 });
        using var _ = host;
        w.Min = true;
        var done = new ManualResetEventSlim();
        var engine = host.Engine;
        // Run blocks, so it needs its own thread for Stop to come from outside. As a background
        // thread it cannot keep the test process alive if Stop fails.
        var runner = new Thread(() => { loop.Run(engine); done.Set(); }) { IsBackground = true };
        runner.Start();
        Thread.Sleep(300); // into the wait
        var sw = Stopwatch.StartNew();
        loop.Stop(); // what the SIGTERM handler calls, from the signal's thread
        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
        // Some 700 ms of the 1 s wait are left when Stop is called, so finishing within 500 ms
        // means the wait was cut short.
        Assert.True(sw.ElapsedMilliseconds < 500, $"took {sw.ElapsedMilliseconds} ms");
        Assert.Equal(0, w.Presents);
        engine.Store.SetInt("k", 7);
        engine.NotifyQuit();
        Assert.True(engine.QuitRequested);
        // Joins all JSON files in the data folder, so the check does not depend on which one the
        // store writes. The key was set after the loop had ended, so NotifyQuit has to bring it to
        // disk.
        Assert.Contains("\"k\"", string.Concat(Directory.GetFiles(host.DataDir, "*.json").Select(File.ReadAllText)));
    }
}
