using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using QumoTools.TexturePaintSystem.Core;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>The painting screen's tool bar and tool panels, as the in-game scene lays them out at 1280 by 800.</summary>
internal static class InGameToolPanels
{
    public const float ToolDiameter = 92;
    public const float SwatchDiameter = 80;
    public const float StampDiameter = 104;

    /// <summary>Between the centres of two tool buttons on the bar.</summary>
    public const float ToolPitch = 100;

    /// <summary>The swatches, two rows of ten: bright colours a child can tell apart, then white and a dark brown.</summary>
    public static IReadOnlyList<string> Swatches { get; } =
    [
        "#FF3B30", "#FF8A00", "#FFD60A", "#B5E61D", "#34C759", "#0F9D58", "#00C7BE", "#5AC8FA", "#1E6FFF", "#5856D6",
        "#AF52DE", "#FF2D92", "#FF9EC4", "#FFB38A", "#C8A2FF", "#A0522D", "#F7C873", "#8E8E93", "#FFFFFF", "#3B2314",
    ];

    /// <summary>The tools on the bar: pencil, stamps, fill, palette, eraser.</summary>
    public const int ToolCount = 5;

    private static Color PanelColour { get; } = Color.White;

    private static Color Rim { get; } = Hex("#FFD60A");

    public static (BrushButtonsCanvas Bar, Image ColourDisplay) ToolBar(RectTransform root, InGameUIManager ui)
    {
        var world = root.SceneObject.World;
        var rect = Rect("ToolBar", root, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(160, 540), new Vector2(1, 0.5f));
        var canvas = NestedCanvas(rect);
        var back = Rect("Back", rect, new Vector2(1, 0.5f), new Vector2(40, 0), new Vector2(170, 510), new Vector2(1, 0.5f));
        Card(back, PanelColour).RaycastTarget = false;
        var bar = rect.SceneObject.AddComponent<BrushButtonsCanvas>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
        });

        // The tools top to bottom, 100 apart and centred on the bar, clear of the settings and done buttons in the
        // corners. The bar raises the button of the tool in hand whatever changed it, so a press only picks the tool.
        // The pencil's button is the brush drawer's: the magic brushes sit behind it.
        (string Id, string Icon, string Colour, Action Press)[] tools =
        [
            ("tool-pencil", "pencil-line", "#4DABF7", ui.SelectBasicLineDrawModule),
            ("tool-stamp", "brush", "#FF8FAB", ui.OpenOrCloseBrushTexturesPanel),
            ("tool-fill", "bucket", "#63E6BE", ui.SelectFillModule),
            ("tool-palette", "palette", "#FFD43B", ui.OpenOrCloseColorSelectorPanel),
            ("tool-eraser", "eraser", "#B197FC", ui.SelectEraserButton),
        ];
        var buttons = tools.Select((t, i) => ToolButton(rect, ToolPitch * (((tools.Length - 1) / 2f) - i), Hex(t.Colour), Icons.Get(world, t.Icon), t.Press).WithId(t.Id)).ToArray();
        (bar.pencilButton, bar.stampButton, bar.fillButton, bar.paletteButton, bar.eraserButton) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);

        var holders = Enumerable.Range(0, rect.ChildCount).Select(i => rect.GetChild(i).SceneObject.GetComponent<ButtonHolder>()).OfType<ButtonHolder>().ToList();
        Arrange(root, size => InGameLayout.ArrangeTools(rect, back, holders, size.Y));

        // The palette button wears the current colour as a badge.
        var badge = Rect("ColourBadge", bar.paletteButton.Transform, new Vector2(1, 0), new Vector2(-10, 10), new Vector2(46, 46), Centre);
        Circle(badge, Hex("#2B2B2B")).RaycastTarget = false;
        var colour = Circle(Rect("Colour", badge, Centre, Vector2.Zero, new Vector2(36, 36)), Color.White);
        colour.RaycastTarget = false;
        return (bar, colour);
    }

    private static ButtonHolder ToolButton(RectTransform bar, float y, Color colour, Sprite? icon, Action press)
    {
        var button = RoundButton("Tool", bar, new Vector2(0.5f, 0.5f), new Vector2(0, y), ToolDiameter, colour, icon, null);
        var rect = (RectTransform)button.Transform;
        var outline = button.SceneObject.AddComponent<Outline>(o =>
        {
            o.EffectColor = Rim;
            o.EffectDistance = new Vector2(7, 7);
        });
        button.OnClick.AddListener(press);
        return button.SceneObject.AddComponent<ButtonHolder>(h =>
        {
            h.rect = rect;
            h.outline = outline;
            h.defaultAnchoredPos = new Vector2(0, y);
            h.highlightedAnchoredPos = new Vector2(-26, y);
        });
    }

    // A stamp's file says how it prints ("mask-star", "sprite-rainbow"); its id names only what it shows.
    private static string StampName(string file) =>
        file.StartsWith("mask-", StringComparison.Ordinal) ? file["mask-".Length..]
        : file.StartsWith("sprite-", StringComparison.Ordinal) ? file["sprite-".Length..]
        : file;

    public static BrushColorSelectorCanvas ColourPanel(RectTransform root, InGameUIManager ui)
    {
        var (rect, canvas) = BottomPanel(root, "ColourPanel", new Vector2(980, 230));
        var rings = new List<RectTransform>();
        for (var i = 0; i < Swatches.Count; i++)
        {
            var column = i % 10;
            var row = i / 10;
            var centre = new Vector2((column - 4.5f) * 96, 52 - (row * 100));
            var ring = Rect("Swatch " + Swatches[i], rect, Centre, centre, new Vector2(SwatchDiameter + 8), Centre);
            Circle(ring, Hex("#D0D4E4")).RaycastTarget = false;
            rings.Add(ring);
            var swatch = RoundButton("Swatch", ring, Centre, Vector2.Zero, SwatchDiameter, Hex(Swatches[i]), null, null).WithId("swatch-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var image = (Image)swatch.TargetGraphic!;
            swatch.OnClick.AddListener(() => ui.ButtonSelectColor(image));
        }

        var colourBack = (RectTransform)rect.GetChild(0);
        Arrange(root, size => InGameLayout.ArrangeBottomPanel(rect, colourBack, rings, new Vector2(96, 100), SwatchDiameter + 8, 52, 230, size, ToolCount));

        return rect.SceneObject.AddComponent<BrushColorSelectorCanvas>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
        });
    }

    public static BrushTextureSelectorCanvas StampPanel(RectTransform root, InGameUIManager ui, IReadOnlyList<PaintBrush> stamps)
    {
        var (rect, canvas) = BottomPanel(root, "StampPanel", new Vector2(980, 170));
        var n = stamps.Count;
        var buttons = new List<RectTransform>();
        for (var i = 0; i < n; i++)
        {
            var brush = stamps[i];
            var x = (i - ((n - 1) / 2f)) * Math.Min(118, 960f / Math.Max(1, n));
            var button = RoundButton("Stamp " + brush.Name, rect, Centre, new Vector2(x, 4), StampDiameter, Hex("#FFF3D6"), brush.BrushSpriteForUI, () => ui.ButtonBrushTextureSelect(brush)).WithId("stamp-" + StampName(brush.Name));
            var icon = (RectTransform)button.Transform.GetChild(0);
            icon.SizeDelta = new Vector2(StampDiameter * 0.8f);
            buttons.Add((RectTransform)button.Transform);
        }

        var stampBack = (RectTransform)rect.GetChild(0);
        Arrange(root, size => InGameLayout.ArrangeBottomPanel(rect, stampBack, buttons, new Vector2(118, 118), StampDiameter, 4, 170, size, ToolCount));

        return rect.SceneObject.AddComponent<BrushTextureSelectorCanvas>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
        });
    }

    /// <summary>The brush drawer along the bottom: the pencil, then each magic brush, every button a sample of its stroke.</summary>
    public static BrushDrawerCanvas DrawerPanel(RectTransform root, InGameUIManager ui, IReadOnlyList<(string Name, TexturePaintModule Brush, Sprite Swatch)> brushes) =>
        SwatchDrawer(root, "BrushDrawerPanel", brushes.Select(b => ("brush-" + b.Name, "Brush " + b.Name, b.Swatch, (Action)(() => ui.ButtonDrawerBrushSelect(b.Brush)))).ToList());

    /// <summary>The pattern drawer along the bottom: plain, then each pattern, every button a piece of its pattern in the start colour.</summary>
    public static BrushDrawerCanvas PatternPanel(RectTransform root, InGameUIManager ui) =>
        SwatchDrawer(root, "PatternDrawerPanel", Colvia.PaintSystem.FillPatterns.All.Select(pattern =>
        {
            var name = Colvia.PaintSystem.FillPatterns.Name(pattern);
            return ("pattern-" + name, "Pattern " + name, BrushSwatch.Pattern(pattern, Hex(PaintTools.StartColour)), (Action)(() => ui.ButtonPatternSelect(pattern)));
        }).ToList());

    // A drawer along the bottom: one round button a choice, each showing what it paints, spread to fit.
    private static BrushDrawerCanvas SwatchDrawer(RectTransform root, string panelName, IReadOnlyList<(string Id, string ObjectName, Sprite Swatch, Action Press)> choices)
    {
        var (rect, canvas) = BottomPanel(root, panelName, new Vector2(980, 170));
        var n = choices.Count;
        var buttons = new List<RectTransform>();
        for (var i = 0; i < n; i++)
        {
            var (id, objectName, swatch, press) = choices[i];
            var x = (i - ((n - 1) / 2f)) * Math.Min(130, 960f / Math.Max(1, n));
            var button = RoundButton(objectName, rect, Centre, new Vector2(x, 4), StampDiameter, Hex("#FFF3D6"), swatch, press).WithId(id);
            var icon = (RectTransform)button.Transform.GetChild(0);
            icon.SizeDelta = new Vector2(StampDiameter * 0.9f);
            buttons.Add((RectTransform)button.Transform);
        }

        var back = (RectTransform)rect.GetChild(0);
        Arrange(root, size => InGameLayout.ArrangeBottomPanel(rect, back, buttons, new Vector2(130, 118), StampDiameter, 4, 170, size, ToolCount));

        return rect.SceneObject.AddComponent<BrushDrawerCanvas>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
        });
    }

    /// <summary>
    /// Shared base of the colour and stamp panels: a rectangle standing on the root's bottom edge,
    /// returned with its canvas so the caller can add its own component.
    /// </summary>
    private static (RectTransform Rect, Canvas Canvas) BottomPanel(RectTransform root, string name, Vector2 size)
    {
        var rect = Rect(name, root, new Vector2(0.5f, 0), Vector2.Zero, size, new Vector2(0.5f, 0));
        var canvas = NestedCanvas(rect);

        // The card reaches below the screen's edge so only its top corners are round.
        var back = Rect("Back", rect, new Vector2(0.5f, 0), new Vector2(0, -40), size + new Vector2(0, 30), new Vector2(0.5f, 0));
        // For a 230-high panel the card runs from -40 to 220, ending 10 below the panel's top.
        Card(back, PanelColour);
        return (rect, canvas);
    }

    public static BrushEditorPanel BrushEditor(RectTransform root, PaintBrush lineBrush)
    {
        var rect = Rect("BrushEditor", root, new Vector2(1, 0.5f), new Vector2(-180, 0), new Vector2(250, 330), new Vector2(1, 0.5f));
        var canvas = NestedCanvas(rect);
        Card(rect, PanelColour);
        var previewArea = Rect("PreviewArea", rect, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(190, 190), Centre);
        Circle(previewArea, Hex("#FFF3D6")).RaycastTarget = false;
        var preview = SpriteImage(Rect("Preview", previewArea, Centre, Vector2.Zero, new Vector2(170, 170)), lineBrush.BrushSpriteForUI);

        // Small dot, slider, big dot: the size without words.
        Circle(Rect("Small", rect, new Vector2(0, 0), new Vector2(26, 62), new Vector2(18, 18), Centre), Hex("#2B2B2B")).RaycastTarget = false;
        Circle(Rect("Big", rect, new Vector2(1, 0), new Vector2(-26, 62), new Vector2(34, 34), Centre), Hex("#2B2B2B")).RaycastTarget = false;
        var slider = SizeSlider(Rect("SizeSlider", rect, new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(150, 40), Centre));

        return rect.SceneObject.AddComponent<BrushEditorPanel>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
            p.brushTextureImage = preview;
            p.brushImageSizePan = new Vector2(0.35f, 1f);
            p.dependentSlider = slider;
            p.defaultPaintBrush = lineBrush;
            p.onSwitchActivePaintModuleDemanded = Channels.Get<SwitchActivePaintModuleDemanded>();
            p.onActivePaintModuleDemanded = Channels.Get<ActivePaintModuleDemanded>();
            p.viewZoom = SharedAssets.Get<Colvia.SceneManagement.ViewZoom>();
        });
    }

    private static Slider SizeSlider(RectTransform bar)
    {
        Card(bar, Hex("#D0D4E4"), 0.4f);
        var slider = bar.SceneObject.AddComponent<Slider>().WithId("brush-size");
        var handle = Rect("Handle", bar, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(60, 60), Centre);
        Circle(handle, Hex("#FF8A00")).RaycastTarget = false;
        Circle(Rect("Dot", handle, Centre, Vector2.Zero, new Vector2(26, 26)), Color.White).RaycastTarget = false;
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>Runs the layout rule now and whenever the screen changes size.</summary>
    public static void Arrange(RectTransform root, Action<Vector2> rule) =>
        root.SceneObject.AddComponent<Relayout>(r =>
        {
            r.area = root;
            r.arrange = rule;
        });

    /// <summary>Eraser mode has no look of its own: an empty panel whose component stays awake to time its callbacks.</summary>
    public static EraserPanel EraserPanel(RectTransform root)
    {
        var holder = Rect("EraserMode", root, Centre, Vector2.Zero, Vector2.Zero);
        var rect = Rect("EraserPanel", holder, Centre, Vector2.Zero, Vector2.Zero);
        var canvas = NestedCanvas(rect);
        // The component goes on the outer holder while rootRect names the inner child.
        // Deactivating the child therefore leaves the component's own object active; on a single
        // object, hiding the panel would stop the component too.
        return holder.SceneObject.AddComponent<EraserPanel>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
        });
    }
}
