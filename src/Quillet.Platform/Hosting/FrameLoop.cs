using System.Diagnostics;

namespace Quillet.Platform;

public enum WindowMode { Focused, Unfocused, Minimised }

/// <summary>What the loop needs of a window; the desktop backend is one, tests drive a fake.</summary>
public interface IHostWindow
{
    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }
    bool Minimised { get; }
    bool Focused { get; }
    /// <summary>Reads the window's events and feeds input to the engine. True when the picture was lost (resized): draw all of it.</summary>
    bool Pump(Engine engine);
    /// <summary>Draws what the recorder says changed (all of it after a loss) and shows the picture; optionally saves it.</summary>
    void Present(Engine engine, FrameRecorder frame, string? screenshotPath);
    /// <summary>
    /// Blocks until the window has events to read (input, focus, closing) or <paramref name="seconds"/> pass; false,
    /// at once, when this window cannot wait for its events (the loop then wakes on its own to look for them).
    /// </summary>
    bool WaitForEvents(double seconds) => false;
    /// <summary>Ends a <see cref="WaitForEvents"/> at once, from any thread.</summary>
    void Wake() { }
}

public sealed class FrameLoopOptions
{
    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int Frames;
    /// <summary>Written as a PNG after the last frame when <see cref="Frames"/> is set.</summary>
    public string? ScreenshotPath;
    /// <summary>Advance exactly 1/60 s per frame and never wait (reproducible screenshots).</summary>
    public bool FixedStep;
    /// <summary>Frames per second while another window has the focus.</summary>
    public int UnfocusedFps = 10;
    /// <summary>Frames per second while minimised: the game ticks (saves, timers) but draws nothing.</summary>
    public int MinimisedFps = 2;
    /// <summary>An unchanged picture is still shown again this often, in case the window system lost it.</summary>
    public double RefreshSeconds = 1.0;
    /// <summary>
    /// With no input for <see cref="AmbientAfterSeconds"/> (longer than a chain of animations runs by itself after a move) and no tween running that ends by itself, what still
    /// moves is ambient (endless pulses, sways): it is drawn this many times a second instead of at the full rate.
    /// </summary>
    public int AmbientFps = 10;
    /// <summary>The same while another window has the focus.</summary>
    public int UnfocusedAmbientFps = 2;
    public double AmbientAfterSeconds = 5.0;
}

/// <summary>
/// The frame loop and its redraw decision. Every frame the engine ticks and its draw calls are recorded; only when
/// they differ from the last frame (or the picture was lost) does the window redraw — and then only the part that
/// changed. Between frames the loop waits: a frame at the engine's rate while focused (with only ambient motion
/// left, until that motion's next frame or the window's next event), a few per second while unfocused, and sleeping
/// while minimised. <see cref="Stop"/> (SIGTERM, SIGINT) ends any wait at once, whatever the window's state.
/// </summary>
public sealed class FrameLoop : IDisposable
{
    public const float MaxFrameTime = 0.1f;

    private readonly IHostWindow _window;
    private readonly FrameLoopOptions _options;
    // no spinning before it blocks: the loop waits a whole frame or more, and every spin is a wasted system call
    private readonly ManualResetEventSlim _wake = new(false, spinCount: 0);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private volatile bool _stop;
    private bool _hadFocus, _paused, _showAgain = true, _skippedTicks;
    private WindowMode _state = WindowMode.Focused;
    private double _lastTick = -1, _lastShown, _lastInput, _lastRecorded = double.NegativeInfinity;
    private bool _primed;

    public FrameLoop(IHostWindow window, FrameRecorder recorder, FrameLoopOptions? options = null)
    {
        _window = window;
        Recorder = recorder;
        _options = options ?? new FrameLoopOptions();
    }

    public FrameRecorder Recorder { get; private set; }
    public WindowMode State => _state;
    public long Frames { get; private set; }
    /// <summary>Frames the window actually drew and showed.</summary>
    public long Presented { get; private set; }
    public bool LastFrameDrawn { get; private set; }
    /// <summary>Only ambient motion is left: it is drawn at <see cref="FrameLoopOptions.AmbientFps"/>.</summary>
    public bool Ambient { get; private set; }
    public bool StopRequested => _stop;

