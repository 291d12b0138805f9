using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>One run of the window host: the window, its font, audio output and the frame loop.</summary>
internal sealed unsafe class WindowSession
{
    // About a busy boss fight's frame: the draw list starts at that size instead of doubling up to it.
    private const int ReservedVertices = 1 << 17;
    private readonly EngineContext _context;
    private readonly HostArguments _args;
    private readonly RenderSystem _render;
    private readonly RaylibInput _input = new();
    private readonly Action _drawFrame;
    private WindowSettings _settings = new();
    private DrawListExecutor? _executor;
    private RaylibFont? _regular, _bold;
    private RaylibAudioOutput? _audio;
    // The frame cap is kept here rather than by Raylib: frames start on a fixed cadence (each slot counted from
    // the last, not from when the wait ended), so waking late does not push every later frame back.
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frameStart = -1, _nextFrame = -1;
    private bool _active = true, _everFocused, _lastFrame, _screenshotKey;
    private int _frame;
    private readonly FrameSplit? _split;
    private readonly StartupTrace _trace;

    public WindowSession(EngineContext context, HostArguments args)
    {
        _context = context;
        _args = args;
        _render = context.GetSystem<RenderSystem>();
        _trace = context.GetSystem<StartupTrace>();
        _drawFrame = DrawFrame;
        _split = FrameSplit.FromEnvironment(context.Options.Game.EnvironmentPrefix);
        _censusPath = Environment.GetEnvironmentVariable(context.Options.Game.EnvironmentPrefix + CensusVariable);
        if (!string.IsNullOrEmpty(_censusPath)) _render.Census = new VertexCensus();
    }

    /// <summary>&lt;prefix&gt;STILL_BACKDROP=0: the backdrop's layers are drawn every frame, never shown from a kept copy.</summary>
    public const string StillBackdropVariable = "STILL_BACKDROP";

    /// <summary>&lt;prefix&gt;VERTEX_CENSUS=FILE: vertices per frame by drawer, written at shutdown.</summary>
    public const string CensusVariable = "VERTEX_CENSUS";
    private readonly string? _censusPath;

    private void WriteCensus()
    {
        if (_render.Census == null || string.IsNullOrEmpty(_censusPath)) return;
        var lines = _render.Census.Lines().ToList();
        if (_executor != null) lines.Add($"backdrop shown from its still copy in {_executor.StillFrames} frames, copies drawn {_executor.StillCaptures}");
        try { File.WriteAllLines(_censusPath, lines); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _context.Log.Warning($"Could not write the vertex census {_censusPath}: {e.Message}"); }
    }

