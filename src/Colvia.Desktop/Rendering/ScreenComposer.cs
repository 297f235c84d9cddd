using Colvia.Engine;
using Colvia.Engine.Graphics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Colvia.Desktop.Rendering;

/// <summary>
/// Draws the window's frame (the main camera's view, then the canvases) again only where it changed: the frame's
/// draws are first recorded, <see cref="FrameDamage"/> tells what changed, and only those rectangles are drawn
/// again, each clipped by the scissor. Where the back buffer keeps the last frame (<see cref="KeptBackBuffer"/>, checked
/// every frame) they are drawn straight into it; elsewhere into a kept layer the size of the back buffer, copied whole
/// to the back buffer after. The whole frame is drawn when the view moved or the window changed.
/// With the check on, every partial redraw is read back and compared with a full redraw of the same frame.
/// </summary>
internal sealed class ScreenComposer : IDisposable
{
    private static readonly XnaColor _noCamera = new(255, 236, 179);
    private readonly GraphicsDevice _device;
    private readonly WorldDrawer _world;
    private readonly CanvasDrawer _canvases;
    private readonly FrameDamage _damage = new();
    private readonly Dictionary<RenderTarget, FrameDamage> _cameraDamage = new(ReferenceEqualityComparer.Instance);
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly bool _alwaysFull;
    private readonly bool _check;
    private readonly int[] _view = new int[8];
    private readonly SpriteBatch _copy;
    private readonly Texture2D _white;
    private RenderTarget2D? _kept;
    // Null until the first frame asks the GL: whether the back buffer itself keeps the frame across swaps.
    private bool? _inPlace;
    private readonly KeptBackBuffer _backBuffer = new();
    // Frames that found the back buffer changed though nothing said it would be: after a few, the kept layer takes over.
    private const int LossesBeforeKeptLayer = 3;
    // A window just made, shown again or resized gets its back buffer anew within its first swaps: drawn in place,
    // these frames are drawn whole.
    private const int WholeFramesAfterChange = 3;
    private int _wholeFramesLeft = WholeFramesAfterChange;
    private int _alternation;
    // Runs of frames each way: a frame after one drawn whole pays for the last one's present of the whole window
    // (the window system is still taking it in), which would be counted against the partial redraw.
    private const int AlternationRun = 100;
    private uint[] _partial = [];
    private uint[] _full = [];

    public ScreenComposer(GraphicsDevice device, WorldDrawer world, CanvasDrawer canvases, bool alwaysFull, bool check)
    {
        _device = device;
        _world = world;
        _canvases = canvases;
        _alwaysFull = alwaysFull;
        _check = check;
        _copy = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
    }

    /// <summary>A hundred frames drawn whole, then a hundred where they changed, and so on, to compare the two ways' costs in one run.</summary>
    public bool Alternate { get; init; }

    /// <summary>Always draw through the kept layer, even where the back buffer keeps the frame.</summary>
    public bool InPlaceAsked { get; init; }

    /// <summary>Whether frames are drawn straight into the back buffer (null before the first frame).</summary>
    public bool? InPlace => _inPlace;

    /// <summary>Frames drawn in place that found the back buffer changed since the last, unannounced (each was drawn whole).</summary>
    public int BackBufferLosses { get; private set; }

    /// <summary>Whether the last frame was drawn whole.</summary>
    public bool LastWhole { get; private set; }

    /// <summary>
    /// The rectangles the last frame drew again straight into the back buffer, the rest of which still shows the frame
    /// before (so showing these is showing the frame); null when the whole back buffer is to be shown.
    /// </summary>
    public IReadOnlyList<XnaRectangle>? DrawnInPlace { get; private set; }

    /// <summary>Pixels drawn again in the last frame, of the window's.</summary>
    public long DrawnPixels { get; private set; }

    /// <summary>Frames whose partial redraw was checked against a full one, how many of them differed, and by how many pixels in all.</summary>
    public (int Frames, int Differing, long Pixels) Checked { get; private set; }

