using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Physics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// A surface the player can paint. <see cref="Init"/> copies its picture into the paint target
/// <see cref="SourceRT"/>, which the material shows from then on and every tool rewrites. While any other
/// paintable is being painted this one switches its collider off, so a stroke never runs onto a neighbour.
/// </summary>
public class PaintableObject : Component
{
    /// <summary>Draws the paintable; its material's "_MainTex" shows the picture.</summary>
    public Renderer? render;

    /// <summary>The collider the painter's ray casts hit, on this object.</summary>
    public Collider2D? paintableCollider;

    public PaintStarted? onPaintStarted;

    public PaintEnded? onPaintEnded;

    private RenderTarget? _sourceRT;

    // The paint target as a reset leaves it, sharing its tiles (it holds pixels of its own only where they were
    // painted over since): kept from an opening that was already unpainted (a coverage layer, the background's
    // backdrop) or from the first reset. Every tool keeps each pixel's alpha, so it stays right until the paint target
    // is made anew, which lets go of it.
    private RenderTarget? _unpainted;

    /// <summary>The paint target: the one persistent picture of this paintable; null until initialised.</summary>
    public RenderTarget? SourceRT
    {
        get => _sourceRT;
        protected set
        {
            if (!ReferenceEquals(value, _sourceRT))
            {
                Release(_unpainted);
                _unpainted = null;
            }

            _sourceRT = value;
        }
    }

    public Renderer? Renderer => render;

    public Collider2D? PaintableCollider => paintableCollider;

    /// <summary>True for the surface behind the picture, which a press on the picture's outline passes over for a part.</summary>
    public virtual bool IsBackground => false;

    /// <summary>Builds the paint target from <paramref name="overrideTexture"/>, or from the material's texture when none is given.</summary>
    public virtual void Init(Texture? overrideTexture)
    {
        if (render == null)
        {
            Log.Error($"Paintable '{SceneObject.Name}' can not be initialised without a renderer.");
            return;
        }

        var material = render.Material;
        TextureBase? previous = null;
        TextureBase? source;
        if (overrideTexture == null)
        {
            source = material.MainTexture;
        }
        else
        {
            previous = material.MainTexture;
            source = overrideTexture;
        }

        if (source == null)
        {
            Log.Error($"Paintable '{SceneObject.Name}' has no picture to start from: its material has no main texture.");
            return;
        }

        CreatePaintTargetFrom(source);
        if (previous != null)
        {
            Resources.Unload(previous);
        }

        if (overrideTexture == null)
        {
            Resources.Unload(source);
        }
        else
        {
            Destroy(overrideTexture);
        }
    }

