using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Profiles;

namespace Colvia.UserInterface;

/// <summary>The grown-up's question before a child is removed (asked twice), and afterwards where the paintings went.</summary>
public sealed class ProfileQuestion : Component
{
    public SceneObject root = null!;
    public Image ring = null!;
    public Image art = null!;
    public TextLabel text = null!;
    public SceneObject yesButton = null!;
    public SceneObject noButton = null!;
    public SceneObject okButton = null!;

    public Func<string, Sprite?> animalArt = _ => null;

    private Action? _onYes;

    public bool IsShown => root.ActiveSelf;

    public void Ask(ChildProfile child, string question, Action onYes)
    {
        Show(child, question);
        _onYes = onYes;
        yesButton.SetActive(true);
        noButton.SetActive(true);
        okButton.SetActive(false);
    }

    public void Tell(ChildProfile child, string message)
    {
        Show(child, message);
        _onYes = null;
        yesButton.SetActive(false);
        noButton.SetActive(false);
        okButton.SetActive(true);
    }

    public void ButtonYes()
    {
        var yes = _onYes;
        Hide();
        yes?.Invoke();
    }

    public void Hide()
    {
        _onYes = null;
        root.SetActive(false);
    }

    protected override void OnCreated() => root.SetActive(false);

    private void Show(ChildProfile child, string message)
    {
        root.SetActive(true);
        ring.Color = ChildSlot.Colour(child.Colour);
        art.Sprite = animalArt(child.Animal);
        art.Color = Color.White;
        text.Text = message;
    }
}
