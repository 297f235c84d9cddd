using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.UI;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>Lines start at the left edge, the first at the top.</summary>
    UpperLeft,

    /// <summary>Lines centred across, the first at the top.</summary>
    UpperCenter,

    /// <summary>Lines end at the right edge, the first at the top.</summary>
    UpperRight,

    /// <summary>Lines start at the left edge, the block centred up and down.</summary>
    MiddleLeft,

    /// <summary>Lines centred both ways (buttons and titles).</summary>
    MiddleCenter,

    /// <summary>Lines end at the right edge, the block centred up and down.</summary>
    MiddleRight,

    /// <summary>Lines start at the left edge, the last at the bottom.</summary>
    LowerLeft,

    /// <summary>Lines centred across, the last at the bottom.</summary>
    LowerCenter,

    /// <summary>Lines end at the right edge, the last at the bottom.</summary>
    LowerRight,
}

/// <summary>A text label: the host lays it out in the element's rectangle with the system font.</summary>
public class TextLabel : Graphic
{
    private string _text = "";

    /// <summary>Creates a label that takes no pointers (labels sit on buttons).</summary>
    public TextLabel() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => _text;
        set => FrameChanges.Set(ref _text, value);
    }

    /// <summary>Font size in layout units.</summary>
    public float FontSize { get; set; } = 32;

    /// <summary>Bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Placement inside the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>The smallest size <see cref="ShrinkToFit"/> goes down to.</summary>
    public float MinFontSize { get; set; } = 12;

    /// <summary>True when <c>&lt;color=…&gt;</c> and <c>&lt;b&gt;</c> mark-up is read rather than shown.</summary>
    public virtual bool SupportsRichText => false;

    /// <summary>The text as coloured runs, ready to lay out.</summary>
    public IReadOnlyList<TextRun> Runs() => SupportsRichText
        ? RichText.Parse(Text, DrawColor, Bold)
        : [new TextRun(Text, DrawColor, Bold)];
}

/// <summary>A label that reads rich-text mark-up: <c>&lt;color=#ff8800&gt;…&lt;/color&gt;</c>, colour names, <c>&lt;b&gt;…&lt;/b&gt;</c>.</summary>
public sealed class RichTextLabel : TextLabel
{
    /// <inheritdoc />
    public override bool SupportsRichText => true;
}
