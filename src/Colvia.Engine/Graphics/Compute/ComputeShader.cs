using System.Numerics;

namespace Colvia.Engine.Graphics;

/// <summary>
/// A compute kernel asset: its kernels, their parameters by name (textures per kernel; integers, floats and
/// vectors shared by all kernels, as on the GPU) and <see cref="Dispatch"/> over groups of 8 x 8 x 1 threads.
/// </summary>
public sealed class ComputeShader : DataAsset
{
    /// <summary>Threads per group along x and y.</summary>
    public const int GroupSize = 8;

    private readonly Dictionary<(int Kernel, string Name), TextureBase> _textures = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly List<string> _parameterLog = new();
    private bool _dispatchedSinceLog;

    /// <summary>An asset without kernels (add them to <see cref="Kernels"/>).</summary>
    public ComputeShader()
    {
    }

    /// <summary>An asset with these kernels, index 0 first.</summary>
    public ComputeShader(params ComputeKernel[] kernels) => Kernels.AddRange(kernels);

    /// <summary>The kernels by index.</summary>
    public List<ComputeKernel> Kernels { get; } = new();

    /// <summary>Number of dispatches so far.</summary>
    public int DispatchCount { get; private set; }

    /// <summary>The kernel index of the last dispatch (-1 before any).</summary>
    public int LastDispatchKernel { get; private set; } = -1;

    /// <summary>The group counts of the last dispatch.</summary>
    public (int X, int Y, int Z) LastDispatchGroups { get; private set; }

    /// <summary>The parameter names set for the latest dispatch (or since it), in call order: for tests of the binding order.</summary>
    public IReadOnlyList<string> ParameterLog => _parameterLog;

    /// <summary>The index of the kernel with this name; -1 (and an error line) when there is none.</summary>
    public int FindKernel(string name)
    {
        var index = Kernels.FindIndex(k => k.Name == name);
        if (index < 0)
        {
            Log.Error($"Kernel '{name}' not found in compute asset '{Name}'.");
        }

        return index;
    }

    /// <summary>Binds a texture to a kernel.</summary>
    public void SetTexture(int kernel, string name, TextureBase texture)
    {
        CheckKernel(kernel);
        _textures[(kernel, name)] = texture;
        LogParameter(name);
    }

    /// <summary>Sets an integer parameter.</summary>
    public void SetInt(string name, int value)
    {
        _ints[name] = value;
        LogParameter(name);
    }

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        LogParameter(name);
    }

    /// <summary>Sets a 4-vector parameter.</summary>
    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        LogParameter(name);
    }

    /// <summary>The texture bound to a kernel under this name, or null.</summary>
    public TextureBase? GetTexture(int kernel, string name) => _textures.GetValueOrDefault((kernel, name));

    /// <summary>An integer parameter (0 when unset).</summary>
    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    /// <summary>A float parameter (0 when unset).</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>A 4-vector parameter (zero when unset).</summary>
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>True when the parameter (of any kind) or a texture of that name on the kernel was set.</summary>
    public bool HasParameter(int kernel, string name) =>
        _textures.ContainsKey((kernel, name)) || _ints.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name);

    /// <summary>
    /// Runs a kernel over groupsX x groupsY x groupsZ groups of 8 x 8 x 1 threads writing "Result"; threads
    /// outside the target write nothing. The kernels here are planar: groups beyond the first z layer repeat it.
    /// </summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        CheckKernel(kernel);
        DispatchCount++;
        _dispatchedSinceLog = true;
        LastDispatchKernel = kernel;
        LastDispatchGroups = (groupsX, groupsY, groupsZ);
        if (groupsX <= 0 || groupsY <= 0 || groupsZ <= 0)
        {
            return;
        }

        if (GetTexture(kernel, "Result") is not RenderTarget result)
        {
            throw new InvalidOperationException($"Kernel '{Kernels[kernel].Name}' of '{Name}' has no render target bound as \"Result\".");
        }

        var source = GetTexture(kernel, "Source");
        if (source is not null && (source.Width != result.Width || source.Height != result.Height))
        {
            throw new InvalidOperationException($"\"Source\" ({source.Width} x {source.Height}) and \"Result\" ({result.Width} x {result.Height}) of '{Name}' differ in size.");
        }

        var threadsX = (int)Math.Min((long)groupsX * GroupSize, result.Width);
        var threadsY = (int)Math.Min((long)groupsY * GroupSize, result.Height);
        var domain = new PixelRect(0, 0, threadsX, threadsY);
        var args = new KernelArgs(this, kernel, result, source, domain);
        KernelDispatcher.Run(Kernels[kernel], args);
    }

    private void LogParameter(string name)
    {
        if (_dispatchedSinceLog)
        {
            _parameterLog.Clear();
            _dispatchedSinceLog = false;
        }

        _parameterLog.Add(name);
    }

    private void CheckKernel(int kernel)
    {
        if ((uint)kernel >= (uint)Kernels.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(kernel), $"Compute asset '{Name}' has no kernel {kernel} ({Kernels.Count} kernels).");
        }
    }
}
