using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Physics;
using Colvia.PaintSystem;
using Colvia.SceneManagement;
using QumoTools.TexturePaintSystem.Core;
using TexturePainter = Colvia.PaintSystem.TexturePainter;

namespace Colvia.Game.Tests.Paint;

/// <summary>Builds paintables, textures and a fitted camera the way the picture builder does.</summary>
internal static class PaintFixture
{
    public static PaintStarted Started => Channels.Get<PaintStarted>();

    public static PaintEnded Ended => Channels.Get<PaintEnded>();

    /// <summary>The game's painter with <paramref name="tool"/> active, on the shared input, module and paint channels.</summary>
    public static TexturePainter Painter(TexturePaintModule tool) =>
        new SceneObject("painter").AddComponent<TexturePainter>(p =>
        {
            p.currentPaintModule = tool;
            p.onDragInputReceived = Channels.Get<QumoTools.InputSystems.DragAndClickReceiver.DragInputReceived>();
            p.onClickInputReceived = Channels.Get<QumoTools.InputSystems.DragAndClickReceiver.ClickInputReceived>();
            p.onActivePaintModuleDemanded = Channels.Get<ActivePaintModuleDemanded>();
            p.onSwitchActivePaintModuleDemanded = Channels.Get<SwitchActivePaintModuleDemanded>();
            p.onPaintStarted = Started;
            p.onPaintEnded = Ended;
        });

    /// <summary>A texture of one colour; <paramref name="transparentBelowY"/> rows from the bottom are fully transparent.</summary>
    public static Texture Solid(int width, int height, Color32 colour, int transparentBelowY = 0)
    {
        var texture = new Texture(width, height);
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = i / width < transparentBelowY ? new Color32(colour.R, colour.G, colour.B, 0) : colour;
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>A quad paintable of <paramref name="size"/> world units centred on <paramref name="centre"/>, with a rectangular collider.</summary>
    public static T Paintable<T>(string name, Vector2 centre, Vector2 size, int sortingOrder = 0)
        where T : PaintableObject, new()
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(centre, -0.1f * sortingOrder);
        o.AddComponent<MeshFilter>().Mesh = Mesh.Quad(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SortingOrder = sortingOrder;
        var collider = o.AddComponent<PolygonCollider2D>();
        collider.SetPath(0, [new(-size.X / 2f, -size.Y / 2f), new(size.X / 2f, -size.Y / 2f), new(size.X / 2f, size.Y / 2f), new(-size.X / 2f, size.Y / 2f)]);
        return o.AddComponent<T>(p =>
        {
            p.render = renderer;
            p.paintableCollider = collider;
            p.onPaintStarted = Started;
            p.onPaintEnded = Ended;
        });
    }

    /// <summary>An initialised picture part with a paint target of the given pixel size.</summary>
    public static CustomPaintableObject Part(string name, Vector2 centre, Vector2 size, int pixelsX, int pixelsY, Color32? colour = null, int sortingOrder = 0)
    {
        var part = Paintable<CustomPaintableObject>(name, centre, size, sortingOrder);
        part.Init(Solid(pixelsX, pixelsY, colour ?? new Color32(255, 255, 255, 255)));
        return part;
    }

    /// <summary>The game's camera with its controller, at the origin looking along +z, 10 units high.</summary>
    public static CameraController Camera(float orthographicSize = 5f)
    {
        var o = new SceneObject("Main Camera") { Tag = Engine.Graphics.Camera.MainCameraTag };
        o.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return o.AddComponent<CameraController>();
    }

    /// <summary>The screen point that shows a world point.</summary>
    public static Vector2 ScreenOf(CameraController camera, Vector2 world)
    {
        var s = camera.MainCam!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public static Color32 Pixel(PaintableObject p, int x, int y) => p.SourceRT!.GetPixel32(x, y);
}
