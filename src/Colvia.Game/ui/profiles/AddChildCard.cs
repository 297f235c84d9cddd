using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Profiles;

namespace Colvia.UserInterface;

/// <summary>A new child's place: pick an animal and a colour (no reading needed), see them together, then the big tick.</summary>
public sealed class AddChildCard : Component
{
    public SceneObject root = null!;
    public Image previewRing = null!;
    public Image previewArt = null!;
    public Image[] colourRings = [];
    public Image[] animalRings = [];

    /// <summary>The animals' pictures, drawn when the card first shows (not at every start).</summary>
    public Image[] animalArts = [];

    public Func<string, Sprite?> animalArt = _ => null;

    private Action<string, string>? _onDone;

    public string Animal { get; private set; } = ChildLooks.Animals[0];

    public string Colour { get; private set; } = ChildLooks.Colours[0];

    public bool IsShown => root.ActiveSelf;

    public void Show(string animal, string colour, Action<string, string> onDone)
    {
        _onDone = onDone;
        root.SetActive(true);
        (Animal, Colour) = (animal, colour);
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

    public void ButtonDone()
    {
        var done = _onDone;
        Hide();
        done?.Invoke(Animal, Colour);
    }

    public void Hide()
    {
        _onDone = null;
        root.SetActive(false);
    }

    protected override void OnCreated() => root.SetActive(false);

    private void Refresh()
    {
        var colour = ChildSlot.Colour(Colour);
        previewRing.Color = colour;
        previewArt.Sprite = animalArt(Animal);
        previewArt.Color = Color.White;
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
