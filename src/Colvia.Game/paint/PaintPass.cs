using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// The steps every tool's paint pass shares: a result target like the paint target, the two textures
/// bound on kernel 0, a dispatch of one thread per pixel, and the copy back.
/// </summary>
internal static class PaintPass
{
    /// <summary>Threads per group along x and y.</summary>
    public const int GroupSize = 8;

    /// <summary>The kernel every tool runs.</summary>
    public const int Kernel = 0;

    /// <summary>The description of a paint target of the given size.</summary>
    public static RenderTargetDescriptor PaintTargetDescriptor(int width, int height) =>
        new(width, height, GraphicsFormat.Rgba8UNorm, 24, true);

    /// <summary>Makes a paint target on the GPU (the caller owns it).</summary>
    public static RenderTarget CreatePaintTarget(int width, int height)
    {
        var target = new RenderTarget(PaintTargetDescriptor(width, height));
        target.EnableRandomWrite = true;
        target.Create();
        return target;
    }

    /// <summary>A pooled target with exactly the paint target's description, ready for random writes.</summary>
    public static RenderTarget AcquireResult(RenderTarget source)
    {
        var result = RenderTarget.GetTemporary(source.Descriptor);
        result.EnableRandomWrite = true;
        result.Create();
        return result;
    }

    /// <summary>Binds "Source" and "Result" on kernel 0.</summary>
    public static void BindTargets(ComputeShader shader, RenderTarget source, RenderTarget result)
    {
        shader.SetTexture(Kernel, "Source", source);
        shader.SetTexture(Kernel, "Result", result);
    }

    /// <summary>Runs kernel 0 over a W x H target: ceiling(W / 8) x ceiling(H / 8) x 1 groups.</summary>
    public static void Dispatch(ComputeShader shader, int width, int height) =>
        shader.Dispatch(Kernel, GroupCount(width), GroupCount(height), 1);

    /// <summary>Groups needed to cover <paramref name="pixels"/> with one thread each.</summary>
    public static int GroupCount(int pixels) => (pixels + GroupSize - 1) / GroupSize;

    /// <summary>The paintable's size in world units as the kernels take it: (x, y, 0, 0).</summary>
    public static Vector4 BoundsSize(PaintableObject paintable)
    {
        var size = paintable.Renderer!.Bounds.Size;
        return new Vector4(size.X, size.Y, 0f, 0f);
    }

    /// <summary>Writes the result over the paint target and hands the result back to the pool.</summary>
    public static void CopyBackAndRelease(RenderTarget result, RenderTarget source)
    {
        Graphics.Copy(result, source);
        RenderTarget.ReleaseTemporary(result);
    }

    /// <summary>
    /// The paint target of a paintable a tool may paint on, or null (logged) when the paintable is gone,
    /// was never initialised or has no renderer to measure.
    /// </summary>
    public static RenderTarget? PaintTargetOf(PaintableObject? paintable, ComputeShader? shader, string tool)
    {
        if (paintable == null)
        {
            Log.Error($"{tool} can not paint: the paintable is missing.");
            return null;
        }

        if (paintable.SourceRT == null || paintable.Renderer == null)
        {
            Log.Error($"{tool} can not paint on '{paintable.SceneObject.Name}': it has no paint target or renderer yet.");
            return null;
        }

        if (shader == null)
        {
            Log.Error($"{tool} can not paint: it has no kernel configured.");
            return null;
        }

        return paintable.SourceRT;
    }
}
