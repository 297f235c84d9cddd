using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Particles;
using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Colvia.Desktop.Rendering;

/// <summary>
/// Draws what a camera sees on the GPU: its renderers back to front in the camera's own order (the same
/// order as the software renderer), then the confetti of busy emitters by sorting order. Triangles are
/// batched until the texture changes. A coverage texture (a picture's outline) is drawn in its tint's colour
/// through <see cref="Blending.Coverage"/>.
/// </summary>
internal sealed partial class WorldDrawer : ITriangleSink, IDisposable
{
    /// <summary>
    /// Two triangles sharing the edge 1-2, for corners given as lower left, lower right, upper
    /// left, upper right; _corners and _cornerUv must be filled in that order.
    /// </summary>
    private static readonly int[] _quad = [0, 1, 2, 2, 1, 3];
    // One particle's corners and the emitter's texture corners, filled anew for each: confetti is drawn every frame.
    private readonly Num.Vector3[] _corners = new Num.Vector3[4];
    private readonly Num.Vector2[] _cornerUv = new Num.Vector2[4];
    private readonly GraphicsDevice _device;
    private readonly GpuTextures _textures;
    private readonly BasicEffect _effect;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[8192];
    /// <summary>
    /// Only the first _vertexCount vertices and _indexCount indices belong to the waiting batch;
    /// what lies beyond them is left over from earlier ones.
    /// </summary>
    private int _vertexCount;
    private int _indexCount;
    /// <summary>
    /// One blend state per opaque ink colour, kept until Dispose. Handing out the same instance
    /// again matters, because Use compares states by reference and a new one would break the batch.
    /// </summary>
    private readonly Dictionary<uint, BlendState> _coverage = [];
    private Texture2D? _texture;
    private BlendState _blend = Blending.StraightOver;

