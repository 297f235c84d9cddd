/*
 * Checks how the content folder becomes categories and pictures, and that one bad entry or file
 * does not take the others down. ContentRoot writes a category file and a valid drawing for each
 * named picture; a test then overwrites one with broken text where it needs a failure. The results
 * are read from the category list, the catalogue or the contact sheet, and the logged warnings
 * show that the fault was reported.
 */
using Colvia.Authoring.Pictures;
using Colvia.Engine.Graphics;
using Colvia.Testing;

namespace Colvia.Game.Tests.Pictures;

public sealed class PictureCatalogueTests : WorldTest
{
    /// <summary>
    /// One drawable square serves for every picture, so a picture that fails does so only because
    /// its test replaced the file.
    /// </summary>
    private const string Good = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\"><rect x=\"10\" y=\"10\" width=\"80\" height=\"80\" fill=\"#fff\" stroke=\"#000\"/></svg>";

    /// <summary>
    /// Order 0 goes to "../outside", which is dropped, so farm with 1 comes before sea with 2, and
    /// the second sea with 5 is ignored. Farm stays although two of its values are unusable: its
    /// colour becomes #FFB347 and its art empty.
    /// </summary>
    [Fact]
    public void Categories_come_from_the_content_file_in_its_order_and_unsafe_or_doubled_entries_are_left_out()
    {
        var root = ContentRoot("""
            { "categories": [
              { "folder": "sea", "name": "menu_sea", "fallbackName": "Sea", "colour": "#1188FF", "art": "fish", "order": 2 },
              { "folder": "farm", "name": "menu_farm", "fallbackName": "Farm", "colour": "not a colour", "art": "../../secret", "order": 1 },
              { "folder": "../outside", "order": 0 },
              { "folder": "sea", "order": 5 }
            ] }
            """, "sea/fish", "farm/cow", "farm/pig");

        var categories = PictureCategory.Load(root);

        Assert.Equal(["farm", "sea"], categories.Select(c => c.Folder));
        Assert.Equal(("menu_farm", "Farm", "#FFB347", ""), (categories[0].Name, categories[0].FallbackName, categories[0].Colour, categories[0].Art));
        Assert.Equal(("#1188FF", "fish"), (categories[1].Colour, categories[1].Art));
        Assert.Contains(Warnings, w => w.Contains("'../outside' is not a plain folder name", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("'sea' is listed twice", StringComparison.Ordinal));
        // Pictures follow the order of their categories and then their names, so farm's cow and
        // pig come before fish.
        Assert.Equal(["cow", "pig", "fish"], PictureFile.FindAll(root).Select(f => f.Name));
    }

    /// <summary>
    /// The folders are created b first, so the expected order shows that the fallback sorts them by
    /// name.
    /// </summary>
    [Fact]
    public void Without_a_readable_content_file_every_picture_folder_is_a_category()
    {
        var root = ContentRoot("{ broken", "b-folder/one", "a-folder/two");

        Assert.Equal(["a-folder", "b-folder"], PictureCategory.Load(root).Select(c => c.Folder));
        Assert.Contains(Warnings, w => w.Contains(PictureCategory.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_that_cannot_be_built_shows_the_placeholder_is_marked_and_logged_once_and_the_others_load()
    {
        var root = ContentRoot("""{ "categories": [ { "folder": "toys", "order": 1 } ] }""", "toys/fine", "toys/torn");
        // The markup is never closed, so it fails as XML. It has to be written after ContentRoot,
        // which put a valid drawing at this path.
        File.WriteAllText(Path.Combine(root, "pictures", "toys", "torn.svg"), "<svg><g id=\"color\">");

        var levels = PictureCatalogue.Install(World, root);
        var (fine, torn) = (levels.InCategory("toys")[0], levels.InCategory("toys")[1]);
        var placeholder = World.Resources.Load<Texture>(torn.defaultTumbnailPath);
        // The second load of the same broken thumbnail is what puts the single warning below to
        // the test.
        World.Resources.Load<Texture>(torn.defaultTumbnailPath);

        Assert.True(levels.IsBroken(torn));
        Assert.False(levels.IsBroken(fine));
        Assert.Equal("picture placeholder", placeholder!.Name);
        Assert.NotNull(World.Resources.Load<Texture>(fine.defaultTumbnailPath));
        Assert.Single(Warnings, w => w.Contains("torn.svg' could not be built and is skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// With tear broken, ball leads to kite, kite and tear both lead to top, and top leads to null
    /// although the sea category follows: the search stays within one category and does not wrap
    /// round.
    /// </summary>
    [Fact]
    public void The_picture_after_one_is_the_next_of_its_category_that_can_be_built_and_none_after_the_last()
    {
        var root = ContentRoot("""{ "categories": [ { "folder": "toys", "order": 1 }, { "folder": "sea", "order": 2 } ] }""", "toys/ball", "toys/kite", "toys/tear", "toys/top", "sea/fish");
        File.WriteAllText(Path.Combine(root, "pictures", "toys", "tear.svg"), "<svg><g id=\"color\">");
        var levels = PictureCatalogue.Install(World, root);
        var toys = levels.InCategory("toys");
        foreach (var level in toys)
        {
            // Every thumbnail is loaded first, so tear has already failed to build when After is
            // asked.
            World.Resources.Load<Texture>(level.defaultTumbnailPath);
        }

        Assert.Equal(["ball", "kite", "tear", "top"], toys.Select(l => l.Name));
        Assert.Equal(["kite", "top", "top", null], toys.Select(l => levels.After(l)?.Name));
        Assert.Null(levels.After(levels.InCategory("sea")[0]));
    }

    [Fact]
    public void The_contact_sheet_draws_a_placeholder_for_a_picture_it_cannot_read()
    {
        var root = ContentRoot("""{ "categories": [ { "folder": "toys", "order": 1 } ] }""", "toys/fine", "toys/torn");
        File.WriteAllText(Path.Combine(root, "pictures", "toys", "torn.svg"), "not svg at all");

        var count = ContactSheet.Render(root, Path.Combine(Temp.Path, "data"), Path.Combine(Temp.Path, "sheet.png"));

        // The unreadable picture is counted too, since it takes a place on the sheet as a
        // placeholder.
        Assert.Equal(2, count);
        Assert.True(File.Exists(Path.Combine(Temp.Path, "sheet.png")));
        Assert.Contains(Warnings, w => w.Contains("torn.svg' could not be drawn", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each picture is given as "folder/name" without its extension. The category text is written
    /// as it stands, so a test can pass broken JSON, and files a test wants damaged must be
    /// overwritten after this call.
    /// </summary>
    private string ContentRoot(string categoriesJson, params string[] pictures)
    {
        var root = Path.Combine(Temp.Path, "content");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, PictureCategory.FileName), categoriesJson);
        foreach (var picture in pictures)
        {
            var path = Path.Combine(root, "pictures", picture + ".svg");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, Good);
        }

        return root;
    }
}
