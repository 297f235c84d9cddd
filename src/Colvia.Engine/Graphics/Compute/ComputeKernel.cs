namespace Colvia.Engine.Graphics;

/// <summary>
/// One compute kernel, written in C#. A dispatch asks the kernel for its <see cref="Reach"/> (the pixels it may
/// change), prepares every tile of "Result" that the reach touches from the kernel's <see cref="Basis"/>, and runs
/// <see cref="RunTile"/> on each; tiles outside the reach cost nothing (they are shared from "Source" or left as they are).
/// The observable result is that of one thread per pixel over the dispatched 8 x 8 groups.
/// </summary>
public abstract class ComputeKernel
{
    /// <summary>Names the kernel.</summary>
    protected ComputeKernel(string name) => Name = name;

    /// <summary>The kernel's name, for <see cref="ComputeShader.FindKernel"/>.</summary>
    public string Name { get; }

    /// <summary>What pixels the body leaves alone end up holding.</summary>
    public virtual KernelBasis Basis => KernelBasis.Source;

    /// <summary>The pixels of "Result" this dispatch may change; the whole target unless a kernel knows better.</summary>
    public virtual PixelRect Reach(KernelArgs args) => new(0, 0, args.Result.Width, args.Result.Height);

    /// <summary>Computes the pixels of one tile inside its <see cref="KernelTile.Area"/>. Tiles may run in parallel.</summary>
    public abstract void RunTile(KernelArgs args, in KernelTile tile);

    /// <summary>
    /// The packed value every pixel of a whole tile would take, when the body writes them all alike: the dispatcher then
    /// puts one shared tile of that value into each such slot instead of running the body. Null runs the body.
    /// <paramref name="source"/> is the tile of "Source", index (y − area.Y) × <see cref="KernelTile.Stride"/> + (x − area.X).
    /// </summary>
    public virtual uint? UniformTile(KernelArgs args, PixelRect area, ReadOnlySpan<uint> source) => null;

    /// <summary>True when <see cref="UniformTile"/> answers from the source pixels alone, wherever the tile lies (so one answer serves every slot sharing a tile).</summary>
    internal virtual bool UniformTileFromSourceAlone => false;

    /// <summary>True when every pixel the body writes keeps the alpha of "Source"'s pixel: a tile made from a source tile then keeps what is known of its alpha.</summary>
    internal virtual bool KeepsSourceAlpha => false;

    /// <summary>
    /// For a kernel whose <see cref="UniformTile"/> answers only where the source pixels share one alpha, and then from
    /// that alpha alone (and the area): the answer for <paramref name="alphaBits"/> (already in place), without reading
    /// the pixels. Null for other kernels, and where the area has no one answer.
    /// </summary>
    internal virtual uint? UniformTileOfAlpha(KernelArgs args, PixelRect area, uint alphaBits) => null;

    /// <summary>True when <see cref="UniformTileOfAlpha"/> stands in for <see cref="UniformTile"/> (see there).</summary>
    internal virtual bool UniformTileFromAlpha => false;

    /// <summary>
    /// True when the result's tile over <paramref name="area"/> already holds what the body would write there (a
    /// dispatch into the target it wrote last time, which only grows what it wrote): the dispatcher leaves it alone.
    /// </summary>
    internal virtual bool LeavesTile(KernelArgs args, PixelRect area) => false;
}
