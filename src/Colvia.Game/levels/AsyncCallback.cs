using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.LevelSystem;

/// <summary>The pending build of one authored part: runs when the part's saved image (or none) arrives.</summary>
public sealed class AsyncCallback : IDisposable
{
    // Let go once the part is built: the layer's picture is garbage from then on.
    private Transform? _paintableSourceSprite;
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

    /// <summary>Builds the part from the saved texture, or from its layer's own image when there is none.</summary>
    public void Execute(Texture? texture)
    {
        var layer = _paintableSourceSprite;
        _paintableSourceSprite = null;
        if (_imageHolder == null || layer == null)
        {
            // The picture was closed before the saved image arrived.
            EngineObject.Destroy(texture);
            return;
        }

        if (texture == null)
        {
            _imageHolder.GeneratePaintable(layer, _partIndex);
        }
        else
        {
            _imageHolder.GeneratePaintable(layer, texture, _partIndex);
        }

        _callback?.Invoke();
    }

    public void Dispose()
    {
    }
}
