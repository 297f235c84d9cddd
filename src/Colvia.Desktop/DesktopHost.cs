using Colvia.Desktop.Rendering;
using Colvia.Desktop.Text;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Colvia.Desktop;

/// <summary>
/// The window of one world: drives the engine's frame loop from MonoGame, feeds mouse and touch into the event
/// system (mouse as pointer -1, fingers as 0, 1, ...), and draws the world: every camera with a target
/// into its GPU target, the main camera to the window, then the canvases on top. A frame in which nothing
/// moved, changed or was shown again by the window system is not drawn: the last one stays on screen. What the
/// world holds is the run's business (<see cref="HostedRun"/>, chosen by <see cref="Program"/>).
/// </summary>
internal sealed partial class DesktopHost : Game
{
    private const double IdleInterval = 1.0 / 60.0;
    private const int IdleFramesBeforeCollect = 60;
    private const double MaxFrameSeconds = 0.25;
    private readonly HostOptions _options;
    private readonly HostedRun _run;
    private readonly GraphicsDeviceManager _graphics;
    private readonly SystemClock _clock = new();
    private readonly PointerInput _pointers = new();
    private readonly KeyInput _keys = new();
    private readonly FrameStats _stats = new();
    private readonly FrameStats _drawnStats = new();
    private readonly MotionFrames _motion = new();
    private readonly FrameStats _restPauses = new() { WarmUp = 0 };
    private readonly FramePacer _pacer;
    // Looked for while SDL makes the window and its GL context: the fonts' folders are read and the sound device opened.
    private readonly Task<FontChoice?> _font;
    private readonly Task<Colvia.Engine.Audio.IAudioBackend> _audio;
    private World _world = null!;
    private GpuTextures _textures = null!;
    private WorldDrawer _worldDrawer = null!;
    private CanvasDrawer _canvasDrawer = null!;
    private ScreenComposer _composer = null!;
    private PartialPresent? _partialPresent;
    private readonly RedrawCosts _redraws = new();
    private double _updateStarted;
    private TextDrawer _text = null!;
    private SdlEventWatch? _eventWatch;
    private TouchFeed? _touchFeed;
    private KeyboardState _previousKeys;
    private DevStatusConsole? _devStatus;
    private Action<string[]>? _onDropped;
    private int _frames;
    private volatile bool _terminateRequested;
    private System.Runtime.InteropServices.PosixSignalRegistration? _terminate;
    private int _drawnFrames;
    private bool _windowChanged = true;
    private bool _wasActive;
    private int _idleFrames;
    // The rest's hand-back (unused copies freed, heaps given back) has run since the last drawn frame.
    private bool _handedBackAtRest;
    // GPU copies disposed before the last present, and before the one before it: MonoGame deletes a disposed
    // texture's storage at the second present after its disposal, so only those up to the second figure are gone.
    private long _disposalsBeforeLastPresent;
    private long _disposalsFreed;
    private bool _flushDisposals;

