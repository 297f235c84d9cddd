using System.Numerics;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Animation;
using Colvia.Engine.Graphics;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;
using Colvia.Localization;
using Colvia.SceneManagement;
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

    private Action? _onTumbnailSettled;
    private bool _ownsThumbnail;

    /// <summary>Asks the level for its saved thumbnail; the callback runs once it is shown (blank when there is none).</summary>
    public void SetLevelTemplateImage(LevelData level, Action? onTumbnailSettled)
    {
        ArgumentNullException.ThrowIfNull(level);
        _onTumbnailSettled = onTumbnailSettled;

        // Without a saved record the level answers with its built-in thumbnail, which is shared and never destroyed.
        var saved = level.LevelImageData is not null;
        level.GetTumbnailTexture(texture => TumbnailReceived(texture, saved));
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
