using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>The bundled font's measures and glyph atlas, read on worker threads (they need no window).</summary>
public sealed class FontFiles
{
    public required Task<RaylibFontMetrics> Metrics { get; init; }
    public required Task<FontAtlas> Atlas { get; init; }

    /// <summary>Starts reading both; the measures come first, since the game's side needs only them.</summary>
    public static FontFiles Start(string fontPath)
    {
        var metrics = Task.Run(() => RaylibFontMetrics.Load(fontPath));
        return new FontFiles
        {
            Metrics = metrics,
            Atlas = metrics.ContinueWith(m => FontAtlas.Load(fontPath, m.Result.Font.Codepoints), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default),
        };
    }

    /// <summary>Measures already loaded; the atlas is read now.</summary>
    public static FontFiles Ready(string fontPath, RaylibFontMetrics metrics) => new()
    {
        Metrics = Task.FromResult(metrics),
        Atlas = Task.FromResult(FontAtlas.Load(fontPath, metrics.Font.Codepoints)),
    };
}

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
    /// <summary>The window's icon at a few sizes; asked for once the first frame is on screen (rendering them takes a while).</summary>
    public Func<IReadOnlyList<IconImage>>? Icons;

    public ILogSink? Log;
    /// <summary>
    /// Called on the window's thread once the window exists, still hidden and not yet placed: start-up work that ran
    /// beside the window's creation is joined here, and may still set <see cref="WindowStatePath"/> and
    /// <see cref="Log"/>. What it throws closes the window unseen, and the constructor throws it on.
    /// </summary>
    public Action<RaylibHostOptions>? WindowMade;
    /// <summary>
    /// Told why, when the window library fails inside window creation (raylib would crash the process next): it
    /// must end the process. By default the reason goes to standard error and the process exits 1.
    /// </summary>
    public Action<string>? CannotOpen;
}

/// <summary>
/// The desktop window: shows the portrait design space letterboxed, turns mouse and keys into engine input, and
/// turns closing the window, SIGTERM and SIGINT into the engine's quit notice. The picture is kept in a texture of
/// the window's size: a frame redraws only the part of it that changed, and a frame where nothing changed does not
/// draw at all (see <see cref="FrameLoop"/>).
/// </summary>
public sealed partial class RaylibHost : IDisposable, IHostWindow
{
    public const float MaxFrameTime = FrameLoop.MaxFrameTime;
    /// <summary>The bars around the design area.</summary>
    public static readonly Raylib_cs.Color BarColour = new(18, 17, 24, 255);
    private static readonly Raylib_cs.Color DesignBase = new(30, 27, 40, 255);
    /// <summary>Window pixels added around a changed area: anti-aliased edges reach a little past it.</summary>
    private const int DirtyMarginPixels = 2;
    /// <summary>A frame drawn within this many milliseconds readies one more shape program (≈ 5 ms each, see <see cref="RaylibRenderer.ReadyNext"/>).</summary>
    private const double ReadyBudgetMs = 6;
    private const long ReadyByFrame = 60;

    private readonly RaylibHostOptions _options;
    private readonly RaylibFont _font;
    private readonly RaylibRenderer _renderer;
    private readonly FrameLoop _loop;
    private bool _pointerDown, _closed, _polledByPresent;
    private Vector2 _lastPointer;
    private Letterbox _box;
    private RenderTexture2D _picture;
    private bool _pictureLost = true;
    // the calls at the bottom of the frame that have stayed the same (background, cards, shadows), drawn once into
    // a texture of their own: a changed area above them starts from a copy of it
    private RenderTexture2D _base;
    private int _baseCalls = -1, _steadyCalls = int.MaxValue, _steadyFrames, _baseAge, _steadyNeeded = MinSteadyFrames;
    /// <summary>
    /// Unchanged bottom calls worth keeping, and frames they must stay unchanged before they are kept: more after a
    /// kept copy soon went stale, since making one costs a whole picture.
    /// </summary>
    private const int MinBaseCalls = 12, MinSteadyFrames = 6, MaxSteadyFrames = 480;
    /// <summary>Calls a kept bottom must be able to grow by, over frames unchanged, before it is made again with them.</summary>
    private const int MinBaseGrowth = 4, GrowAfterFrames = 30;
    // shows only the changed areas of the back buffer instead of swapping the whole window (null: swap)
    private readonly bool _subBuffer;
    // the loop may sleep on the X connection instead of looking for input every frame
    private readonly bool _eventWait;
    // partial frames go from the picture straight into the window (see X11Put)
    private readonly bool _directPut;
    // frames still to be swapped whole after the window changed size: the GL sizes its back buffer anew only at a
    // swap, and showing part of a back buffer of the old size in a bigger window is refused by the X server (the
    // process dies of the X error)
    private int _swapAfterResize;
    private int _shownWidth, _shownHeight;
    private readonly List<PixelBox> _shown = new();
    private readonly WindowHabits _habits;
    // the C heap's settings, before raylib or the GL (or a worker reading the atlas for them) allocates anything
    static RaylibHost() => NativeHeap.Configure();

