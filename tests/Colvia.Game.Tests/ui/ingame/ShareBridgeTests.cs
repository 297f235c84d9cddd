/*
 * Checks the desktop side of sharing from the file to the viewer. FileProvider turns a path into a
 * content address and back, DesktopActivity resolves a sent intent and hands a ShareChoice to its
 * Chooser, and RecordingShell notes what would have been opened. The last theory checks the order
 * in which PicturesFolder.Resolve asks its sources.
 */
using Colvia.Services.DeviceBridge;
using Colvia.Testing;
using QumoUtilities.NativeShare;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>The desktop's stand-in for the phone: its file provider, its chooser and where pictures go.</summary>
public sealed class ShareBridgeTests : WorldTest
{
    private string Data => World.Application.PersistentDataPath;

    private string Inside(string relative)
    {
        var path = Path.Combine(Data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1, 2, 3]);
        return path;
    }

    /// <summary>
    /// Path.Combine drops its first part when the second is rooted, so "/etc/passwd" reaches the
    /// provider as it stands, while the other two climb out of Data.
    /// </summary>
    public static TheoryData<string> Outside => new() { "../elsewhere.png", "../data-sibling/x.png", "/etc/passwd" };

    [Theory]
    [MemberData(nameof(Outside))]
    public void The_provider_refuses_any_file_outside_the_data_folder(string path)
    {
        var provider = new FileProvider("app.test.provider", Data);
        Assert.Throws<ArgumentException>(() => provider.UriFor(Path.Combine(Data, path)));
    }

    [Fact]
    public void The_provider_refuses_addresses_that_climb_out_or_name_another_authority_and_links_that_lead_out()
    {
        var provider = new FileProvider("app.test.provider", Data);
        var own = provider.UriFor(Inside("leveltumbnails/a b/a btumbnail.png"));
        Assert.Equal("content://app.test.provider/data/leveltumbnails/a%20b/a%20btumbnail.png", own.ToString());
        Assert.Equal(Path.Combine(Data, "leveltumbnails", "a b", "a btumbnail.png"), provider.Resolve(own));
        // UriFor refuses by throwing, but Resolve refuses by returning null. The next two
        // addresses climb out once with escaped slashes and once with plain ones, so the check has
        // to hold after unescaping too.
        Assert.Null(provider.Resolve(own with { Authority = "someone.else" }));
        Assert.Null(provider.Resolve(new ContentUri("app.test.provider", "data/..%2F..%2Fetc%2Fpasswd")));
        Assert.Null(provider.Resolve(new ContentUri("app.test.provider", "data/../../etc/passwd")));

        var outside = Path.Combine(Temp.Path, "secret.png");
        File.WriteAllBytes(outside, [9]);
        var link = Path.Combine(Data, "link.png");
        // The link's own path lies inside Data, so comparing path text would accept it; the
        // provider has to follow the link to see where it ends.
        File.CreateSymbolicLink(link, outside);
        Assert.Throws<ArgumentException>(() => provider.UriFor(link));
    }

    [Fact]
    public void The_desktop_answers_a_send_chooser_with_the_games_chooser_and_opens_only_the_resolved_file()
    {
        var shell = new RecordingShell();
        var activity = new DesktopActivity(Data, () => Path.Combine(Temp.Path, "pictures"), shell);
        // AndroidNativeShare is given no activity, yet its send must reach this one, so Current
        // has to be set before the share.
        Activity.Current = activity;
        ShareChoice? shown = null;
        activity.Chooser = c => shown = c;
        var file = Inside("leveltumbnails/cat/cattumbnail.png");

        new AndroidNativeShare().SharePngImage(file, "Look!", "Look!", "I painted this");
        Assert.NotNull(shown);
        Assert.Equal(("Look!", file, "I painted this"), (shown!.Title, shown.File, shown.Text));
        shown.OpenInViewer();
        shown.ShowInFolder();
        Assert.Equal(["open " + file, "folder " + file], shell.Calls);

        // A file outside the data folder never gets as far as the chooser; nor does a send without the read grant.
        var outside = Path.Combine(Temp.Path, "outside.png");
        File.WriteAllBytes(outside, [1]);
        Assert.Throws<ArgumentException>(() => new AndroidNativeShare().SharePngImage(outside, "t", "s", "m"));
        // The address itself is a good one, so the refusal below can come from nothing but the
        // missing read grant.
        var uri = activity.FileProviders[0].UriFor(file);
        var ungranted = new Intent().SetAction(Intent.ActionSend).PutExtra(Intent.ExtraStream, uri);
        Assert.Throws<UnauthorizedAccessException>(() => activity.StartActivity(Intent.CreateChooser(ungranted, "t")));
        // Still the two calls from the first share: neither refused send reached the shell.
        Assert.Equal(2, shell.Calls.Count);
    }

    /// <summary>
    /// HOME stands for the real home folder and is replaced in the test. In the last row a blank
    /// variable counts as unset, and an xdg answer equal to home itself counts as no answer, which
    /// leads to HOME/Pictures.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> Folders => new()
    {
        { ["--pictures-dir", "/tmp/a"], "/tmp/b", "/x/Pictures", "/tmp/a" },
        { ["--pictures-dir=/tmp/a"], null, null, "/tmp/a" },
        { [], "/tmp/b", "/x/Pictures", "/tmp/b" },
        { [], null, "/x/Bilder", "/x/Bilder" },
        { [], null, null, "HOME/Pictures" },
        { [], "  ", "HOME", "HOME/Pictures" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_pictures_folder_comes_from_the_option_then_the_variable_then_xdg_user_dir_then_home(string[] args, string? variable, string? xdg, string expected)
    {
        // The expected paths are Linux ones; on other systems the case ends here and counts as
        // passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? Env(string name) => name == PicturesFolder.Variable ? variable : null;
        var answer = PicturesFolder.Resolve(args, Env, () => xdg == "HOME" ? home : xdg);
        Assert.Equal(expected.Replace("HOME", home, StringComparison.Ordinal), answer);
    }
}