    public int Run(Action<EngineContext> setup, string scene)
    {
        var log = _context.Log;
        _settings = WindowSettings.Load(_context.DataDir, log);

        if (DisplayProbe.Problem() is { } problem)
        {
            int code = Fail(problem);
            _context.Dispose();
            return code;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA: the draw list feathers every edge by a pixel itself, and under a software GL the 4x
        // samples cost two thirds of a frame for no visible gain.
        // Hidden until it is sized to the monitor: Raylib can measure a monitor only once a window exists.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        _trace.Mark("display probed");
        // Opening the window takes the software GL a good part of the start; the fonts are rasterised, the
        // sounds loaded and the skeletons parsed on workers meanwhile. Music the cache does not hold yet is
        // rendered after the first frame.
        var faces = RaylibFont.StartSystemFaces(log);
        var sounds = _context.GetSystem<AudioLibrary>();
        sounds.PrepareInBackground = true;
        sounds.LoadAhead();
        _context.GetSystem<SkeletonDataLibrary>().ReadAhead();
        Raylib.InitWindow(_settings.width, _settings.height, _context.Options.Game.WindowTitle);
        _trace.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            int code = Fail("Could not open a window (is a display available?).");
            faces.Abandon();
            _context.Dispose();
            return code;
        }
        try
        {
            Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
            PlaceWindow();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            Raylib.SetTargetFPS(0); // the loop keeps the frame rate itself (WaitForNextFrame)
            if (_settings.fullScreen) Raylib.ToggleBorderlessWindowed();

            _trace.Mark("window placed");
            LoadFonts(faces);
            _trace.Mark("fonts");
            _render.DrawingEnabled = true;
            _render.DrawList.antiAlias = true;
            _render.DrawList.bitmapCaching = true;
            _render.DrawList.ReserveVertices(ReservedVertices);
            _audio = RaylibAudioOutput.TryOpen(_context);
            _trace.Mark("audio device");
            UpdateScreen();

            _trace.Mark("host ready");
            try { setup(_context); }
            catch (Exception e)
            {
                log.Exception(e, "game setup");
                return Fail("The game's setup failed; see the log.");
            }
            if (!_context.Scenes.IsRegistered(RenderCheckScene.Name)) _context.Scenes.Register(RenderCheckScene.Name, RenderCheckScene.Build);
            if (!_context.Scenes.IsRegistered(scene))
            {
                log.Error($"No scene named '{scene}' is registered.");
                return WindowHost.ExitUnknownScene;
            }
            _trace.Mark("game setup");
            _context.Scenes.LoadNow(scene);
            _trace.Mark("scene loaded");
            Loop();
            return _args.ScreenshotPath != null && !File.Exists(_args.ScreenshotPath) ? Fail($"No screenshot was written to {_args.ScreenshotPath}.") : WindowHost.ExitOk;
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>Title bar and frame a window manager adds around the drawable area.</summary>
    private const int WindowFrame = 40;

    /// <summary>Sizes the window to fit its monitor's work area (the remembered size clamped, or the largest 16:9) and centres it there.</summary>
    private void PlaceWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int ax = (int)origin.X, ay = (int)origin.Y, aw = Raylib.GetMonitorWidth(monitor), ah = Raylib.GetMonitorHeight(monitor);
        if (aw <= 0 || ah <= 0) return;
        int top = 0;
        if (WorkArea.Query() is var (wx, wy, ww, wh))
        {
            // The work area spans every monitor on some desktops: keep the part on this one.
            int x0 = Math.Max(ax, wx), y0 = Math.Max(ay, wy);
            int x1 = Math.Min(ax + aw, wx + ww), y1 = Math.Min(ay + ah, wy + wh);
            if (x1 - x0 > 0 && y1 - y0 > 0)
            {
                (ax, ay, aw, ah) = (x0, y0, x1 - x0, y1 - y0);
                // A desktop that reports a work area decorates windows too.
                top = Math.Min(WindowFrame, ah / 4);
                ah -= top;
            }
        }
        var (w, h) = _settings.FitTo(aw, ah);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(ax + Math.Max(0, (aw - w) / 2), ay + top + Math.Max(0, (ah - h) / 2));
        _context.Log.Info($"Window {w}x{h} on a work area of {aw}x{ah + top}.");
    }

    private int Fail(string message)
    {
        _context.Log.Error(message);
        return WindowHost.ExitFailure;
    }

    private void LoadFonts(RaylibFont.PendingFaces faces)
    {
        (_regular, _bold) = faces.Finish();
        if (_regular == null)
        {
            _context.Log.Warning("No font with Hangul glyphs found (install fonts-nanum): text uses Raylib's Latin-only default font.");
            _bold?.Dispose();
            _bold = null;
            _regular = RaylibFont.Default();
        }
        _executor = new DrawListExecutor(_regular, _bold)
        {
            KeepStillBackdrop = Environment.GetEnvironmentVariable(_context.Options.Game.EnvironmentPrefix + StillBackdropVariable) != "0",
        };
        _render.Fonts = _regular;
    }

    private void Loop()
    {
        int? frameLimit = _args.Frames;
        while (!_lastFrame)
        {
            _split?.Start();
            bool closing = Raylib.WindowShouldClose();
            HandleHostKeys();
            TrackFocus();
            UpdateScreen();
            _split?.Lap(FrameSplit.Host);
            _input.Sample(_context.Input);
            _split?.Lap(FrameSplit.Input);
            _frame++;
            _lastFrame = closing || (frameLimit.HasValue && _frame >= frameLimit.Value);
            _context.RunFrame(FrameDelta(), _drawFrame);
            _audio?.Pump();
            if (_context.QuitRequested) _lastFrame = true;
            if (_frame <= TracedFrames) _trace.Mark(s_frameNames[_frame - 1]);
            if (_split != null)
            {
                _split.Lap(FrameSplit.EndOfFrame);
                _split.EndFrame();
            }
            if (!_lastFrame) WaitForNextFrame();
        }
        _split?.Write(_context.Log);
        WriteCensus();
    }

    /// <summary>
    /// Seconds since the previous frame started (0 for the first). A run with <c>--frames</c> steps a fixed
    /// 1/60 s, as the headless host does, so that a seeded run shows the same frame every time.
    /// </summary>
    private float FrameDelta()
    {
        long now = _clock.ElapsedTicks;
        float delta = _frameStart < 0 ? 0f : (float)((now - _frameStart) / (double)Stopwatch.Frequency);
        _frameStart = now;
        return _args.Frames.HasValue ? HeadlessHost.FrameSeconds : delta;
    }

    /// <summary>Holds the loop until the next frame's slot under <see cref="EngineContext.TargetFrameRate"/> (0 or less: none).</summary>
    private void WaitForNextFrame()
    {
        int fps = _context.TargetFrameRate;
        if (fps <= 0)
        {
            _nextFrame = -1;
            return;
        }
        long period = (long)Math.Round(Stopwatch.Frequency / (double)fps);
        long now = _clock.ElapsedTicks;
        _nextFrame = _nextFrame < 0 ? _frameStart + period : _nextFrame + period;
        if (_nextFrame <= now)
        {
            // A slot was missed: the cadence starts again from now instead of rushing frames to catch up.
            _nextFrame = now;
            return;
        }
        // Sleep through most of the wait (a sleep may overshoot by a millisecond or more), then spin the rest
        // so that the frame starts on time.
        long spinFrom = Stopwatch.Frequency / 500; // 2 ms before the slot
        while (_nextFrame - _clock.ElapsedTicks > spinFrom) Thread.Sleep(1);
        while (_clock.ElapsedTicks < _nextFrame) Thread.SpinWait(16);
    }

    private const int TracedFrames = 3;
    private static readonly string[] s_frameNames = { "frame 1", "frame 2", "frame 3" };
    private static readonly string[] s_updateNames = { "frame 1 update", "frame 2 update", "frame 3 update" };
    private static readonly string[] s_drawNames = { "frame 1 draw list run", "frame 2 draw list run", "frame 3 draw list run" };

    private void DrawFrame()
    {
        if (_frame <= TracedFrames) _trace.Mark(s_updateNames[_frame - 1]);
        if (_split != null)
        {
            _split.Lap(FrameSplit.Update);
            _split.Move(FrameSplit.Update, FrameSplit.Build, _render.LastBuildTicks);
        }
        Raylib.BeginDrawing();
        try
        {
            // An opaque backdrop drawn first paints every pixel: clearing under it would only fill the screen twice.
            if (!_render.ScreenPainted) Raylib.ClearBackground(DrawListExecutor.ToRaylib(_render.ClearColor));
            _executor!.Execute(_render.DrawList, _render.ClearColor);
            if (_frame <= TracedFrames) _trace.Mark(s_drawNames[_frame - 1]);
            if (_split != null)
            {
                _split.Lap(FrameSplit.Execute);
                _split.Move(FrameSplit.Execute, FrameSplit.Text, _executor.TextTicks);
                _split.Move(FrameSplit.Execute, FrameSplit.Upload, _executor.UploadTicks);
                _split.Move(FrameSplit.Execute, FrameSplit.Images, _executor.ImageTicks);
                _split.Sizes(_render.DrawList.VertexCount, _executor.TextChars, _executor.ImageRedraws);
                Rlgl.DrawRenderBatchActive();
                FrameSplit.Finish();
                _split.Lap(FrameSplit.Raster);
            }
            // Quit asked during this frame's update makes this the last frame too.
            if (_args.ScreenshotPath != null && (_lastFrame || _context.QuitRequested)) SaveScreen(_args.ScreenshotPath);
            if (_screenshotKey)
            {
                _screenshotKey = false;
                string dir = Path.Combine(_context.DataDir, "screenshots");
                SaveScreen(Path.Combine(dir, _context.Options.Game.Name + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png"));
            }
        }
        finally
        {
            Raylib.EndDrawing();
            _split?.Lap(FrameSplit.Present);
        }
    }

    private void SaveScreen(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // read back what was drawn, not what is still queued
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) _context.Log.Info($"Screenshot saved: {path}");
            else _context.Log.Error($"Could not write the screenshot {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _context.Log.Error($"Could not write the screenshot {path}: {e.Message}");
        }
    }

    private void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            if (!IsFullScreen) RememberWindowedSize();
            Raylib.ToggleBorderlessWindowed();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) _screenshotKey = true;
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private void RememberWindowedSize()
    {
        _settings.width = Math.Clamp(Raylib.GetScreenWidth(), WindowSettings.MinWidth, WindowSettings.MaxSide);
        _settings.height = Math.Clamp(Raylib.GetScreenHeight(), WindowSettings.MinHeight, WindowSettings.MaxSide);
    }

    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        // Without a window manager (CI) a window may never receive focus; that is not a pause.
        bool active = (focused || !_everFocused) && !Raylib.IsWindowMinimized();
        if (active == _active) return;
        _active = active;
        _context.IsFocused = active;
        if (!active) _context.Input.ReleaseAll();
        _context.NotifyApplicationPause(!active);
    }


    private void UpdateScreen()
    {
        var s = _context.Screen;
        s.width = Math.Max(1, Raylib.GetScreenWidth());
        s.height = Math.Max(1, Raylib.GetScreenHeight());
        s.fullScreen = IsFullScreen;
        // A minimised window may report no size; keep the size it had.
        if (!s.fullScreen && !Raylib.IsWindowMinimized()) RememberWindowedSize();
    }

    private void Shutdown()
    {
        _settings.fullScreen = IsFullScreen;
        _settings.Save(_context.DataDir, _context.Log);
        _context.Dispose(); // systems save (preferences) while the window still exists
        _audio?.Dispose();
        _executor?.Dispose();
        _bold?.Dispose();
        _regular?.Dispose();
        Raylib.CloseWindow();
    }
}
