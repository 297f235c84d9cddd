using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Localization;
using QumoTools.AudioManagement;

namespace Colvia.Authoring;

/// <summary>Small builders for the authored interface: rectangles, canvases, cards, icons, labels and round buttons.</summary>
internal static class UiBuild
{
    public static Vector2 Centre { get; } = new(0.5f, 0.5f);

    /// <summary>A new interface element placed by anchors, pivot, position and size.</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, parent, rect);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A new element covering its whole parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, parent, rect);
        rect.StretchToParent();
        return rect;
    }

    /// <summary>
    /// A top canvas over the screen, made for the reference resolution. It never scales below one unit a pixel,
    /// so every button keeps at least its 1280 by 800 size and smaller windows lay out in more units instead.
    /// </summary>
    public static Canvas RootCanvas(string name, int sortOrder)
    {
        var rect = new RectTransform();
        var o = new SceneObject(name, null, rect);
        return o.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.MinimumScale = 1;
        });
    }

    /// <summary>A canvas inside another one (switched on and off by a panel).</summary>
    public static Canvas NestedCanvas(RectTransform rect) => rect.SceneObject.AddComponent<Canvas>();

    public static Image Card(RectTransform rect, Color color, float cornerScale = 1f) => rect.SceneObject.AddComponent<Image>(i =>
    {
        i.Sprite = Shapes.Card(rect.SceneObject.World);
        i.Type = ImageType.Sliced;
        i.SliceBorder = new Vector4(Shapes.CardRadius);
        i.SliceScale = cornerScale;
        i.Color = color;
    });

    public static Image Circle(RectTransform rect, Color color) => rect.SceneObject.AddComponent<Image>(i =>
    {
        i.Sprite = Shapes.Circle(rect.SceneObject.World);
        i.Color = color;
    });

    /// <summary>A sprite shown whole in its rectangle (kept to its shape), clear while there is none.</summary>
    public static Image SpriteImage(RectTransform rect, Sprite? sprite, bool raycast = false) => rect.SceneObject.AddComponent<Image>(i =>
    {
        i.Sprite = sprite;
        i.PreserveAspect = true;
        i.RaycastTarget = raycast;
        i.Color = sprite is null ? Color.Clear : Color.White;
    });

    /// <summary>A label that shows the current language's text for <paramref name="key"/>.</summary>
    public static TextLabel Label(RectTransform rect, string key, float fontSize, Color color, string fallback = "")
    {
        var label = rect.SceneObject.AddComponent<TextLabel>(t =>
        {
            t.Text = fallback;
            t.FontSize = fontSize;
            t.Bold = true;
            t.Color = color;
        });
        rect.SceneObject.AddComponent<LocalizedText>(l => l.sheetContentTitle = key);
        return label;
    }

    /// <summary>A round coloured button with an icon on it.</summary>
    public static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color color, Sprite? icon, Action? onClick)
    {
        var rect = Rect(name, parent, anchor, position, new Vector2(diameter), Centre);
        var background = Circle(rect, color);
        var iconRect = Rect("Icon", rect, Centre, Vector2.Zero, new Vector2(diameter * 0.62f));
        SpriteImage(iconRect, icon);
        var button = Button(rect, background);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>
    /// A button on the element with the click sound on its object. Every button of the game is made here, so
    /// every one of them clicks; with <paramref name="playClick"/> false the sound is left for the button's
    /// own component to play (a category card plays it after its action).
    /// </summary>
    public static Button Button(RectTransform rect, Graphic? target, bool playClick = true)
    {
        var button = rect.SceneObject.AddComponent<Button>(b => b.TargetGraphic = target);
        var sound = rect.SceneObject.AddComponent<CustomAudioPlayer>(p => p.customAudioClip = GameSounds.Current.Click);
        if (playClick)
        {
            button.OnClick.AddListener(sound.Play);
        }

        return button;
    }

    public static Color Hex(string hex)
    {
        var v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new Color(((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f, 1f);
    }
}