    /// <summary>Ends the loop from any thread (a signal handler), waking it if it waits.</summary>
    public void Stop()
    {
        _stop = true;
        _wake.Set();
        _window.Wake();
    }

    /// <summary>Runs frames until the window closes, <see cref="Stop"/> is called, the game quits or the frame budget is spent.</summary>
    public void Run(Engine engine)
    {
        while (!_stop && !engine.QuitRequested && !_window.CloseRequested)
        {
            double start = _clock.Elapsed.TotalSeconds;
            bool last = _options.Frames > 0 && Frames + 1 >= _options.Frames;
            Step(engine, last ? _options.ScreenshotPath : null, force: last);
            if (last) break;
            double until = start + Interval(engine);
            // only ambient motion is left and the passes until its next frame would only look for input: sleep
            // until that frame, woken by the window's events instead (a music stream still needs refilling often)
            if (Ambient && _state == WindowMode.Focused && !_options.FixedStep && _options.AmbientFps > 0)
            {
                double now = _clock.Elapsed.TotalSeconds;
                double due = Math.Min(_lastRecorded + 1.0 / _options.AmbientFps - 0.002,
                    now + (engine.Audio.Streaming ? MaxWaitWhileStreaming : 1.0 / _options.AmbientFps));
                if (due > until && !_stop && _window.WaitForEvents(due - now)) continue;
            }
            Wait(until);
        }
    }

    /// <summary>Longest sleep while music streams: a stream buffer (4096 samples) lasts ≈ 90 ms.</summary>
    public const double MaxWaitWhileStreaming = 1.0 / 30;

    /// <summary>Seconds from the start of one frame to the next in the current state; 0 runs flat out.</summary>
    public double Interval(Engine engine)
    {
        if (_options.FixedStep && _options.Frames > 0) return 0;
        int fps = _state switch
        {
            WindowMode.Focused => engine.TargetFrameRate,
            WindowMode.Unfocused => engine.TargetFrameRate > 0 ? Math.Min(engine.TargetFrameRate, _options.UnfocusedFps) : _options.UnfocusedFps,
            _ => _options.MinimisedFps,
        };
        return fps > 0 ? 1.0 / fps : 0;
    }

    private void Wait(double until)
    {
        double left = until - _clock.Elapsed.TotalSeconds;
        if (left <= 0 || _stop) return;
        _wake.Wait(TimeSpan.FromSeconds(left));
        _wake.Reset();
        if (_stop) _wake.Set();
    }

    /// <summary>
    /// The first frame's tick and draw calls, made ahead on any thread before the window exists (the start-up builds
    /// the first scene while the window opens). A loop given <paramref name="recorder"/> by <see cref="TakePrimed"/>
    /// then only reads the window's events and shows that frame on its first <see cref="Step"/>.
    /// </summary>
    public static void Prime(Engine engine, FrameRecorder recorder, bool fixedStep)
    {
        engine.Tick(fixedStep ? 1f / 60f : 0f);
        StartupTrace.Mark("first tick (scene built)");
        engine.Audio.Update();
        recorder.Begin();
        engine.Render(recorder);
        recorder.End();
        StartupTrace.Mark("first frame recorded");
    }

    /// <summary>Takes a recorder holding a first frame made by <see cref="Prime"/>: the first step shows it without ticking again.</summary>
    public void TakePrimed(FrameRecorder primed)
    {
        if (Frames != 0) throw new InvalidOperationException("a primed frame must come before the first step");
        Recorder = primed;
        _primed = true;
    }

