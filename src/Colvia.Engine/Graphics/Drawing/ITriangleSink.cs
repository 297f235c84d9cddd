using System.Numerics;

namespace Colvia.Engine.Graphics;

/// <summary>Receives what renderers draw: textured, tinted triangles in their local space (the software renderer, the window).</summary>
public interface ITriangleSink
{
    /// <summary>Draws triangles given in local space with per-vertex uv (v = 0 at the texture's bottom row).</summary>
    void DrawTriangles(Vector3[] vertices, Vector2[] uv, int[] triangles, Matrix4x4 localToWorld, TextureBase? texture, Color tint);
}
