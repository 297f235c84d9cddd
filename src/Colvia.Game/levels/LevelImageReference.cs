using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.LevelSystem;

/// <summary>The authored layers of a picture and the templates its parts are built from.</summary>
public sealed class LevelImageReference : Component
{
    public Transform? paintablesHolder;
    public Transform? outlineReference;
    public ObjectTemplate? paintablePref;
    public ObjectTemplate? quadPref;
    public ObjectTemplate? paintableBGPref;

    public Transform? PaintablesHolder => paintablesHolder;

    public Transform? OutlineReference => outlineReference;

    public ObjectTemplate? PaintablePref => paintablePref;

    public ObjectTemplate? QuadPref => quadPref;

    public ObjectTemplate? PaintableBGPref => paintableBGPref;

    /// <summary>The layer pictures are needed only for building; the built parts keep their own copies.</summary>
    protected override void OnDestroyed()
    {
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (renderer.Sprite?.Texture is { } texture)
            {
                textures.Add(texture);
            }
        }

        foreach (var texture in textures)
        {
            Resources.Unload(texture);
            Destroy(texture);
        }
    }
}
