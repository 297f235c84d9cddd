using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>A category button: shows its play badge, and on click runs its configured action, then the click sound.</summary>
public sealed class ModHolder : Component
{
    public Button modButton = null!;
    public SceneObject playImage = null!;
    public UIEvent onModClicked = new();

    protected override void OnEnabled()
    {
        playImage.SetActive(true);
        modButton.OnClick.RemoveListener(InvokeModClicked);
        modButton.OnClick.RemoveListener(PlayClickSound);
        modButton.OnClick.AddListener(InvokeModClicked);
        modButton.OnClick.AddListener(PlayClickSound);
    }

    private void InvokeModClicked() => onModClicked.Invoke();

    private void PlayClickSound() => GetComponent<IClickSound>()?.Play();
}
