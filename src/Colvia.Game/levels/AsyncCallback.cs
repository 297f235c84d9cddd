using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.LevelSystem;

/// <summary>The pending build of one authored part: runs when the part's saved image (or none) arrives.</summary>
public sealed class AsyncCallback : IDisposable
{
    private readonly Transform _paintableSourceSprite;
    private readonly LevelImageHolder _imageHolder;
    private readonly int _partIndex;
    private readonly Action? _callback;

    public AsyncCallback(Transform paintableSourceSprite, LevelImageHolder imageHolder, int partIndex, Action? callback)
    {
        _paintableSourceSprite = paintableSourceSprite;
        _imageHolder = imageHolder;
        _partIndex = partIndex;
        _callback = callback;
    }

    /// <summary>Builds the part from the saved painting, or from its layer's own image when there is none.</summary>
    public void Execute(RenderTarget? painting)
    {
        if (_imageHolder == null)
        {
            // The picture was closed before the saved image arrived.
            EngineObject.Destroy(painting);
            return;
        }

        if (painting == null)
        {
            _imageHolder.GeneratePaintable(_paintableSourceSprite, _partIndex);
        }
        else
        {
            _imageHolder.GeneratePaintable(_paintableSourceSprite, painting, _partIndex);
        }

        _callback?.Invoke();
    }

    public void Dispose()
    {
    }
}
