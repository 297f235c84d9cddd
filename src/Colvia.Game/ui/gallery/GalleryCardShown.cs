using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;

namespace Colvia.UserInterface;

/// <summary>
/// Shows the gallery's card among the categories once there is a painting, as the imported pages' card shows
/// once there is a page: a first start's menu stays as it was. Looked at whenever the menu comes back.
/// </summary>
public sealed class GalleryCardShown : Component
{
    public SceneObject card = null!;

    public MenuTransitionStarted onMenuTransitionStarted = null!;

    /// <summary>Every picture that may have been painted.</summary>
    public Func<IEnumerable<LevelData>> levels = () => [];

    /// <summary>Places the cards again after the card came or went.</summary>
    public Action? rearrange;

    public void Refresh()
    {
        var shown = levels().Any(l => l.LevelImageData is not null);
        if (shown != card.ActiveSelf)
        {
            card.SetActive(shown);
            rearrange?.Invoke();
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        onMenuTransitionStarted.RegisterListener(Refresh);
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => onMenuTransitionStarted.RemoveListener(Refresh);
}
