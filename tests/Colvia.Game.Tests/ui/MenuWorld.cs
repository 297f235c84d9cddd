using Colvia.Authoring;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Localization;
using Colvia.Testing;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.UI;

/// <summary>The real menu scene over made-up pictures: default thumbnails in memory, saved ones on disk.</summary>
public abstract class MenuWorld : WorldTest
{
    protected static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private readonly DataStorer _storer = DataAsset.Create<DataStorer>();
    private int _next;

    protected MenuWorld()
    {
        Icons.Register(World, ContentRoot);
        World.Resources.Register(Language.ContentPath, () => LanguageContentFile.Load(
            Path.Combine(ContentRoot, "localization", "LanguageContent.json"),
            icon => SvgImages.LoadSprite(Path.Combine(ContentRoot, icon), 32)));
        Language.Init();
    }

    protected UI_Manager Menu { get; private set; } = null!;

    protected SceneObject Blocker { get; private set; } = null!;

    /// <summary>A picture that was never painted: its default thumbnail is a shared, not readable asset.</summary>
    protected LevelData Picture(bool withDefault = true)
    {
        var id = "picture" + _next++;
        if (withDefault)
        {
            World.Resources.Register("Thumbs/" + id, () => new Texture(64, 64, TextureFormat.Rgba32, readable: false) { Name = id });
        }

        return DataAsset.Create<LevelData>(l =>
        {
            l.Name = id;
            l.levelImageID = id;
            l.defaultTumbnailPath = "Thumbs/" + id;
            l.dataStorer = _storer;
        });
    }

    /// <summary>A picture with a saved 1024 x 1024 thumbnail on disk.</summary>
    protected LevelData SavedPicture()
    {
        var level = Picture();
        Save(level);
        level.Enable();
        return level;
    }

    /// <summary>Writes a thumbnail and a record for the picture, as finishing it would.</summary>
    protected void Save(LevelData level)
    {
        var layout = new SavedPictureLayout(World.Application.PersistentDataPath, level.levelImageID);
        var thumbnail = new Texture(1024, 1024);
        _storer.SaveTextureToDisk(thumbnail, layout.ThumbnailPath);
        level.LevelImageData = new LevelImageData([], layout.ThumbnailPath);
        _storer.SaveClassAsJsonToDisk(level.LevelImageData, layout.RecordPath);
    }

    /// <summary>Loads the menu scene with these categories (animals, toys, heroes) and runs its first frame.</summary>
    protected void LoadMenu(params IReadOnlyList<LevelData>[] categories)
    {
        string[] names = ["animals", "toys", "heroes", "mine"];
        MenuScene.Register(World, () => categories.Select((levels, i) => new MenuCategory(
            "menu_" + names[i], names[i], Color.White, Path.Combine(ContentRoot, "icons", "star.svg"), levels)).ToList());
        Blocker = PointerDisablerCanvas.Build().SceneObject;
        World.Scenes.LoadSceneAsync(MenuScene.Index);
        Tick();
        Menu = World.Scenes.GetSceneByBuildIndex(MenuScene.Index)!.RootObjects.Select(o => o.GetComponent<UI_Manager>()).First(m => m is not null)!;
    }

    protected DrawingTableController Table(int category, int index) =>
        Menu.levelHolders[category].drawingTableHolder.GetChild(index).SceneObject.GetComponent<DrawingTableController>()!;

    protected void TickUntilMenuShown(bool waitForBackground = true) => TickUntil(() => Menu.menuCanvas.Enabled, because: "the menu is shown", waitForBackground: waitForBackground);
}
