using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Fills the whole part with a repeating pattern, keeping "Source"'s alpha so that a part's transparent pixels stay
/// transparent (they take "GroundColor"). "Pattern" holds one period of the pattern's colours, "PatternPeriod" pixels
/// square, each row continued for <see cref="KernelTile.Stride"/> pixels more (so a tile's row is one run of it);
/// "PatternOrigin" is where a period begins in the target. A pixel costs what the plain fill's does: two reads, a mask, a write.
/// </summary>
public sealed class PatternFillKernel() : ComputeKernel("PatternFill")
{
    private const uint AlphaMask = 0xFF000000u;

    private Dispatch? _dispatch;

    /// <summary>The width of "Pattern" for a period: the period and a tile's row more.</summary>
    public static int RowLength(int period) => period + KernelTile.Stride;

    /// <inheritdoc />
    internal override bool KeepsSourceAlpha => true;

    /// <inheritdoc />
    internal override bool UniformTileFromAlpha => true;

    /// <inheritdoc />
    public override uint? UniformTile(KernelArgs args, PixelRect area, ReadOnlySpan<uint> source) =>
        TileAlpha.Uniform(source, area.Width, area.Height) is { } alpha ? UniformTileOfAlpha(args, area, alpha) : null;

    /// <inheritdoc />
    internal override uint? UniformTileOfAlpha(KernelArgs args, PixelRect area, uint alphaBits) => alphaBits == 0 ? _dispatch?.Ground ?? Ground(args) : null;

    /// <inheritdoc />
    public override PixelRect Reach(KernelArgs args)
    {
        // Read once per dispatch (before any tile runs), not once per tile.
        var period = args.GetInt("PatternPeriod");
        if (period <= 0 || args.GetTexture("Pattern") is not Texture pattern || pattern.Width != RowLength(period) || pattern.Height != period)
        {
            throw new InvalidOperationException("The pattern fill needs \"Pattern\" of one period and \"PatternPeriod\".");
        }

        var origin = args.GetVector("PatternOrigin");
        _dispatch = new Dispatch(pattern, period, (int)origin.X, (int)origin.Y, Ground(args));
        return base.Reach(args);
    }

    /// <inheritdoc />
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        var d = _dispatch ?? throw new InvalidOperationException("The pattern fill ran a tile before its reach.");
        var period = d.Period;
        var width = d.Pattern.Width;
        var cells = MemoryMarshal.Cast<byte, uint>(d.Pattern.PixelMemory.Span);
        var area = tile.Area;
        var along = Modulo(area.X - d.OriginX, period);
        var cellRow = Modulo(area.Y - d.OriginY, period);
        for (var y = area.Y; y < area.YMax; y++)
        {
            var row = ((y - tile.OriginY) * KernelTile.Stride) + (area.X - tile.OriginX);
            Row(cells.Slice((cellRow * width) + along, area.Width), tile.Source.Slice(row, area.Width), tile.Pixels.Slice(row, area.Width), d.Ground);
            cellRow = cellRow + 1 == period ? 0 : cellRow + 1;
        }
    }

    private static int Modulo(int value, int period) => ((value % period) + period) % period;

    // The ground with no alpha: what a transparent pixel takes.
    private static uint Ground(KernelArgs args)
    {
        var c = args.GetVector("GroundColor");
        return new Color(c.X, c.Y, c.Z, 1f).ToColor32().Packed & 0x00FFFFFFu;
    }

    // The spans were sliced to one length, so each vector read and write stays within all three.
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Row(ReadOnlySpan<uint> cells, ReadOnlySpan<uint> from, Span<uint> to, uint ground)
    {
        ref var cell = ref MemoryMarshal.GetReference(cells);
        ref var source = ref MemoryMarshal.GetReference(from);
        ref var target = ref MemoryMarshal.GetReference(to);
        var alpha = Vector256.Create(AlphaMask);
        var colour = Vector256.Create(~AlphaMask);
        var clear = Vector256.Create(ground);
        var count = (nuint)to.Length;
        var width = (nuint)Vector256<uint>.Count;
        nuint x = 0;
        for (; x + (2 * width) <= count; x += 2 * width)
        {
            var a = Vector256.LoadUnsafe(ref source, x) & alpha;
            var b = Vector256.LoadUnsafe(ref source, x + width) & alpha;
            var p = Vector256.LoadUnsafe(ref cell, x) & colour;
            var q = Vector256.LoadUnsafe(ref cell, x + width) & colour;
            (a | Vector256.ConditionalSelect(Vector256.Equals(a, Vector256<uint>.Zero), clear, p)).StoreUnsafe(ref target, x);
            (b | Vector256.ConditionalSelect(Vector256.Equals(b, Vector256<uint>.Zero), clear, q)).StoreUnsafe(ref target, x + width);
        }

        for (; x + width <= count; x += width)
        {
            var a = Vector256.LoadUnsafe(ref source, x) & alpha;
            var rgb = Vector256.ConditionalSelect(Vector256.Equals(a, Vector256<uint>.Zero), clear, Vector256.LoadUnsafe(ref cell, x) & colour);
            (a | rgb).StoreUnsafe(ref target, x);
        }

        for (; x < count; x++)
        {
            var a = Unsafe.Add(ref source, x) & AlphaMask;
            Unsafe.Add(ref target, x) = a | (a == 0 ? ground : Unsafe.Add(ref cell, x) & ~AlphaMask);
        }
    }

    /// <summary>What every tile of one dispatch reads: the period's colours, where a period begins, the ground.</summary>
    private sealed record Dispatch(Texture Pattern, int Period, int OriginX, int OriginY, uint Ground);
}