    /// <summary>
    /// Builds the paint target straight from <paramref name="layer"/>'s block of its texture (no copy of the block
    /// in between); the texture stays its owner's.
    /// </summary>
    public virtual void InitFromLayer(Sprite layer)
    {
        if (render == null)
        {
            Log.Error($"Paintable '{SceneObject.Name}' can not be initialised without a renderer.");
            return;
        }

        var r = layer.PixelRect;
        CreatePaintTargetFrom(layer.Texture, new PixelRect((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height));
        if (layer.Texture.Format == TextureFormat.Alpha8)
        {
            // A coverage layer opens as white with that coverage: exactly what a reset gives.
            KeepAsUnpainted();
        }
    }

    /// <summary>
    /// Takes over <paramref name="painting"/> (a saved painting already read into a paint target of its own) as the
    /// paint target, so the painting is not copied again.
    /// </summary>
    public virtual void InitFromPainting(RenderTarget painting)
    {
        if (render == null)
        {
            Log.Error($"Paintable '{SceneObject.Name}' can not be initialised without a renderer.");
            Destroy(painting);
            return;
        }

        if (painting.Descriptor != PaintPass.PaintTargetDescriptor(painting.Width, painting.Height))
        {
            CreatePaintTargetFrom(painting);
            Destroy(painting);
            return;
        }

        var earlier = SourceRT;
        SourceRT = painting;
        ShowPaintTarget();
        Release(earlier);
    }

    /// <summary>
    /// Brings back the unpainted picture when one is kept (the tiles are shared back, no pixel is touched); false when
    /// a reset tool must work it out.
    /// </summary>
    public bool ResetPaints()
    {
        if (SourceRT is null || _unpainted is null)
        {
            return false;
        }

        Graphics.Copy(_unpainted, SourceRT);
        return true;
    }

    /// <summary>Keeps the paint target as it is now as the picture a reset brings back (its tiles shared, not copied).</summary>
    public void KeepAsUnpainted()
    {
        if (SourceRT is not { } target)
        {
            return;
        }

        var unpainted = PaintPass.CreatePaintTarget(target.Width, target.Height);
        unpainted.Name = "unpainted " + SceneObject.Name;
        Graphics.Copy(target, unpainted);
        KeepAsUnpainted(unpainted);
    }

    /// <summary>Sizes the paintable after its shared material's main texture.</summary>
    public void SetScaleBasedOnTexture()
    {
        if (render == null)
        {
            Log.Error("The Renderer of PaintableObject has to be assinged before calling Set Mesh method");
            return;
        }

        var texture = render.SharedMaterial?.MainTexture;
        if (texture == null)
        {
            Log.Error("The _MainTex of PaintableObject material has to be assinged before calling Set Mesh method");
            return;
        }

        SetScale(texture);
    }

    protected override void OnEnabled() => StartListening();

    protected override void OnDisabled() => StopListening();

    protected override void OnDestroyed() => ReleasePaintTarget();

    protected virtual void DisablePaintableAfterPaintStarted(PaintableObject paintingObject) =>
        SetColliderUnlessPainting(paintingObject, false);

    protected virtual void EnablePaintableAfterPaintEnded(PaintableObject paintingObject) =>
        SetColliderUnlessPainting(paintingObject, true);

    /// <summary>500 texture pixels per unit of local scale.</summary>
    protected virtual void SetScale(TextureBase tex) => Transform.LocalScale = PaintableScale.For(tex);

    /// <summary>Registers the two stroke listeners.</summary>
    protected void StartListening()
    {
        onPaintStarted?.RegisterListener<PaintableObject>(DisablePaintableAfterPaintStarted);
        onPaintEnded?.RegisterListener<PaintableObject>(EnablePaintableAfterPaintEnded);
    }

    /// <summary>Removes the two stroke listeners.</summary>
    protected void StopListening()
    {
        onPaintStarted?.RemoveListener<PaintableObject>(DisablePaintableAfterPaintStarted);
        onPaintEnded?.RemoveListener<PaintableObject>(EnablePaintableAfterPaintEnded);
    }

    /// <summary>
    /// Makes the paint target, copies <paramref name="source"/> into it and shows it. The source may be the
    /// paint target of an earlier initialisation (initialised again from its own material), so that one is
    /// released only after the copy.
    /// </summary>
    protected void CreatePaintTargetFrom(TextureBase source) => CreatePaintTargetFrom(source, new PixelRect(0, 0, source.Width, source.Height));

    /// <summary>As <see cref="CreatePaintTargetFrom(TextureBase)"/>, from the block of <paramref name="source"/> inside <paramref name="block"/>.</summary>
    protected void CreatePaintTargetFrom(TextureBase source, PixelRect block)
    {
        var earlier = SourceRT;
        SourceRT = PaintPass.CreatePaintTarget(block.Width, block.Height);

        // Written tile by tile straight from the source; blank stretches (white inside, clear outside) become one
        // shared tile each: less memory, and a reset puts a part's whole table back without touching its pixels.
        Graphics.Copy(source, block.X, block.Y, block.Width, block.Height, SourceRT, 0, 0);
        ShowPaintTarget();
        Release(earlier);
    }

    /// <summary>Makes an empty paint target of the given size, releasing one made by an earlier initialisation.</summary>
    protected void CreatePaintTarget(int width, int height)
    {
        ReleasePaintTarget();
        SourceRT = PaintPass.CreatePaintTarget(width, height);
    }

    /// <summary>Takes <paramref name="unpainted"/> over (same size as the paint target) as the picture a reset brings back.</summary>
    protected void KeepAsUnpainted(RenderTarget unpainted)
    {
        Release(_unpainted);
        _unpainted = unpainted;
    }

    /// <summary>Puts the paint target into this paintable's own material.</summary>
    protected void ShowPaintTarget() => render!.Material.MainTexture = SourceRT;

    private void ReleasePaintTarget()
    {
        Release(SourceRT);
        SourceRT = null;
    }

    private static void Release(RenderTarget? target)
    {
        if (target != null)
        {
            target.Release();
            Destroy(target);
        }
    }

    private void SetColliderUnlessPainting(PaintableObject paintingObject, bool enabled)
    {
        if (ReferenceEquals(paintingObject, this) || paintableCollider == null)
        {
            return;
        }

        paintableCollider.Enabled = enabled;
    }
}
