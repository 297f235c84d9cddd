/*
 * Checks how PicturesFolder.ReadUserDirs picks a folder out of user-dirs.dirs. Each case writes
 * the file, or leaves it out, in a temporary config folder, and a local Env function plays the
 * environment, so the machine's real variables and home have no part in the result.
 */
using Colvia.Services.DeviceBridge;
using Colvia.Testing;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>Finding the user's pictures folder from their user-dirs.dirs, without starting a program.</summary>
public sealed class PicturesFolderTests : IDisposable
{
    private const string Home = "/home/child";
    private readonly TempFolder _config = new();

    public static TheoryData<string?, string?, string?> Files => new()
    {
        { "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", null, Home + "/Bilder" },
        { "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"/srv/photos\"", null, "/srv/photos" },
        { "XDG_PICTURES_DIR=\"$HOME\"", null, Home },
        { "XDG_PICTURES_DIR=\"$(rm -rf ~)\"", null, null },
        { "XDG_PICTURES_DIR=\"relative/path\"", null, null },
        { "XDG_MUSIC_DIR=\"$HOME/Music\"", "/from/env", "/from/env" },
        { null, null, null },
        { "BIG", null, null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_pictures_folder_is_read_from_user_dirs_then_the_variable(string? file, string? variable, string? expected)
    {
        var path = Path.Combine(_config.Path, "user-dirs.dirs");
        // "BIG" is a marker, not file content; null means that no file is written.
        if (file == "BIG")
        {
            // The good line comes first and the padding alone is as long as the limit, so the file
            // is over it by that line. Expecting null shows that an oversized file is refused
            // whole, not read up to the limit.
            File.WriteAllText(path, "XDG_PICTURES_DIR=\"/big\"\n" + new string('#', (int)PicturesFolder.MaxUserDirsBytes));
        }
        else if (file is not null)
        {
            File.WriteAllText(path, file);
        }

        string? Env(string name) => name switch
        {
            "XDG_CONFIG_HOME" => _config.Path,
            "XDG_PICTURES_DIR" => variable,
            _ => null,
        };

        Assert.Equal(expected, PicturesFolder.ReadUserDirs(Env, Home));
    }

    public void Dispose() => _config.Dispose();
}