    /// <summary>
    /// One frame: window events and state, the engine's tick, then drawing when the recorded calls differ from the
    /// last frame's (or <paramref name="force"/>, a screenshot, a lost picture or a state change asks for it).
    /// A minimised window draws nothing.
    /// </summary>
    public void Step(Engine engine, string? screenshotPath = null, bool force = false)
    {
        bool lost = _window.Pump(engine);
        if (lost) Recorder.Invalidate();
        UpdateState(engine);
        double now = _clock.Elapsed.TotalSeconds;
        bool input = engine.Input.HasQueued || engine.Input.IsPressed;
        if (input || _lastTick < 0) _lastInput = now;
        if (_primed)
        {
            // ticked and recorded already; input read above goes to the next tick
            _primed = false;
            _lastTick = _lastRecorded = now;
            Frames++;
            Show(engine, screenshotPath, now);
            return;
        }
        bool ambient = !force && screenshotPath == null && !lost && !_showAgain && _options.AmbientFps > 0
            && now - _lastInput >= _options.AmbientAfterSeconds && !engine.Tweens.HasFiniteRunning && !engine.IsLive;
        int ambientFps = _state == WindowMode.Focused ? _options.AmbientFps : Math.Min(_options.AmbientFps, _options.UnfocusedAmbientFps);
        bool sampled = !ambient || (ambientFps > 0 && now - _lastRecorded >= 1.0 / ambientFps - 0.002);
        Frames++;
        LastFrameDrawn = false;
        if (ambient && !sampled && !input && _state == WindowMode.Focused && !_options.FixedStep)
        {
            // only ambient motion is left and this frame would not be drawn: the tick waits for the next drawn
            // frame, whose time step covers the wait, so the motion is where it would have been. Events were read
            // above: a press or move makes the next pass tick at once.
            Ambient = true;
            _skippedTicks = true;
            engine.Audio.Update();
            return;
        }
        float most = _skippedTicks ? MathF.Max(MaxFrameTime, 1f / Math.Max(1, ambientFps) + 0.05f) : MaxFrameTime;
        _skippedTicks = false;
        float dt = _options.FixedStep ? 1f / 60f : _lastTick < 0 ? 0f : (float)Math.Clamp(now - _lastTick, 0, most);
        _lastTick = now;
        engine.Tick(dt);
        if (Presented == 0) StartupTrace.Mark("first tick (scene built)");
        engine.Audio.Update();
        if (_state == WindowMode.Minimised && screenshotPath == null && !force) return;
        Ambient = !force && screenshotPath == null && !lost && !_showAgain && _options.AmbientFps > 0
            && now - _lastInput >= _options.AmbientAfterSeconds && !engine.Tweens.HasFiniteRunning && !engine.IsLive;
        // ambient motion is sampled at its own low rate; input still ticks at once
        if (Ambient && (ambientFps <= 0 || now - _lastRecorded < 1.0 / ambientFps - 0.002)) return;
        _lastRecorded = now;
        Recorder.Begin();
        engine.Render(Recorder);
        Recorder.End();
        if (Presented == 0) StartupTrace.Mark("first frame recorded");
        bool refresh = _options.RefreshSeconds > 0 && now - _lastShown >= _options.RefreshSeconds;
        if (!Recorder.Changed && !force && screenshotPath == null && !_showAgain && !refresh) return;
        Show(engine, screenshotPath, now);
    }

    private void Show(Engine engine, string? screenshotPath, double now)
    {
        _window.Present(engine, Recorder, screenshotPath);
        _showAgain = false;
        _lastShown = now;
        Presented++;
        LastFrameDrawn = true;
    }

    private void UpdateState(Engine engine)
    {
        bool focused = _window.Focused;
        if (focused) _hadFocus = true;
        // a window that never had focus (no window manager, e.g. a virtual display) counts as focused
        var state = _window.Minimised ? WindowMode.Minimised : focused || !_hadFocus ? WindowMode.Focused : WindowMode.Unfocused;
        if (state != _state)
        {
            // coming back from minimised or from behind another window: show the picture again
            _showAgain = true;
            _state = state;
        }
        bool paused = state != WindowMode.Focused;
        if (paused == _paused) return;
        _paused = paused;
        engine.NotifyPause(paused);
    }

    public void Dispose() => _wake.Dispose();
}