    public DesktopHost(HostOptions options, HostedRun run)
    {
        _options = options;
        _run = run;
        // Logout or shutdown: close as the window's close button does, so the painting is kept.
        _terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            _terminateRequested = true;
        });
        _pacer = new FramePacer(_clock);
        _font = Task.Run(() => FontLocator.Find(FontLocator.SystemFontFolders()));
        _audio = Task.Run(MonoGameAudio.Open);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
            IsFullScreen = options.FullScreen,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Colvia";
        Window.ClientSizeChanged += (_, _) => OnResized();
        _graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
    }

    /// <summary>0 after a normal close (the window's close button, a quit request, or the frame limit).</summary>
    public int ExitCode { get; private set; }

    // Runs once per frame after the engine's tick, before drawing (the benches stroke here).
    private Action<World>? _afterTick;

    protected override void Initialize()
    {
        StartupTimes.Mark("GL device");
        Directory.CreateDirectory(_options.Paths.DataDirectory);
        _world = new World(new WorldOptions
        {
            RealClock = _clock,
            LogSink = new ConsoleLogSink(),
            Settings = new SettingsStore(Path.Combine(_options.Paths.ConfigDirectory, "settings.json")),
            IsDevelopmentBuild = _options.Development,
            PersistentDataPath = _options.Paths.DataDirectory,
        });
        Colvia.Engine.Audio.AudioOutput.Use(_world, _audio.Result);
        StartupTimes.Mark("sound device");
        _graphics.ApplyChanges();
        WindowMinimum.Apply(Window.Handle);
        ReportScreenSize();
        _textures = new GpuTextures(GraphicsDevice);
        _worldDrawer = new WorldDrawer(GraphicsDevice, _textures);
        var font = _font.Result;
        _text = new TextDrawer(font);
        StartupTimes.Mark("font");
        Colvia.Services.Printing.BookFont.File = font?.Bold ?? font?.Regular;
        _canvasDrawer = new CanvasDrawer(GraphicsDevice, _textures, _text);
        _composer = new ScreenComposer(GraphicsDevice, _worldDrawer, _canvasDrawer, _options.Args.Contains("--full-redraw"), _options.Args.Contains("--redraw-check"))
        {
            Alternate = _options.Args.Contains("--redraw-both"),
            InPlaceAsked = _options.Args.Contains("--in-place") && !_options.Args.Contains("--kept-layer"),
        };
        _partialPresent = _options.Args.Contains("--in-place") && !_options.Args.Contains("--kept-layer") ? PartialPresent.Open() : null;
        var content = ContentFolder.Locate();
        _afterTick = _run(new HostedWorld(
            _world,
            content,
            onDropped =>
            {
                _onDropped = onDropped;
                Window.FileDrop += (_, e) => _world.MainThread.Post(() => onDropped(e.Files));
            },
            _stats.Restart));
        StartupTimes.Mark("game boot");
        StartPointerInput();
        Window.TextInput += (_, e) => _world.MainThread.Post(() => Colvia.Engine.Input.TypedText.Of(_world).Report(e.Character));
        _devStatus = DevStatusConsole.StartIf(_options.Development);
        _devStatus?.Dropped = _onDropped;
        base.Initialize();
    }

    // A bench measures from its first painting frame: the window opening and the picture's glide are left out.
    private void RestartFrameStats()
    {
        _stats.Restart();
        _drawnStats.Restart();
        _redraws.Restart();
    }

    protected override void Update(GameTime gameTime)
    {
        _stats.Mark(_clock.Now);
        _updateStarted = _clock.Now;
        _motion.BeginFrame(_clock.Now);
        var keys = _eventWatch is null ? Keyboard.GetState() : _keys.TakeFrame();
        if (keys.IsKeyDown(Keys.F11) && !_previousKeys.IsKeyDown(Keys.F11))
        {
            _graphics.ToggleFullScreen();
            OnResized();
        }

        _previousKeys = keys;
        FeedKeyCommands(keys);
        if (IsActive)
        {
            FeedViewInput(Mouse.GetState());
        }
        ApplyFramePacing();
        if (IsActive)
        {
            FeedPointers();
        }
        else
        {
            _pointers.Drop();
            EventSystem.Of(_world).CancelAll();
        }

        // A long stall (the window dragged, the machine busy) advances the game by at most a quarter second,
        // so confetti and glides do not leap.
        _world.Tick((float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, MaxFrameSeconds));
        _afterTick?.Invoke(_world);
        _motion.Classify(_world, _clock.Now);
        _devStatus?.Step(_world, _clock.Now, _handedBackAtRest, () => _textures.Bytes, _textures.Describe, () => _text.AtlasPages);
        _frames++;
        if (_world.Application.QuitRequested || _terminateRequested || (_options.ExitAfterFrames > 0 && _frames >= _options.ExitAfterFrames))
        {
            ExitNow();
        }

        SkipDrawWhenNothingChanged();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        _drawnStats.Mark(_clock.Now);
        _drawnFrames++;
        _idleFrames = 0;
        _handedBackAtRest = false;
        _textures.BeginDraw();
        _world.MakeCurrent();
        ReportScreenSize();
        var pp = GraphicsDevice.PresentationParameters;
        _composer.BeginFrame(pp.BackBufferWidth, pp.BackBufferHeight);
        _composer.DrawCameraTargets(_world, _textures);
        _composer.Draw(_world, Camera.MainOf(_world), pp.BackBufferWidth, pp.BackBufferHeight);
        if (_drawnFrames % 10 == 0)
        {
            // A screen covered by the next one (the category page under an opening picture) stops being drawn at once:
            // its copies go within a fifth of a second, not after the picture's glide, while the picture takes its memory.
            _textures.Collect(draws: 10);
        }

        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (HoldClose(args))
        {
            return;
        }

        // A picture being painted is kept, and saves still being written reach the disk.
        _world?.Shutdown(TimeSpan.FromSeconds(5));
        if (_options.FrameReport is { } path)
        {
            var size = $"{Window.ClientBounds.Width}x{Window.ClientBounds.Height}";
            File.WriteAllLines(path, [
                _stats.Report($"{size}, tiles uploaded {_textures.TilesUploaded}"),
                _drawnStats.Report($"drawn {_drawnFrames} of {_frames} frames, between drawn frames in a row"),
                .. _motion.Report(),
                .. _redraws.Report(_composer),
                _restPauses.Report("heap hand-backs at rest (the main thread held)"),
            ]);
            File.WriteAllLines(path + ".csv", _motion.Rows);
        }

        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _terminate?.Dispose();
            _eventWatch?.Dispose();
            _touchFeed?.Dispose();
            _world?.Dispose();
            _composer?.Dispose();
            _canvasDrawer?.Dispose();
            _worldDrawer?.Dispose();
            _text?.Dispose();
            _textures?.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>
    /// Draws only when the world marked a change, pixels were written, the window was resized or shown again,
    /// or focus came or went; otherwise the window keeps the last frame and the GPU does nothing. Without SDL's
    /// event watch a lost window's pixels would go unnoticed, so then every frame is drawn.
    /// </summary>
    private void SkipDrawWhenNothingChanged()
    {
        _flushDisposals &= _textures.Disposals != _disposalsFreed;
        var shownAgain = _eventWatch?.TakeShownAgain() ?? true;
        if (shownAgain || _windowChanged)
        {
            _composer.Invalidate();
        }

        var changed = _world.Changes.Take() | shownAgain | _windowChanged | (IsActive != _wasActive) | _flushDisposals;
        _windowChanged = false;
        _wasActive = IsActive;
        if (!changed)
        {
            if (++_idleFrames == IdleFramesBeforeCollect)
            {
                // At rest the last frame is all there is to see: copies it did not use can go.
                _textures.Collect(draws: 1);
                if (ManagedHeap.HandBackIfChurned() is { } pause)
                {
                    _restPauses.Add(pause);
                }

                if (_textures.Disposals != _disposalsFreed)
                {
                    // Copies disposed since the second-last present still hold their pixels in the driver: the same
                    // frame is drawn until they are gone, and the C heap is trimmed at the next rest.
                    _flushDisposals = true;
                }
                else
                {
                    NativeHeap.Trim();
                    _handedBackAtRest = true;
                }
            }

            _drawnStats.Break();
            _motion.Skipped();
            SuppressDraw();
            _pacer.WaitForNextFrame(FrameInterval(drawn: false));
        }
    }

    /// <summary>Seconds per frame: the game's frame rate, none when unpaced or left to vertical sync; an undrawn frame still waits a 60th.</summary>
    private double FrameInterval(bool drawn)
    {
        var rate = _world.Application.TargetFrameRate;
        if (rate > 0 && !_options.Unpaced)
        {
            return 1.0 / rate;
        }

        return drawn ? 0 : IdleInterval;
    }

    private void StartPointerInput()
    {
        _eventWatch = SdlEventWatch.Start(_pointers.Report, _keys.Report);
        if (_eventWatch is null)
        {
            Log.Warning("SDL's event queue can not be watched: the mouse is read once a frame and quick taps may be missed.");
        }

        if (_options.TouchFeed is { } feed)
        {
            _touchFeed = TouchFeed.Open(feed, r => SdlEventWatch.PushFinger(r.Phase, r.FingerId, r.X, r.Y) || Queue(r));
        }

        bool Queue(PointerReport r)
        {
            _pointers.Report(r);
            return true;
        }
    }

    private void FeedPointers()
    {
        var screen = _world.Screen;
        _touchFeed?.Pump(screen.Width, screen.Height);
        if (_eventWatch is null)
        {
            _pointers.Poll();
        }

        _pointers.Feed(EventSystem.Of(_world), screen.Width, screen.Height);
    }

    private void ApplyFramePacing()
    {
        var app = _world.Application;
        var vsync = app.VSyncCount > 0 && !_options.Unpaced;
        if (_graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            _graphics.SynchronizeWithVerticalRetrace = vsync;
            _graphics.ApplyChanges();
            _composer.Invalidate();
        }
    }

    private void OnResized()
    {
        _windowChanged = true;
        var bounds = Window.ClientBounds;
        if (bounds.Width > 0 && bounds.Height > 0
            && (_graphics.PreferredBackBufferWidth != bounds.Width || _graphics.PreferredBackBufferHeight != bounds.Height))
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }

        ReportScreenSize();
    }

    private void ReportScreenSize()
    {
        var pp = GraphicsDevice?.PresentationParameters;
        var width = pp?.BackBufferWidth ?? Window.ClientBounds.Width;
        var height = pp?.BackBufferHeight ?? Window.ClientBounds.Height;
        if (_world is not null && (_world.Screen.Width != width || _world.Screen.Height != height))
        {
            _world.Screen.Resize(width, height);
        }
    }
}