    public WorldDrawer(GraphicsDevice device, GpuTextures textures)
    {
        _device = device;
        _textures = textures;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>Frees the effect (its shader lives on the GPU); the textures belong to <see cref="GpuTextures"/>.</summary>
    public void Dispose()
    {
        _effect.Dispose();
        foreach (var state in _coverage.Values)
        {
            state.Dispose();
        }
    }

    /// <summary>
    /// When set, draws are recorded there (with their place on a screen of this size) instead of drawn; the
    /// textures are still brought up to date, so the record knows which of their pixels are new.
    /// </summary>
    public FrameDamage? Recording { get; set; }

    /// <summary>The rasteriser state to draw with (one that clips to the scissor rectangle for a partial redraw).</summary>
    public RasterizerState Rasterizer { get; set; } = RasterizerState.CullNone;

    /// <summary>
    /// Clears to the camera's background and draws its view into the current target; when <paramref name="clipped"/>,
    /// the background is drawn as a quad so that the scissor rectangle bounds it as it does every other draw.
    /// </summary>
    public void Draw(Camera camera, World world, bool clipped = false)
    {
        var c = camera.BackgroundColor;
        var p = camera.Transform.Position;
        var halfW = camera.ViewWidth / 2;
        var halfH = camera.ViewHeight / 2;
        BeginRecording(p.X - halfW, p.Y + halfH, camera.ViewWidth, camera.ViewHeight);
        if (Recording is null && !clipped)
        {
            _device.Clear(new XnaColor(c.R, c.G, c.B, c.A));
        }

        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(p.X - halfW, p.X + halfW, p.Y - halfH, p.Y + halfH, -1, 1);
        _device.BlendState = Blending.StraightOver;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = Rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        if (clipped && Recording is null)
        {
            DrawBackground(c, p.X - halfW, p.Y - halfH, p.X + halfW, p.Y + halfH);
        }

        foreach (var renderer in camera.RenderersInDrawOrder())
        {
            renderer.Emit(this);
        }

        foreach (var emitter in ParticleRunner.Of(world).Busy.Where(e => e.IsActiveAndEnabled && (camera.CullingMask & (1 << e.SceneObject.Layer)) != 0).OrderBy(e => e.SortingOrder))
        {
            DrawParticles(emitter);
        }

        Flush();
        _device.BlendState = Blending.StraightOver;
    }

    /// <inheritdoc />
    public void DrawTriangles(Num.Vector3[] vertices, Num.Vector2[] uv, int[] triangles, Num.Matrix4x4 localToWorld, TextureBase? texture, Color tint)
    {
        var flipV = false;
        Color32? ink = null;
        var gpu = texture is null ? _textures.White : _textures.Get(texture, out flipV, out ink);
        var color = new XnaColor(tint.R, tint.G, tint.B, tint.A);
        if (Recording is { } recording)
        {
            Record(recording, vertices, uv, triangles, localToWorld, gpu, color, ink, flipV);
            return;
        }

        if (ink is { } inkColour)
        {
            // A coverage copy: the colour is the blend factor's; the vertex carries the tint's alpha into every channel.
            Use(gpu, CoverageState(new XnaColor(tint.R * inkColour.R / 255f, tint.G * inkColour.G / 255f, tint.B * inkColour.B / 255f)));
            color = new XnaColor(color.A, color.A, color.A, color.A);
        }
        else
        {
            Use(gpu, Blending.StraightOver);
        }

        var first = _vertexCount;
        Grow(ref _vertices, _vertexCount + vertices.Length);
        Grow(ref _indices, _indexCount + triangles.Length);
        for (var i = 0; i < vertices.Length; i++)
        {
            var w = Num.Vector3.Transform(vertices[i], localToWorld);
            var v = i < uv.Length ? uv[i] : Num.Vector2.Zero;
            _vertices[_vertexCount++] = new VertexPositionColorTexture(new(w.X, w.Y, 0), color, new(v.X, flipV ? 1 - v.Y : v.Y));
        }

        foreach (var index in triangles)
        {
            _indices[_indexCount++] = first + index;
        }
    }

    private void DrawParticles(ParticleEmitter emitter)
    {
        var uv = _cornerUv;
        var texture = emitter.Sprite?.Texture;
        if (emitter.Sprite is { } s)
        {
            var r = s.PixelRect;
            // A sprite spanning pixels 32 to 64 of a texture 128 wide gets u from 0.25 to 0.5.
            float tw = s.Texture.Width, th = s.Texture.Height;
            (uv[0], uv[1], uv[2], uv[3]) = (new(r.XMin / tw, r.YMin / th), new(r.XMax / tw, r.YMin / th), new(r.XMin / tw, r.YMax / th), new(r.XMax / tw, r.YMax / th));
        }
        else
        {
            (uv[0], uv[1], uv[2], uv[3]) = (new(0, 0), new(1, 0), new(0, 1), new(1, 1));
        }

        // Reusing one array for the whole loop works because DrawTriangles copies the transformed
        // corners into the batch before it returns.
        var corners = _corners;
        foreach (var p in emitter.Particles)
        {
            // The cosine narrows the width to imitate a turning piece: full at phase 0, edge-on at
            // a quarter turn, mirrored at half a turn.
            var half = p.Size / 2 * new Num.Vector2(MathF.Cos(p.FlipPhase), 1);
            (corners[0], corners[1], corners[2], corners[3]) = (new(-half.X, -half.Y, 0), new(half.X, -half.Y, 0), new(-half.X, half.Y, 0), new(half.X, half.Y, 0));
            // System.Numerics applies the left matrix first, so the piece turns about its own
            // centre and is then moved. Swapped, it would circle the world's origin.
            var m = Num.Matrix4x4.CreateRotationZ(p.Rotation * MathF.PI / 180f) * Num.Matrix4x4.CreateTranslation(p.Position.X, p.Position.Y, 0);
            var a = p.Alpha(emitter.FadeFraction);
            DrawTriangles(corners, uv, _quad, m, texture, new Color(p.Color.R, p.Color.G, p.Color.B, p.Color.A * a));
        }
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            // Resize keeps the waiting entries. Doubling makes repeated growth rare: from 4096, a
            // need of 5000 gives 8192, while 10000 gives exactly 10000.
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    private BlendState CoverageState(XnaColor tint)
    {
        // Alpha is forced to opaque in the key, so colours differing only in alpha share a state.
        var key = tint.PackedValue | 0xFF000000u;
        if (!_coverage.TryGetValue(key, out var state))
        {
            state = Blending.Coverage(tint);
            _coverage[key] = state;
        }

        return state;
    }

    private void Use(Texture2D texture, BlendState blend)
    {
        if (!ReferenceEquals(texture, _texture) || !ReferenceEquals(blend, _blend))
        {
            // Must come before the fields change, since the waiting triangles belong to the old
            // texture and blend.
            Flush();
            _texture = texture;
            _blend = blend;
        }
    }

    private void Flush()
    {
        if (_indexCount > 0 && _texture is not null)
        {
            _effect.Texture = _texture;
            _device.BlendState = _blend;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
            }
        }

        // Reset even when nothing was drawn, so the next batch starts at index zero.
        _vertexCount = 0;
        _indexCount = 0;
    }
}