    // when the running game next hands back memory it no longer uses (see NativeHeap.Settle); 0: not due
    private long _settleAt;
    private const double SettleAfterSeconds = 3;
    private readonly HeapUpkeep _upkeep = new();
    /// <summary>
    /// The JIT goes on compiling faster code for the busiest methods for a while after start-up, and again when the
    /// player opens something new; its working memory stays with the runtime and the C heap (see
    /// <see cref="NativeHeap.ReleaseJitLeftovers"/>). Looked at this often, and handed back when the JIT has been at
    /// work meanwhile.
    /// </summary>
    private const double ResettleSeconds = 10;

    public RaylibFontMetrics Metrics { get; }
    public RaylibRenderer Renderer => _renderer;
    public Letterbox Letterbox => _box;
    public FrameLoop Loop => _loop;
    public RaylibFont Font => _font;
    /// <summary>Frames run (ticked), drawn or not.</summary>
    public long FramesDrawn => _loop.Frames;
    /// <summary>Milliseconds of the last frame spent in the engine's tick (game logic) and in drawing and showing it.</summary>
    public double LastTickMs { get; private set; }
    public double LastDrawMs { get; private set; }
    /// <summary>Window pixels the last drawn frame redrew.</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>Why the host cannot start, or null when it can: raylib needs a display and crashes without one.</summary>
    public static string? DisplayProblem(Func<string, string?>? env = null) =>
        DisplayProbe.Problem(env ?? Environment.GetEnvironmentVariable);

    /// <summary>Opens the window and loads the font atlas. Throws when the window cannot be made.</summary>
    public RaylibHost(RaylibHostOptions options, RaylibFontMetrics metrics) : this(options, FontFiles.Ready(options.FontPath, metrics)) { }

