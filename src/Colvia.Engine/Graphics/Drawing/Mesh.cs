using System.Numerics;

namespace Colvia.Engine.Graphics;

/// <summary>Triangles in local space with normals and texture coordinates.</summary>
public sealed class Mesh
{
    /// <summary>Name for logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; set; } = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>One normal per vertex.</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>One texture coordinate per vertex ((0, 0) the texture's lower-left corner).</summary>
    public Vector2[] Uv { get; set; } = [];

    /// <summary>The local box around the vertices.</summary>
    public Bounds Bounds => Bounds.Enclosing(Vertices);

    /// <summary>A rectangle of the given size from (x, y) (its lower-left corner), uv over the whole texture, facing the camera.</summary>
    public static Mesh Quad(float x, float y, float width, float height) => new()
    {
        Name = "quad",
        Vertices = [new(x, y, 0), new(x + width, y, 0), new(x, y + height, 0), new(x + width, y + height, 0)],
        Triangles = [0, 2, 1, 2, 3, 1],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
    };
}
