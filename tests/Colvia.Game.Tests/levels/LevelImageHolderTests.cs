/*
 * Checks how a placed level picture is turned into paintable parts and how the reset button and
 * undo act on them. Placing gives a holder with an authored reference; the first tick builds one
 * part per layer plus a backdrop at the last index, and then destroys the reference. Whatever a
 * test needs from the authored layers must therefore be read before that tick. The reset tests go
 * through the ResetButtonPressed channel, once with a module that records its calls and once with
 * the real resetter. The helpers at the end turn pixels, drawing coordinates and collider paths
 * into comparable values.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using Colvia.Engine.Physics;
using Colvia.LevelSystem;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Levels;

public sealed class LevelImageHolderTests : WorldTest
{
    private readonly PictureFixture _picture;

    public LevelImageHolderTests() => _picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));

    [Fact]
    public void A_picture_without_saved_progress_is_built_in_its_first_frame()
    {
        var spawned = new List<LevelImageHolder>();
        Channels.Get<LevelImageSpawned>().RegisterListener<LevelImageHolder>(spawned.Add);
        var holder = PictureFixture.Place(_picture.NewLevelData());
        // Kept in a local because the holder clears its own field when it is built.
        var reference = holder.reference!;

        Tick();

        Assert.Equal(PictureFixture.AuthoredParts + 1, holder.LevelImagePartsSize);
        Assert.Single(spawned, holder);
        // The object is still in the local, so this comparison is true because engine objects
        // count as null once destroyed. The next check is about the field itself.
        Assert.True(reference == null);
        Assert.Null(holder.reference);
        Assert.IsType<PaintableBGObject>(holder.GetLevelImagePart(PictureFixture.AuthoredParts)!.PartPaintableObject);
        for (var i = 0; i < PictureFixture.AuthoredParts; i++)
        {
            var part = holder.GetLevelImagePart(i)!.PartPaintableObject;
            Assert.IsType<CustomPaintableObject>(part);
            Assert.NotNull(part.SourceRT);
        }

        // The backdrop has index AuthoredParts, so one more is the first index out of range.
        Assert.Null(holder.GetLevelImagePart(PictureFixture.AuthoredParts + 1));
        Assert.Contains(LevelImageData.PartIndexOutOfBoundsMessage, Errors);
    }

    [Fact]
    public void Each_part_is_its_layers_box_at_the_layers_place_with_its_collider_and_unpainted_pixels()
    {
        var model = _picture.Model();
        var holder = PictureFixture.Place(_picture.NewLevelData());
        var layers = holder.reference!.PaintablesHolder!;
        // The query is lazy, so ToArray forces the bounds, orders and paths to be read now, while
        // the reference still exists.
        var expected = Enumerable.Range(0, layers.ChildCount).Select(i =>
        {
            var layer = layers.GetChild(i).SceneObject;
            var renderer = layer.GetComponent<SpriteRenderer>()!;
            return (renderer.Bounds, renderer.SortingOrder, Paths: Paths(layer.GetComponent<PolygonCollider2D>()!));
        }).ToArray();

        Tick();

        for (var i = 0; i < expected.Length; i++)
        {
            var part = holder.GetLevelImagePart(i)!.PartPaintableObject;
            var (bounds, order, paths) = expected[i];
            Assert.Equal(i + 1, order);
            // The depth follows the sorting order, and higher layers lie nearer to negative z: the
            // third part has order 3 and z = -0.3.
            Assert.Equal(new Vector3(bounds.Center.X, bounds.Center.Y, -0.1f * order), part.Transform.LocalPosition);
            var mesh = part.GetComponent<MeshFilter>()!.Mesh!;
            Assert.Equal(bounds.Size.X, PictureFixture.Size(mesh).X, 4);
            Assert.Equal(bounds.Size.Y, PictureFixture.Size(mesh).Y, 4);
            Assert.Equal(paths, Paths((PolygonCollider2D)part.PaintableCollider!));
            Assert.Equal(model.Regions[i].Width, part.SourceRT!.Width);
            var center = part.SourceRT.GetPixel32(part.SourceRT.Width / 2, part.SourceRT.Height / 3);
            Assert.Equal((byte)255, center.R);
        }

        // The ring's hole is no part of it: a point there hits nothing of the ring.
        var ring = (PolygonCollider2D)holder.GetLevelImagePart(2)!.PartPaintableObject.PaintableCollider!;
        // The ring is made of separate paths, and the points below test the gap as well as both
        // sides of it. (250, 600) becomes (-2.5, -2) in world units and must miss.
        Assert.Equal(3, ring.PathCount);
        Assert.False(ring.OverlapPoint(WorldOf(250, 600)));
        Assert.True(ring.OverlapPoint(WorldOf(120, 600)));
        Assert.True(ring.OverlapPoint(WorldOf(750, 600)));
        // The backdrop, index 3, is left out, since its place is worked out from the box of the
        // other parts.
        var box = Enumerable.Range(0, 3).Select(i => holder.GetLevelImagePart(i)!.PartPaintableObject.PaintableCollider!.Bounds)
            .Aggregate((a, b) => a.CombineWith(b));
        Assert.Equal(box, holder.TotalImageBounds);
        // The backdrop sits at the centre of that box and 2 further along z, behind the parts.
        Assert.Equal(new Vector3(box.Center.X, box.Center.Y, box.Center.Z + 2), holder.GetLevelImagePart(3)!.PartPaintableObject.Transform.Position);
    }

    [Fact]
    public void Combining_boxes_spans_both_in_x_and_y_and_keeps_the_base_z()
    {
        // In x, 0 to 2 and 1 to 3 give 0 to 3; in y, 0 to 2 and -1 to 1 give -1 to 2. The z of 5
        // is dropped because the first box is the base.
        var a = Bounds.FromMinMax(Vector3.Zero, new Vector3(2, 2, 0));
        var b = Bounds.FromMinMax(new Vector3(1, -1, 5), new Vector3(3, 1, 5));

        Assert.Equal(Bounds.FromMinMax(new Vector3(0, -1, 0), new Vector3(3, 2, 0)), a.CombineWith(b));
    }

    [Fact]
    public void Reset_runs_the_resetter_only_on_parts_that_keep_no_unpainted_picture()
    {
        var resetter = DataAsset.Create<CountingModule>();
        // Set before the picture is placed, so that the parts are built with the counting module.
        _picture.Resetter = resetter;
        var holder = PictureFixture.Place(_picture.NewLevelData());
        Tick();

        // Parts open unpainted from their coverage and bring that back themselves; one opened from a painting cannot.
        var reopened = holder.GetLevelImagePart(1)!.PartPaintableObject!;
        reopened.InitFromPainting(PaintPass.CreatePaintTarget(reopened.SourceRT!.Width, reopened.SourceRT.Height));
        Channels.Get<BroadcastChannels.UIChannels.ResetButtonPressed>().Broadcast();

        // The other parts were reset without the module, so the list holds just the one opened
        // from a painting.
        Assert.Equal([reopened], resetter.Painted);
        // A reset has no drag behind it, so the module receives a zero line.
        Assert.All(resetter.Strokes, s => Assert.Equal(Vector4.Zero, s));
    }

    [Fact]
    public void Reset_brings_every_part_back_as_it_opened_the_backdrop_cream_and_undo_brings_the_paint_back()
    {
        var cream = new Color32(0xFF, 0xF8, 0xEC, 255);
        // A picture of its own, in another folder, because this test needs a coloured backdrop and
        // a resetter that really changes pixels.
        var picture = new PictureFixture(Path.Combine(Temp.Path, "cream"), backdrop: cream)
        {
            Resetter = DataAsset.Create<ResetterPaintModule>(m => m.resetterCS = PaintKernels.Resetter()),
        };
        var holder = PictureFixture.Place(picture.NewLevelData());
        Tick();
        var targets = Enumerable.Range(0, PictureFixture.AuthoredParts + 1).Select(i => holder.GetLevelImagePart(i)!.PartPaintableObject!.SourceRT!).ToArray();
        // ToArray copies the pixels now. Left lazy, the query would read the targets after
        // painting and compare them with themselves.
        var opened = targets.Select(Pixels).ToArray();
        Assert.All(opened[^1], p => Assert.Equal(cream, p));
        foreach (var target in targets)
        {
            // Red over everything, each part keeping its own alpha.
            target.WritePixels(Pixels(target).SelectMany(p => new byte[] { 255, 0, 0, p.A }).ToArray());
        }

        // The pixels were written straight into the targets, so the commit gives the history this
        // state to return to when the reset is undone.
        holder.History.Commit();
        var painted = targets.Select(Pixels).ToArray();

        Channels.Get<BroadcastChannels.UIChannels.ResetButtonPressed>().Broadcast();

        Assert.All(targets.Select(Pixels).Zip(opened), p => Assert.Equal(p.Second, p.First));
        // A single undo has to bring back all the parts, since one press of reset changed them
        // together.
        holder.Undo();
        Assert.All(targets.Select(Pixels).Zip(painted), p => Assert.Equal(p.Second, p.First));
    }

    /// <summary>
    /// Reads four bytes per pixel in the order red, green, blue, alpha, so pixel 2 takes bytes 8 to
    /// 11. The array is a copy and does not follow later painting.
    /// </summary>
    private static Color32[] Pixels(RenderTarget target)
    {
        var bytes = new byte[target.Width * target.Height * 4];
        target.ReadPixels(bytes);
        return Enumerable.Range(0, target.Width * target.Height).Select(i => new Color32(bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2], bytes[(i * 4) + 3])).ToArray();
    }

    /// <summary>
    /// Maps drawing coordinates to world units: (500, 400) is the origin, 100 drawing units make
    /// one world unit, and y is turned over because it grows downwards in SVG. (750, 600) becomes
    /// (2.5, -2).
    /// </summary>
    private static Vector2 WorldOf(float svgX, float svgY) => new((svgX - 500) / 100f, -(svgY - 400) / 100f);

    /// <summary>
    /// Writes the paths as one text, points joined by semicolons and paths by bars, so a comparison
    /// also covers their number and order.
    /// </summary>
    private static string Paths(PolygonCollider2D c) =>
        string.Join("|", Enumerable.Range(0, c.PathCount).Select(i => string.Join(";", c.GetPath(i).Select(p => p.ToString()))));

    /// <summary>
    /// Stands in for a paint module and leaves the pixels alone; it notes which part it was called
    /// with and the drag line, at the same index in both lists.
    /// </summary>
    private sealed class CountingModule : TexturePaintModule
    {
        public List<PaintableObject> Painted { get; } = new();

        public List<Vector4> Strokes { get; } = new();

        public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
        {
            Painted.Add(paintableObject);
            Strokes.Add(dragLine);
        }
    }
}