    /// <summary>
    /// The same with the font still being read elsewhere (<see cref="FontFiles.Start"/>): it is waited for only
    /// once the window is open. What reading it threw, this throws (the window is closed again).
    /// </summary>
    public RaylibHost(RaylibHostOptions options, FontFiles font)
    {
        _options = options;
        StartEnvironment.Prepare();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        // found while the window is made (raylib is loaded by now)
        // (a task without a result: one of a native int would be compiled on this thread first)
        nint buttonSetter = 0;
        var locating = Task.Run(() => { buttonSetter = ButtonPresses.Locate(); });
        WindowCreationGuard.Run(() => Raylib.InitWindow(options.Width ?? 540, options.Height ?? 960, options.Title),
            options.CannotOpen ?? (reason =>
            {
                Console.Error.WriteLine(reason);
                Environment.Exit(1);
            }));
        StartEnvironment.WindowMade();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");
        StartupTrace.Mark("InitWindow");
        locating.GetAwaiter().GetResult();
        ButtonPresses.Install(buttonSetter);
        try
        {
            options.WindowMade?.Invoke(options);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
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
        // raylib would block in the window system's event wait while minimised, deaf to signals; the loop sleeps instead
        Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "close"
        Raylib.SetTargetFPS(0); // the loop paces itself
        // the window manager puts the window up while the atlas is uploaded; the library's show below then waits less
        EarlyMap.Start();
        StartupTrace.Mark("window placed");
        try
        {
            Metrics = font.Metrics.GetAwaiter().GetResult();
            _font = new RaylibFont(Metrics, font.Atlas.GetAwaiter().GetResult());
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        StartupTrace.Mark("atlas");
        _renderer = new RaylibRenderer(_font);
        if (_checkDir != null) _renderer.CacheOutlines = false;
        StartupTrace.Mark("renderer (shaders)");
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (restored) _habits.RestoreFullscreen();
        StartupTrace.Mark("window shown");
        _subBuffer = Rlgl.GetVersion() != GlVersion.OpenGlEs20 && GlxSubBuffer.TryInit();
        _eventWait = X11EventWait.TryInit();
        _directPut = _subBuffer && Environment.GetEnvironmentVariable("QUILLET_NO_DIRECT_PUT") == null;
        _loop = new FrameLoop(this, new FrameRecorder(Metrics), new FrameLoopOptions
        {
            Frames = options.Frames, ScreenshotPath = options.ScreenshotPath, FixedStep = options.FixedStep,
        });
    }

    /// <summary>Runs frames until the window closes, a signal arrives, the game asks to quit or the frame budget is spent.</summary>
    public int Run(Engine engine)
    {
        _loop.Recorder.Fonts = engine.Fonts;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _settleAt = Stopwatch.GetTimestamp() + (long)(SettleAfterSeconds * Stopwatch.Frequency);
        _loop.Run(engine);
        int exit = 0;
        if (_options.Frames > 0 && _options.ScreenshotPath != null && !File.Exists(_options.ScreenshotPath))
        {
            engine.Log.Write("screenshot was not written: " + _options.ScreenshotPath);
            exit = 1;
        }
        ReportRedrawChecks(engine.Log);
        engine.NotifyQuit();
        return exit;
    }

    private void OnSignal(PosixSignalContext ctx)
    {
        // leave the loop on the main thread, which flushes and closes properly; wakes it from any wait
        ctx.Cancel = true;
        _loop.Stop();
    }

    /// <summary>
    /// One frame outside <see cref="Run"/> (the bench): with <paramref name="full"/> the whole picture is redrawn
    /// whatever changed, otherwise only what changed, as in the game.
    /// </summary>
    public void Frame(Engine engine, string? screenshotPath = null, bool full = true)
    {
        if (full) _loop.Recorder.Invalidate();
        long t0 = Stopwatch.GetTimestamp();
        _loop.Step(engine, screenshotPath, force: full);
        LastTickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - (_loop.LastFrameDrawn ? LastDrawMs : 0);
        if (!_loop.LastFrameDrawn) LastDrawMs = 0;
    }

    // ---- IHostWindow ----

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool WaitForEvents(double seconds)
    {
        if (!_eventWait) return false;
        X11EventWait.Wait(seconds);
        return true;
    }

    public void Wake()
    {
        if (_eventWait) X11EventWait.Wake();
    }
    public bool Minimised => Raylib.IsWindowMinimized();
    public bool Focused => Raylib.IsWindowFocused();

    public bool Pump(Engine engine)
    {
        // showing a frame already read the events; reading again would drop this frame's presses
        if (!_polledByPresent) Raylib.PollInputEvents();
        _polledByPresent = false;
        // in a pass after one that drew nothing, or while only ambient motion is drawn (its next frame is a tenth of a
        // second away, and an animated home screen draws every pass), so no frame in motion waits for it
        if (_settleAt != 0 && (!_loop.LastFrameDrawn || _loop.Ambient) && Stopwatch.GetTimestamp() >= _settleAt)
        {
            var chore = _upkeep.Next(JitInfo.GetCompiledMethodCount());
            switch (chore)
            {
                case HeapUpkeep.Chore.Settle: NativeHeap.Settle(); break;
                case HeapUpkeep.Chore.Release: NativeHeap.ReleaseJitLeftovers(); break;
            }
            // what start-up or a newly opened screen read in of the libraries' code: looked at while things change,
            // and at the looks after, when the mappings made meanwhile have stood still (see MappedPages)
            if (chore != HeapUpkeep.Chore.None) MappedPages.Release();
            _settleAt = Stopwatch.GetTimestamp() + (long)(ResettleSeconds * Stopwatch.Frequency);
        }
        _habits.TrackNowAndThen();
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        bool lost = _pictureLost || rw != _box.WindowWidth || rh != _box.WindowHeight;
        _box = new Letterbox(rw, rh);
        PumpInput(engine, rw, rh);
        return lost;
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

    public void Present(Engine engine, FrameRecorder frame, string? screenshotPath)
    {
        long start = Stopwatch.GetTimestamp();
        int rw = _box.WindowWidth, rh = _box.WindowHeight;
        if (_shownWidth != 0 && (rw != _shownWidth || rh != _shownHeight)) _swapAfterResize = 2;
        // the server refused a copy (the window narrowed before its size reached here): whole swaps put it right
        if (_subBuffer && GlxSubBuffer.TakeRefused()) _swapAfterResize = 2;
        _shownWidth = rw;
        _shownHeight = rh;
        // one swap lets the GL take the new size, the next shows the whole picture at it
        bool subBuffer = _subBuffer && _swapAfterResize == 0;
        if (_swapAfterResize > 0) _swapAfterResize--;
        if (_picture.Id == 0 || _picture.Texture.Width != rw || _picture.Texture.Height != rh)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = LoadColourTarget(rw, rh);
            _pictureLost = true;
            if (_base.Id != 0) Raylib.UnloadRenderTexture(_base);
            _base = default;
            _baseCalls = -1;
        }
        bool all = _pictureLost || frame.ChangedAll;
        Raylib.BeginDrawing();
        _shown.Clear();
        if (all || frame.Changed)
        {
            KeepBase(frame, all);
            Redraw(frame, all);
            if (_checkDir != null && !all) CheckRedraw(engine, frame);
        }
        _pictureLost = false;
        // a screenshot, a refresh or a lost picture shows the whole of it
        bool whole = all || screenshotPath != null || _shown.Count == 0 || !subBuffer;
        if (whole) { _shown.Clear(); _shown.Add((0, 0, rw, rh)); }
        if (subBuffer && !whole && _directPut && X11Put.Ready(rw, rh) && PutAreas(rh))
        {
            // the back buffer was not drawn: it is stale until the next whole frame, which is shown through it
            if (_checkDir != null) CheckFront(engine);
            _polledByPresent = false;
        }
        else if (subBuffer)
        {
            // the back buffer is never swapped, so it keeps the picture; copy in and show only what changed
            for (int i = 0; i < _shown.Count; i++) ShowPicture(_shown[i], rh);
            Rlgl.DrawRenderBatchActive();
            if (_checkDir != null) CheckShown(engine);
            if (screenshotPath != null) WriteScreenshot(screenshotPath, engine.Log);
            for (int i = 0; i < _shown.Count; i++)
            {
                var (x, y, w, h) = _shown[i];
                GlxSubBuffer.Show(x, rh - (y + h), w, h);
            }
            if (_checkDir != null) CheckFront(engine);
            _polledByPresent = false;
        }
        else
        {
            ShowPicture((0, 0, rw, rh), rh);
            if (screenshotPath != null) WriteScreenshot(screenshotPath, engine.Log);
            Raylib.EndDrawing();
            _polledByPresent = true;
        }
        if (_loop.Presented == 0) StartupTrace.Done("first frame drawn, shown");
        if (_loop.Presented == 0 && Environment.GetEnvironmentVariable(RaylibBaseline.MarkVariable) != null)
        {
            Console.Out.WriteLine(RaylibBaseline.FirstFrameMark);
            Console.Out.Flush();
        }
        // the title bar can wait for its icon until the picture is up
        if (_loop.Presented == 0 && _options.Icons != null) WindowHabits.SetIcons(_options.Icons());
        // the programs the first frame did without, one a frame once it is shown: in frames that leave the time, or
        // soon anyway, since the stand-in costs more per pixel
        if (_renderer.Preparing && (Stopwatch.GetElapsedTime(start).TotalMilliseconds < ReadyBudgetMs || _loop.Presented >= ReadyByFrame))
        {
            Raylib.BeginTextureMode(_picture);
            _renderer.ReadyNext(rw, rh);
            Raylib.EndTextureMode();
        }
        LastDrawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// A render target with a colour buffer only: raylib's own adds a depth buffer as big again, which 2D drawing
    /// never tests (4 bytes a pixel, kept in main memory by software GL). Raylib's unload frees either kind.
    /// </summary>
    private static unsafe RenderTexture2D LoadColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = tex != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(w, h);
    }

    // the binding of this rlgl call lacks its arguments
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    /// <summary>
    /// Copies an area (window pixels, top-left origin) of the kept picture to the back buffer, as a textured quad
    /// without blending. Software GL (Mesa's llvmpipe) took ≈ 35 ms for the first framebuffer blit to the window, on
    /// the way to the first frame; the quad costs ≈ 2 ms there, and later frames the same as the blit.
    /// </summary>
    private void ShowPicture((int X, int Y, int W, int H) r, int rh)
    {
        // kept upside down, as GL render textures are
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_picture.Texture, new Rectangle(r.X, rh - r.Y - r.H, r.W, -r.H), new Vector2(r.X, r.Y), Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The changed areas of the picture straight into the window; an area that cannot be put goes the usual way, through
    /// the back buffer. False, with nothing shown, when not even the first could be put.
    /// </summary>
    private bool PutAreas(int rh)
    {
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < _shown.Count; i++)
        {
            var (x, y, w, h) = _shown[i];
            if (X11Put.Put(_picture.Id, x, rh - (y + h), y, w, h)) continue;
            if (i == 0) return false;
            ShowPicture(_shown[i], rh);
            Rlgl.DrawRenderBatchActive();
            GlxSubBuffer.Show(x, rh - (y + h), w, h);
        }
        X11Put.Flush();
        return true;
    }

    /// <summary>Drops the kept bottom layers once any of them changed, and keeps new ones once they hold still.</summary>
    private void KeepBase(FrameRecorder frame, bool all)
    {
        int head = all ? 0 : frame.UnchangedPrefix;
        if (_baseCalls >= 0)
        {
            _baseAge++;
            if (head >= _baseCalls)
            {
                // still good; calls above it that have held still for a while (a board come to rest after its
                // opening, with only a pulse above) are kept as well, so changed areas stop redrawing them
                if (head < _baseCalls + MinBaseGrowth) { _steadyFrames = 0; return; }
                _steadyCalls = _steadyFrames == 0 ? head : Math.Min(_steadyCalls, head);
                if (++_steadyFrames < Math.Max(_steadyNeeded, GrowAfterFrames)) return;
            }
            else
            {
                _baseCalls = -1;
                _steadyNeeded = _baseAge < 60 ? Math.Min(MaxSteadyFrames, _steadyNeeded * 2) : MinSteadyFrames;
            }
        }
        if (_baseCalls < 0)
        {
            _steadyCalls = _steadyFrames == 0 ? head : Math.Min(_steadyCalls, head);
            _steadyFrames = head >= MinBaseCalls ? _steadyFrames + 1 : 0;
            if (_steadyFrames < _steadyNeeded) return;
        }
        int rw = _box.WindowWidth, rh = _box.WindowHeight;
        if (_base.Id == 0) _base = LoadColourTarget(rw, rh);
        Raylib.BeginTextureMode(_base);
        ClearWithBars(rw, rh);
        Replay(frame, DesignArea, null, 0, _steadyCalls);
        Raylib.EndTextureMode();
        _baseCalls = _steadyCalls;
        _baseAge = 0;
        _steadyFrames = 0;
    }

    private static RectF DesignArea => new(-Engine.DesignSize.X / 2, -Engine.DesignSize.Y / 2, Engine.DesignSize.X, Engine.DesignSize.Y);

    /// <summary>
    /// The window pixels the design area is drawn on: the clip a whole redraw uses (its edges rounded). A changed area
    /// must stop at the same pixels, or a column the design area only partly covers is painted by partial frames and
    /// left bare by whole ones.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1) DesignPixels()
    {
        var (x, gy, w, h) = _box.ScissorBox(DesignArea);
        int top = _box.WindowHeight - (gy + h);
        return (x, top, x + w, top + h);
    }

    private void ClearWithBars(int rw, int rh)
    {
        var (vx, vy, vr, vb) = DesignPixels();
        // clear to the design area's base and paint only the bars: one full-screen pass fewer for software GL
        Raylib.ClearBackground(DesignBase);
        if (vx > 0) Raylib.DrawRectangle(0, 0, vx, rh, BarColour);
        if (vr < rw) Raylib.DrawRectangle(vr, 0, rw - vr, rh, BarColour);
        if (vy > 0) Raylib.DrawRectangle(0, 0, rw, vy, BarColour);
        if (vb < rh) Raylib.DrawRectangle(0, vb, rw, rh - vb, BarColour);
    }

    private void Redraw(FrameRecorder frame, bool all)
    {
        int rw = _box.WindowWidth, rh = _box.WindowHeight;
        var (vx, vy, vr, vb) = DesignPixels();
        Raylib.BeginTextureMode(_picture);
        long pixels = 0;
        if (all)
        {
            ClearWithBars(rw, rh);
            Replay(frame, DesignArea, null, 0, int.MaxValue);
            pixels = (long)rw * rh;
        }
        else
        {
            // the changed boxes in whole window pixels, joined where they touch so no pixel is drawn twice
            var regions = frame.ChangedRegions;
            _areas.Clear();
            for (int i = 0; i < regions.Count; i++)
            {
                var r = regions[i];
                var a = _box.DesignToWindow(new Vector2(r.X, r.YMax));
                var b = _box.DesignToWindow(new Vector2(r.XMax, r.Y));
                int px0 = Math.Max(vx, (int)MathF.Floor(a.X) - DirtyMarginPixels);
                int py0 = Math.Max(vy, (int)MathF.Floor(a.Y) - DirtyMarginPixels);
                int px1 = Math.Min(Math.Min(vr, rw), (int)MathF.Ceiling(b.X) + DirtyMarginPixels);
                int py1 = Math.Min(Math.Min(vb, rh), (int)MathF.Ceiling(b.Y) + DirtyMarginPixels);
                if (px1 > px0 && py1 > py0) AddArea((px0, py0, px1 - px0, py1 - py0));
            }
            // copies and clears first, then the drawing: software GL need not finish drawing before each copy
            _froms.Clear();
            for (int i = 0; i < _areas.Count; i++)
            {
                var (x, y, w, h) = _areas[i];
                var region = DesignOf(x, y, w, h);
                // start from the top-most call that paints the whole area, or from the kept bottom layers, or from nothing
                int from = frame.TopCover(region, Math.Max(0, _baseCalls));
                _froms.Add(from);
                if (from == _baseCalls && _baseCalls > 0) CopyBase(x, y, w, h, rh);
                else if (from == 0)
                {
                    Raylib.BeginScissorMode(x, y, w, h);
                    Raylib.ClearBackground(DesignBase);
                    Raylib.EndScissorMode();
                }
            }
            for (int i = 0; i < _areas.Count; i++)
            {
                var (x, y, w, h) = _areas[i];
                var region = DesignOf(x, y, w, h);
                Replay(frame, region, region, _froms[i], int.MaxValue);
                pixels += (long)w * h;
                _shown.Add(_areas[i]);
            }
        }
        Raylib.EndTextureMode();
        LastRedrawnPixels = pixels;
    }

    private readonly List<PixelBox> _areas = new();
    private readonly List<int> _froms = new();

    private void AddArea((int X, int Y, int W, int H) r)
    {
        for (int i = 0; i < _areas.Count; i++)
        {
            var o = _areas[i];
            if (r.X >= o.X + o.W || o.X >= r.X + r.W || r.Y >= o.Y + o.H || o.Y >= r.Y + r.H) continue;
            int x0 = Math.Min(r.X, o.X), y0 = Math.Min(r.Y, o.Y);
            r = (x0, y0, Math.Max(r.X + r.W, o.X + o.W) - x0, Math.Max(r.Y + r.H, o.Y + o.H) - y0);
            _areas.RemoveAt(i);
            i = -1;
        }
        _areas.Add(r);
    }

    /// <summary>A window-pixel area as a design rectangle whose clip falls exactly on those pixels.</summary>
    private RectF DesignOf(int x, int y, int w, int h)
    {
        var tl = _box.WindowToDesign(new Vector2(x, y));
        var br = _box.WindowToDesign(new Vector2(x + w, y + h));
        return new RectF(tl.X, br.Y, br.X - tl.X, tl.Y - br.Y);
    }

    /// <summary>An area (window pixels, top-left origin) of the kept bottom layers into the picture being drawn.</summary>
    private void CopyBase(int x, int y, int w, int h, int rh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _base.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _picture.Id);
        int gy = rh - (y + h);
        BlitFramebuffer(x, gy, x + w, gy + h, x, gy, x + w, gy + h, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, _picture.Id);
    }

    private void Replay(FrameRecorder frame, RectF clip, RectF? cull, int from, int to)
    {
        _renderer.Begin(_box, _box.WindowWidth, _box.WindowHeight);
        // nothing spills onto the bars, nor past the changed area
        _renderer.PushClip(clip);
        frame.Replay(_renderer, cull, from, to);
        _renderer.PopClip();
        _renderer.End();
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
        _loop.Dispose();
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        if (_base.Id != 0) Raylib.UnloadRenderTexture(_base);
        if (_check.Id != 0) Raylib.UnloadRenderTexture(_check);
        X11Put.Close();
        _renderer.Dispose();
        _font.Dispose();
        Raylib.CloseWindow();
    }
}
