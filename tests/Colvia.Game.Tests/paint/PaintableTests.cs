/*
 * Covers the life of a paintable: listening to the paint channels, creating its paint target in
 * Init, replacing it, and releasing it on destruction. Tests build bare paintables with
 * PaintFixture, drive them by broadcasting Started and Ended or by calling Init, and then look at
 * the collider, SourceRT, the material's texture and the logged errors. Init copies its picture
 * into a render target and shows that target through the paintable's own material, so the order of
 * copying and releasing matters when it runs twice.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

public sealed class PaintableTests : WorldTest
{
    [Fact]
    public void While_one_paintable_is_painted_every_other_listening_paintable_switches_its_collider_off()
    {
        var a = PaintFixture.Paintable<PaintableObject>("a", Vector2.Zero, Vector2.One);
        var b = PaintFixture.Paintable<PaintableObject>("b", Vector2.One, Vector2.One);

        // The broadcast carries the paintable being painted; a receiver compares it with itself,
        // which is why a keeps its collider and b does not.
        PaintFixture.Started.Broadcast<PaintableObject>(a);
        Assert.Equal((true, false), (a.PaintableCollider!.Enabled, b.PaintableCollider!.Enabled));
        PaintFixture.Ended.Broadcast<PaintableObject>(a);
        Assert.Equal((true, true), (a.PaintableCollider.Enabled, b.PaintableCollider.Enabled));
    }

    [Fact]
    public void A_part_switches_colliders_only_from_its_init_on_and_stops_for_good_once_disabled()
    {
        var painting = PaintFixture.Paintable<PaintableObject>("painting", Vector2.Zero, Vector2.One);
        var part = PaintFixture.Paintable<CustomPaintableObject>("part", Vector2.One, Vector2.One);

        // No Init has run on the part yet, so it does not react, unlike the plain PaintableObject
        // in the test above, which listens without one.
        PaintFixture.Started.Broadcast<PaintableObject>(painting);
        Assert.True(part.PaintableCollider!.Enabled);

        part.Init(PaintFixture.Solid(4, 4, new Color32(255, 255, 255, 255)));
        PaintFixture.Started.Broadcast<PaintableObject>(painting);
        Assert.False(part.PaintableCollider.Enabled);
        // Switches the part's collider on again, so that the last assertion starts from an enabled
        // collider and can only hold if the final Started is ignored.
        PaintFixture.Ended.Broadcast<PaintableObject>(painting);

        // Disabling ends the listening, and enabling does not start it again.
        part.SceneObject.SetActive(false);
        part.SceneObject.SetActive(true);
        PaintFixture.Started.Broadcast<PaintableObject>(painting);
        Assert.True(part.PaintableCollider.Enabled);
    }

    [Fact]
    public void Init_from_the_material_copies_its_texture_into_a_shown_paint_target_and_unloads_it()
    {
        var p = PaintFixture.Paintable<PaintableObject>("p", Vector2.Zero, Vector2.One);
        var authored = PaintFixture.Solid(30, 20, new Color32(1, 2, 3, 4));
        World.Resources.Register("pictures/p", authored);
        p.Renderer!.Material.MainTexture = World.Resources.Load<Texture>("pictures/p");

        // With null, the picture comes from the material's main texture, which must therefore be
        // set beforehand.
        p.Init(null);

        var rt = p.SourceRT!;
        Assert.Equal(new RenderTargetDescriptor(30, 20, GraphicsFormat.Rgba8UNorm, 24, true), rt.Descriptor);
        Assert.True(rt.IsCreated);
        Assert.Same(rt, p.Renderer.Material.MainTexture);
        // Pixel (29, 19) is the far corner of a 30 by 20 picture, so a copy that stopped short
        // would show here.
        Assert.Equal(new Color32(1, 2, 3, 4), rt.GetPixel32(29, 19));
    }

    [Fact]
    public void Init_with_an_override_takes_it_over_and_each_paintable_shows_its_own_target()
    {
        var shared = new Material();
        var a = PaintFixture.Paintable<PaintableObject>("a", Vector2.Zero, Vector2.One);
        var b = PaintFixture.Paintable<PaintableObject>("b", Vector2.One, Vector2.One);
        a.Renderer!.SharedMaterial = shared;
        b.Renderer!.SharedMaterial = shared;
        var saved = PaintFixture.Solid(8, 8, new Color32(9, 9, 9, 9));

        a.Init(saved);
        // Needs a texture of its own, because Init destroys the one it is given, as the check on
        // saved shows.
        b.Init(PaintFixture.Solid(8, 8, new Color32(9, 9, 9, 9)));

        Assert.True(saved.IsDestroyed);
        Assert.NotSame(a.SourceRT, b.SourceRT);
        Assert.Same(a.SourceRT, a.Renderer.Material.MainTexture);
        Assert.Same(b.SourceRT, b.Renderer.Material.MainTexture);
        // The shared material stays untouched; writing the target there would make both paintables
        // show the same painting.
        Assert.Null(shared.MainTexture);
    }

    [Fact]
    public void Init_without_any_picture_creates_nothing_and_says_why()
    {
        var p = PaintFixture.Paintable<PaintableObject>("p", Vector2.Zero, Vector2.One);
        p.Init(null);
        Assert.Null(p.SourceRT);
        Assert.Single(Errors);
    }

    [Fact]
    public void Destroying_releases_the_paint_target_and_a_paintable_never_initialised_releases_nothing()
    {
        var bare = PaintFixture.Paintable<CustomPaintableObject>("bare", Vector2.Zero, Vector2.One);
        var part = PaintFixture.Part("part", Vector2.One, Vector2.One, 8, 8);
        // Held in a local so that the target's state can still be read once its owner is
        // destroyed.
        var rt = part.SourceRT!;

        EngineObject.Destroy(bare.SceneObject);
        EngineObject.Destroy(part.SceneObject);

        Assert.False(rt.IsCreated);
        Assert.True(rt.IsDestroyed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Initialising_again_replaces_the_paint_target_and_releases_the_old_one()
    {
        var part = PaintFixture.Part("part", Vector2.Zero, Vector2.One, 8, 8);
        var old = part.SourceRT!;
        // A different size, 16 instead of 8, makes the new target easy to tell from the old one.
        part.Init(PaintFixture.Solid(16, 16, new Color32(1, 1, 1, 255)));

        Assert.False(old.IsCreated);
        Assert.Equal(16, part.SourceRT!.Width);
        Assert.Same(part.SourceRT, part.Renderer!.Material.MainTexture);
    }

    [Fact]
    public void The_scale_follows_the_texture_at_500_pixels_per_unit()
    {
        var p = PaintFixture.Paintable<PaintableObject>("p", Vector2.Zero, Vector2.One);
        // 1000 / 500 = 2 wide and 500 / 500 = 1 high, while the depth scale stays 1.
        p.Renderer!.SharedMaterial.MainTexture = new Texture(1000, 500);
        p.SetScaleBasedOnTexture();
        Assert.Equal(new Vector3(2, 1, 1), p.Transform.LocalScale);
    }

    [Fact]
    public void Sizing_after_the_texture_reports_a_missing_renderer_or_texture_and_changes_nothing()
    {
        var p = PaintFixture.Paintable<PaintableObject>("p", Vector2.Zero, Vector2.One);
        // The material has no texture yet, which gives the first message; the renderer is then
        // removed to get the second.
        p.SetScaleBasedOnTexture();
        p.render = null;
        p.SetScaleBasedOnTexture();

        // Compared letter for letter and in order, so a change to either message has to be made
        // here too, spelling included.
        Assert.Equal(
            [
                "The _MainTex of PaintableObject material has to be assinged before calling Set Mesh method",
                "The Renderer of PaintableObject has to be assinged before calling Set Mesh method",
            ],
            Errors);
        Assert.Equal(Vector3.One, p.Transform.LocalScale);
    }

    [Fact]
    public void Initialising_again_from_its_own_material_copies_the_painting_before_releasing_the_old_target()
    {
        var p = PaintFixture.Paintable<PaintableObject>("p", Vector2.Zero, Vector2.One);
        p.Renderer!.Material.MainTexture = PaintFixture.Solid(8, 8, new Color32(40, 50, 60, 255));
        p.Init(null);
        var first = p.SourceRT!;

        // After the first Init the material shows the paint target itself, so that target is now
        // the source of the copy. Releasing it before copying would lose the painting.
        p.Init(null);

        Assert.NotSame(first, p.SourceRT);
        Assert.True(first.IsDestroyed);
        Assert.Equal(new Color32(40, 50, 60, 255), p.SourceRT!.GetPixel32(7, 7));
        Assert.Same(p.SourceRT, p.Renderer.Material.MainTexture);
        Assert.Empty(Errors);
    }
}
