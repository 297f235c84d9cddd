using System.Runtime.CompilerServices;

namespace Colvia.Engine.Graphics;

/// <summary>
/// Runs one kernel dispatch tile by tile, on the calling thread. Tiles outside the kernel's reach are not computed: with a
/// <see cref="KernelBasis.Source"/> kernel they take "Source"'s tile by reference, otherwise they stay.
/// Tiles inside the reach start from the basis and run the kernel body.
/// </summary>
internal static class KernelDispatcher
{
    // A reset, a fill or a stamp runs a few times in a session, each over up to a thousand tiles: the runtime would
    // leave the walk and its per-tile steps quickly compiled (two to three times slower) for as long, so they are
    // compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Run(ComputeKernel kernel, KernelArgs args)
    {
        var result = args.Result;
        var fromSource = kernel.Basis == KernelBasis.Source && args.Source is not null;
        var reach = kernel.Reach(args).Intersect(args.Domain);
        var tiles = TileSpan(reach);
        if (fromSource)
        {
            ShareOutsideReach(result, args.Source!, args.Domain, tiles);
        }

        // Every slot this dispatch writes takes the same new version.
        var version = VersionCounter.Next();
        var uniform = new UniformTiles();
        var slots = SlotsInReach(kernel, args, tiles);
        RunTiles(kernel, args, slots, reach, fromSource, version, uniform);
        result.Touch();
    }

    /// <summary>Tiles of the domain outside the reach take "Source"'s pixels (by reference where they can).</summary>
    private static void ShareOutsideReach(RenderTarget result, TextureBase source, PixelRect domain, PixelRect tiles)
    {
        if (source is RenderTarget sourceTarget && domain == new PixelRect(0, 0, result.Width, result.Height))
        {
            result.ShareAllFromExcept(sourceTarget, tiles);
        }
        else
        {
            ShareOutsideFromSource(result, source, domain, tiles);
        }
    }

    /// <summary>The slots of the reach's tiles that the kernel does not leave as they are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] SlotsInReach(ComputeKernel kernel, KernelArgs args, PixelRect tiles)
    {
        var result = args.Result;
        var slots = new int[tiles.Width * tiles.Height];
        var kept = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = TileIndex(result, tiles, i);
            if (!kernel.LeavesTile(args, TileRect(result, slot % result.TilesX, slot / result.TilesX)))
            {
                slots[kept++] = slot;
            }
        }

