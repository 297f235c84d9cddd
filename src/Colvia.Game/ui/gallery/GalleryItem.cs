using System.Globalization;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// One painting in the gallery: its saved thumbnail, large, with the date in small print. A thumbnail that is
/// missing or cannot be read shows the placeholder instead; the entry is still there to tap or delete.
/// It owns the texture it loaded and destroys it with itself.
/// </summary>
public sealed class GalleryItem : Component
{
    public RawImage picture = null!;
    public SceneObject placeholder = null!;
    public TextLabel date = null!;

    private Texture? _loaded;

    public GalleryEntry? Entry { get; private set; }

    /// <summary>True once the thumbnail has answered (shown, or the placeholder).</summary>
    public bool IsSettled { get; private set; }

    /// <summary>True when the placeholder stands in for the picture.</summary>
    public bool ShowsPlaceholder => placeholder.ActiveSelf;

    /// <summary>The texture shown, for the print card and the delete question (owned here).</summary>
    public Texture? Shown => _loaded;

    internal void Show(GalleryEntry entry)
    {
        Entry = entry;
        date.Text = entry.SavedAt is { } when ? when.ToLocalTime().ToString("d", CultureInfo.CurrentCulture) : "";
        picture.Enabled = false;
        placeholder.SetActive(false);
        if (entry.ThumbnailFile is not { } file || entry.Level.dataStorer is not { } storer)
        {
            Settle(null);
            return;
        }

        // Read at half size: the gallery shows it at about that, and the file stays the full painting's.
        storer.LoadTextureFromDiskAsync(file, ImageLimits.Any, Settle, halved: true);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_loaded is not null)
        {
            Destroy(_loaded);
            _loaded = null;
        }
    }

    private void Settle(Texture? texture)
    {
        if (IsDestroyed)
        {
            if (texture is not null)
            {
                Destroy(texture);
            }

            return;
        }

        _loaded = texture;
        picture.Texture = texture;
        picture.Enabled = texture is not null;
        placeholder.SetActive(texture is null);
        IsSettled = true;
    }
}