    /// <summary>The next frame is drawn whole (the window was shown again, resized, or its back buffer swapped).</summary>
    public void Invalidate()
    {
        _damage.Invalidate();
        _backBuffer.Forget();
        _wholeFramesLeft = WholeFramesAfterChange;
    }

    public void Dispose()
    {
        _clipped.Dispose();
        _copy.Dispose();
        _white.Dispose();
        _kept?.Dispose();
    }

    /// <summary>
    /// Starts a drawn frame, before anything is drawn: where frames are drawn in place, whether the back buffer still
    /// holds the last one is read now, while the GL has nothing else to finish first.
    /// </summary>
    public void BeginFrame(int width, int height)
    {
        if (_alwaysFull)
        {
            return;
        }

        _inPlace ??= InPlaceAsked && KeptBackBuffer.Likely();
        if (_inPlace == true && _wholeFramesLeft == 0 && !_backBuffer.StillHolds(width, height))
        {
            NoteLostBackBuffer();
        }
    }

    /// <summary>
    /// Draws every camera that has a target into its GPU target (kept from frame to frame), again only where its view
    /// changed, and tells the textures which part of the target is new; then makes the back buffer current again.
    /// </summary>
    public void DrawCameraTargets(World world, GpuTextures textures)
    {
        // Coming back from a target to the back buffer must not clear it (a new device or a changed mode may have reset this).
        _device.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        foreach (var camera in Camera.AllOf(world).ToArray())
        {
            if (camera.TargetTexture is not { } target || target.IsDestroyed)
            {
                continue;
            }

            if (!_cameraDamage.TryGetValue(target, out var damage))
            {
                damage = new FrameDamage();
                _cameraDamage[target] = damage;
            }

            var gpu = textures.CameraTarget(target, out var made);
            if (made || _alwaysFull)
            {
                damage.Invalidate();
            }

            Record(damage, world, camera, null, target.Width, target.Height);
            _device.SetRenderTarget(gpu);
            if (damage.Full)
            {
                _world.Draw(camera, world);
            }
            else
            {
                DrawDamage(damage, world, camera, null, target.Height);
            }

            textures.NoteCameraDrawing(gpu, damage.Full, damage.Rectangles);
        }

        foreach (var gone in _cameraDamage.Keys.Where(t => t.IsDestroyed).ToList())
        {
            _cameraDamage.Remove(gone);
        }

        _device.SetRenderTarget(null);
    }

    /// <summary>Draws the frame into the kept layer (only what changed since the last) and copies the layer to the back buffer.</summary>
    public void Draw(World world, Camera? main, int width, int height)
    {
        main = main is not null && main.TargetTexture == null ? main : null;
        if (_alwaysFull)
        {
            // The way before the kept layer: everything, straight into the back buffer.
            LastWhole = true;
            DrawnInPlace = null;
            DrawWhole(world, main, height);
            DrawnPixels = (long)width * height;
            return;
        }

        if (_inPlace == true)
        {
            _kept?.Dispose();
            _kept = null;
        }
        else if (_kept is null || _kept.Width != width || _kept.Height != height)
        {
            _kept?.Dispose();
            _kept = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _damage.Invalidate();
        }

        Record(_damage, world, main, _canvases, width, height);
        if (_kept is not null)
        {
            _device.SetRenderTarget(_kept);
        }

        LastWhole = _damage.Full || (Alternate && (_alternation++ / AlternationRun % 2) == 1) || (_kept is null && _wholeFramesLeft > 0);
        _wholeFramesLeft = Math.Max(0, _wholeFramesLeft - 1);
        DrawnInPlace = _kept is null && !LastWhole ? _damage.Rectangles : null;
        if (LastWhole)
        {
            DrawWhole(world, main, height);
            DrawnPixels = (long)width * height;
        }
        else
        {
            DrawDamage(_damage, world, main, _canvases, height);
            if (_check && _damage.Rectangles.Count > 0)
            {
                CheckAgainstWhole(world, main, width, height);
            }
        }

        if (_kept is null)
        {
            _backBuffer.Remember(width, height);
        }
        else
        {
            _device.SetRenderTarget(null);
            _copy.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            _copy.Draw(_kept, Microsoft.Xna.Framework.Vector2.Zero, XnaColor.White);
            _copy.End();
        }
    }

