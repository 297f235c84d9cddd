using Colvia.Authoring.Pictures;
using Colvia.Engine;
using Colvia.Localization;
using Colvia.Services;
using QumoTools.AudioManagement;

namespace Colvia.Authoring;

/// <summary>Puts the game into a fresh world: registers content, assets and scenes, then opens the start scene once the pictures are ready.</summary>
public static class GameBoot
{
    public const int FlagPixels = 160;

    private static readonly (string Category, string Key, string Fallback, string Colour, string Art)[] _categories =
    [
        ("animals", "menu_animals", "Animals", "#FF9F43", "happy-cat"),
        ("toys", "menu_toys", "Toys", "#2EC4F1", "teddy-bear"),
        ("heroes", "menu_heroes", "Heroes", "#9B6BFF", "flying-hero-kid"),
    ];

    /// <summary>Installs the game; <paramref name="contentRoot"/> is the folder holding pictures, icons and language sheets.</summary>
    public static void Start(World world, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        world.MakeCurrent();
        contentRoot = Path.GetFullPath(contentRoot);

        AnalyticsClient.Current ??= new JsonLinesAnalyticsClient(JsonLinesAnalyticsClient.PathIn(world.Application.PersistentDataPath));
        GameSounds.Prepare();
        RegisterLanguageContent(world, contentRoot);
        Icons.Register(world, contentRoot);
        var levels = PictureLevels.Install(world, contentRoot);
        levels.Resetter = PaintTools.Resetter();

        StartScene.Register(world);
        ManagersScene.Register(world);
        CameraScene.Register(world);
        MenuScene.Register(world, () => Categories(levels, contentRoot));
        RenderCanvasScene.Register(world);
        InGameScene.Register(world);
        GameScene.Register(world);

        var images = SvgFiles(contentRoot, "flags").Select(f => (f, FlagPixels))
            .Concat(SvgFiles(contentRoot, "icons").Select(f => (f, Icons.IconPixels)))
            .Concat(Categories(levels, contentRoot).SelectMany(c => new[] { (c.ArtFile, MenuScene.CardArtPixels), (c.ArtFile, MenuScene.HeaderArtPixels) }));
        BootPreparation.Start(world, contentRoot, images, () => world.Scenes.LoadSceneNow(StartScene.Index));
    }

    private static void RegisterLanguageContent(World world, string contentRoot)
    {
        var file = Path.Combine(contentRoot, "localization", "LanguageContent.json");
        world.Resources.Register(Language.ContentPath, () => LanguageContentFile.Load(file, icon =>
        {
            // Icon paths come from the content file: they must stay inside the content folder.
            var path = Path.GetFullPath(Path.Combine(contentRoot, icon));
            if (!path.StartsWith(contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Log.Error($"Language icon '{icon}' lies outside the content folder; the language shows no flag.");
                return null;
            }

            return SvgImages.LoadSprite(path, FlagPixels);
        }));
    }

    private static List<MenuCategory> Categories(PictureLevels levels, string contentRoot) =>
        _categories.Select(c => new MenuCategory(
            c.Key,
            c.Fallback,
            UiBuild.Hex(c.Colour),
            ArtFile(contentRoot, c.Category, c.Art),
            levels.InCategory(c.Category))).ToList();

    private static IEnumerable<string> SvgFiles(string contentRoot, string folder)
    {
        var path = Path.Combine(contentRoot, folder);
        return Directory.Exists(path) ? Directory.EnumerateFiles(path, "*.svg") : [];
    }

    private static string ArtFile(string contentRoot, string category, string preferred)
    {
        var folder = Path.Combine(contentRoot, "pictures", category);
        var file = Path.Combine(folder, preferred + ".svg");
        return File.Exists(file) || !Directory.Exists(folder)
            ? file
            : Directory.EnumerateFiles(folder, "*.svg").Order(StringComparer.Ordinal).FirstOrDefault() ?? file;
    }
}
