using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using Colvia.Engine.UI;
using Colvia.Profiles;

namespace Colvia.UserInterface;

/// <summary>
/// A new child's place: pick an animal and a colour (no reading needed), see them together, then the big tick. A
/// grown-up may type a name on the keyboard while the card shows (letters, digits, spaces; backspace takes one back).
/// </summary>
public sealed class AddChildCard : Component
{
    public SceneObject root = null!;
    public Image previewRing = null!;
    public Image? previewInside;
    public Image previewArt = null!;
    public Image[] colourRings = [];
    public Image[] animalRings = [];

    /// <summary>The animals' pictures, drawn when the card first shows (not at every start).</summary>
    public Image[] animalArts = [];

    public Func<string, Sprite?> animalArt = _ => null;

    /// <summary>The name typed so far, or a grey hint while there is none.</summary>
    public TextLabel nameText = null!;

    public string nameHint = "";

    private Action<string, string, string>? _onDone;

    public string Animal { get; private set; } = ChildLooks.Animals[0];

    public string Colour { get; private set; } = ChildLooks.Colours[0];

    public string ChildName { get; private set; } = "";

    public bool IsShown => root.ActiveSelf;

    public void Show(string animal, string colour, Action<string, string, string> onDone)
    {
        _onDone = onDone;
        root.SetActive(true);
        (Animal, Colour, ChildName) = (animal, colour, "");
        Refresh();
    }

    /// <summary>A character typed while the card shows.</summary>
    public void Typed(char character)
    {
        if (!IsShown)
        {
            return;
        }

        if (character == '\b')
        {
            ChildName = ChildName.Length > 0 ? ChildName[..^1] : "";
        }
        else if ((char.IsLetterOrDigit(character) || character is ' ' or '-' or '\'') && ChildName.Length < MaxName && !(character == ' ' && ChildName.Length == 0))
        {
            ChildName += character;
        }

        Refresh();
    }

    public void PickAnimal(int index)
    {
        Animal = ChildLooks.Animals[index];
        Refresh();
    }

    public void PickColour(int index)
    {
        Colour = ChildLooks.Colours[index];
        Refresh();
    }

    public const int MaxName = 16;

    public void ButtonDone()
    {
        var done = _onDone;
        Hide();
        done?.Invoke(Animal, Colour, ChildName.Trim());
    }

    public void Hide()
    {
        _onDone = null;
        root.SetActive(false);
    }

    protected override void OnCreated() => root.SetActive(false);

    protected override void OnEnabled() => TypedText.Of(World).Typed += Typed;

    protected override void OnDisabled() => TypedText.Of(World).Typed -= Typed;

    private void Refresh()
    {
        var colour = ChildSlot.Colour(Colour);
        previewRing.Color = colour;
        previewInside?.Color = ChildSlot.Pale(colour);
        previewArt.Sprite = animalArt(Animal);
        previewArt.Color = Color.White;
        nameText.Text = ChildName.Length > 0 ? ChildName : nameHint;
        nameText.Color = ChildName.Length > 0 ? new Color(0.17f, 0.17f, 0.17f, 1) : new Color(0.6f, 0.6f, 0.65f, 1);
        for (var i = 0; i < colourRings.Length; i++)
        {
            // The chosen colour wears a dark ring.
            colourRings[i].Color = ChildLooks.Colours[i] == Colour ? new Color(0.17f, 0.17f, 0.17f, 1) : Color.White;
        }

        for (var i = 0; i < animalArts.Length; i++)
        {
            animalArts[i].Sprite ??= animalArt(ChildLooks.Animals[i]);
            animalArts[i].Color = Color.White;
        }

        for (var i = 0; i < animalRings.Length; i++)
        {
            animalRings[i].Color = ChildLooks.Animals[i] == Animal ? colour : Color.White;
        }
    }
}
