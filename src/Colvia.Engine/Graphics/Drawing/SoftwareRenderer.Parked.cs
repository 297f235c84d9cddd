using System.Numerics;

namespace Colvia.Engine.Graphics;

// A view taken of a parked texture (the picture's outline, at a save) keeps its deflated bytes, not its pixels: they
// are inflated as the view is drawn, on the drawing's thread, and let go when the drawing ends. A save's thumbnail
// so holds a full-colour outline's 16 MB only while it is drawn, not while the parts queued before it are encoded.
internal sealed partial class SoftwareRenderer
{
    private readonly List<ParkedTexels> _parked = [];

    private Func<Triangle[], Vector4, DrawCall> ParkedCall(Func<byte[]> inflate, int width, int height, TextureFormat format)
    {
        var parked = new ParkedTexels(inflate, width, height, format);
        _parked.Add(parked);
        return (tris, tint) => new ParkedDrawCall(tris, parked, tint);
    }

    /// <summary>Inflates the parked textures for one drawing; they are let go when the last drawing disposes of it.</summary>
    private Inflated InflateParked()
    {
        foreach (var parked in _parked)
        {
            parked.Enter();
        }

        return new Inflated(_parked);
    }

    private readonly struct Inflated(List<ParkedTexels> parked) : IDisposable
    {
        public void Dispose()
        {
            foreach (var texels in parked)
            {
                texels.Leave();
            }
        }
    }

    private sealed class ParkedTexels(Func<byte[]> inflate, int width, int height, TextureFormat format)
    {
        private readonly Lock _lock = new();
        private int _drawings;
        private Textured<TextureTexels>? _shade;

        public Textured<TextureTexels> Shade => _shade ?? throw new InvalidOperationException("A parked texture is drawn only while its drawing has it inflated.");

        public void Enter()
        {
            lock (_lock)
            {
                if (_drawings++ == 0)
                {
                    _shade = new Textured<TextureTexels>(new BilinearSampler<TextureTexels>(new TextureTexels(inflate(), width, format), width, height));
                }
            }
        }

        public void Leave()
        {
            lock (_lock)
            {
                if (--_drawings == 0)
                {
                    _shade = null;
                }
            }
        }
    }

    private sealed class ParkedDrawCall(Triangle[] triangles, ParkedTexels parked, Vector4 tint) : DrawCall
    {
        public override void Draw(Span<Vector4> band, int width, int y0, int y1) =>
            new DrawCall<Textured<TextureTexels>>(triangles, parked.Shade, tint).Draw(band, width, y0, y1);
    }
}
