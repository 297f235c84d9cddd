using Colvia.Engine;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Authoring;

/// <summary>
/// The stamps of content/brushes: each brushes/NAME.svg is what a stamp prints and brushes/ui/NAME.svg
/// what the panels show for it. Drawn once per world, in name order. A "sprite-" stamp prints in its own
/// colours, a "mask-" shape in the child's colour.
/// </summary>
internal static class Brushes
{
    /// <summary>Pixels on the longer side of a printed stamp.</summary>
    public const int PaintPixels = 256;

    /// <summary>Pixels on the longer side of a stamp's button icon.</summary>
    public const int UiPixels = 160;

    public static IReadOnlyList<PaintBrush> Stamps(World world, string contentRoot) =>
        world.Services.GetOrAdd(() => new StampSet(Load(contentRoot))).Brushes;

    /// <summary>What the brush editor shows for the line tool: a round blob.</summary>
    public static PaintBrush Line(World world, string contentRoot) =>
        world.Services.GetOrAdd(() => new LineBrush(UiOnly(Path.Combine(contentRoot, "brushes", "ui", "line.svg"), "line"))).Brush;

    /// <summary>Every stamp file with its button file, as the files give them.</summary>
    public static IEnumerable<(string Paint, string Ui)> Files(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "brushes");
        if (!Directory.Exists(folder))
        {
            yield break;
        }

        foreach (var paint in Directory.EnumerateFiles(folder, "*.svg").Order(StringComparer.Ordinal))
        {
            var ui = Path.Combine(folder, "ui", Path.GetFileName(paint));
            yield return (paint, File.Exists(ui) ? ui : paint);
        }
    }

    private static PaintBrush[] Load(string contentRoot)
    {
        var brushes = new List<PaintBrush>();
        foreach (var (paint, ui) in Files(contentRoot))
        {
            var paintSprite = SvgImages.LoadSprite(paint, PaintPixels);
            if (paintSprite is null)
            {
                continue;
            }

            brushes.Add(DataAsset.Create<PaintBrush>(b =>
            {
                b.Name = Path.GetFileNameWithoutExtension(paint);
                b.brushSpriteForPaint = paintSprite;
                b.printsOwnColours = b.Name.StartsWith("sprite-", StringComparison.Ordinal);
                b.brushSpriteForUI = SvgImages.LoadSprite(ui, UiPixels) ?? paintSprite;
            }));
        }

        if (brushes.Count == 0)
        {
            Log.Error("No stamps were found in '" + Path.Combine(contentRoot, "brushes") + "'; the stamp panel is empty.");
        }

        return brushes.ToArray();
    }

    private static PaintBrush UiOnly(string file, string name) => DataAsset.Create<PaintBrush>(b =>
    {
        b.Name = name;
        b.brushSpriteForUI = SvgImages.LoadSprite(file, UiPixels);
    });

    private sealed record StampSet(PaintBrush[] Brushes);

    private sealed record LineBrush(PaintBrush Brush);
}