    private void NoteLostBackBuffer()
    {
        _damage.Invalidate();
        if (++BackBufferLosses == LossesBeforeKeptLayer)
        {
            _inPlace = false;
            Log.Warning($"The back buffer lost its frame {BackBufferLosses} times: frames are drawn through a kept layer from now on.");
        }
    }

    private void DrawDamage(FrameDamage damage, World world, Camera? main, CanvasDrawer? canvases, int height)
    {
        DrawnPixels = 0;
        foreach (var r in damage.Rectangles)
        {
            DrawnPixels += (long)r.Width * r.Height;
            _device.ScissorRectangle = r;
            _world.Rasterizer = _canvases.Rasterizer = _clipped;
            if (main is not null)
            {
                _world.Draw(main, world, clipped: true);
            }
            else
            {
                FillNoCamera(r);
            }

            canvases?.Draw(world, height);
        }

        _world.Rasterizer = _canvases.Rasterizer = RasterizerState.CullNone;
    }

    private void Record(FrameDamage damage, World world, Camera? main, CanvasDrawer? canvases, int width, int height)
    {
        Array.Clear(_view);
        if (main is not null)
        {
            var p = main.Transform.Position;
            var c = main.BackgroundColor;
            _view[0] = 1;
            _view[1] = BitConverter.SingleToInt32Bits(p.X);
            _view[2] = BitConverter.SingleToInt32Bits(p.Y);
            _view[3] = BitConverter.SingleToInt32Bits(main.ViewWidth);
            _view[4] = BitConverter.SingleToInt32Bits(main.ViewHeight);
            _view[5] = (int)new XnaColor(c.R, c.G, c.B, c.A).PackedValue;
        }

        damage.Begin(width, height, _view);
        _world.Recording = _canvases.Recording = damage;
        _world.Screen = (width, height);
        try
        {
            if (main is not null)
            {
                _world.Draw(main, world);
            }

            canvases?.Draw(world, height);
        }
        finally
        {
            _world.Recording = _canvases.Recording = null;
        }

        damage.Finish();
    }

    private void DrawWhole(World world, Camera? main, int height)
    {
        if (main is not null)
        {
            _world.Draw(main, world);
        }
        else
        {
            _device.Clear(_noCamera);
        }

        _canvases.Draw(world, height);
    }

    private void FillNoCamera(XnaRectangle r)
    {
        // Without a camera the screen is one colour under the canvases; a clear would ignore the scissor, a quad does not.
        _copy.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _clipped);
        _copy.Draw(_white, r, _noCamera);
        _copy.End();
    }

    private void Read(uint[] pixels)
    {
        if (_kept is null)
        {
            _device.GetBackBufferData(pixels);
        }
        else
        {
            _kept.GetData(pixels);
        }
    }

    private void CheckAgainstWhole(World world, Camera? main, int width, int height)
    {
        var pixels = width * height;
        if (_partial.Length != pixels)
        {
            _partial = new uint[pixels];
            _full = new uint[pixels];
        }

        Read(_partial);
        DrawWhole(world, main, height);
        Read(_full);
        var differing = 0L;
        for (var i = 0; i < pixels; i++)
        {
            differing += _partial[i] != _full[i] ? 1 : 0;
        }

        if (differing > 0)
        {
            // What is on screen must be the frame drawn whole, which the back buffer now holds.
            DrawnInPlace = null;
            Console.Error.WriteLine($"redraw check: a partial redraw differs from the whole one in {differing} pixels (rectangles {string.Join(", ", _damage.Rectangles)}, after {Checked.Frames} checked)");
        }

        var (frames, frameCount, total) = Checked;
        Checked = (frames + 1, frameCount + (differing > 0 ? 1 : 0), total + differing);
    }
}
