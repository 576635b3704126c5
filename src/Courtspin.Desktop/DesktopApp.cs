using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Raylib_cs;

namespace Courtspin.Desktop;

/// <summary>
/// The windowed game: a portrait, resizable raylib window driving one <see cref="GameHost"/> with
/// real time. Each frame: focus and input are fed, the host runs one frame, then the world and the
/// interface are drawn into the letterbox in the middle of the window.
/// The game plays at its full rate whatever the window's state; the picture is drawn only as often
/// as it can be seen (<see cref="FramePacer"/>). F11 or Alt+Enter switches between the window and
/// borderless fullscreen; the placement is kept in the data folder (<see cref="WindowPlacement"/>).
/// On a high-density monitor the picture is drawn in the framebuffer's own pixels, so text and
/// images stay sharp.
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    /// <summary>A long stall (a dragged window, a debugger) advances the game by at most this much.</summary>
    public const float MAX_FRAME_SECONDS = 1f / 3f;

    private static readonly Color BAR_COLOR = new(14, 16, 24, 255);

    private readonly LaunchOptions _options;
    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;
    private readonly string _dataDir;
    private GameHost? _host;
    private bool _devScene;
    private GameTarget? _target;
    private WorldRenderer? _world;
    private CanvasRenderer? _canvas;
    private InterfaceLayer? _interfaceLayer;
    private ModelViewRenderer? _modelViews;
    private readonly InterfacePass _interface = new();
    private readonly SceneCollector _scene = new();
    private readonly EdgeTiles _edges = new();
    private readonly FinalPassPlan _finalPass = new();
    private readonly (Key key, KeyboardKey raylib)[] _keys = KeyMap();
    private readonly (PadButton pad, GamepadButton raylib)[] _padButtons = PadMap();
    private readonly FramePacer _pacer = new();
    /// <summary>Keys pressed since the last poll, by raylib key code (raylib's codes stay below 512).</summary>
    private readonly bool[] _pressedKeys = new bool[512];
    private WindowPlacement _placement = WindowPlacement.Default;
    /// <summary>When the placement last changed without being written; NaN when the file is up to date.</summary>
    private double _placementChangedAt = double.NaN;
    /// <summary>A moved or resized window is written to its file once it has stayed put this long.</summary>
    private const double PLACEMENT_SAVE_DELAY_SECONDS = 1.0;
    private bool _focusSeen;
    private WindowVisibility _visibility = (WindowVisibility)(-1);
    private double _visibilitySince = -1;
    private long _framesAtVisibility, _drawnAtVisibility;
    private bool _paused;
    private int _screenshotCounter;
    private float _smoothedFps = 60;
    private long _drawAllocated, _drawFramesMeasured, _framesDrawn;
    // Measuring headroom: COURTSPIN_UNCAPPED=1 ignores the game's target frame rate.
    private readonly bool _uncapped = Environment.GetEnvironmentVariable("COURTSPIN_UNCAPPED") == "1";

    private DesktopApp(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        _options = options;
        _stdout = stdout;
        _stderr = stderr;
        _dataDir = Path.GetFullPath(options.DataDir ?? GameBridge.DefaultDataDir());
    }

    /// <summary>Runs the windowed game to the end; returns the process exit code.</summary>
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            stderr.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.EXIT_NO_DISPLAY;
        }
        if (!DisplayCheck.CanConnect())
        {
            stderr.WriteLine(DisplayCheck.WindowFailedMessage(Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")));
            return DisplayCheck.EXIT_NO_DISPLAY;
        }
        using var app = new DesktopApp(options, stdout, stderr);
        return app.RunWindow();
    }

    private int RunWindow()
    {
        string? finalShot = _options.ScreenshotPath != null ? Path.GetFullPath(_options.ScreenshotPath) : null;

        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        // The game is booted before the window opens (it needs no window), so the window's very
        // first picture is the first scene's background rather than black. A launch that cannot
        // start still opens the window, to say why on the error screen.
        (int code, string message)? failure = null;
        try
        {
            _host = CreateHost();
        }
        catch (Exception e) when (Launcher.LaunchFailure(e) is { } f)
        {
            _stderr.WriteLine("courtspin: cannot start: " + f.message);
            failure = f;
        }
        // Always-run: raylib would otherwise stop in its event wait while the window is minimised, and
        // the game with it; here it plays on (FramePacer decides what is drawn).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        var placementPath = WindowPlacement.PathIn(_dataDir);
        _placement = WindowPlacement.Load(placementPath, msg => _stderr.WriteLine("courtspin: " + msg));
        // raylib has its own F12 capture, written into the working directory of start-up. Ours goes
        // to the data folder with a running number, so raylib's is sent to a folder that is gone by
        // then (its write fails quietly) instead of littering the caller's folder.
        string cwd = Directory.GetCurrentDirectory();
        var decoy = Directory.CreateTempSubdirectory("courtspin-init");
        try
        {
            Directory.SetCurrentDirectory(decoy.FullName);
            Raylib.InitWindow(_placement.Width, _placement.Height, "Courtspin");
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
            try { decoy.Delete(recursive: true); } catch (IOException) { }
        }
        if (!Raylib.IsWindowReady())
        {
            _stderr.WriteLine(DisplayCheck.WindowFailedMessage(Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")));
            return DisplayCheck.EXIT_NO_DISPLAY;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            // The loop keeps its own time (FramePacer), so a buffer swap never waits for the display:
            // drivers that sync to it by default (Mesa does) would beat against the loop's schedule,
            // down to every other refresh when the two drift apart. raylib switches sync off only
            // when it was on, hence on, then off.
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetWindowMinSize(WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT);
            PlaceWindow();
            if (failure != null || _host == null)
            {
                var f = failure ?? (ExitCodes.FAILED, "the game did not start");
                return ErrorScreen.Run(f.message, _options, finalShot, f.code);
            }
            PaintFirstPicture(_host);

            // Building the renderers takes a few tenths of a second; the first picture stays up meanwhile.
            var fonts = Path.Combine(_host.Assets.Root, "fonts");
            _target = new GameTarget(AntiAliasing.Msaa4);
            _world = new WorldRenderer();
            _canvas = new CanvasRenderer(fonts, msg => _stderr.WriteLine("courtspin: " + msg));
            _interfaceLayer = new InterfaceLayer();
            _modelViews = new ModelViewRenderer(_world.Batches);
            if (_options.Verbose)
                _stderr.WriteLine($"courtspin: data folder {_dataDir}; GL renderer '{_target.Renderer}'; anti-aliasing {_target.Mode} {_target.Status}".TrimEnd());
            int exit = Loop(finalShot);
            RememberPlacement();
            _placement.Save(placementPath, msg => _stderr.WriteLine("courtspin: " + msg));
            return exit;
        }
        finally
        {
            _modelViews?.Dispose();
            _interfaceLayer?.Dispose();
            _canvas?.Dispose();
            _world?.Dispose();
            _target?.Dispose();
            Raylib.CloseWindow();
        }
    }

    // ---- window placement ------------------------------------------------------------------------

    /// <summary>Puts the window where it was left, fitted onto the monitors there are now, fullscreen if it was.</summary>
    private void PlaceWindow()
    {
        var monitors = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var fitted = _placement.FitOnto(monitors);
        if (fitted.Width != Raylib.GetScreenWidth() || fitted.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fitted.Width, fitted.Height);
        if (fitted.HasPosition) Raylib.SetWindowPosition(fitted.X, fitted.Y);
        _placement = fitted;
        if (_options.Verbose)
            _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"courtspin: window {fitted.Width}x{fitted.Height} at {(fitted.HasPosition ? $"{fitted.X},{fitted.Y}" : "the system's place")}{(fitted.Fullscreen ? ", fullscreen" : "")}; {monitors.Count} monitor(s)"));
        // The window system may not have moved the window yet: the fitted placement is kept as it is
        // rather than read back.
        if (fitted.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Window ↔ borderless fullscreen on the monitor the window is on; leaving it puts the window back where it was.</summary>
    private void ToggleFullscreen()
    {
        if (!IsFullscreen) RememberPlacement();
        Raylib.ToggleBorderlessWindowed();
        _placement = _placement with { Fullscreen = IsFullscreen };
        _placementChangedAt = double.NegativeInfinity; // written at the next look
        if (_options.Verbose) _stderr.WriteLine(IsFullscreen ? "courtspin: fullscreen" : "courtspin: windowed");
    }

    /// <summary>
    /// Notices a moved or resized window (twice a second) and writes the file once the window has
    /// stayed put for <see cref="PLACEMENT_SAVE_DELAY_SECONDS"/>: a game that is killed instead of
    /// closed still opens where it was next time.
    /// </summary>
    private void KeepPlacement(double now)
    {
        var before = _placement;
        RememberPlacement();
        if (_placement != before) _placementChangedAt = now;
        else if (!double.IsNaN(_placementChangedAt) && now - _placementChangedAt >= PLACEMENT_SAVE_DELAY_SECONDS)
        {
            _placementChangedAt = double.NaN;
            _placement.Save(WindowPlacement.PathIn(_dataDir), msg => _stderr.WriteLine("courtspin: " + msg));
        }
    }

    /// <summary>Keeps the windowed placement up to date (it is what the file stores, fullscreen or not).</summary>
    private void RememberPlacement()
    {
        bool fullscreen = IsFullscreen;
        if (!fullscreen && !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden())
        {
            var at = Raylib.GetWindowPosition();
            _placement = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false, true);
        }
        _placement = _placement with { Fullscreen = fullscreen };
    }

    private GameHost CreateHost()
    {
        GameHost host;
        _devScene = _options.DevScene;
        if (!_devScene)
        {
            host = GameBridge.CreateAndBoot(_options, _dataDir);
            GameBridge.ReportSave(host, _stderr);
        }
        else
        {
            host = new GameHost(new HostOptions { Seed = _options.Seed });
            DevScene.Register(host);
            host.Scenes.LoadSceneNow(DevScene.NAME);
        }
        host.Log.Written += OnLog;
        // A full court or the development scene keeps no save, so nothing has made the data folder
        // that the window's placement (and F12's screenshots) are written into.
        if (_devScene || _options.FullCourt)
        {
            try { Directory.CreateDirectory(_dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return host;
    }

    /// <summary>The first scene's background in the letterbox, the bar colour around it; presented at once.</summary>
    private static void PaintFirstPicture(GameHost host)
    {
        var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), host.Screen.Width, host.Screen.Height);
        var background = FirstPicture.BackgroundOf(host);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BAR_COLOR);
        if (background is { } c) Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, WorldRenderer.ToColor(c));
        Raylib.EndDrawing();
    }

    private void OnLog(LogEntry e) => _stderr.WriteLine(LogLine.Format(e));

    private int Loop(string? finalShot)
    {
        var host = _host!;
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        long frames = 0;
        double quitAfter = _options.QuitAfterSeconds ?? double.PositiveInfinity;

        while (true)
        {
            long now = clock.ElapsedTicks;
            float realDelta = (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            double elapsed = now / (double)Stopwatch.Frequency;

            FrameProfile.Begin();
            TakeKeyPresses();
            // Escape is the game's (it closes the top-most window first); the development scene has none.
            bool closing = Raylib.WindowShouldClose() || host.QuitRequested || elapsed >= quitAfter
                || (_devScene && Pressed(KeyboardKey.Escape));
            if (!closing)
            {
                if (Pressed(KeyboardKey.F11) || (Pressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                    ToggleFullscreen();
                else if ((frames & 31) == 0) KeepPlacement(elapsed);
                TrackFocus(host);
                var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), host.Screen.Width, host.Screen.Height);
                FeedInput(host, box);
                try
                {
                    host.Frame(MathF.Min(realDelta, MAX_FRAME_SECONDS));
                }
                catch (Exception e)
                {
                    // The game is in no state to save: stop here and keep the last save as it is.
                    _stderr.WriteLine($"courtspin: the game failed in frame {frames + 1}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
                    if (_options.Verbose) _stderr.WriteLine(e);
                    return ExitCodes.FAILED;
                }
                SendRumble(host);
                FrameProfile.Mark(FrameStage.Game, gl: false);
                if (realDelta > 0) _smoothedFps += (1f / realDelta - _smoothedFps) * 0.05f;
            }

            string? shot = closing ? finalShot : Pressed(KeyboardKey.F12) ? NextScreenshotPath() : null;
            double start = clock.ElapsedTicks / (double)Stopwatch.Frequency;
            var visibility = Visibility();
            if (visibility != _visibility) ReportVisibility(visibility, start, frames);
            if (shot != null || _pacer.ShouldDraw(visibility, start))
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                DrawFrame(host, shot);
                // Steady state starts once the first second's warm-up (JIT, lazily grown lists) is over.
                if (elapsed > 1 && shot == null) { _drawAllocated += GC.GetAllocatedBytesForCurrentThread() - before; _drawFramesMeasured++; }
                _framesDrawn++;
            }
            else
            {
                // Drawing ends with raylib's event poll; a frame that does not draw polls by itself.
                Raylib.PollInputEvents();
            }
            frames++;
            if (closing) break;
            int fps = _uncapped ? 0 : host.Clock.TargetFrameRate;
            FramePacer.Sleep(_pacer.SecondsUntilNextFrame(clock.ElapsedTicks / (double)Stopwatch.Frequency, fps));
        }

        double seconds = clock.Elapsed.TotalSeconds;
        var unsaved = _devScene ? null : GameBridge.Quit(host);
        if (_devScene) host.Quit();
        if (_options.Verbose && _drawFramesMeasured > 0)
            _stderr.WriteLine($"courtspin: drawing allocated {_drawAllocated / (double)_drawFramesMeasured:0.#} bytes per frame over {_drawFramesMeasured} frames; last frame {_world!.MeshesDrawn} meshes in {_world.MeshDrawCalls} draws, {_world.TrianglesDrawn} triangles");
        if (_options.Verbose) _stderr.WriteLine($"courtspin: {frames} frames played, {_framesDrawn} drawn");
        FrameProfile.Report(_stderr);
        if (_options.ReportFps)
            _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={frames} avg_fps={(seconds > 0 ? frames / seconds : 0):0.0}"));
        if (unsaved is { } u)
        {
            _stderr.WriteLine("courtspin: " + u.message);
            return u.code;
        }
        return 0;
    }

    /// <summary>Minimised or hidden draws nothing; behind other windows a few times a second (once focus was ever seen: a display without a window manager never gives it).</summary>
    private WindowVisibility Visibility()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return WindowVisibility.Hidden;
        return !_focusSeen || Raylib.IsWindowFocused() ? WindowVisibility.Focused : WindowVisibility.Unfocused;
    }

    /// <summary>With --verbose, says what a change of the window's state does, and what the previous state drew.</summary>
    private void ReportVisibility(WindowVisibility visibility, double now, long frames)
    {
        if (_options.Verbose && _visibilitySince >= 0)
        {
            double seconds = now - _visibilitySince;
            _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"courtspin: {Describe(_visibility)} for {seconds:0.0} s: {frames - _framesAtVisibility} frames played, {_framesDrawn - _drawnAtVisibility} drawn"));
        }
        if (_options.Verbose)
            _stderr.WriteLine(visibility switch
            {
                WindowVisibility.Hidden => "courtspin: window minimised or hidden: the game plays on, nothing is drawn",
                WindowVisibility.Unfocused => string.Create(CultureInfo.InvariantCulture, $"courtspin: window behind others: drawn {FramePacer.UNFOCUSED_DRAWS_PER_SECOND} times a second"),
                _ => "courtspin: window in front: every frame is drawn",
            });
        _visibility = visibility;
        _visibilitySince = now;
        _framesAtVisibility = frames;
        _drawnAtVisibility = _framesDrawn;
    }

    private static string Describe(WindowVisibility v) => v switch
    {
        WindowVisibility.Hidden => "minimised",
        WindowVisibility.Unfocused => "behind others",
        _ => "in front",
    };

    /// <summary>Hands a rumble the game asked for to the first gamepad.</summary>
    private static void SendRumble(GameHost host)
    {
        if (!host.Input.TakeRumble(out var rumble) || !Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, rumble.Strength, rumble.Strength, rumble.Seconds);
    }

    /// <summary>Tells the game once per change when the window loses or regains focus.</summary>
    private void TrackFocus(GameHost host)
    {
        bool focused = Raylib.IsWindowFocused();
        // A window that never had focus (a virtual display without a window manager) is not "paused".
        if (!_focusSeen) { if (focused) _focusSeen = true; else return; }
        if (!focused && !_paused)
        {
            _paused = true;
            host.Input.CancelTouches();
            host.Pause(true);
            if (_options.Verbose) _stderr.WriteLine("courtspin: window lost focus: game paused");
        }
        else if (focused && _paused)
        {
            _paused = false;
            host.Pause(false);
            if (_options.Verbose) _stderr.WriteLine("courtspin: window has focus again: game resumed");
        }
    }

    private void FeedInput(GameHost host, in Letterbox box)
    {
        var input = host.Input;
        // The letterbox is in framebuffer pixels; the mouse comes in window units (fewer on a
        // high-density monitor).
        var mouse = Raylib.GetMousePosition();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw > 0 && sh > 0) mouse *= new Vector2(Raylib.GetRenderWidth() / (float)sw, Raylib.GetRenderHeight() / (float)sh);
        input.FeedMouse(box.WindowToLogical(mouse), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.Y != 0) input.FeedScroll(wheel.Y);
        // raylib counts sideways scroll positive to the left.
        if (wheel.X != 0) input.FeedHorizontalScroll(-wheel.X);
        for (int i = 0; i < _keys.Length; i++) FeedKey(input, _keys[i].key, Pressed(_keys[i].raylib), Raylib.IsKeyDown(_keys[i].raylib));

        bool pad = Raylib.IsGamepadAvailable(0);
        input.FeedPadConnected(pad);
        if (!pad) return;
        for (int i = 0; i < _padButtons.Length; i++)
        {
            var (button, raylib) = _padButtons[i];
            bool pressed = Raylib.IsGamepadButtonPressed(0, raylib), down = Raylib.IsGamepadButtonDown(0, raylib);
            if (pressed && !down) { input.FeedPadButton(button, true); input.FeedPadButton(button, false); }
            else input.FeedPadButton(button, down);
        }
    }

    /// <summary>
    /// Collects the keys that went down since the last poll from raylib's queue of presses: a key
    /// pressed and let go between two polls (a quick tap, or a scripted one) is down in neither, yet
    /// it was pressed.
    /// </summary>
    private void TakeKeyPresses()
    {
        Array.Clear(_pressedKeys);
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            if ((uint)key < (uint)_pressedKeys.Length) _pressedKeys[key] = true;
    }

    private bool Pressed(KeyboardKey key)
    {
        int i = (int)key;
        return ((uint)i < (uint)_pressedKeys.Length && _pressedKeys[i]) || Raylib.IsKeyPressed(key);
    }

    /// <summary>A key pressed and let go between two polls is still a press: the engine queues both.</summary>
    private static void FeedKey(InputState input, Key key, bool pressed, bool down)
    {
        if (pressed && !down) { input.FeedKey(key, true); input.FeedKey(key, false); }
        else input.FeedKey(key, down);
    }

    private void DrawFrame(GameHost host, string? screenshotPath)
    {
        int windowWidth = Raylib.GetRenderWidth(), windowHeight = Raylib.GetRenderHeight();
        var box = Letterbox.Fit(windowWidth, windowHeight, host.Screen.Width, host.Screen.Height);
        var target = _target!;
        target.EnsureSize(box.Width, box.Height);
        host.MakeCurrent();
        _scene.Collect(host);
        FrameProfile.Mark(FrameStage.Collect, gl: false);

        // The interface is read first: its opaque panels keep the world out from under them. Its
        // plan compares this frame's graphics with those of the last frame drawn, which is what the
        // layer holds: frames the pacer did not draw change nothing there.
        var canvas = _canvas!;
        var layer = _interfaceLayer!;
        canvas.Begin(target.Width, target.Height, host.Screen.Height);
        _interface.Collect(host, canvas.Space, layer.Plan(canvas), _scene);
        FrameProfile.Mark(FrameStage.Interface, gl: false);
        _modelViews!.Draw(host, _scene, layer.Plan(canvas));
        FrameProfile.Mark(FrameStage.ModelViews);

        // Its layer is brought up to date (where it changed) first, in a small pass of its own, so
        // the window's picture is then drawn in one go.
        layer.Update(canvas);
        FrameProfile.Mark(FrameStage.InterfaceLayer);
        var plan = layer.Plan(canvas);

        Raylib.BeginDrawing();
        // A vibration on the desktop is a short shake of the whole picture (logical points, y up).
        var shake = ScreenShake.GetOffset(host) * box.Scale;
        int shakeX = (int)MathF.Round(shake.X), shakeY = (int)MathF.Round(shake.Y);
        // The world and the last passes write every pixel of the letterbox: the bars (and what a
        // shake uncovers) are all the colour that needs clearing.
        bool bars = shakeX != 0 || shakeY != 0 || box.Width != windowWidth || box.Height != windowHeight;
        target.BeginWorld(box.X + shakeX, box.Y - shakeY, windowWidth, windowHeight, bars, BAR_COLOR);
        _world!.Draw(host, _scene, target.Width, target.Height, target.SmoothsEdges ? _edges : null, plan.Occluders);
        FrameProfile.Mark(FrameStage.WorldEnd);
        target.EndWorld();
        if (target.SmoothsEverything) _edges.MarkAll();

        // Then, in the window: edges smoothed, the interface over the world.
        _finalPass.Build(target.SmoothsEdges ? _edges.Tiles : default, plan.Tiles, plan.OpaqueTiles, target.Width, target.Height, EdgeTiles.TILE);
        target.Finish(_finalPass, layer.Texture);
        FrameProfile.Mark(FrameStage.Final);
        // What changes every frame is drawn over the layer rather than kept in it.
        canvas.DrawItems(plan, plan.Direct);
        canvas.Flush();
        FrameProfile.Mark(FrameStage.Direct);
        _world.DrawCanvasParticles(_scene, canvas.Scale, target.Height, host.Screen.Width, host.Screen.Height);
        if (_devScene) DevScene.DrawOverlay(canvas, host, _smoothedFps);
        canvas.Flush();
        target.EndOverlay();
        FrameProfile.Mark(FrameStage.Overlay);
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        FrameProfile.Mark(FrameStage.Swap);
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) _stderr.WriteLine($"courtspin: could not write the screenshot {path}");
        else if (_options.Verbose) _stderr.WriteLine($"courtspin: screenshot {path}");
    }

    private string NextScreenshotPath()
    {
        while (true)
        {
            var path = Path.Combine(_dataDir, $"screenshot-{++_screenshotCounter:D4}.png");
            if (!File.Exists(path)) return path;
        }
    }

    /// <summary>The engine's pad buttons on raylib's (named by where they sit on the pad).</summary>
    private static (PadButton, GamepadButton)[] PadMap() =>
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
    ];

    /// <summary>Engine keys and their raylib keys, matched by name (digits are named differently).</summary>
    private static (Key, KeyboardKey)[] KeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var k in Enum.GetValues<Key>())
        {
            var name = k.ToString();
            if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) name = digits[name[1] - '0'];
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) list.Add((k, rk));
        }
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_host != null)
        {
            _host.Log.Written -= OnLog;
            _host.Dispose();
            _host = null;
        }
    }
}
