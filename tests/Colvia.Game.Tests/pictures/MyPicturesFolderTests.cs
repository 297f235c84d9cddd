/*
 * Exercises the folder of a person's own pages on a real file system. Tests lay files, links or
 * pipes under a temporary directory, install a catalogue over the test's world and tick the game
 * until no page in the category is pending. Results are read from the category's levels, the
 * library's build count and the logged warnings. Pages meant to be found at the start are written
 * before Install, and StartBuilding comes before the wait. The tests of a running game add a
 * MyPicturesWatch, wait in real time for its reports and then in game time for the catalogue to
 * follow.
 */
using System.Runtime.InteropServices;
using System.Text;
using Colvia.Authoring;
using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Testing;

namespace Colvia.Game.Tests.Pictures;

/// <summary>The my-pictures folder as the game reads it: only its own plain files, built in the background, watched while the game runs.</summary>
public sealed class MyPicturesFolderTests : WorldTest
{
    /// <summary>
    /// The circles have radius 20 and centres 40 apart, so they touch at x = 50. Tests make
    /// differing pages by replacing the text r="20", which must therefore stay spelled this way or
    /// the replacement silently does nothing.
    /// </summary>
    private const string Page = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100">
          <g fill="none" stroke="#000" stroke-width="2"><circle cx="30" cy="50" r="20"/><circle cx="70" cy="50" r="20"/></g>
        </svg>
        """;

    /// <summary>
    /// Neither element is closed, so this is not well-formed XML; the page is answered as broken
    /// instead of built.
    /// </summary>
    private const string Broken = "<svg><g>";

    /// <summary>
    /// These strings are the keys MakeLink switches on. One it does not know falls to its default
    /// arm and becomes a dangling link, so a misspelled row would quietly test another case.
    /// </summary>
    public static TheoryData<string> LinkKinds => ["to a secret outside", "to a page elsewhere", "to itself", "to nothing", "to a folder", "to a pipe"];

    [Theory]
    [MemberData(nameof(LinkKinds))]
    public void A_link_in_the_folder_is_refused_with_one_warning_naming_it_and_never_built(string kind)
    {
        var link = Path.Combine(Folder, "linked.svg");
        // A plain page beside the link shows that the refusal is for one file: this one must still
        // be listed and built.
        Put("own.svg", Page);
        MakeLink(link, kind);

        var levels = Install();
        levels.StartBuilding();
        TickUntil(() => !levels.InCategory(MyPictures.Category).Any(levels.IsPending), because: "the pages are built");
        // Reading the folder again must not log the link a second time, which is why exactly one
        // matching warning is expected after it.
        levels.Rescan();

        var level = Assert.Single(levels.InCategory(MyPictures.Category));
        Assert.Equal("own", level.Name);
        Assert.Single(Warnings, w => w.Contains(link, StringComparison.Ordinal) && w.Contains("link", StringComparison.Ordinal));
        // The one build is own.svg; a second would mean that the link's target had been taken as a
        // page.
        Assert.Equal(1, levels.Library.Builds);
    }

    /// <summary>
    /// A link handed to Import is followed, where one lying in the folder is refused. Only a target
    /// that is a readable page gives a copy; the other kinds return null, leave no file and log one
    /// warning holding the link's own path.
    /// </summary>
    [Theory]
    [InlineData("to a page elsewhere", true)]
    [InlineData("to a secret outside", false)] // followed, as the person chose it, but it is no drawing
    [InlineData("to itself", false)]
    [InlineData("to nothing", false)]
    [InlineData("to a folder", false)]
    [InlineData("to a pipe", false)] // read, it would wait for a writer for ever
    public void A_link_dropped_on_the_window_copies_the_page_it_names_only_when_that_is_a_regular_file(string kind, bool taken)
    {
        // The link lies in a directory of its own, so Folder holds nothing but what Import puts
        // there.
        var link = Path.Combine(Temp.Path, "dropped", "linked.svg");
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        MakeLink(link, kind);

        var imported = MyPictures.Import(link, Data, new PictureLibrary(PictureLibrary.CacheFolderIn(Data)));

        Assert.Equal(taken, imported is not null);
        // A refused import may leave the folder uncreated, so a missing folder counts as no
        // copies.
        var copies = Directory.Exists(Folder) ? Directory.GetFiles(Folder) : [];
        Assert.Equal(taken ? 1 : 0, copies.Length);
        // LinkTarget is null for a file that is not a link: the copy must hold the page itself and
        // not point at where it came from.
        Assert.All(copies, c => Assert.Null(new FileInfo(c).LinkTarget));
        Assert.Equal(taken ? 0 : 1, Warnings.Count(w => w.Contains(link, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_that_is_itself_a_link_lists_nothing_and_takes_no_import()
    {
        var elsewhere = Path.Combine(Temp.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "page.svg"), Page);
        // The link's parent must exist before the link is made, while Folder itself must not. Put
        // cannot be used here, as it would create Folder as a real directory.
        Directory.CreateDirectory(Data);
        Directory.CreateSymbolicLink(Folder, elsewhere);

        Assert.Empty(MyPictures.FindAll(Data));
        Assert.Null(MyPictures.Import(Path.Combine(elsewhere, "page.svg"), Data, new PictureLibrary(PictureLibrary.CacheFolderIn(Data))));
        // Still one file: the import did not write through the link into the directory behind it.
        Assert.Single(Directory.GetFiles(elsewhere));
        Assert.Equal(2, Warnings.Count(w => w.Contains("link", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pipe_in_the_folder_is_refused_before_it_is_opened_and_the_start_goes_on()
    {
        Put("own.svg", Page);
        var pipe = Path.Combine(Folder, "pipe.svg");
        // The path goes to libc as a C string, hence the closing NUL. The mode is octal 666, read
        // and write for owner, group and others, less the umask; 0 means the pipe was made.
        Assert.Equal(0, mkfifo(Encoding.UTF8.GetBytes(pipe + "\0"), 0b110_110_110));

        var levels = Install();
        levels.StartBuilding();
        TickUntil(() => !levels.InCategory(MyPictures.Category).Any(levels.IsPending), because: "the pages are built, none waiting on the pipe");

        Assert.Equal("own", Assert.Single(levels.InCategory(MyPictures.Category)).Name);
        Assert.Single(Warnings, w => w.Contains(pipe, StringComparison.Ordinal) && w.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_whose_name_is_not_utf8_is_refused_with_its_name_escaped_not_as_a_missing_file()
    {
        Put("own.svg", Page);
        // The file is made under a plain name and renamed afterwards, because .NET encodes its
        // path strings as UTF-8 and cannot spell the bytes wanted here.
        var plain = Put("temp.svg", Page);
        // 0xE9 opens a three-byte UTF-8 sequence that 0xFF cannot continue, so the name does not
        // decode. A decoder puts U+FFFD in place of such bytes, and the name changed that way
        // leads to no file.
        var strange = Encoding.UTF8.GetBytes(Folder + "/caf").Concat(new byte[] { 0xE9, 0xFF }).Concat(".svg\0"u8.ToArray()).ToArray();
        Assert.Equal(0, rename(Encoding.UTF8.GetBytes(plain + "\0"), strange));

        var levels = Install();
        levels.StartBuilding();
        TickUntil(() => !levels.InCategory(MyPictures.Category).Any(levels.IsPending), because: "the pages are built");

        Assert.Equal("own", Assert.Single(levels.InCategory(MyPictures.Category)).Name);
        var warning = Assert.Single(Warnings, w => w.Contains("UTF-8", StringComparison.Ordinal));
        Assert.Contains("caf\\uFFFD", warning, StringComparison.Ordinal);
        Assert.Contains("not valid UTF-8", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(Log.Messages(LogLevel.Warning).Concat(Errors), w => w.Contains("Could not find", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row names what differs on disk between two starts and how many builds the second one
    /// makes. With nothing changed it is 0, so the refusal is remembered as well as the good page;
    /// otherwise it is 1, since good.svg is untouched.
    /// </summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "nothing", 0 },
        { "its modification time", 1 },
        { "its size", 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_refused_page_is_not_built_again_at_the_next_start_until_it_changes(string change, int buildsNextStart)
    {
        Put("good.svg", Page);
        var broken = Put("broken.svg", Broken);
        var first = Install();
        first.StartBuilding();
        TickUntil(() => !first.InCategory(MyPictures.Category).Any(first.IsPending), because: "the pages are built");
        // Two pages give two builds although one is refused: a failed attempt counts as well.
        Assert.Equal(2, first.Library.Builds);
        Assert.True(first.IsBroken(first.InCategory(MyPictures.Category).Single(l => l.Name == "broken")));

        switch (change)
        {
            case "its modification time":
                // Only the time moves. Content and size stay as they were, so a rebuild must come
                // from the timestamp.
                File.SetLastWriteTimeUtc(broken, File.GetLastWriteTimeUtc(broken).AddMinutes(1));
                break;
            case "its size":
                // Appending also moves the modification time, so the earlier time is put back and
                // the added byte is all that differs.
                var modified = File.GetLastWriteTimeUtc(broken);
                File.AppendAllText(broken, " ");
                File.SetLastWriteTimeUtc(broken, modified);
                break;
        }

        // A second catalogue over the same data folder plays the next start. Its library counts
        // anew, so the first start's two builds are not in the number checked below.
        var next = Install();
        next.StartBuilding();
        TickUntil(() => !next.InCategory(MyPictures.Category).Any(next.IsPending), because: "the pages are answered");

        Assert.Equal(buildsNextStart, next.Library.Builds);
        Assert.True(next.IsBroken(next.InCategory(MyPictures.Category).Single(l => l.Name == "broken")));
    }

    [Fact]
    public void The_start_opens_before_the_pages_are_built_and_their_tables_wait_with_a_placeholder_until_ready()
    {
        Put("one.svg", Page);
        Put("two.svg", Page.Replace("r=\"20\"", "r=\"18\"", StringComparison.Ordinal));
        var levels = Install();
        var ready = new List<LevelData>();
        levels.LevelReady += ready.Add;
        // -1 means the opening callback has not run yet. The callback stores the number of builds
        // at that moment, so 0 shows that the scene opened before any page was built.
        var opened = -1;

        BootPreparation.Start(World, levels, [], () => opened = levels.Library.Builds);
        TickUntil(() => opened >= 0, because: "the start scene opens");

        Assert.Equal(0, opened);
        var pages = levels.InCategory(MyPictures.Category);
        Assert.All(pages, p => Assert.True(levels.IsPending(p)));
        Assert.All(pages, p => Assert.Equal("picture being built", Resources.Load<Texture>(p.defaultTumbnailPath)!.Name));

        TickUntil(() => ready.Count == 2, because: "the pages are built in the background");
        Assert.All(pages, p => Assert.False(levels.IsPending(p)));
        Assert.All(pages, p => Assert.Equal(p.Name + " thumbnail", Resources.Load<Texture>(p.defaultTumbnailPath)!.Name));
    }

    [Fact]
    public void Pages_moved_into_the_folder_while_the_game_runs_join_it_in_one_batch_and_a_deleted_one_leaves()
    {
        Put("first.svg", Page);
        var levels = Install();
        levels.StartBuilding();
        var watch = Make("watch").AddComponent<MyPicturesWatch>();
        TickUntil(() => !levels.InCategory(MyPictures.Category).Any(levels.IsPending), because: "the first page is built");

        var outside = Path.Combine(Temp.Path, "outside");
        Directory.CreateDirectory(outside);
        var before = watch.ChangesReported;
        foreach (var name in new[] { "a.svg", "b.svg", "c.svg" })
        {
            // The radius is 15 for a, 16 for b and 17 for c, so the pages differ from each other
            // and from first.svg. Each is written elsewhere and then moved, so that it enters the
            // folder already whole.
            File.WriteAllText(Path.Combine(outside, name), Page.Replace("r=\"20\"", $"r=\"{15 + name[0] - 'a'}\"", StringComparison.Ordinal));
            File.Move(Path.Combine(outside, name), Path.Combine(Folder, name));
        }

        // The watcher reports on a thread of its own; the batch itself follows the game's clock.
        Assert.True(SpinWait.SpinUntil(() => watch.ChangesReported >= before + 3, TimeSpan.FromSeconds(10)), "the watcher reports the moves");
        // Half the quiet time must not release the batch, so the category still holds first.svg
        // alone.
        TickSeconds(MyPicturesWatch.QuietSeconds / 2);
        Assert.Single(levels.InCategory(MyPictures.Category));
        TickUntil(() => levels.InCategory(MyPictures.Category).Count == 4 && !levels.InCategory(MyPictures.Category).Any(levels.IsPending), because: "the new pages are listed and built");
        Assert.Equal(1, watch.Batches);

        // The count is read afresh before the change it measures; with the old value, the earlier
        // moves would already satisfy the wait.
        before = watch.ChangesReported;
        File.Delete(Path.Combine(Folder, "b.svg"));
        Assert.True(SpinWait.SpinUntil(() => watch.ChangesReported > before, TimeSpan.FromSeconds(10)), "the watcher reports the deletion");
        TickUntil(() => levels.InCategory(MyPictures.Category).Count == 3, because: "the deleted page leaves");
        Assert.DoesNotContain(levels.InCategory(MyPictures.Category), l => l.Name == "b");
    }

    [Fact]
    public void A_refused_page_written_again_while_the_game_runs_is_built_again()
    {
        var page = Put("late.svg", Broken);
        var levels = Install();
        levels.StartBuilding();
        var watch = Make("watch").AddComponent<MyPicturesWatch>();
        // A refused page keeps its level in the category. This same object is followed from broken
        // to built, and its thumbnail is loaded at the end.
        var level = Assert.Single(levels.InCategory(MyPictures.Category));
        TickUntil(() => !levels.IsPending(level), because: "the page is answered");
        Assert.True(levels.IsBroken(level));

        var before = watch.ChangesReported;
        File.WriteAllText(page, Page);
        Assert.True(SpinWait.SpinUntil(() => watch.ChangesReported > before, TimeSpan.FromSeconds(10)), "the watcher reports the write");
        // Both conditions are needed, since a page waiting for its new build need not be marked
        // broken any more.
        TickUntil(() => !levels.IsBroken(level) && !levels.IsPending(level), because: "the page is built again");

        Assert.Equal(level.Name + " thumbnail", Resources.Load<Texture>(level.defaultTumbnailPath)!.Name);
    }

    private string Data => World.Application.PersistentDataPath;

    private string Folder => MyPictures.FolderIn(Data);

    /// <summary>
    /// Gives the catalogue a content root whose pictures/toys directory is empty. It can be called
    /// twice in one test, because CreateDirectory accepts a directory that already exists.
    /// </summary>
    private PictureCatalogue Install()
    {
        var content = Path.Combine(Temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "pictures", "toys"));
        return PictureCatalogue.Install(World, content);
    }

    /// <summary>
    /// Creates the folder on first use, overwrites a file of the same name and returns the full
    /// path, which tests need for changing the file later or finding it in a warning.
    /// </summary>
    private string Put(string name, string content)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, content);
        return path;
    }

    // Every target lies outside the folder; a link followed would make a page of it.
    private void MakeLink(string link, string kind)
    {
        var outside = Path.Combine(Temp.Path, "outside");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        // The default arm serves "to nothing": gone.svg is not created here, so the link dangles.
        // "to itself" gives the link its own path as target, a loop that cannot be resolved.
        var target = kind switch
        {
            "to a secret outside" => Path.Combine(outside, "shadow"),
            "to a page elsewhere" => Path.Combine(outside, "page.svg"),
            "to itself" => link,
            "to a folder" => outside,
            "to a pipe" => Path.Combine(outside, "pipe"),
            _ => Path.Combine(outside, "gone.svg"),
        };
        // Only these two targets are regular files with content. Both can be read through the
        // link, but only the page is a drawing.
        if (kind is "to a secret outside" or "to a page elsewhere")
        {
            File.WriteAllText(target, kind == "to a page elsewhere" ? Page : "root:$6$not-for-children:19000:0:99999:7:::");
        }

        // mkfifo fails on a path that already exists, hence the check.
        if (kind == "to a pipe" && !File.Exists(target))
        {
            Assert.Equal(0, mkfifo(Encoding.UTF8.GetBytes(target + "\0"), 0b110_110_110));
        }

        // A symbolic link can be made without its target existing, which the dangling and the
        // looping link rely on.
        File.CreateSymbolicLink(link, target);
    }

    /// <summary>
    /// The byte arrays reach libc as they are, so a caller must end each with a NUL byte. The
    /// result is 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int rename(byte[] oldPath, byte[] newPath);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(byte[] path, uint mode);
}
