using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Data;
using Colvia.LevelSystem;

namespace Colvia.UserInterface;

/// <summary>One picture on the menu: its current thumbnail and a play button that opens it.</summary>
public sealed class DrawingTableController : Component
{
    public LevelData? dependentLevel;
    public RawImage levelTumbnailImage = null!;
    public Button tablePlayButton = null!;
    public LevelCompleted onLevelImagePaintCompleted = null!;
    public DrawingTableButtonPressed onDrawingTableButtonPressed = null!;

    /// <summary>When the menu is back, a picture kept without finishing it (home) shows its new thumbnail.</summary>
    public MenuTransitionEnded? onMenuTransitionEnded;

    private Action? _onInitialized;
    private LevelImageData? _shownRecord;

    /// <summary>Runs once after the next thumbnail result.</summary>
    internal Action? OnInitialized
    {
        set => _onInitialized = value;
    }

    public void TrySetLevelTumbnail()
    {
        if (dependentLevel != null)
        {
            RequestThumbnail();
            return;
        }

        levelTumbnailImage.Texture = null;
        tablePlayButton.Interactable = false;
        RunInitialized();
    }

    public void DrawingTablePlayButton() => onDrawingTableButtonPressed.Broadcast(dependentLevel);

    /// <summary>A new texture of the given size holding the source scaled to fill it, compressed; the caller owns it.</summary>
    public Texture CopyTexture(TextureBase source, (int Width, int Height) resultSize)
    {
        var (w, h) = resultSize;
        var result = new Texture(w, h);
        var target = RenderTarget.GetTemporary(new RenderTargetDescriptor(w, h, GraphicsFormat.Rgba8UNorm, 0, EnableRandomWrite: true));
        target.EnableRandomWrite = true;
        target.Create();
        Graphics.Blit(source, target);
        result.ReadPixels(target, new Rect(0, 0, w, h), 0, 0);
        result.Compress();
        result.Apply();
        RenderTarget.ReleaseTemporary(target);
        return result;
    }

    public void TryDisplayPaintedLevelImage(LevelData levelData)
    {
        if (levelData != null && levelData == dependentLevel)
        {
            StartRoutine(RefreshAfterSave());
        }
    }

    /// <summary>Shows the thumbnail of the level data's record when it is not the one shown.</summary>
    public void RefreshIfSavedSince()
    {
        if (dependentLevel != null && !ReferenceEquals(dependentLevel!.LevelImageData, _shownRecord))
        {
            RequestThumbnail();
        }
    }

    protected override void OnEnabled()
    {
        onLevelImagePaintCompleted.RegisterListener<LevelData>(TryDisplayPaintedLevelImage);
        onMenuTransitionEnded?.RegisterListener(RefreshIfSavedSince);
    }

    protected override void OnDisabled()
    {
        onLevelImagePaintCompleted.RemoveListener<LevelData>(TryDisplayPaintedLevelImage);
        onMenuTransitionEnded?.RemoveListener(RefreshIfSavedSince);
    }

    protected override void OnDestroyed() => ReleaseShown();

    private IEnumerator<Wait> RefreshAfterSave()
    {
        yield return Wait.Seconds(1);
        RequestThumbnail();
    }

    private void RequestThumbnail()
    {
        _shownRecord = dependentLevel?.LevelImageData;
        // The saved thumbnail is twice the table's: read at half size, it needs no scaled copy.
        dependentLevel?.GetTumbnailTexture(OnTumbnailReceived, halved: true);
    }

    private void OnTumbnailReceived(Texture? texture)
    {
        if (IsDestroyed)
        {
            // The menu went away while a saved thumbnail was still being read.
            if (texture != null && texture!.IsReadable)
            {
                Destroy(texture);
            }

            return;
        }

        ReleaseShown();
        if (texture == null)
        {
            tablePlayButton.Interactable = false;
        }
        else if (texture!.IsReadable && (texture.Width, texture.Height) == (LevelData.TableThumbnailSize, LevelData.TableThumbnailSize))
        {
            texture.Compress();
            levelTumbnailImage.Texture = texture;
            ShowImage();
        }
        else if (texture.IsReadable)
        {
            levelTumbnailImage.Texture = CopyTexture(texture, (LevelData.TableThumbnailSize, LevelData.TableThumbnailSize));
            ShowImage();
            Destroy(texture);
        }
        else
        {
            levelTumbnailImage.Texture = texture;
            ShowImage();
        }

        RunInitialized();
    }

    private void ShowImage()
    {
        levelTumbnailImage.Enabled = true;
        tablePlayButton.Interactable = true;
    }

    /// <summary>Lets go of the texture shown now: a copy made here is destroyed, a shared default thumbnail released.</summary>
    private void ReleaseShown()
    {
        var shown = levelTumbnailImage.Texture;
        levelTumbnailImage.Texture = null;
        if (shown == null)
        {
            return;
        }

        if (shown is Texture { IsReadable: true })
        {
            Destroy(shown);
        }
        else
        {
            Resources.Unload(shown!);
        }
    }

    private void RunInitialized()
    {
        var initialized = _onInitialized;
        _onInitialized = null;
        initialized?.Invoke();
    }
}
