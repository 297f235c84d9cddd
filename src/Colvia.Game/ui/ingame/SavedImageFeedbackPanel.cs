using Colvia.Engine;
using Colvia.Engine.Animation;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.SceneManagement;

namespace Colvia.UserInterface;

/// <summary>
/// The small overlay that tells the child how a save went: the saved picture with a check mark, or a sad
/// face when it could not be kept. It blocks touches from showing until its clip's end event hides it.
/// </summary>
public sealed class SavedImageFeedbackPanel : Component
{
    public ClipPlayer anim = null!;
    public RawImage savedImage = null!;

    /// <summary>Shown with the saved picture.</summary>
    public SceneObject? savedMark;

    /// <summary>Shown instead of the picture when the save failed.</summary>
    public SceneObject? sadFace;

    /// <summary>True while the overlay is up.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>True while the overlay shows the sad face.</summary>
    public bool IsShowingFailure => IsShown && sadFace is { ActiveSelf: true };

    /// <summary>Shows the saved picture.</summary>
    public void Show(TextureBase image)
    {
        savedImage.Texture = image;
        savedImage.Enabled = true;
        ShowWith(saved: true);
    }

    /// <summary>Shows the sad face: the picture could not be kept.</summary>
    public void ShowFailure()
    {
        savedImage.Texture = null;
        savedImage.Enabled = false;
        ShowWith(saved: false);
    }

    /// <summary>Takes the overlay away and gives touches back (the clip's end event calls this).</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
        savedImage.Texture = null;
        TouchBlocking.Set(false, nameof(SavedImageFeedbackPanel));
    }

    /// <inheritdoc />
    protected override void OnCreated() => SceneObject.SetActive(false);

    private void ShowWith(bool saved)
    {
        savedMark?.SetActive(saved);
        sadFace?.SetActive(!saved);
        TouchBlocking.Set(true, nameof(SavedImageFeedbackPanel));
        SceneObject.SetActive(true);
        anim.Play();
    }
}
