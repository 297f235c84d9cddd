using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>One child's big button on the who-is-painting screen: their animal on a ring of their colour, their name if a grown-up gave one.</summary>
public sealed class ChildSlot : Component
{
    public SceneObject root = null!;
    public Image ring = null!;
    public Image inside = null!;
    public Image art = null!;
    public TextLabel name = null!;
    public SceneObject removeButton = null!;

    /// <summary>The art of each animal, by name.</summary>
    public Func<string, Sprite?> animalArt = _ => null;

    public void Show(Colvia.Profiles.ChildProfile child, bool grownUp)
    {
        ArgumentNullException.ThrowIfNull(child);
        root.SetActive(true);
        ring.Color = Colour(child.Colour);
        inside.Color = Pale(ring.Color);
        art.Sprite = animalArt(child.Animal);
        art.Color = Color.White;
        name.Text = child.Name;
        removeButton.SetActive(grownUp);
    }

    public void Hide() => root.SetActive(false);

    /// <summary>The colour mixed mostly with white, for the ground the animal stands on.</summary>
    public static Color Pale(Color c) => new(0.8f + (0.2f * c.R), 0.8f + (0.2f * c.G), 0.8f + (0.2f * c.B), 1);

    public static Color Colour(string hex)
    {
        var v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new Color(((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f, 1f);
    }
}
