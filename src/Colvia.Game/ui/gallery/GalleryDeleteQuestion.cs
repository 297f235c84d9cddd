using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// The clear question before a painting is deleted: the painting itself, "Delete this painting? It cannot be
/// brought back.", a red delete button and a green keep button. Only a grown-up, past the check, sees it.
/// </summary>
public sealed class GalleryDeleteQuestion : Component
{
    public const string QuestionKey = "gallery_delete_question";

    public SceneObject root = null!;
    public RawImage preview = null!;

    private Action? _onDelete;

    public bool IsShown => root.ActiveSelf;

    public void Show(TextureBase? painting, Action onDelete)
    {
        _onDelete = onDelete;
        preview.Texture = painting;
        preview.Enabled = painting is not null;
        root.SetActive(true);
    }

    public void ButtonDelete()
    {
        var delete = _onDelete;
        Hide();
        delete?.Invoke();
    }

    public void Hide()
    {
        _onDelete = null;
        preview.Texture = null;
        root.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnCreated() => root.SetActive(false);
}
