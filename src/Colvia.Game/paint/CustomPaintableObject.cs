using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>
/// One part of a picture. It takes part in the collider switching only from its <see cref="Init"/> on,
/// so a part that was never initialised keeps its collider on while others are painted.
/// </summary>
public class CustomPaintableObject : PaintableObject
{
    /// <summary>Starts listening, makes the paint target from <paramref name="overrideTexture"/> (taking it over) and shows it.</summary>
    public override void Init(Texture? overrideTexture)
    {
        ListenOnce();
        if (overrideTexture == null || render == null)
        {
            Log.Error($"Part '{SceneObject.Name}' needs a renderer and a texture to be initialised.");
            return;
        }

        CreatePaintTargetFrom(overrideTexture);
        Destroy(overrideTexture);
    }

    /// <summary>Starts listening and makes the paint target straight from <paramref name="layer"/>'s block of its texture.</summary>
    public override void InitFromLayer(Sprite layer)
    {
        ListenOnce();
        base.InitFromLayer(layer);
    }

    protected override void OnEnabled()
    {
    }

    // Listen exactly once, however often the part is initialised.
    private void ListenOnce()
    {
        StopListening();
        StartListening();
    }
}
