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
/// interface are drawn into a letterboxed picture that is put in the middle of the window.
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    /// <summary>A long stall (a dragged window, a debugger) advances the game by at most this much.</summary>
    public const float MAX_FRAME_SECONDS = 1f / 3f;

    private static readonly Color BAR_COLOR = new(14, 16, 24, 255);
    private static readonly System.Text.RegularExpressions.Regex COLOR_TAGS = new("</?color(=[^>]*)?>", System.Text.RegularExpressions.RegexOptions.Compiled);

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
    private readonly InterfacePass _interface = new();
    private readonly SceneCollector _scene = new();
    private readonly EdgeTiles _edges = new();
    private readonly FinalPassPlan _finalPass = new();
    private readonly (Key key, KeyboardKey raylib)[] _keys = KeyMap();
    private int _targetFps = int.MinValue;
    private bool _focusSeen;
    private bool _paused;
    private int _screenshotCounter;
    private float _smoothedFps = 60;
    private long _drawAllocated, _drawFramesMeasured;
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
        Directory.CreateDirectory(_dataDir);
        string? finalShot = _options.ScreenshotPath != null ? Path.GetFullPath(_options.ScreenshotPath) : null;

        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // raylib has its own F12 capture, written into the working directory of start-up. Ours goes
        // to the data folder with a running number, so raylib's is sent to a folder that is gone by
        // then (its write fails quietly) instead of littering the caller's folder.
        string cwd = Directory.GetCurrentDirectory();
        var decoy = Directory.CreateTempSubdirectory("courtspin-init");
        try
        {
            Directory.SetCurrentDirectory(decoy.FullName);
            Raylib.InitWindow(DEFAULT_WIDTH, DEFAULT_HEIGHT, "Courtspin");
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
            Raylib.SetWindowMinSize(180, 320);

            _host = CreateHost();
            var fonts = Path.Combine(_host.Assets.Root, "fonts");
            _target = new GameTarget(AntiAliasing.Msaa4);
            _world = new WorldRenderer();
            _canvas = new CanvasRenderer(fonts, msg => _stderr.WriteLine("courtspin: " + msg));
            _interfaceLayer = new InterfaceLayer();
            if (_options.Verbose)
                _stderr.WriteLine($"courtspin: data folder {_dataDir}; GL renderer '{_target.Renderer}'; anti-aliasing {_target.Mode} {_target.Status}".TrimEnd());
            return Loop(finalShot);
        }
        finally
        {
            _interfaceLayer?.Dispose();
            _canvas?.Dispose();
            _world?.Dispose();
            _target?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private GameHost CreateHost()
    {
        GameHost host;
        _devScene = _options.DevScene;
        if (!_devScene)
        {
            host = GameBridge.CreateAndBoot(_options, _dataDir);
        }
        else
        {
            host = new GameHost(new HostOptions { Seed = _options.Seed });
            DevScene.Register(host);
            host.Scenes.LoadSceneNow(DevScene.NAME);
        }
        host.Log.Written += OnLog;
        return host;
    }

    private void OnLog(LogEntry e)
    {
        var kind = e.Kind switch { LogKind.Error => "error", LogKind.Warning => "warning", _ => "log" };
        // Colour tags are for an in-game console; a terminal shows the plain text.
        var text = e.Message.Contains("<color", StringComparison.Ordinal) ? COLOR_TAGS.Replace(e.Message, "") : e.Message;
        _stderr.WriteLine($"[{e.Frame}] {kind}: {text}");
    }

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
            bool closing = Raylib.WindowShouldClose() || host.QuitRequested || Raylib.IsKeyPressed(KeyboardKey.Escape) || elapsed >= quitAfter;
            if (!closing)
            {
                ApplyTargetFrameRate(host);
                TrackFocus(host);
                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.Screen.Width, host.Screen.Height);
                FeedInput(host, box);
                host.Frame(MathF.Min(realDelta, MAX_FRAME_SECONDS));
                FrameProfile.Mark(FrameStage.Game, gl: false);
                if (realDelta > 0) _smoothedFps += (1f / realDelta - _smoothedFps) * 0.05f;
            }

            string? shot = closing ? finalShot : Raylib.IsKeyPressed(KeyboardKey.F12) ? NextScreenshotPath() : null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            DrawFrame(host, shot);
            // Steady state starts once the first second's warm-up (JIT, lazily grown lists) is over.
            if (elapsed > 1 && shot == null) { _drawAllocated += GC.GetAllocatedBytesForCurrentThread() - before; _drawFramesMeasured++; }
            frames++;
            if (closing) break;
        }

        double seconds = clock.Elapsed.TotalSeconds;
        host.Quit();
        if (_options.Verbose && _drawFramesMeasured > 0)
            _stderr.WriteLine($"courtspin: drawing allocated {_drawAllocated / (double)_drawFramesMeasured:0.#} bytes per frame over {_drawFramesMeasured} frames; last frame {_world!.MeshesDrawn} meshes in {_world.MeshDrawCalls} draws, {_world.TrianglesDrawn} triangles");
        FrameProfile.Report(_stderr);
        if (_options.ReportFps)
            _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={frames} avg_fps={(seconds > 0 ? frames / seconds : 0):0.0}"));
        return 0;
    }

    private void ApplyTargetFrameRate(GameHost host)
    {
        int fps = host.Clock.TargetFrameRate;
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(fps > 0 && !_uncapped ? fps : 0);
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
        var mouse = box.WindowToLogical(Raylib.GetMousePosition());
        input.FeedMouse(mouse, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.FeedScroll(wheel);
        for (int i = 0; i < _keys.Length; i++) input.FeedKey(_keys[i].key, Raylib.IsKeyDown(_keys[i].raylib));
    }

    private void DrawFrame(GameHost host, string? screenshotPath)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.Screen.Width, host.Screen.Height);
        var target = _target!;
        target.EnsureSize(box.Width, box.Height);
        host.MakeCurrent();
        _scene.Collect(host);
        FrameProfile.Mark(FrameStage.Collect, gl: false);

        // The interface is read first: its opaque panels keep the world out from under them.
        var canvas = _canvas!;
        var layer = _interfaceLayer!;
        canvas.Begin(target.Width, target.Height, host.Screen.Height);
        _interface.Collect(host, canvas.Space, layer.Plan(canvas));
        FrameProfile.Mark(FrameStage.Interface, gl: false);

        target.BeginWorld(BAR_COLOR);
        bool covered = _world!.Draw(host, _scene, target.Width, target.Height, target.SmoothsEdges ? _edges : null, layer.Plan(canvas).Occluders);
        FrameProfile.Mark(FrameStage.WorldEnd);
        target.EndWorld(covered);
        // Its layer is brought up to date (where it changed) while the world is being rasterised.
        layer.Update(canvas);
        FrameProfile.Mark(FrameStage.InterfaceLayer);

        // The world goes into the window at the letterbox with the interface over it.
        var plan = layer.Plan(canvas);
        _finalPass.Build(target.SmoothsEdges ? _edges.Tiles : default, plan.Tiles, plan.OpaqueTiles, target.Width, target.Height, EdgeTiles.TILE);
        Raylib.BeginDrawing();
        // A vibration on the desktop is a short shake of the whole picture (logical points, y up).
        var shake = ScreenShake.GetOffset(host) * box.Scale;
        int shakeX = (int)MathF.Round(shake.X), shakeY = (int)MathF.Round(shake.Y);
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        // The last pass writes every pixel of the letterbox: the bars (and what a shake uncovers)
        // are all that needs clearing, and a software GL pays for a clear of the whole window.
        if (shakeX != 0 || shakeY != 0 || box.Width != windowWidth || box.Height != windowHeight) Raylib.ClearBackground(BAR_COLOR);
        target.Present(box.X + shakeX, box.Y - shakeY, windowWidth, windowHeight, _finalPass, layer.Texture);
        FrameProfile.Mark(FrameStage.Final);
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
