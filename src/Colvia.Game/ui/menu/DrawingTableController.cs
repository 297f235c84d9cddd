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
    public const int ThumbnailSize = 512;

    public LevelData? dependentLevel;
    public RawImage levelTumbnailImage = null!;
    public Button tablePlayButton = null!;
    public LevelCompleted onLevelImagePaintCompleted = null!;
    public DrawingTableButtonPressed onDrawingTableButtonPressed = null!;

    private Action? _onInitialized;

    /// <summary>Runs once after the next thumbnail result.</summary>
    internal Action? OnInitialized
    {
        set => _onInitialized = value;
    }

    public void TrySetLevelTumbnail()
    {
        if (dependentLevel != null)
        {
            dependentLevel!.GetTumbnailTexture(OnTumbnailReceived);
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

    protected override void OnEnabled() => onLevelImagePaintCompleted.RegisterListener<LevelData>(TryDisplayPaintedLevelImage);

    protected override void OnDisabled() => onLevelImagePaintCompleted.RemoveListener<LevelData>(TryDisplayPaintedLevelImage);

    protected override void OnDestroyed() => ReleaseShown();

    private IEnumerator<Wait> RefreshAfterSave()
    {
        yield return Wait.Seconds(1);
        dependentLevel?.GetTumbnailTexture(OnTumbnailReceived);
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
        else if (texture!.IsReadable)
        {
            levelTumbnailImage.Texture = CopyTexture(texture, (ThumbnailSize, ThumbnailSize));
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
