/*
 * Builds a demonstration page in a world and then plays it from a single clock. Build creates the
 * camera, the confetti emitters and the canvas tree inside one world.Build callback; the helpers
 * add one group of objects at a time and, where a later step needs it, return a reference. The
 * panel, button holders, slider and confetti object end up in a director component. On its first
 * frame the director opens the panel while the pointer-disabling canvas is active, and in Update
 * it derives the highlight, the slider value and the confetti restarts from its clock. Slider
 * changes reach the slider editor through a listener registered in SizeSlider.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Particles;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;
using Colvia.UserInterface;

namespace Colvia.Desktop.Showcase;

/// <summary>
/// A page of the interface toolkit to judge by eye: a panel slides in, a row of tool buttons takes turns
/// being highlighted, a size slider glides with its readout, a rich-text greeting in four languages,
/// and confetti bursts from the bottom corners every few seconds.
/// </summary>
internal static class ShowcaseScene
{
    /// <summary>
    /// Label gives this colour to each new label. ToolButton repeats the same RGB with alpha 0.9
    /// for its outline, so a change here belongs there too.
    /// </summary>
    private static readonly Color _ink = new(0.24f, 0.2f, 0.35f, 1);

    public static void Build(World world)
    {
        var content = ContentFolder.Locate();
        // SlicedImage and Panel cut this sprite with a border of 44 on each side, chosen against
        // the 96 and 40 given here; change the numbers together.
        var rounded = ShapeSprites.RoundedSquare(96, 40);
        var disc = ShapeSprites.Disc(128);
        world.Build(() =>
        {
            MainCamera();
            var confetti = Confetti();
            var canvas = RectTransform.Create("Canvas");
            var canvasComponent = canvas.SceneObject.AddComponent<Canvas>();

            var panelRoot = RectTransform.Create("Panel", canvas);
            panelRoot.SizeDelta = new Vector2(780, 600);
            Panel(panelRoot, rounded, Color.White, new Color(0.95f, 0.55f, 0.35f, 0.55f));
            Greeting(panelRoot);
            var holders = ToolRow(panelRoot, disc, content);
            var sliderEditor = SizeSlider(panelRoot, rounded, disc, new Vector2(0, -120));
            DoneButton(panelRoot, rounded);

            var panel = panelRoot.SceneObject.AddComponent<SlidingPanel>(p =>
            {
                p.rootRect = panelRoot;
                p.rootCanvas = canvasComponent;
            });

            // Must exist before the director's first frame, which reads
            // PointerDisablerCanvas.Instance without a null check.
            PointerDisablerCanvas.Build();
            new SceneObject("Director").AddComponent<ShowcaseDirector>(d =>
            {
                d.Panel = panel;
                d.Holders = holders;
                d.Slider = sliderEditor.slider;
                d.Confetti = confetti;
            });
        });
    }

    private static void MainCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5;
            c.BackgroundColor = new Color(1f, 0.93f, 0.78f, 1);
        });
    }

    /// <summary>Two emitters at the bottom corners, aimed up and inwards.</summary>
    private static SceneObject Confetti()
    {
        var confetti = new SceneObject("Confetti");
        // The two directions mirror each other around 90: 70 leans 20 to the right from the left
        // corner, 110 leans 20 to the left from the right corner.
        foreach (var (x, direction) in new[] { (-6.5f, 70f), (6.5f, 110f) })
        {
            var emitter = new SceneObject("Emitter", confetti.Transform);
            emitter.Transform.Position = new Vector3(x, -5.2f, 0);
            emitter.AddComponent<ParticleEmitter>(e =>
            {
                e.Direction = direction;
                // Fixed seeds, 3 on the left and 11 on the right, give each side its own constant
                // starting point.
                e.Seed = x < 0 ? 3 : 11;
            });
        }

        // The parent is returned rather than the emitters, so one SetActive call switches both
        // sides.
        return confetti;
    }

    /// <summary>The rich-text title and its subtitle, in four languages.</summary>
    private static void Greeting(RectTransform panelRoot)
    {
        var title = Label(panelRoot, "Title", new Vector2(0, 220), new Vector2(720, 80), 46, bold: true);
        // Only the spaces between the greetings lie outside the colour tags, so the default ink
        // never shows in this title.
        title.Text = "<color=#ff5d73>Hallo!</color>  <color=#f7a400>Merhaba!</color>  <color=#2fb86a>¡Hola!</color>  <color=#4a86f0>Ça va ?</color>";
        var subtitle = Label(panelRoot, "Subtitle", new Vector2(0, 160), new Vector2(720, 44), 26, bold: false);
        subtitle.Text = "Pinsel wählen · Fırça seç · Elige un pincel · Choisis ton pinceau";
        subtitle.Color = new Color(0.45f, 0.42f, 0.55f, 1);
    }

    /// <summary>
    /// Returns the holders from left to right, which is also the order in which the director passes
    /// the highlight along.
    /// </summary>
    private static List<ButtonHolder> ToolRow(RectTransform panelRoot, Sprite disc, string content)
    {
        var tools = RectTransform.Create("Tools", panelRoot);
        tools.AnchoredPosition = new Vector2(0, 20);
        tools.SizeDelta = new Vector2(640, 150);
        var holders = new List<ButtonHolder>();
        // Colours and icons are matched by index and the loop below runs to 4, so another tool
        // needs an entry in both arrays, a higher bound and room in the row.
        var toolColors = new[] { new Color(1f, 0.36f, 0.45f, 1), new Color(1f, 0.7f, 0.15f, 1), new Color(0.25f, 0.75f, 0.45f, 1), new Color(0.3f, 0.55f, 1f, 1) };
        var icons = new[] { "brush", "pencil-line", "palette", "eraser" };
        for (var i = 0; i < 4; i++)
        {
            // Positions come out as -240, -80, 80 and 240. With buttons 120 wide, a spacing of 160
            // leaves a gap of 40.
            holders.Add(ToolButton(tools, disc, content, icons[i], toolColors[i], -240 + (i * 160)));
        }

        return holders;
    }

    private static void DoneButton(RectTransform panelRoot, Sprite rounded)
    {
        var done = RectTransform.Create("Done", panelRoot);
        done.SizeDelta = new Vector2(220, 84);
        done.AnchoredPosition = new Vector2(0, -230);
        // At slice scale 0.9 the top and bottom borders take 2 × 44 × 0.9 = 79.2, which fits the
        // button's height of 84; unscaled they would need 88.
        var background = SlicedImage(done, rounded, 0.9f, new Color(0.27f, 0.78f, 0.5f, 1));
        done.SceneObject.AddComponent<Outline>(o =>
        {
            o.EffectColor = new Color(0.12f, 0.48f, 0.28f, 0.9f);
            o.EffectDistance = new Vector2(3, 3);
        });
        done.SceneObject.AddComponent<Button>(b => b.TargetGraphic = background);
        var doneText = Label(done, "Label", Vector2.Zero, new Vector2(200, 70), 36, bold: true);
        // The tick is not among the characters FontLocator requires of a font, so its glyph
        // depends on the chosen font or one of its fallbacks.
        doneText.Text = "Fertig ✓";
        doneText.Color = Color.White;
    }

    /// <summary>The rounded card, nine-sliced at <paramref name="sliceScale"/>, tinted.</summary>
    private static Image SlicedImage(RectTransform rect, Sprite rounded, float sliceScale, Color color, bool raycastTarget = true) =>
        rect.SceneObject.AddComponent<Image>(img =>
        {
            img.Sprite = rounded;
            img.Type = ImageType.Sliced;
            img.SliceBorder = new Vector4(44);
            img.SliceScale = sliceScale;
            img.Color = color;
            img.RaycastTarget = raycastTarget;
        });

    /// <summary>
    /// Adds the background at the image's default slice scale, unlike SlicedImage, and an outline
    /// as the rim. Build calls it before the panel's children are created.
    /// </summary>
    private static void Panel(RectTransform rect, Sprite rounded, Color color, Color rim)
    {
        rect.SceneObject.AddComponent<Image>(img =>
        {
            img.Sprite = rounded;
            img.Type = ImageType.Sliced;
            img.SliceBorder = new Vector4(44);
            img.Color = color;
        });
        rect.SceneObject.AddComponent<Outline>(o =>
        {
            o.EffectColor = rim;
            o.EffectDistance = new Vector2(6, 6);
        });
    }

    /// <summary>
    /// Returns the label without text: callers set Text afterwards, and those that want another
    /// colour overwrite the ink on the returned label.
    /// </summary>
    private static RichTextLabel Label(RectTransform parent, string name, Vector2 position, Vector2 size, float fontSize, bool bold)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect.SceneObject.AddComponent<RichTextLabel>(t =>
        {
            t.FontSize = fontSize;
            t.Bold = bold;
            t.Color = _ink;
        });
    }

    /// <summary>
    /// The icon name serves twice, as the scene object's name and as the SVG file name in the
    /// content folder's icons directory.
    /// </summary>
    private static ButtonHolder ToolButton(RectTransform parent, Sprite disc, string content, string icon, Color color, float x)
    {
        var rect = RectTransform.Create(icon, parent);
        rect.SizeDelta = new Vector2(120, 120);
        rect.AnchoredPosition = new Vector2(x, 0);
        var image = rect.SceneObject.AddComponent<Image>(img =>
        {
            img.Sprite = disc;
            img.Color = color;
        });
        var outline = rect.SceneObject.AddComponent<Outline>(o =>
        {
            o.EffectColor = new Color(0.24f, 0.2f, 0.35f, 0.9f);
            o.EffectDistance = new Vector2(5, 5);
        });
        rect.SceneObject.AddComponent<Button>(b => b.TargetGraphic = image);

        var glyph = RectTransform.Create("Icon", rect);
        glyph.SizeDelta = new Vector2(72, 72);
        var sprite = SvgImages.LoadSprite(Path.Combine(content, "icons", icon + ".svg"), 144);
        glyph.SceneObject.AddComponent<Image>(img =>
        {
            img.Sprite = sprite;
            img.PreserveAspect = true;
            // The glyph lies over the disc, so it is kept out of raycasts to let a press reach the
            // disc, which is the button's target graphic.
            img.RaycastTarget = false;
        });

        // The default position repeats the one set on the rect above, and both positions share x,
        // so highlighting moves the button straight up by 26 and back without a sideways jump.
        return rect.SceneObject.AddComponent<ButtonHolder>(h =>
        {
            h.rect = rect;
            h.outline = outline;
            h.defaultAnchoredPos = new Vector2(x, 0);
            h.highlightedAnchoredPos = new Vector2(x, 26);
        });
    }

    /// <summary>
    /// The bar's centre is shifted by -40 and the bubble's by 250, so they lie 290 apart. Half
    /// widths of 230 and 45 use 275 of that and leave a gap of 15.
    /// </summary>
    private static SliderEditor SizeSlider(RectTransform parent, Sprite rounded, Sprite disc, Vector2 position)
    {
        var bar = RectTransform.Create("Size Slider", parent);
        bar.AnchoredPosition = position + new Vector2(-40, 0);
        bar.SizeDelta = new Vector2(460, 44);
        // Scale 0.5 makes the two borders take 2 × 44 × 0.5 = 44, exactly the bar's height. A
        // different height needs a different scale, here and for the fill.
        SlicedImage(bar, rounded, 0.5f, new Color(0.9f, 0.88f, 0.95f, 1));
        var slider = bar.SceneObject.AddComponent<Slider>();

        var fill = RectTransform.Create("Fill", bar);
        fill.StretchToParent();
        // The fill covers the bar, so it must not catch the pointer: the Slider component sits on
        // the bar itself.
        SlicedImage(fill, rounded, 0.5f, new Color(1f, 0.62f, 0.2f, 1), raycastTarget: false);
        slider.HandleRect = Handle(bar, disc);
        var readout = Readout(parent, disc, position + new Vector2(250, 0));

        var editor = bar.SceneObject.AddComponent<SliderEditor>(e =>
        {
            e.slider = slider;
            e.sliderFillArea = fill;
            e.sliderValueText = readout;
            // Equals the width in bar.SizeDelta; the two must change together or the fill no
            // longer matches the bar.
            e.fillAreaSizeDeltaX = 460;
            e.sliderValuePan = new Vector2(1, 10);
        });
        // Registered before the first assignment to Value, so that the starting value also goes
        // through the editor and the fill and readout do not begin out of step.
        slider.OnValueChanged.AddListener(_ => editor.EditSliderAfterValueChanged());
        // Same value as the midpoint of the director's sine, so the glide starts from here without
        // a jump.
        slider.Value = 0.55f;
        return editor;
    }

    private static RectTransform Handle(RectTransform bar, Sprite disc)
    {
        var handle = RectTransform.Create("Handle", bar);
        // Both anchors are the same point, the middle of the bar's left edge, so the handle keeps
        // its 64 by 64 size whatever the bar's width. It overhangs the 44-high bar by 10 above and
        // below.
        handle.AnchorMin = new Vector2(0, 0.5f);
        handle.AnchorMax = new Vector2(0, 0.5f);
        handle.SizeDelta = new Vector2(64, 64);
        handle.SceneObject.AddComponent<Image>(img =>
        {
            img.Sprite = disc;
            img.RaycastTarget = false;
        });
        handle.SceneObject.AddComponent<Outline>(o =>
        {
            o.EffectColor = new Color(1f, 0.5f, 0.1f, 1);
            o.EffectDistance = new Vector2(4, 4);
        });
        return handle;
    }

    /// <summary>The blue bubble beside the slider that shows its value.</summary>
    private static RichTextLabel Readout(RectTransform parent, Sprite disc, Vector2 position)
    {
        var bubble = RectTransform.Create("Readout", parent);
        bubble.AnchoredPosition = position;
        bubble.SizeDelta = new Vector2(90, 90);
        bubble.SceneObject.AddComponent<Image>(img =>
        {
            img.Sprite = disc;
            img.Color = new Color(0.3f, 0.55f, 1f, 1);
        });
        // The inner label is returned, not the bubble, because the slider editor needs the text to
        // write the value into.
        var readout = Label(bubble, "Value", Vector2.Zero, new Vector2(80, 70), 44, bold: true);
        readout.Color = Color.White;
        return readout;
    }

    /// <summary>The showcase's panel: slides in from the left, out to the right.</summary>
    private sealed class SlidingPanel : UIPanel
    {
        /// <summary>
        /// The offset has to exceed half the canvas width plus 390, half the panel's width, or part
        /// of the panel is already in view when the slide starts.
        /// </summary>
        public override void Open(float duration, Action? onFullyOpened) => SlideIn(new Vector2(-1200, 0), duration, onFullyOpened);

        public override void Close(float duration, Action? onFullyClosed) => SlideOut(new Vector2(1200, 0), duration, onFullyClosed);
    }

    /// <summary>Plays the page: opens the panel, passes the highlight along, glides the slider, fires confetti.</summary>
    private sealed class ShowcaseDirector : Component
    {
        /// <summary>
        /// Sum of the frame times in seconds since the first Update; the highlight, slider and
        /// confetti timing are all computed from it.
        /// </summary>
        private float _clock;
        /// <summary>
        /// Index into Holders of the lit button, or -1 while none has been lit yet.
        /// </summary>
        private int _highlighted = -1;

        public UIPanel Panel { get; set; } = null!;

        /// <summary>
        /// Must hold at least one entry by the first Update, which takes a remainder by its Count.
        /// </summary>
        public List<ButtonHolder> Holders { get; set; } = new();

        public Slider Slider { get; set; } = null!;

        public SceneObject Confetti { get; set; } = null!;

        protected override void OnFirstFrame()
        {
            // Off until the panel has fully opened, so the first burst comes from the activation
            // in the callback below.
            Confetti.SetActive(false);
            PointerDisablerCanvas.Instance!.IsActive = true;
            Panel.Open(0.8f, () =>
            {
                PointerDisablerCanvas.Instance!.IsActive = false;
                Confetti.SetActive(true);
            });
        }

        protected override void Update()
        {
            _clock += World.Time.DeltaTime;
            // Each button has 1.2 seconds. With four holders, a clock of 3.0 gives 2, and 5.0
            // gives 4 % 4 = 0, back at the first.
            var step = (int)(_clock / 1.2f) % Holders.Count;
            // Waiting until 0.9 lets the 0.8-second slide finish first, so the first button's
            // opening turn lasts only from 0.9 to 1.2.
            if (step != _highlighted && _clock > 0.9f)
            {
                if (_highlighted >= 0)
                {
                    Holders[_highlighted].Highlighted = false;
                }

                _highlighted = step;
                Holders[step].Highlighted = true;
            }

            // Swings between 0.15 and 0.95, one full cycle taking 2π / 0.8, about 7.9 seconds.
            // Being assigned every frame, it replaces any value dragged in by hand.
            Slider.Value = 0.55f + (0.4f * MathF.Sin(_clock * 0.8f));
            // The remainder is smaller than the frame time just after the clock passes a multiple
            // of 5. For instance, 9.990 plus a frame of 0.016 gives 10.006, and 0.006 is below
            // 0.016.
            if (_clock % 5f < World.Time.DeltaTime && _clock > 5)
            {
                // The object is already active at this point, so it has to go off and on again to
                // restart the emitters.
                Confetti.SetActive(false);
                Confetti.SetActive(true);
            }
        }
    }
}
