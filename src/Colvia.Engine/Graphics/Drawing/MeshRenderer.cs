namespace Colvia.Engine.Graphics;

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh with its material's main texture and colour.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <inheritdoc />
    public override Bounds LocalBounds => GetComponent<MeshFilter>()?.Mesh?.Bounds ?? default;

    /// <inheritdoc />
    public override void Emit(ITriangleSink renderer)
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null || mesh.Uv.Length < mesh.Vertices.Length)
        {
            return;
        }

        var material = DrawnMaterial;
        renderer.DrawTriangles(mesh.Vertices, mesh.Uv, mesh.Triangles, Transform.LocalToWorld, material.MainTexture, material.Color);
    }
}