        return kept == slots.Length ? slots : slots[..kept];
    }

    /// <summary>
    /// Runs the slots on this thread. Spreading a whole-target pass (a fill, a reset) over cores gained nothing it could
    /// keep: the pass is a memory copy's worth of reads and writes, and on a busy machine (or one drawing with software
    /// OpenGL, whose rasteriser takes the other cores) a parallel loop waits for its slowest worker. A 1024² fill took
    /// 175 µs over cores and 114 µs on one; a 2048² one 1016 µs and 815 µs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RunTiles(ComputeKernel kernel, KernelArgs args, int[] slots, PixelRect reach, bool fromSource, long version, UniformTiles uniform)
    {
        var scratch = NeedsScratch(args.Source) ? new uint[Tile.PixelCount] : [];
        foreach (var slot in slots)
        {
            RunTile(kernel, args, slot, reach, fromSource, scratch, version, uniform);
        }
    }

    /// <summary>The slot of the i-th tile of a block of tiles, row by row.</summary>
    private static int TileIndex(RenderTarget result, PixelRect tiles, int i) =>
        ((tiles.Y + (i / tiles.Width)) * result.TilesX) + tiles.X + (i % tiles.Width);

    /// <summary>The tiles (in tile units) a pixel rectangle touches.</summary>
    private static PixelRect TileSpan(PixelRect pixels) => pixels.IsEmpty
        ? default
        : PixelRect.FromMinMax(pixels.X / Tile.Size, pixels.Y / Tile.Size, ((pixels.XMax - 1) / Tile.Size) + 1, ((pixels.YMax - 1) / Tile.Size) + 1);

    private static void ShareOutsideFromSource(RenderTarget result, TextureBase source, PixelRect domain, PixelRect tiles)
    {
        for (var ty = 0; ty < result.TilesY; ty++)
        {
            for (var tx = 0; tx < result.TilesX; tx++)
            {
                var tileRect = TileRect(result, tx, ty).Intersect(domain);
                var inReach = tx >= tiles.X && tx < tiles.XMax && ty >= tiles.Y && ty < tiles.YMax;
                if (!tileRect.IsEmpty && !inReach)
                {
                    CopyFromSource(result, source, (ty * result.TilesX) + tx, tileRect);
                }
            }
        }
    }

    private static bool NeedsScratch(TextureBase? source) => source is not null and not RenderTarget;

    private static PixelRect TileRect(RenderTarget target, int tx, int ty)
    {
        var (x, y, w, h) = target.GetTileRect(tx, ty);
        return new PixelRect(x, y, w, h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RunTile(ComputeKernel kernel, KernelArgs args, int index, PixelRect reach, bool fromSource, uint[] scratch, long version, UniformTiles uniform)
    {
        var result = args.Result;
        var tx = index % result.TilesX;
        var ty = index / result.TilesX;
        var fullRect = TileRect(result, tx, ty);
        var tileRect = fullRect.Intersect(args.Domain);
        var sourcePixels = SourceTile(args.Source, result, index, fullRect, scratch);

        var area = tileRect.Intersect(reach);
        var sameTarget = ReferenceEquals(args.Source, result);
        Tile tile;
        if (fromSource && area == fullRect && !sameTarget && uniform.Answer(kernel, args, area, sourcePixels, (args.Source as RenderTarget)?.TileAt(index)) is { } value)
        {
            result.ShareTile(index, uniform.Of(value), version);
            return;
        }

        var keptAlpha = Tile.AlphaUnknown;
        if (fromSource && tileRect == fullRect && !sameTarget)
        {
            // The body writes every pixel of the area, so only the rest of the tile comes from "Source".
            tile = Tile.NewUninitialized();
            CopyAround(sourcePixels, tile.Pixels, fullRect, area);
            result.PutOwnedTile(index, tile, version);
            if (kernel.KeepsSourceAlpha && args.Source is RenderTarget source)
            {
                keptAlpha = source.TileAt(index).KnownAlpha;
            }
        }
        else
        {
            // Reading "Source" from the same target: the writable tile (a clone if shared) already holds it.
            tile = result.WritableTile(index, version);
            if (sameTarget)
            {
                sourcePixels = tile.Pixels;
            }
            else if (fromSource)
            {
                CopyRows(sourcePixels, tile.Pixels, fullRect, tileRect);
            }
        }

        kernel.RunTile(args, new KernelTile(fullRect.X, fullRect.Y, area, tile.Pixels, sourcePixels));
        tile.KnownAlpha = keptAlpha;
    }

    /// <summary>Copies every storage pixel of a tile except those of <paramref name="area"/>.</summary>
    private static void CopyAround(ReadOnlySpan<uint> from, Span<uint> to, PixelRect fullRect, PixelRect area)
    {
        var top = area.YMax - fullRect.Y;
        var bottom = area.Y - fullRect.Y;
        var left = area.X - fullRect.X;
        var right = area.XMax - fullRect.X;
        from[..(bottom * Tile.Size)].CopyTo(to);
        from[(top * Tile.Size)..].CopyTo(to[(top * Tile.Size)..]);
        if (left == 0 && right == Tile.Size)
        {
            // The area spans whole rows (a reset or fill of the tile): nothing beside it to copy.
            return;
        }

        for (var y = bottom; y < top; y++)
        {
            var row = y * Tile.Size;
            PixelRun.Copy(from.Slice(row, left), to.Slice(row, left));
            PixelRun.Copy(from.Slice(row + right, Tile.Size - right), to.Slice(row + right, Tile.Size - right));
        }
    }

    private static ReadOnlySpan<uint> SourceTile(TextureBase? source, RenderTarget result, int index, PixelRect fullRect, uint[] scratch)
    {
        switch (source)
        {
            case null:
                return ReadOnlySpan<uint>.Empty;
            case RenderTarget rt:
                return rt.TileAt(index).Pixels;
            default:
                for (var row = 0; row < fullRect.Height; row++)
                {
                    source.ReadRect(fullRect.X, fullRect.Y + row, fullRect.Width, 1, scratch.AsSpan(row * Tile.Size, fullRect.Width));
                }

                return scratch;
        }
    }

    private static void CopyFromSource(RenderTarget result, TextureBase source, int index, PixelRect tileRect)
    {
        var fullRect = TileRect(result, index % result.TilesX, index / result.TilesX);
        if (source is RenderTarget rt && tileRect == fullRect)
        {
            result.ShareTile(index, rt.TileAt(index));
            return;
        }

        var pixels = SourceTile(source, result, index, fullRect, new uint[Tile.PixelCount]);
        CopyRows(pixels, result.WritableTile(index).Pixels, fullRect, tileRect);
    }

    private static void CopyRows(ReadOnlySpan<uint> from, Span<uint> to, PixelRect fullRect, PixelRect area)
    {
        for (var y = area.Y; y < area.YMax; y++)
        {
            var offset = ((y - fullRect.Y) * Tile.Size) + (area.X - fullRect.X);
            PixelRun.Copy(from.Slice(offset, area.Width), to.Slice(offset, area.Width));
        }
    }

    /// <summary>
    /// The tiles of one dispatch whose pixels are all one value: the permanent tile of that value, or (once too many
    /// kinds are kept for good) one made on first use; many slots share each.
    /// </summary>
    private sealed class UniformTiles
    {
        private readonly List<(uint Value, Tile Tile)> _made = [];
        private readonly Dictionary<Tile, uint?> _answers = [];

        /// <summary>
        /// The kernel's one value for a whole tile; asked once per permanent source tile when the answer comes from the
        /// source alone (a blank part's thousand slots share a handful of tiles).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public uint? Answer(ComputeKernel kernel, KernelArgs args, PixelRect area, ReadOnlySpan<uint> source, Tile? sourceTile)
        {
            if (kernel.UniformTileFromAlpha && sourceTile is { KnownAlpha: not Tile.AlphaUnknown and var alpha, IsPermanent: false })
            {
                // What the tile's maker knew of its alpha answers without reading its pixels.
                return alpha == Tile.AlphaMixed ? null : kernel.UniformTileOfAlpha(args, area, (uint)alpha << 24);
            }

            if (sourceTile is not { IsPermanent: true } || !kernel.UniformTileFromSourceAlone)
            {
                return kernel.UniformTile(args, area, source);
            }

            lock (_answers)
            {
                if (!_answers.TryGetValue(sourceTile, out var value))
                {
                    value = kernel.UniformTile(args, area, source);
                    _answers[sourceTile] = value;
                }

                return value;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Tile Of(uint value)
        {
            if (Tile.Uniform(value) is { } permanent)
            {
                return permanent;
            }

            lock (_made)
            {
                foreach (var (v, t) in _made)
                {
                    if (v == value)
                    {
                        return t;
                    }
                }

                var tile = Tile.NewUninitialized();
                tile.Pixels.AsSpan().Fill(value);
                tile.KnownAlpha = (int)(value >> 24);
                _made.Add((value, tile));
                return tile;
            }
        }
    }
}
