using System.Numerics;

namespace Colvia.Engine.Graphics;

/// <summary>The parameters a kernel sees during one dispatch; names never set read as zero, like unset GPU constants.</summary>
public sealed class KernelArgs
{
    private readonly ComputeShader _shader;
    private readonly int _kernel;

    internal KernelArgs(ComputeShader shader, int kernel, RenderTarget result, TextureBase? source, PixelRect domain)
    {
        _shader = shader;
        _kernel = kernel;
        Result = result;
        Source = source;
        Domain = domain;
    }

    /// <summary>The target the kernel writes ("Result").</summary>
    public RenderTarget Result { get; }

    /// <summary>The texture "Source", if set.</summary>
    public TextureBase? Source { get; }

    /// <summary>The pixels that have a thread: the dispatch's threads clipped to "Result".</summary>
    public PixelRect Domain { get; }

    /// <summary>A texture set on this kernel, or null.</summary>
    public TextureBase? GetTexture(string name) => _shader.GetTexture(_kernel, name);

    /// <summary>An integer parameter (0 when unset).</summary>
    public int GetInt(string name) => _shader.GetInt(name);

    /// <summary>A float parameter (0 when unset).</summary>
    public float GetFloat(string name) => _shader.GetFloat(name);

    /// <summary>A 4-vector parameter (zero when unset).</summary>
    public Vector4 GetVector(string name) => _shader.GetVector(name);
}
