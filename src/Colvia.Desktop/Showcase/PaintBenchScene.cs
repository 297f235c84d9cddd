/*
 * Builds a scene of quads in a grid, each with its own paint target, and returns the step that
 * keeps painting into them. Build makes the brush and fills the target list while the world is
 * built; the returned action captures both with a frame counter, so each call copies one dab
 * further along the stroke.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Desktop.Showcase;

/// <summary>
/// A frame-time scene: a picture of 20 parts, each a quad showing its own 512 × 512 paint target, and a
/// brush dab copied into one part every frame along a moving stroke (only the tiles it touches change).
/// </summary>
internal static class PaintBenchScene
{
    private const int Parts = 20;
    private const int Side = 512;

    public static Action<World> Build(World world)
    {
        var targets = new List<RenderTarget>();
        var brush = Dab();
        world.Build(() =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>(c => c.OrthographicSize = 5.5f);
            var white = new byte[Side * Side * 4];
            Array.Fill(white, (byte)255);
            for (var i = 0; i < Parts; i++)
            {
                var target = new RenderTarget(Side, Side, 0);
                target.Create();
                target.WritePixels(white);
                targets.Add(target);
                var part = new SceneObject("Part " + i);
                // Five columns by four rows, filled from the top left: part 7 is column 2, row 1,
                // at (-1.8, 0.1).
                part.Transform.Position = new Vector3(-7.5f + ((i % 5) * 3.75f) - 1.8f, 4.5f - ((i / 5) * 2.6f) - 1.8f, 0);
                part.AddComponent<MeshFilter>(f => f.Mesh = Mesh.Quad(0, 0, 3.6f, 2.5f));
                part.AddComponent<MeshRenderer>(r =>
                {
                    r.SortingOrder = i;
                    r.Material.MainTexture = target;
                });
            }
        });

        var frame = 0;
        return _ =>
        {
            frame++;
            // The stroke moves to the next part every 30 frames and is back at the first after
            // 600.
            var target = targets[(frame / 30) % Parts];
            var t = frame % 30 / 30f;
            // x runs from 20 to 437 and y stays within 106 to 406, so the 40-pixel dab never
            // leaves the 512-pixel target.
            var x = (int)(20 + (t * (Side - 80)));
            var y = (int)((Side / 2) + (150 * MathF.Sin(frame * 0.2f)));
            Colvia.Engine.Graphics.Graphics.Copy(brush, 0, 0, 40, 40, target, x, y);
        };
    }

    /// <summary>A round pink dab of 40 pixels on a clear square.</summary>
    private static RenderTarget Dab()
    {
        var brush = new RenderTarget(40, 40, 0);
        brush.Create();
        var dab = new byte[40 * 40 * 4];
        for (var i = 0; i < 40 * 40; i++)
        {
            var (x, y) = (i % 40, i / 40);
            // Compares squared distance with 20 squared; only alpha tells inside from outside, the
            // colour is the same everywhere.
            var inside = ((x - 20) * (x - 20)) + ((y - 20) * (y - 20)) < 400;
            dab[(i * 4) + 0] = 255;
            dab[(i * 4) + 1] = 90;
            dab[(i * 4) + 2] = 120;
            dab[(i * 4) + 3] = (byte)(inside ? 255 : 0);
        }

        brush.WritePixels(dab);
        return brush;
    }
}
