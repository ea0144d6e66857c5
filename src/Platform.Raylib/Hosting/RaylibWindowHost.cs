using Raylib_cs;
using Streetline.Platform.Core;
using Streetline.Platform.Raylib.Input;
using Streetline.Platform.Raylib.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Streetline.Platform.Raylib.Hosting;

/// <summary>
/// Opens the "Streetline" window (resizable, vsync, the engine's target frame rate) and runs the engine in it, one
/// tick per drawn frame, taking PNG screenshots when asked. Raylib is initialised here and nowhere else.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    public const string Title = "Streetline";

    /// <summary>
    /// How many triangles of the 3D view a software rasteriser is handed at a time: small enough that its threads
    /// start early, large enough that each hand-over's fixed cost stays small.
    /// </summary>
    public const int SoftwareFlushTriangles = 20000;

    private readonly WindowOptions _options;
    private bool _open;
    private bool _captureNext;
    private int _shotIndex;

    public RaylibWindowHost(WindowOptions options)
    {
        _options = options;
        Renderer = new RaylibRenderer();
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>The graphics driver's renderer name, read when the window opens; empty when unknown.</summary>
    public string GraphicsRenderer { get; private set; } = "";

    /// <summary>
    /// Whether the window draws with four-sample multisampling: when <see cref="WindowOptions.AntiAliasing"/> asks
    /// for it and the driver is not a software rasteriser.
    /// </summary>
    public bool Multisampling { get; private set; }

    /// <summary>True when <see cref="GraphicsRenderer"/> names a software rasteriser (llvmpipe, softpipe, swrast).</summary>
    public bool IsSoftwareRenderer { get; private set; }

    /// <summary>Paths of the screenshots written so far.</summary>
    public List<string> Screenshots { get; } = [];

    /// <summary>Opens the window; call before the engine is built so backends can use the graphics context.</summary>
    public void Open()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without a graphics device the driver can only be a software rasteriser: the window opens without
        // multisampling at once, since closing and opening it again can crash the window library under load.
        InitWindow(_options.AntiAliasing && !GraphicsDevice.HasNoGraphicsDevice());
        GraphicsRenderer = GraphicsDevice.ReadRendererName();
        IsSoftwareRenderer = GraphicsDevice.IsSoftwareRenderer(GraphicsRenderer);
        if (Multisampling && IsSoftwareRenderer)
        {
            // A software rasteriser shades and resolves every sample on the CPU: there multisampling costs more
            // than the whole scene. The sample count is fixed when the window opens, so open it again without.
            Rl.CloseWindow();
            InitWindow(multisampling: false);
        }
        if (_options.AntiAliasing && !Multisampling)
        {
            Renderer.EdgeSmoothing = _options.EdgeSmoothing;
        }
        Renderer.FlushEveryTriangles = _options.FlushEveryTriangles ?? (IsSoftwareRenderer ? SoftwareFlushTriangles : 0);
        Rl.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen)
        {
            Rl.ToggleFullscreen();
        }
        _open = true;
    }

    private void InitWindow(bool multisampling)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(_options.Width, _options.Height, Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        }
        Multisampling = multisampling;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame budget is spent.</summary>
    public void Run(Engine engine)
    {
        if (!_open)
        {
            Open();
        }
        engine.Renderer = Renderer;
        engine.InputBackend = engine.InputBackend is Streetline.Platform.Hosting.NullInputBackend ? new RaylibInputBackend() : engine.InputBackend;
        engine.Device.ScreenWidth = Rl.GetScreenWidth();
        engine.Device.ScreenHeight = Rl.GetScreenHeight();
        engine.Device.SoftwareGraphics = IsSoftwareRenderer;
        Renderer.BeforePresent = CaptureIfDue;
        Rl.SetTargetFPS(engine.Time.TargetFrameRate);
        engine.Time.MaxFixedStepsPerFrame = Math.Min(engine.Time.MaxFixedStepsPerFrame, Streetline.Platform.Timing.Time.RealTimeMaxFixedStepsPerFrame);

        int frame = 0;
        while (!Rl.WindowShouldClose() && !engine.QuitRequested && (_options.Frames is not { } max || frame < max))
        {
            bool last = _options.Frames is { } limit && frame == limit - 1;
            _captureNext = _options.ScreenshotFolder is not null
                && (last || (_options.ScreenshotEvery > 0 && frame > 0 && frame % _options.ScreenshotEvery == 0));
            engine.Device.ScreenWidth = Rl.GetScreenWidth();
            engine.Device.ScreenHeight = Rl.GetScreenHeight();
            engine.Tick(frame == 0 ? 1f / 60f : Rl.GetFrameTime());
            frame++;
        }
        if (_options.ScreenshotFolder is not null && _options.Frames is null)
        {
            // Closed by the player or the game: one last picture of the final frame.
            _captureNext = true;
            engine.Tick(Rl.GetFrameTime());
        }
    }

    private void CaptureIfDue()
    {
        if (!_captureNext || _options.ScreenshotFolder is null)
        {
            return;
        }
        _captureNext = false;
        Directory.CreateDirectory(_options.ScreenshotFolder);
        var path = Path.Combine(Path.GetFullPath(_options.ScreenshotFolder), $"frame-{_shotIndex++:D4}.png");
        // Pending 2D and 3D draws sit in the batch until the swap; flush them so the picture has them.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            Rl.ExportImage(image, path);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
        Screenshots.Add(path);
    }

    public void Dispose()
    {
        if (_open)
        {
            Rl.CloseWindow();
            _open = false;
        }
    }
}
