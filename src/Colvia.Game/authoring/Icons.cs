/*
 * Ties each SVG file of one folder to a resource path made from its bare file name, so Register
 * has to run before Get can find a picture by that name.
 */
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Authoring;

/// <summary>The interface icons of content/icons, drawn once on first use and shared by path ("Icons/name").</summary>
internal static class Icons
{
    public const int IconPixels = 192;

    public static void Register(World world, string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "icons");
        // A missing folder costs the pictures only: the error is logged and boot goes on.
        if (!Directory.Exists(folder))
        {
            Log.Error($"The icon folder '{folder}' does not exist; buttons show no icons.");
            return;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*.svg"))
        {
            var path = "Icons/" + Path.GetFileNameWithoutExtension(file);
            world.Resources.Register(path, () => SvgImages.LoadSprite(file, IconPixels));
        }
    }

    public static Sprite? Get(World world, string name) => world.Resources.Load<Sprite>("Icons/" + name);
}
