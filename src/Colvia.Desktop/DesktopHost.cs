using Colvia.Engine;
using Colvia.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Colvia.Desktop;

/// <summary>
/// The game window: drives the engine's frame loop from MonoGame, feeds mouse and touch into the event
/// system (mouse as pointer -1, fingers as 0, 1, ...), and draws the world.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly SystemClock _clock = new();
    private readonly PointerInput _pointers = new();
    private World _world = null!;
    private KeyboardState _previousKeys;
    private int _frames;

    public DesktopHost(HostOptions options)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
            IsFullScreen = options.FullScreen,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Colvia";
        Window.ClientSizeChanged += (_, _) => ReportScreenSize();
    }

    /// <summary>0 after a normal close.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        Directory.CreateDirectory(_options.Paths.DataDirectory);
        _world = new World(new WorldOptions
        {
            RealClock = _clock,
            LogSink = new ConsoleLogSink(),
            Settings = new SettingsStore(Path.Combine(_options.Paths.ConfigDirectory, "settings.json")),
            IsDevelopmentBuild = _options.Development,
            PersistentDataPath = _options.Paths.DataDirectory,
        });
        AudioCheck.Run();
        ReportScreenSize();
        Colvia.Authoring.GameBoot.Start(_world, Path.Combine(AppContext.BaseDirectory, "content"));
        TouchPanel.EnableMouseTouchPoint = false;
        base.Initialize();
    }

    protected override void Update(GameTime gameTime)
    {
        var keys = Keyboard.GetState();
        if (keys.IsKeyDown(Keys.F11) && !_previousKeys.IsKeyDown(Keys.F11))
        {
            _graphics.ToggleFullScreen();
            ReportScreenSize();
        }

        _previousKeys = keys;
        ApplyFramePacing();
        if (IsActive)
        {
            _pointers.Feed(EventSystem.Current, _world.Screen.Height);
        }
        else
        {
            EventSystem.Current.CancelAll();
        }

        _world.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (_world.Application.QuitRequested || (_options.ExitAfterFrames > 0 && ++_frames >= _options.ExitAfterFrames))
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(255, 236, 179));
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _world?.Dispose();
        }

        base.Dispose(disposing);
    }

    private void ApplyFramePacing()
    {
        var app = _world.Application;
        var vsync = app.VSyncCount > 0;
        if (_graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            _graphics.SynchronizeWithVerticalRetrace = vsync;
            _graphics.ApplyChanges();
        }

        IsFixedTimeStep = app.TargetFrameRate > 0;
        if (IsFixedTimeStep)
        {
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / app.TargetFrameRate);
        }
    }

    private void ReportScreenSize()
    {
        var bounds = Window.ClientBounds;
        _world?.Screen.Resize(bounds.Width, bounds.Height);
    }
}
