/*
 * Renders small scenes of coloured squares or a textured quad and compares the target with rows of
 * letters. The helpers build a camera and unit-sized sprites so that one world unit covers one
 * pixel, which lets the expected rows be worked out from positions by hand. AssertImage looks up
 * each pixel in the palette within a small tolerance and prints the whole picture when a letter
 * differs.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>Small expected images: each letter is one pixel, rows listed top first as they read.</summary>
public sealed class SoftwareRendererTests : WorldTest
{
    /// <summary>
    /// Serves both ways: a letter gives the colour wanted, and a rendered colour is turned back
    /// into a letter for the failure message. 'b' and 'M' are half-transparent blue over black and
    /// over red.
    /// </summary>
    private static readonly Dictionary<char, Color32> _palette = new()
    {
        ['.'] = new Color32(0, 0, 0, 255),
        ['R'] = new Color32(255, 0, 0, 255),
        ['B'] = new Color32(0, 0, 255, 255),
        ['b'] = new Color32(0, 0, 128, 255),
        ['M'] = new Color32(128, 0, 128, 255),
        ['W'] = new Color32(255, 255, 255, 255),
    };

    /// <summary>
    /// The orthographic size is half the height, so a 6 x 4 target shows x from -3 to 3 and y from
    /// -2 to 2, one unit to a pixel.
    /// </summary>
    private Camera MakeCamera(int width, int height)
    {
        var o = Make("camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        return o.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = height / 2f;
            c.BackgroundColor = Color.Black;
            c.TargetTexture = new RenderTarget(width, height, 24);
        });
    }

    private SpriteRenderer MakeSquare(Color32 color, Vector3 position, float side, int order)
    {
        var tex = new Texture(1, 1);
        tex.SetPixel32(0, 0, color);
        var o = Make("square");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(side, side, 1);
        return o.AddComponent<SpriteRenderer>(r =>
        {
            // A one-pixel texture at one pixel per unit with a centred pivot makes a unit square,
            // so the local scale is its side in world units and the position its centre.
            r.Sprite = Sprite.Create(tex, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
            r.SortingOrder = order;
        });
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_farther_first_with_alpha_blending()
    {
        var cam = MakeCamera(6, 4);
        MakeSquare(new Color32(255, 0, 0, 255), new Vector3(-1, 0, 0), 2, order: 0);
        // Higher order on top even though farther away; half-transparent blue over red makes purple.
        MakeSquare(new Color32(0, 0, 255, 128), new Vector3(0, 0, 5), 2, order: 1);
        // Same order as the red one but nearer: drawn after it.
        MakeSquare(new Color32(255, 255, 255, 255), new Vector3(2.5f, 1.5f, -1), 1, order: 0);

        cam.Render();

        // Red spans x -2 to 0, columns 1 and 2; blue spans -1 to 1, columns 2 and 3. They share
        // column 2, where alpha 128 leaves about 127 red and 128 blue, the 'M'.
        AssertImage(cam.TargetTexture!,
            ".....W",
            ".RMb..",
            ".RMb..",
            "......");
    }

    [Fact]
    public void A_mesh_renderer_samples_its_own_material_instance()
    {
        // The quad fills the 4 x 2 view. The outer pixel centres, 0.5 and 3.5, lie outside the two
        // texel centres and so must show pure red and pure blue.
        var cam = MakeCamera(4, 2);
        var tex = new Texture(2, 1);
        tex.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        tex.SetPixel32(1, 0, new Color32(0, 0, 255, 255));
        var o = Make("mesh");
        o.AddComponent<MeshFilter>(f => f.Mesh = Mesh.Quad(-2, -1, 4, 2));
        var shared = new Material();
        var r = o.AddComponent<MeshRenderer>(m => m.SharedMaterial = shared);
        // Material must give this renderer its own instance here: the texture set on it may not
        // turn up on the shared material, as asserted below.
        r.Material.MainTexture = tex;

        cam.Render();

        Assert.Null(shared.MainTexture);
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(4, 2, 0)), r.Bounds);
        // Bilinear between the two texel centres (x = 1 and 3 of 4): the inner pixels mix.
        AssertImage(cam.TargetTexture!, "R??B", "R??B", skip: '?');
    }

    [Fact]
    public void A_snapshot_of_a_world_area_shows_that_area_wherever_the_camera_looks()
    {
        var cam = MakeCamera(6, 4);
        // The camera is left with no target, far from the squares and with a tiny view, so the
        // picture can only be right if the snapshot uses the rectangle it is given. Four units
        // over four pixels keeps one unit to a pixel.
        cam.TargetTexture = null;
        cam.Transform.Position = new Vector3(40, -7, -10);
        cam.OrthographicSize = 0.5f;
        MakeSquare(new Color32(255, 0, 0, 255), new Vector3(-1, 0, 0), 2, order: 0);
        MakeSquare(new Color32(255, 255, 255, 255), new Vector3(1.5f, 1.5f, 0), 1, order: 0);

        var snapshot = cam.Snapshot(new Rect(-2, -2, 4, 4), 4, 4);
        var target = new RenderTarget(4, 4, 24);
        snapshot.DrawInto(target);

        AssertImage(target,
            "...W",
            "RR..",
            "RR..",
            "....");
    }

    /// <summary>
    /// No expected row contains '\0', so with it as the skip letter each listed pixel is compared.
    /// </summary>
    private static void AssertImage(RenderTarget target, params string[] rowsTopFirst) => AssertImage(target, rowsTopFirst, skip: '\0');

    private static void AssertImage(RenderTarget target, string row0, string row1, char skip) => AssertImage(target, [row0, row1], skip);

    private static void AssertImage(RenderTarget target, string[] rowsTopFirst, char skip)
    {
        var actual = new List<string>();
        var ok = true;
        for (var i = 0; i < rowsTopFirst.Length; i++)
        {
            // Rows are written top first while y grows upwards: in a target 4 high, row 0 reads y
            // = 3.
            var y = target.Height - 1 - i;
            var line = "";
            for (var x = 0; x < target.Width; x++)
            {
                var expected = rowsTopFirst[i][x];
                var p = target.GetPixel32(x, y);
                // With no match the default pair has the key '\0', which is printed as '#'.
                var name = _palette.FirstOrDefault(e => Close(e.Value, p)).Key;
                line += name == '\0' ? '#' : name;
                ok &= expected == skip || (_palette.TryGetValue(expected, out var want) && Close(want, p));
            }

            actual.Add(line);
        }

        Assert.True(ok, "Rendered image:\n" + string.Join("\n", actual));
    }

    /// <summary>
    /// Two steps of slack per channel absorb rounding in the blend, such as 127 where the palette
    /// says 128.
    /// </summary>
    private static bool Close(Color32 a, Color32 b) =>
        Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2 && Math.Abs(a.A - b.A) <= 2;
}
