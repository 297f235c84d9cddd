/*
 * Boots the whole game and follows children through it: whether the start asks who is painting,
 * where each child's paintings and settings go, and what is left after a removal. Places.Choose
 * changes the current child, and the same LevelData objects then show that child's records, so the
 * tests look at levels and Gallery() again after each change. Paint makes one painting the way a
 * player would. Writing the list and removing a child finish later, so those tests tick until they
 * are done before reading the disk.
 */
using Colvia.Data;
using Colvia.Game.Tests.UI.InGame;
using Colvia.Profiles;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.Profiles;

/// <summary>The real game headless with children: who paints, where each one's paintings go, what the menu and gallery show.</summary>
public sealed class ChildPlacesRoadTests : GameRoad
{
    private ChildPlaces Places => ChildPlaces.Of(World)!;

    private WhoIsPaintingPanel Screen => World.Services.Get<WhoIsPaintingPanel>()!;

    private IReadOnlyList<LevelData> Levels => Colvia.Authoring.Pictures.PictureCatalogue.Of(World)!.All;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(6, true)]
    public void The_game_starts_by_asking_who_is_painting_only_with_two_children_or_more(int children, bool asks)
    {
        if (children > 0)
        {
            // The next number is one past those in use: two children hold numbers 1 and 2, so the
            // next is 3.
            var record = new ProfileRecord { NextNumber = children + 1 };
            for (var i = 0; i < children; i++)
            {
                // The first child paints straight in the data folder; the later ones get a
                // numbered folder, the second being .children/child2.
                record.Children.Add(new ChildProfile { Animal = ChildLooks.Animals[i], Colour = ChildLooks.Colours[i], Folder = i == 0 ? "" : ProfileStore.FolderFor(i + 1) });
            }

            // Has to be on disk before Boot, which is when the game reads who its children are.
            // With no children there is no file at all.
            ProfileStore.Save(World.Application.PersistentDataPath, record);
        }

        Boot();
        Tick(2);
        Assert.Equal(asks, Screen.IsOpen);
        Assert.Equal(asks, Find<ChildBadge>(Colvia.Authoring.MenuScene.Index).badge.ActiveSelf);
        // With one child nothing is written: the data folder stays as earlier versions left it.
        Assert.Equal(children > 0, File.Exists(ProfileStore.PathIn(World.Application.PersistentDataPath)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_second_childs_paintings_are_kept_apart_from_the_firsts_and_each_comes_back_with_its_child()
    {
        Boot();
        var first = Places.Current;
        var (cat, dog) = (Tables(0)[0], Tables(0)[1]);
        Paint(cat);
        Assert.Single(Gallery());

        var second = Places.Add("friendly-dog", "#2EC4F1", "")!;
        Assert.True(Places.Choose(second));
        // The cat level is the same object as before, but its record belongs to the first child
        // and must be gone while the second one paints.
        Assert.Null(cat.dependentLevel!.LevelImageData);
        Assert.Empty(Gallery());
        Paint(dog);
        var dogRecord = dog.dependentLevel!.LevelImageData!;
        Assert.StartsWith(Places.FolderOf(second) + "/", dogRecord.LevelImageTumbnailPath, StringComparison.Ordinal);
        Assert.Equal([dog.dependentLevel], Gallery());

        Assert.True(Places.Choose(first));
        Assert.Equal([cat.dependentLevel], Gallery());
        Assert.Null(dog.dependentLevel.LevelImageData);
        // No child folder stands between the data folder and the level's id, unlike the second
        // child's thumbnail path above.
        Assert.StartsWith(World.Application.PersistentDataPath + "/" + cat.dependentLevel.levelImageID + "/", cat.dependentLevel.LevelImageData!.ImagePartDatas[0].OverrideTextureFilePath, StringComparison.Ordinal);

        // Written down for the next start: two children, the first painting last.
        TickUntil(() => Places.Written.IsCompleted, maxFrames: 100000, because: "the list is written");
        // Read from disk and not from Places, so it has to wait for the write to complete.
        var record = ProfileStore.Load(World.Application.PersistentDataPath);
        Assert.Equal(["", ".children/child2"], record.Children.Select(c => c.Folder));
        Assert.Equal("", record.Current);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_removed_childs_paintings_are_copied_for_the_grown_ups_and_their_folder_is_set_aside_whole()
    {
        Boot();
        var second = Places.Add("night-owl", "#9B6BFF", "Noor")!;
        Places.Choose(second);
        var table = Tables(0)[0];
        Paint(table);
        // Read before the removal, because the file moves away with the child's folder.
        var thumbnail = File.ReadAllBytes(table.dependentLevel!.LevelTumbnailPath!);
        var kept = Path.Combine(Temp.Path, "pictures", ChildPaintings.KeptFolderName(second));
        (int? Copied, string? SetAside)? answer = null;

        Assert.True(Places.Remove(second, kept, (copied, setAside) => answer = (copied, setAside)));
        // The current child changes at once, within Remove, while the copying and setting aside
        // answer in a later frame.
        Assert.Equal("", Places.Current.Folder);
        TickUntil(() => answer is not null, maxFrames: 100000, because: "the removal answers");

        Assert.Equal("Colvia - Noor", Path.GetFileName(kept));
        Assert.Equal(1, answer!.Value.Copied);
        Assert.Equal(thumbnail, File.ReadAllBytes(Directory.GetFiles(kept, "*.png").Single()));
        // The folder is renamed and not deleted: child2 becomes removed-child2, with the level's
        // folder still inside.
        Assert.Equal(Path.Combine(World.Application.PersistentDataPath, ".children", "removed-child2"), answer.Value.SetAside);
        Assert.True(Directory.Exists(Path.Combine(answer.Value.SetAside!, table.dependentLevel.levelImageID)));
        Assert.Equal([""], ProfileStore.Load(World.Application.PersistentDataPath).Children.Select(c => c.Folder));
        // One child is left, so there is nobody to choose between and the question stays closed.
        Assert.False(Screen.IsOpen);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Each_child_gets_back_the_music_sounds_and_language_they_left_with()
    {
        Boot();
        var audio = Colvia.Authoring.AudioObjects.Settings;
        var first = Places.Current;
        audio.SetMusicVolume(0.2f);
        var second = Places.Add("night-owl", "#9B6BFF", "")!;
        Places.Choose(second);
        audio.SetMusicVolume(0.9f);
        Colvia.Localization.Language.SwitchLanguage("german");

        // Choosing stores the settings of the child who leaves and brings back those of the one
        // who comes. The first left with 0.2 and English, the second now leaves with 0.9 and
        // German.
        Places.Choose(first);
        Assert.Equal(0.2f, audio.MusicVolume);
        Assert.Equal("english", Colvia.Localization.Language.CurrentLanguage);
        Places.Choose(second);
        Assert.Equal(0.9f, audio.MusicVolume);
        Assert.Equal("german", Colvia.Localization.Language.CurrentLanguage);
    }

    /// <summary>
    /// The list is made from the current child's folder at the moment of the call, so a result
    /// taken before Choose does not follow the change.
    /// </summary>
    private List<LevelData> Gallery() => PaintingGallery.List(Levels, ChildPlaces.PaintingFolder(World)).Select(e => e.Level).ToList();

    // Opens the picture, presses done, goes home and waits (by the clock) for the save to land.
    private void Paint(DrawingTableController table)
    {
        // The menu can be back before the painting is on disk. Waiting for IsSaving to drop lets a
        // test read the files or change the child without meeting a half-finished save.
        Open(table);
        Finish();
        Ui.ButtonLevelEndHome();
        WaitForMenu();
        TickUntil(() => !table.dependentLevel!.IsSaving, maxFrames: 100000, because: "the painting is written");
    }
}
