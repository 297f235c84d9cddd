using Colvia.Engine;
using Colvia.Engine.UI;

namespace QumoTools.QumoUI.SafeArea;

/// <summary>Shrinks its layout rectangle, once when created, to the part of the screen no notch or system bar covers.</summary>
public sealed class SafeAreaAdjuster : Component
{
    /// <summary>Insets each edge of the rectangle by the unsafe band on that side of the screen.</summary>
    public void AdjustRect()
    {
        if (Transform is not RectTransform rect)
        {
            Log.Warning($"SafeAreaAdjuster on '{SceneObject.Name}' needs a RectTransform.");
            return;
        }

        var screen = World.Screen;
        var safe = screen.SafeArea;
        float width = screen.Width;
        float height = screen.Height;
        var k = rect.Rect.Width / width;

        // Both axes inset each edge by its own band (y grows upwards: the top band is above yMax).
        rect.OffsetMin = new System.Numerics.Vector2(safe.XMin * k, safe.YMin * k);
        rect.OffsetMax = new System.Numerics.Vector2(-(width - safe.XMax) * k, -(height - safe.YMax) * k);
    }

    /// <inheritdoc />
    protected override void OnCreated() => AdjustRect();
}
