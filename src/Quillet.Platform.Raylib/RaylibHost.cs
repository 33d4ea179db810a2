using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

public sealed class RaylibHostOptions
{
    public string Title = "Quillet";
    /// <summary>The bundled font file.</summary>
    public required string FontPath;
    /// <summary>Window size in screen pixels; by default it fits the monitor.</summary>
    public int? Width, Height;
    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int Frames;
    /// <summary>Written as a PNG after the last frame when <see cref="Frames"/> is set.</summary>
    public string? ScreenshotPath;
    /// <summary>Advance exactly 1/60 s per frame (reproducible screenshots).</summary>
    public bool FixedStep;
    /// <summary>Where the window's place, size and fullscreen state are kept between runs (null: not kept).</summary>
    public string? WindowStatePath;
    /// <summary>The window's icon at a few sizes.</summary>
    public IReadOnlyList<IconImage> Icons = [];
    public ILogSink? Log;
}

/// <summary>
/// The desktop window: shows the portrait design space letterboxed, turns mouse and keys into engine input,
/// paces frames, and turns closing the window, SIGTERM and SIGINT into the engine's quit notice.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const float MaxFrameTime = 0.1f;
    /// <summary>The bars around the design area.</summary>
    public static readonly Raylib_cs.Color BarColour = new(18, 17, 24, 255);
    private static readonly Raylib_cs.Color DesignBase = new(30, 27, 40, 255);

    private readonly RaylibHostOptions _options;
    private readonly RaylibFont _font;
    private readonly RaylibRenderer _renderer;
    private volatile bool _signalled;
    private bool _pointerDown, _hadFocus, _paused, _closed;
    private Vector2 _lastPointer;
    private int _fps = -1;
    private Letterbox _box;
    private readonly WindowHabits _habits;

    public RaylibFontMetrics Metrics { get; }
    public RaylibRenderer Renderer => _renderer;
    public Letterbox Letterbox => _box;
    public long FramesDrawn { get; private set; }
    /// <summary>Milliseconds of the last frame spent in the engine's tick (game logic) and in building and submitting the drawing.</summary>
    public double LastTickMs { get; private set; }
    public double LastDrawMs { get; private set; }

    /// <summary>Why the host cannot start, or null when it can: raylib needs a display and crashes without one.</summary>
    public static string? DisplayProblem(Func<string, string?>? env = null) =>
        DisplayProbe.Problem(env ?? Environment.GetEnvironmentVariable);

    /// <summary>Opens the window and loads the font atlas. Throws when the window cannot be made.</summary>
    public RaylibHost(RaylibHostOptions options, RaylibFontMetrics metrics)
    {
        _options = options;
        Metrics = metrics;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width ?? 540, options.Height ?? 960, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");
        ButtonPresses.Install();
        WindowHabits.SetIcons(options.Icons);
        _habits = new WindowHabits(options.WindowStatePath, options.Log ?? new ConsoleLogSink());
        bool restored = options.Width == null && options.Height == null && _habits.Restore();
        if (!restored && (options.Width == null || options.Height == null))
        {
            int mon = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(mon), mh = Raylib.GetMonitorHeight(mon);
            var (w, h) = Letterbox.DefaultWindowSize(mw, mh);
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (restored) _habits.RestoreFullscreen();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "close"
        _font = new RaylibFont(options.FontPath, metrics);
        _renderer = new RaylibRenderer(_font);
    }

    /// <summary>Runs frames until the window closes, a signal arrives, the game asks to quit or the frame budget is spent.</summary>
    public int Run(Engine engine)
    {
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        int exit = 0;
        while (!_signalled && !engine.QuitRequested && !Raylib.WindowShouldClose())
        {
            bool last = _options.Frames > 0 && FramesDrawn + 1 >= _options.Frames;
            Frame(engine, last ? _options.ScreenshotPath : null);
            if (last) break;
        }
        if (_options.Frames > 0 && _options.ScreenshotPath != null && !File.Exists(_options.ScreenshotPath))
        {
            engine.Log.Write("screenshot was not written: " + _options.ScreenshotPath);
            exit = 1;
        }
        engine.NotifyQuit();
        return exit;
    }

    private void OnSignal(PosixSignalContext ctx)
    {
        // leave the loop on the main thread, which flushes and closes properly
        ctx.Cancel = true;
        _signalled = true;
    }

    /// <summary>One frame: window state, input, the engine's tick, audio, drawing; optionally a screenshot of it.</summary>
    public void Frame(Engine engine, string? screenshotPath = null)
    {
        if (engine.TargetFrameRate != _fps)
        {
            _fps = engine.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, _fps));
        }
        _habits.Track();
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        _box = new Letterbox(rw, rh);
        UpdatePause(engine);
        PumpInput(engine, rw, rh);
        float dt = _options.FixedStep ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        long t0 = Stopwatch.GetTimestamp();
        engine.Tick(dt);
        engine.Audio.Update();
        long t1 = Stopwatch.GetTimestamp();
        Draw(engine, rw, rh, screenshotPath);
        LastTickMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        FramesDrawn++;
    }

    private void UpdatePause(Engine engine)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _hadFocus = true;
        // a window that never had focus (no window manager, e.g. a virtual display) is not paused
        bool paused = Raylib.IsWindowMinimized() || (_hadFocus && !focused);
        if (paused == _paused) return;
        _paused = paused;
        engine.NotifyPause(paused);
    }

    private void PumpInput(Engine engine, int rw, int rh)
    {
        var input = engine.Input;
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition() * new Vector2(rw / (float)sw, rh / (float)sh);
        var design = _box.WindowToDesign(mouse);
        // a press noted by the button callback counts even when the button is already up again
        bool leftPressed = ButtonPresses.Take(MouseButton.Left) | Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (leftPressed && !_pointerDown && _box.Contains(mouse))
        {
            input.PointerDown(design);
            _pointerDown = true;
            _lastPointer = design;
            if (!Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                input.PointerUp(design);
                _pointerDown = false;
            }
        }
        else if (!_pointerDown)
        {
            // hovering: only the position moves (games aim with it), nothing is pressed
            if (design != _lastPointer && _box.Contains(mouse))
            {
                input.PointerMove(design);
                _lastPointer = design;
            }
        }
        else
        {
            if (design != _lastPointer)
            {
                input.PointerMove(design);
                _lastPointer = design;
            }
            // a release lost while the window had no focus still ends the gesture
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                input.PointerUp(design);
                _pointerDown = false;
            }
        }

        if ((ButtonPresses.Take(MouseButton.Right) | Raylib.IsMouseButtonPressed(MouseButton.Right)) && _box.Contains(mouse))
            input.SecondaryDown(design);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.WheelMoved(wheel);

        if ((ButtonPresses.Take(MouseButton.Side) | Raylib.IsMouseButtonPressed(MouseButton.Side))
            | (ButtonPresses.Take(MouseButton.Back) | Raylib.IsMouseButtonPressed(MouseButton.Back)))
            input.KeyDown(Key.Back);
        // the press queue, not the key state: a quick tap that is down and up within one frame still counts
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            if (!_habits.HandleKey((KeyboardKey)code) && MapKey((KeyboardKey)code, ctrl) is Key k) input.KeyDown(k);
        }
    }

    internal static Key? MapKey(KeyboardKey k, bool ctrl = false) => k switch
    {
        KeyboardKey.Z when ctrl => Key.Undo,
        KeyboardKey.R when !ctrl => Key.R,
        KeyboardKey.Escape => Key.Back,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.W => Key.W,
        KeyboardKey.A => Key.A,
        KeyboardKey.S => Key.S,
        KeyboardKey.D => Key.D,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.F1 => Key.F1,
        KeyboardKey.Q => Key.Q,
        KeyboardKey.E => Key.E,
        KeyboardKey.T => Key.T,
        KeyboardKey.H => Key.H,
        KeyboardKey.U => Key.U,
        KeyboardKey.B => Key.B,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Digit0 + (k - KeyboardKey.Kp0),
        _ => null,
    };

    private void Draw(Engine engine, int rw, int rh, string? screenshotPath)
    {
        Raylib.BeginDrawing();
        long drawStart = Stopwatch.GetTimestamp();
        // clear to the design area's base and paint only the bars: one full-screen pass fewer for software GL
        Raylib.ClearBackground(DesignBase);
        var v = _box.Viewport;
        int vx = (int)v.X, vy = (int)v.Y, vr = (int)MathF.Ceiling(v.X + v.Width), vb = (int)MathF.Ceiling(v.Y + v.Height);
        if (vx > 0) Raylib.DrawRectangle(0, 0, vx, rh, BarColour);
        if (vr < rw) Raylib.DrawRectangle(vr, 0, rw - vr, rh, BarColour);
        if (vy > 0) Raylib.DrawRectangle(0, 0, rw, vy, BarColour);
        if (vb < rh) Raylib.DrawRectangle(0, vb, rw, rh - vb, BarColour);
        if (!Raylib.IsWindowMinimized())
        {
            _renderer.Begin(_box, rw, rh);
            // nothing spills onto the bars
            _renderer.PushClip(new RectF(-Engine.DesignSize.X / 2, -Engine.DesignSize.Y / 2, Engine.DesignSize.X, Engine.DesignSize.Y));
            engine.Render(_renderer);
            _renderer.PopClip();
            _renderer.End();
        }
        LastDrawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        if (screenshotPath != null) WriteScreenshot(screenshotPath, engine.Log);
        Raylib.EndDrawing();
    }

    private static unsafe void WriteScreenshot(string path, ILogSink log)
    {
        Rlgl.DrawRenderBatchActive();
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"cannot write the screenshot to {path}: {e.Message}");
            return;
        }
        var img = Raylib.LoadImageFromScreen();
        try
        {
            // encode in memory so the file is a PNG whatever its name ends with
            int size = 0;
            byte* png;
            fixed (byte* type = ".png"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (png == null || size <= 0) { log.Write("could not encode the screenshot"); return; }
            try { File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size).ToArray()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the caller sees no file and exits 1
                log.Write($"cannot write the screenshot to {full}: {e.Message}");
            }
            finally { Raylib.MemFree(png); }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _habits.Save();
        _renderer.Dispose();
        _font.Dispose();
        Raylib.CloseWindow();
    }
}
