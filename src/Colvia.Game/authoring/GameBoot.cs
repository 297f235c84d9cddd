/*
 * Sets up a world in a fixed order: process-wide services, then resources and the picture
 * catalogue, then the scenes, and last the preparation of artwork. The catalogue from
 * PictureCatalogue.Install is captured by the menu's delegate and used for the art list, so it has
 * to exist before either. Categories and ArtFile turn its entries into menu cards, and
 * OfferRemoval handles a long press on one of the player's own pictures. No scene is loaded
 * directly here; the start scene comes from the callback given to BootPreparation.
 */
using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Localization;
using Colvia.Services;
using QumoTools.AudioManagement;

namespace Colvia.Authoring;

/// <summary>Puts the game into a fresh world: registers content, assets and scenes, then opens the start scene once the pictures are ready.</summary>
public static class GameBoot
{
    /// <summary>
    /// Used both for the flags in the preparation list and for the language icons loaded on demand,
    /// so the two ask for a flag at the same size.
    /// </summary>
    public const int FlagPixels = 160;

    /// <summary>Installs the game; <paramref name="contentRoot"/> is the folder holding pictures, icons and language sheets.</summary>
    public static void Start(World world, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        world.MakeCurrent();
        // The prefix test on language icons compares full paths, so a relative root such as
        // "content" would never match and would reject each icon.
        contentRoot = Path.GetFullPath(contentRoot);

        // A client or activity that is already set stays in place, so a host can supply its own
        // before calling Start.
        AnalyticsClient.Current ??= new JsonLinesAnalyticsClient(JsonLinesAnalyticsClient.PathIn(world.Application.PersistentDataPath));
        Services.DeviceBridge.Activity.Current ??= Services.DeviceBridge.DesktopActivity.ForThisMachine(world.Application.PersistentDataPath);
        PaintingKeeping.Of(world).CheckFolder(world.Application.PersistentDataPath);
        GameSounds.Prepare();
        RegisterLanguageContent(world, contentRoot);
        Icons.Register(world, contentRoot);
        ProfilesView.RegisterArt(world, contentRoot);
        world.Resources.Register(AboutText.ResourcePath, () => AboutText.Load(contentRoot));
        Profiles.ChildPlaces.Install(world);
        var pictures = PictureCatalogue.Install(world, contentRoot);
        pictures.Resetter = PaintTools.Resetter();

        StartScene.Register(world);
        ManagersScene.Register(world);
        CameraScene.Register(world);
        // Passed as a delegate so that each call rebuilds the list from the catalogue, picking up
        // pictures added or removed since.
        MenuScene.Register(world, () => Categories(pictures, contentRoot));
        RenderCanvasScene.Register(world);
        InGameScene.Register(world, contentRoot);
        GameScene.Register(world);

        // Each entry pairs a file with a pixel size. A category's art is listed twice, once for
        // its card and once for the larger view's header, because the size is part of the request.
        var artFiles = SvgFiles(contentRoot, "flags").Select(f => (f, FlagPixels))
            .Concat(SvgFiles(contentRoot, "icons").Select(f => (f, Icons.IconPixels)))
            .Concat(Brushes.Files(contentRoot).SelectMany(b => new[] { (b.Paint, Brushes.PaintPixels), (b.Ui, Brushes.UiPixels) }))
            .Concat(Categories(pictures, contentRoot).SelectMany(c => new[] { (c.ArtFile, MenuScene.CardArtPixels), (c.ArtFile, MenuScene.HeaderArtPixels) }));
        BootPreparation.Start(world, pictures, artFiles, () => world.Scenes.LoadSceneNow(StartScene.Index));
    }

    private static void RegisterLanguageContent(World world, string contentRoot)
    {
        var file = Path.Combine(contentRoot, "localization", "LanguageContent.json");
        world.Resources.Register(Language.ContentPath, () => LanguageContentFile.Load(file, icon =>
        {
            // Icon paths come from the content file: they must stay inside the content folder.
            var path = Path.GetFullPath(Path.Combine(contentRoot, icon));
            // The separator keeps a sibling such as "content-old" from matching "content". The
            // path is already resolved, so ".." steps and rooted icon paths, which make
            // Path.Combine drop the root, are judged by where they end up.
            if (!path.StartsWith(contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Log.Error($"Language icon '{icon}' lies outside the content folder; the language shows no flag.");
                return null;
            }

            return SvgImages.LoadSprite(path, FlagPixels);
        }));
    }

    // The categories come from the content file, in its order.
    // "My pictures" comes first once it has a picture; while empty its hidden card waits at the end.
    private static List<MenuCategory> Categories(PictureCatalogue pictures, string contentRoot) =>
        pictures.CategoryList.OrderBy(c => c.Folder == MyPictures.Category && pictures.InCategory(c.Folder).Count == 0).Select(c => c.Folder == MyPictures.Category
            ? new MenuCategory(c.Name, c.FallbackName, UiBuild.Hex(c.Colour), Path.Combine(contentRoot, "icons", "my-pictures.svg"), pictures.InCategory(c.Folder),
                HiddenWhenEmpty: true, OnLongPress: picture => OfferRemoval(pictures, picture), Folder: c.Folder)
            : new MenuCategory(c.Name, c.FallbackName, UiBuild.Hex(c.Colour), ArtFile(contentRoot, c.Folder, c.Art), pictures.InCategory(c.Folder), Folder: c.Folder)).ToList();

    // Removing a page is for grown-ups: it waits behind the grown-up check where there is one.
    private static void OfferRemoval(PictureCatalogue pictures, LevelData picture)
    {
        if (QumoTools.RateUs.RateusManager.Instance is { } rateUs && rateUs != null)
        {
            // Ask receives the removal as a callback, so nothing is removed by this line itself.
            rateUs.parentalGate.Ask(() => pictures.Remove(picture));
        }
        else
        {
            pictures.Remove(picture);
        }
    }

    private static IEnumerable<string> SvgFiles(string contentRoot, string folder)
    {
        var path = Path.Combine(contentRoot, folder);
        // EnumerateFiles throws on a missing folder; the empty result lets the boot go on without
        // that art.
        return Directory.Exists(path) ? Directory.EnumerateFiles(path, "*.svg") : [];
    }

    private static string ArtFile(string contentRoot, string category, string preferred)
    {
        var folder = Path.Combine(contentRoot, "pictures", category);
        var file = Path.Combine(folder, preferred + ".svg");
        // The preferred file wins if it exists. Otherwise the first SVG in ordinal order is taken,
        // so "a.svg" beats "b.svg" whatever order the file system lists them in. With a missing or
        // empty folder the preferred path is returned anyway, so the result is never null but may
        // name no file.
        return File.Exists(file) || !Directory.Exists(folder)
            ? file
            : Directory.EnumerateFiles(folder, "*.svg").Order(StringComparer.Ordinal).FirstOrDefault() ?? file;
    }
}
