using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine.Graphics.Kernels;
using Colvia.PaintSystem;
using Colvia.SceneManagement;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Authoring;

/// <summary>The configured paint tools: the line a picture opens with, the stamp, the eraser and the resetter.</summary>
internal static class PaintTools
{
    /// <summary>The colour every tool starts with: a bright red.</summary>
    public static string StartColour => "#FF3B30";

    /// <summary>
    /// How far a press on a picture's outline reaches for the part beside it, in world units: a little more than the
    /// widest outline line (18 units of a 1000-unit page that is 10 world units across).
    /// </summary>
    public static float OutlineReach => 0.2f;

    /// <summary>The line brush a picture opens with, of medium size.</summary>
    public static LinePaintModule Line() => SharedAssets.Get<LinePaintModule>(m =>
    {
        m.basicLinePainterShader = PaintKernels.Line();
        m.paintColor = UiBuild.Hex(StartColour);
        m.brushSizePan = new Vector2(0.08f, 0.6f);
        m.brushScale = 0.25f;
        m.viewZoom = SharedAssets.Get<ViewZoom>();
        m.onMenuTransitionEnded = Channels.Get<MenuTransitionEnded>();
    });

    /// <summary>The drawer's brushes, each the line tool with its own kernel and sound, of the line's medium size.</summary>
    public static BrushDrawer Drawer(Func<string, QumoTools.AudioManagement.CustomAudioClip?>? sound = null) => SharedAssets.Get<BrushDrawer>(d =>
    {
        foreach (var name in PaintKernels.BrushNames)
        {
            d.brushes.Add(Colvia.Engine.DataAsset.Create<MagicBrushPaintModule>(m =>
            {
                m.Name = "Brush " + name;
                m.brushName = name;
                m.basicLinePainterShader = PaintKernels.Brush(name);
                m.paintColor = UiBuild.Hex(StartColour);
                m.brushSizePan = new Vector2(0.08f, 0.6f);
                m.brushScale = 0.3f;
                m.viewZoom = SharedAssets.Get<ViewZoom>();
                m.onMenuTransitionEnded = Channels.Get<MenuTransitionEnded>();
                m.strokeSound = sound?.Invoke("brush-" + name);
                m.twinkleSpots = name == "glitter" ? SharedAssets.Get<TwinkleSpots>() : null;
                Colvia.Engine.Wire.Check(m);
            }));
        }
    });

    /// <summary>The drawer's buttons: the pencil, then each brush, with a sample of its stroke in the start colour.</summary>
    public static IReadOnlyList<(string Name, TexturePaintModule Brush, Colvia.Engine.Graphics.Sprite Swatch)> DrawerButtons(LinePaintModule pencil, BrushDrawer drawer)
    {
        var colour = UiBuild.Hex(StartColour);
        var buttons = new List<(string, TexturePaintModule, Colvia.Engine.Graphics.Sprite)>
        {
            ("pencil", pencil, BrushSwatch.Paint(PaintKernels.Line(), colour, "pencil")),
        };
        foreach (var brush in drawer.brushes)
        {
            buttons.Add((brush.brushName, brush, BrushSwatch.Paint(brush.basicLinePainterShader!, colour, brush.brushName)));
        }

        return buttons;
    }

    /// <summary>
    /// The stamp: it prints the chosen stamp's own colours times the child's colour, weighted by its alpha,
    /// so the white shapes print in the chosen colour with soft edges and the sprite stamps keep their looks.
    /// </summary>
    public static BrushPaintModuleBySprite Stamp(PaintBrush? first) => SharedAssets.Get<BrushPaintModuleBySprite>(m =>
    {
        m.brushPaintShader = PaintKernels.SpriteStamp();
        m.paintBrush = first;
        m.brushColor = UiBuild.Hex(StartColour);
        m.brushSizePan = new Vector2(0.5f, 2.5f);
        m.brushScale = 1.3f;
        m.viewZoom = SharedAssets.Get<ViewZoom>();
    });

    /// <summary>The eraser, a little wider than the line by default.</summary>
    public static EraserPaintModule Eraser(PaintBrush? shown) => SharedAssets.Get<EraserPaintModule>(m =>
    {
        m.eraserCS = PaintKernels.Eraser();
        m.eraserPaintBrush = shown;
        m.brushSizePan = new Vector2(0.1f, 0.8f);
        m.eraserScale = 0.35f;
        m.viewZoom = SharedAssets.Get<ViewZoom>();
    });

    /// <summary>The bucket, filling a whole part with one tap.</summary>
    public static FillPaintModule Fill() => SharedAssets.Get<FillPaintModule>(m =>
    {
        m.fillCS = PaintKernels.Fill();
        m.patternCS = PaintKernels.PatternFill();
        m.fillColor = UiBuild.Hex(StartColour);
        m.viewZoom = SharedAssets.Get<ViewZoom>();
    });

    /// <summary>The resetter every built picture is handed, returning parts to white.</summary>
    public static ResetterPaintModule Resetter() => SharedAssets.Get<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter());
}
