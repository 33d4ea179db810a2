/*
 * Steps camera, clock, trigger, particle and input code by hand through a HeadlessHost, so time
 * passes in a test when it calls Step or StepFrames. xUnit builds a new instance of the class for
 * each test and disposes it afterwards, which gives every test its own host and store. The timing
 * tests set a scale or pause flag first, then step, then read the clock, the log or the active
 * flags, and their step lengths are chosen against the durations given in the same test.
 */
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

/// <summary>The pieces a scene with a play field in world units uses: camera and bands, its own clock, triggers, particles, mouse extras.</summary>
public sealed class WorldSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(store: new MemoryStore());
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_world_camera_maps_world_units_to_design_units_both_ways_and_the_field_draws_under_the_overlay()
    {
        var root = SceneObject.Create("World");
        var cam = root.AddComponent<WorldCamera>();
        cam.OrthographicSize = 5f;
        cam.Centre = new Vector2(2, 1);
        Assert.Equal(128f, cam.PixelsPerUnit);
        Assert.Equal(Vector2.Zero, cam.WorldToScreen(new Vector2(2, 1)));
        // World (3, 0) is one unit right of and one unit below the centre (2, 1), so the offset
        // (1, -1) times 128 gives (128, -128). Y points up on both sides and is not flipped.
        Assert.Equal(new Vector2(128, -128), cam.WorldToScreen(new Vector2(3, 0)));
        Assert.Equal(new Vector2(3, 0), cam.ScreenToWorld(new Vector2(128, -128)));
        // The hex sits two levels below the camera's object, so the round trip also covers a
        // parent between them. The results are compared to 4 decimals because they pass through
        // float conversions.
        var hex = SceneObject.Create("hex", SceneObject.Create("group", root));
        cam.SetWorldPosition(hex, new Vector2(0.5f, 4f));
        var w = cam.WorldPosition(hex);
        Assert.Equal(0.5f, w.X, 4);
        Assert.Equal(4f, w.Y, 4);

        // a full-screen overlay panel drawn later in the tree still hides the field: the field is in the world band
        root.SortingOrder = Layers.InWorld(0);
        hex.Size = Vector2.One;
        hex.AddComponent<Image>();
        var overlay = SceneObject.Create("overlay");
        overlay.Size = Engine.DesignSize;
        overlay.AddComponent<Image>();
        var hits = new List<SceneObject>();
        // The ray goes through the spot where the hex was put: (0.5 - 2, 4 - 1) times 128 is
        // (-192, 384), which the overlay covers too. The first hit is the topmost object, so the
        // overlay must come first.
        _host.Engine.Raycast(cam.WorldToScreen(new Vector2(0.5f, 4f)), hits);
        Assert.Equal(overlay, hits[0]);
        Assert.True(Layers.InWorld(1000) < Layers.Overlay);
    }

    [Fact]
    public void A_scene_clock_slows_and_stops_on_its_own_while_the_engine_time_scale_belongs_to_others()
    {
        var clock = SceneObject.Create("clock").AddComponent<SceneClock>();
        var log = new List<string>();
        var owner = SceneObject.Create("runner").AddComponent<Image>();
        IEnumerator<object> Body()
        {
            // The wait is measured on the scene clock although the engine runs the routine, so
            // "done" needs one full clock second, however long the engine has been stepped.
            yield return clock.Wait(1f);
            log.Add("done");
        }
        owner.StartRoutine(Body());
        clock.Scale = 0.5f;
        // One second at scale 0.5 moves the clock by 0.5, half of the wait.
        _host.Step(1f);
        Assert.Empty(log);
        Assert.Equal(0.5f, clock.Time, 2);

        // an advert stops the engine and gives its scale back; the clock's own slow motion is still there
        _host.Engine.TimeScale = 0f;
        // An engine scale of 0 reaches the clock as well, so its time stays at 0.5 although its
        // own scale has not been touched.
        _host.Step(1f);
        Assert.Equal(0.5f, clock.Time, 2);
        _host.Engine.TimeScale = 1f;
        clock.Paused = true;
        // Now the reverse: the engine runs at full scale and the pause alone holds the clock.
        _host.Step(1f);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Empty(log);
        clock.Paused = false;
        // 1.05 s at the surviving scale of 0.5 adds 0.525, which takes the clock from 0.5 to
        // 1.025. The small surplus keeps the end of the wait off an exact float boundary.
        _host.Step(1.05f);
        Assert.Equal(new[] { "done" }, log);
        Assert.Equal(0.5f, clock.Scale);
    }

    [Fact]
    public void A_trigger_plays_its_sequence_replaces_a_running_one_and_an_unknown_trigger_does_nothing()
    {
        var o = SceneObject.Create("panel");
        var anim = o.AddComponent<TriggerAnimator>();
        // Define takes factories, not ready sequences, so the tweens are built on demand and not
        // while the triggers are being registered.
        anim.Define("Shake", () => Tween.Sequence().Append(o.DoLocalMoveX(10, 0.2f)).Append(o.DoLocalMoveX(0, 0.2f)))
            .Define("Close", () => Tween.Sequence().Append(o.DoScale(0f, 0.1f)));
        bool closed = false;
        anim.SetTrigger("Shake");
        _host.Step(0.1f);
        Assert.Equal("Shake", anim.Current);
        // Shake has played 0.1 s of its 0.4 s here. Close takes 0.1 s, so the next step of 0.2 s
        // is enough to finish it, run the callback and clear Current.
        anim.SetTrigger("Close", () => closed = true);
        _host.Step(0.2f);
        Assert.True(closed);
        Assert.Null(anim.Current);
        Assert.Equal(Vector2.Zero, o.LocalScale);
        // Taken while Shake would still be under way had it not been replaced, so an unchanged
        // position after the next 0.3 s also shows that the old sequence was dropped.
        var at = o.LocalPosition;
        anim.SetTrigger("Nope");
        _host.Step(0.3f);
        Assert.Equal(at, o.LocalPosition);
    }

    [Fact]
    public void A_particle_burst_plays_on_its_clock_and_hides_every_particle_at_the_end()
    {
        var clock = SceneObject.Create("clock").AddComponent<SceneClock>();
        var burst = ParticleBurst.Build(SceneObject.Create("fx"), "burst", 12, 8f);
        burst.Clock = clock;
        burst.Lifetime = 0.5f;
        burst.Play();
        clock.Paused = true;
        // The step is twice the burst's lifetime, yet nothing ends, because the burst ages by the
        // paused clock.
        _host.Step(1f);
        Assert.True(burst.IsPlaying);
        Assert.All(burst.particles, p => Assert.True(p.Owner.ActiveSelf));
        clock.Paused = false;
        _host.Step(0.6f);
        Assert.False(burst.IsPlaying);
        Assert.All(burst.particles, p => Assert.False(p.Owner.ActiveSelf));
    }

    [Fact]
    public void Hover_right_button_wheel_and_digit_keys_reach_their_listeners_in_order()
    {
        var input = _host.Engine.Input;
        var log = new List<string>();
        input.Hover += p => log.Add("hover " + p.X);
        input.SecondaryClick += p => log.Add("right " + p.X);
        input.Wheel += n => log.Add("wheel " + n);
        _host.Engine.KeyPressed += k => log.Add("key " + Keys.Digit(k));
        input.PointerHover(new Vector2(5, 0));
        input.SecondaryDown(new Vector2(6, 0));
        input.WheelMoved(-1);
        input.KeyDown(Key.Digit7);
        // A frame is stepped before the log is read, so the check does not depend on whether input
        // is delivered at once or with the frame.
        _host.StepFrames(1);
        Assert.Equal(new[] { "hover 5", "right 6", "wheel -1", "key 7" }, log);
        Assert.Equal(new Vector2(5, 0), input.HoverPosition);
        // a move with no button held is a hover too; one during a press is not
        log.Clear();
        input.PointerMove(new Vector2(8, 0));
        input.PointerDown(new Vector2(9, 0));
        // This move falls between the press and the release, so the log must hold the move to 8
        // and nothing for 10.
        input.PointerMove(new Vector2(10, 0));
        input.PointerUp(new Vector2(10, 0));
        _host.StepFrames(1);
        Assert.Equal(new[] { "hover 8" }, log);
        // Digit gives -1 for a key that is not a digit, so callers can test for it before using
        // the number.
        Assert.Equal(-1, Keys.Digit(Key.Q));
    }
}
