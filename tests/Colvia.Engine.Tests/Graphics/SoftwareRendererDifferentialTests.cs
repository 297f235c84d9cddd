/*
 * Builds a random but repeatable scene, draws it with both the reference and the camera's own
 * renderer, and compares the two images channel by channel. AddThing makes one object per call,
 * its kind cycling with the index, and fills its textures through RandomTexture or RandomTarget,
 * which both take their bytes from RandomPixels. One Random runs through all of these helpers, so
 * adding, removing or reordering a draw from it changes the rest of the scene for that seed.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>
/// The renderer against <see cref="ReferenceRenderer"/> on seeded scenes of the kinds a picture holds: painted
/// render targets on quads, sprites with soft and cut-out alpha (and coverage textures, as outlines are), tinted and untextured meshes, turned, scaled,
/// partly off screen, magnified and shrunk.
/// </summary>
public sealed class SoftwareRendererDifferentialTests : WorldTest
{
    /// <summary>
    /// The sizes include a single whole tile (64 by 64), a very flat image and sides that end in
    /// partial tiles. Background alphas of 0 and 0.5 make blending work out a new alpha, which an
    /// opaque background would hide.
    /// </summary>
    [Theory]
    [InlineData(1, 203, 157, 1f)]
    [InlineData(2, 64, 64, 1f)]
    [InlineData(3, 331, 17, 0f)]
    [InlineData(4, 120, 250, 0.5f)]
    public void Every_pixel_matches_the_reference_render(int seed, int width, int height, float backgroundAlpha)
    {
        var random = new Random(seed);
        var cam = Make("camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>(c =>
        {
            // The view is 10 units high, from -5 to 5, while things are placed from -6 to 6, so
            // some hang over the border and test clipping.
            c.OrthographicSize = 5;
            c.BackgroundColor = new Color(0.2f, 0.4f, 0.9f, backgroundAlpha);
            c.TargetTexture = new RenderTarget(width, height, 24);
        });
        for (var i = 0; i < 14; i++)
        {
            AddThing(random, i);
        }

        // The reference only reads the camera and its renderers and keeps its own frame, so both
        // images come from the same scene.
        var expected = ReferenceRenderer.Render(camera, width, height);
        camera.Render();

        var worst = 0;
        var target = camera.TargetTexture!;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = expected[(y * width) + x];
                var b = target.GetPixel32(x, y);
                worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A))));
            }
        }

        // One step of 255 is allowed for differences in rounding. The worst channel of the whole
        // image decides, so a single bad pixel fails the test.
        Assert.True(worst <= 1, $"A channel differs by {worst} from the reference render.");
    }

    private static void AddThing(Random random, int index)
    {
        var o = Make("thing " + index);
        o.Transform.Position = new Vector3(Next(random, -6, 6), Next(random, -6, 6), Next(random, -2, 2));
        o.Transform.LocalScale = new Vector3(Next(random, 0.3f, 3f), Next(random, 0.3f, 3f), 1);
        o.Transform.LocalRotation = random.Next(3) == 0 ? Next(random, 0, 360) : 0;
        // Fourteen things share four orders, so some must tie and the draw order then has to be
        // settled by something other than SortingOrder.
        var order = random.Next(4);
        // Kind 0 is a sprite, 1 a mesh with a render target, 2 a mesh with a texture and 3 a
        // tinted mesh without one. Indices 0 to 13 give at least three of each.
        var kind = index % 4;
        if (kind == 0)
        {
            o.AddComponent<SpriteRenderer>(r =>
            {
                var tex = RandomTexture(random, random.Next(3, 90), random.Next(3, 90), random.Next(3) switch { 0 => TextureFormat.Rgba32, 1 => TextureFormat.R8, _ => TextureFormat.Alpha8 });
                // The rectangle leaves out a one-texel border, so sampling starts inside the
                // texture. Sides of at least 3 leave it at least 1 by 1.
                r.Sprite = Sprite.Create(tex, new Rect(1, 1, tex.Width - 2, tex.Height - 2), new Vector2(Next(random, 0, 1), Next(random, 0, 1)), Next(random, 10, 60));
                r.Color = new Color(1, Next(random, 0.5f, 1), 1, Next(random, 0.3f, 1));
                r.SortingOrder = order;
            });
            return;
        }

        o.AddComponent<MeshFilter>(f => f.Mesh = Mesh.Quad(-1, -1, 2, 2));
        var renderer = o.AddComponent<MeshRenderer>(r => r.SortingOrder = order);
        renderer.Material.Color = kind == 3 ? new Color(Next(random, 0, 1), 0.5f, 0.2f, Next(random, 0.2f, 1)) : Color.White;
        renderer.Material.MainTexture = kind switch
        {
            1 => RandomTarget(random, random.Next(20, 200), random.Next(20, 200)),
            2 => RandomTexture(random, random.Next(2, 300), random.Next(2, 300), TextureFormat.Rgba32),
            _ => null,
        };
    }

    private static float Next(Random random, float min, float max) => min + ((max - min) * random.NextSingle());

    // Blocks of colour with alpha that is often exactly 0 or 255, as painted parts and cut-out layers have.
    private static byte[] RandomPixels(Random random, int width, int height, int bytesPerPixel)
    {
        var pixels = new byte[width * height * bytesPerPixel];
        var block = random.Next(1, 9);
        var palette = new byte[16][];
        for (var i = 0; i < palette.Length; i++)
        {
            // Alpha is 0 for about a third of the entries, 255 for another third and random for
            // the rest.
            palette[i] = [(byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)(random.Next(3) switch { 0 => 0, 1 => 255, _ => random.Next(256) })];
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Each row of blocks starts 7 entries further on, so blocks above one another
                // differ: block (2, 1) takes entry 2 + 7 = 9.
                var c = palette[((x / block) + (y / block * 7)) % palette.Length];
                // Formats with one byte a pixel take just the entry's first byte, a plain random
                // value, and so don't get the frequent 0 and 255 of the alpha byte.
                c.AsSpan(0, bytesPerPixel).CopyTo(pixels.AsSpan(((y * width) + x) * bytesPerPixel));
            }
        }

        return pixels;
    }

    private static Texture RandomTexture(Random random, int width, int height, TextureFormat format)
    {
        var tex = new Texture(width, height, format);
        RandomPixels(random, width, height, tex.BytesPerPixel).CopyTo(tex.RawData);
        tex.Apply();
        return tex;
    }

    private static RenderTarget RandomTarget(Random random, int width, int height)
    {
        var target = new RenderTarget(width, height, 0);
        target.WritePixels(RandomPixels(random, width, height, 4));
        return target;
    }
}
