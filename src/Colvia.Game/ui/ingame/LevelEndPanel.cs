using System.Numerics;
using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Animation;
using Colvia.Engine.Graphics;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;
using Colvia.Localization;
using Colvia.SceneManagement;
using Colvia.Services.Printing;
using QumoUtilities.NativeShare;

namespace Colvia.UserInterface;

/// <summary>
/// The finished picture after the confetti, with share, save-to-pictures and next. Its entrance is the clip
/// "anim_LevelEnd_Enable", whose end event (through the animation event handler) unblocks touches; its exit
/// slides it up. It owns the thumbnail texture it shows and destroys it when it closes.
/// </summary>
public sealed class LevelEndPanel : UIPanel
{
    public const string EnableClip = "anim_LevelEnd_Enable";

    /// <summary>Seconds the exit slide takes, whatever the caller asks.</summary>
    public const float CloseSeconds = 1f;

    public RawImage levelTumbnailImage = null!;
    public ClipPlayer anim = null!;
    public AnimationEventHandler animEventHandler = null!;
    public LevelDataHolder levelDataHolder = null!;
    public SavedImageFeedbackPanel savedImageFeedbackPanel = null!;

    /// <summary>Shown over the picture when its save could not reach the disk.</summary>
    public NotKeptBadge? notKeptBadge;

    /// <summary>Offers the painting or its unpainted page to print, after the grown-up check.</summary>
    public PrintChooserPanel? printChooser;

    private Action? _onTumbnailSettled;
    private bool _ownsThumbnail;

    /// <summary>
    /// Asks the level for the thumbnail of its painting (once its save has ended: the saved one, or the one kept in
    /// memory with the not-kept sign when it could not be written); the callback runs once it is shown (blank when
    /// there is none).
    /// </summary>
    public void SetLevelTemplateImage(LevelData level, Action? onTumbnailSettled)
    {
        ArgumentNullException.ThrowIfNull(level);
        _onTumbnailSettled = onTumbnailSettled;

        // The built-in thumbnail is shared and never destroyed; it is the one that cannot be read back.
        level.GetTumbnailTexture(texture =>
        {
            notKeptBadge?.Show(level.HasUnsavedPainting);
            TumbnailReceived(texture, texture is { IsReadable: true });
        });
    }

    /// <inheritdoc />
    public override void Open(float duration, Action? onFullyOpened)
    {
        IsOpen = true;
        rootCanvas.Enabled = true;
        rootRect.AnchoredPosition = Vector2.Zero;
        rootRect.SceneObject.SetActive(true);
        animEventHandler.AnimEvent = () =>
        {
            TouchBlocking.Set(false, nameof(LevelEndPanel));
            onFullyOpened?.Invoke();
        };
        anim.Play(EnableClip);
    }

    /// <inheritdoc />
    public override void Close(float duration, Action? onFullyClosed)
    {
        IsOpen = false;
        var h = rootRect.Rect.Height;
        Tweens.AnchoredPosition(rootRect, new Vector2(0, h), CloseSeconds).OnComplete(() =>
        {
            if (!IsOpen)
            {
                rootCanvas.Enabled = false;
                rootRect.SceneObject.SetActive(false);
                ReleaseThumbnail();
            }

            TouchBlocking.Set(false, nameof(LevelEndPanel));
            onFullyClosed?.Invoke();
        });
    }

    /// <summary>Share button: the saved thumbnail goes to the share chooser.</summary>
    public void ButtonShareDrawedImage()
    {
        if (NotOnDisk())
        {
            return;
        }

        var path = levelDataHolder.CurrentLevelData?.LevelTumbnailPath;
        var title = Language.GetContent("share_popup_title") ?? "";
        try
        {
            QumoNativeShareHandler.SharePngImage(path ?? "", title, title, Language.GetContent("share_message") ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Error("The picture could not be shared: " + e.Message);
            savedImageFeedbackPanel.ShowFailure();
        }
    }

    /// <summary>Save button: the saved thumbnail is copied into the pictures folder, and the child sees how it went.</summary>
    public void ButtonSaveDrawedImage()
    {
        if (NotOnDisk())
        {
            return;
        }

        var level = levelDataHolder.CurrentLevelData;
        try
        {
            NativeGalleryHandler.SaveImageToGallery(level?.LevelTumbnailPath ?? "", level?.Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("The picture could not be saved to the pictures folder: " + e.Message);
            savedImageFeedbackPanel.ShowFailure();
            return;
        }

        if (levelTumbnailImage.Texture is { } shown)
        {
            savedImageFeedbackPanel.Show(shown);
        }
        else
        {
            // Saved, but there is nothing to show it with: a missing thumbnail counts as a failure to the child.
            savedImageFeedbackPanel.ShowFailure();
        }
    }

    /// <summary>Print button: a grown-up prints the painting (once it is on the disk) or the page to colour on paper.</summary>
    public void ButtonPrint()
    {
        if (levelDataHolder.CurrentLevelData is not { } level || printChooser is null)
        {
            Log.Warning("There is no picture or no print card to print with.");
            return;
        }

        var painting = level.HasUnsavedPainting ? null : PrintSources.PaintingFile(Colvia.Profiles.ChildPlaces.PaintingFolder(World), level);
        var page = PictureCatalogue.Current is { } levels ? PrintSources.PageFile(levels, level) : null;
        printChooser.Ask(new PrintRequest(level.Name, painting, page, levelTumbnailImage.Texture, level.GetDefaultTumbnail()));
    }

    // A painting that lives only in memory has no file to hand on: the one on disk is an older painting.
    private bool NotOnDisk()
    {
        if (levelDataHolder.CurrentLevelData is not { HasUnsavedPainting: true } level)
        {
            return false;
        }

        Log.Warning("The painting of level '" + level.levelImageID + "' is not on the disk; there is nothing to share or save yet.");
        savedImageFeedbackPanel.ShowFailure();
        return true;
    }

    private void TumbnailReceived(Texture? texture, bool owned)
    {
        if (IsDestroyed)
        {
            if (owned)
            {
                Destroy(texture);
            }

            return;
        }

        ReleaseThumbnail();
        levelTumbnailImage.Texture = texture;
        levelTumbnailImage.Enabled = texture is not null;
        _ownsThumbnail = owned && texture is not null;
        var settled = _onTumbnailSettled;
        _onTumbnailSettled = null;
        settled?.Invoke();
    }

    private void ReleaseThumbnail()
    {
        var texture = levelTumbnailImage.Texture;
        levelTumbnailImage.Texture = null;
        if (_ownsThumbnail && texture is not null)
        {
            Destroy(texture);
        }

        _ownsThumbnail = false;
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => ReleaseThumbnail();
}
