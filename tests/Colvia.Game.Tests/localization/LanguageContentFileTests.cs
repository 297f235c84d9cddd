/*
 * Checks the language file that ships with the game, and how its loader treats missing, broken or
 * partly broken files. The loader takes a callback that turns an icon path into a sprite, so tests
 * can record the paths, draw the flags or return null. Content tests read the real file from the
 * content folder beside the test binaries; the failure tests write small files into the temporary
 * folder. A separate test covers the image cache used when flags are drawn.
 */
using Colvia.Authoring;
using Colvia.Localization;
using SkiaSharp;
using Colvia.Testing;

namespace Colvia.Game.Tests.Localization;

public sealed class LanguageContentFileTests : WorldTest
{
    private static readonly string _contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly string _gameFile = Path.Combine(_contentRoot, "localization", "LanguageContent.json");

    [Fact]
    public void The_game_offers_its_languages_each_with_a_flag_and_every_text()
    {
        var icons = new List<string>();
        // Records each icon path and returns no sprite, which shows that the content loads without
        // icons and keeps this test free of drawing.
        var content = LanguageContentFile.Load(_gameFile, path =>
        {
            icons.Add(path);
            return null;
        });

        Assert.NotNull(content);
        var names = content!.languageSheets.Select(s => s.Language).ToArray();
        Assert.Equal("english", names[0]);
        // The first argument is the superset, so further languages may be added, but dropping one
        // of these five fails.
        Assert.Subset(names.ToHashSet(), new[] { "english", "german", "turkish", "spanish", "french" }.ToHashSet());
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.All(icons, icon => Assert.True(File.Exists(Path.Combine(_contentRoot, icon)), icon));
        // One icon request per sheet. Together with the file check above, each language has a flag
        // that exists.
        Assert.Equal(names.Length, icons.Count);

        var keys = content.languageSheets[0].contents.Select(c => c.Title).ToHashSet();
        Assert.Contains("share_popup_title", keys);
        Assert.Contains("share_message", keys);
        foreach (var sheet in content.languageSheets)
        {
            // The first sheet sets the keys. Sets are compared, so order is free, but a key
            // missing from or added to one language fails.
            Assert.Equal(keys, sheet.contents.Select(c => c.Title).ToHashSet());
            Assert.All(sheet.contents, c => Assert.False(string.IsNullOrWhiteSpace(c.Content), sheet.Language + ":" + c.Title));
        }

        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("/usr/share/fonts/truetype/andika/Andika-Regular.ttf")]
    [InlineData("/usr/share/fonts/truetype/andika/Andika-Bold.ttf")]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    public void Every_flag_draws_and_the_interface_fonts_show_every_character(string fontFile)
    {
        var content = LanguageContentFile.Load(_gameFile, path => SvgImages.LoadSprite(Path.Combine(_contentRoot, path), 96))!;
        // The width equals the 96 requested from LoadSprite, and a flag that could not be drawn
        // has no texture to ask.
        Assert.All(content.languageSheets, s => Assert.Equal(96, s.LanguageIcon!.Texture.Width));
        // Fonts are installed per machine. Without this one, the glyph check is left out and the
        // test ends after the flags.
        if (!File.Exists(fontFile))
        {
            return;
        }

        using var typeface = SKTypeface.FromFile(fontFile);
        using var font = new SKFont(typeface);
        var text = string.Concat(content.languageSheets.SelectMany(s => s.contents).Select(c => c.Content));
        // Each different character is tested once. Whitespace is skipped because it needs no
        // visible glyph.
        var missing = text.Distinct().Where(ch => !char.IsWhiteSpace(ch) && !font.ContainsGlyphs(ch.ToString())).ToArray();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_flag_drawn_once_is_read_back_from_the_image_cache_with_the_same_pixels()
    {
        var flag = Path.Combine(_contentRoot, "flags", "turkish.svg");
        var drawn = SvgImages.Rasterize(flag, 120)!;
        // The listing must be taken between the two calls: it shows that the first drawing left
        // one file before the second had a chance to use it.
        var cached = Directory.GetFiles(Path.Combine(World.Application.PersistentDataPath, ".cache", "images"));

        var again = SvgImages.Rasterize(flag, 120)!;

        Assert.Single(cached);
        // Only the width is requested. The flag is three wide to two high, so 120 gives a height
        // of 80.
        Assert.Equal((120, 80), (again.Width, again.Height));
        Assert.True(drawn.RawData.SequenceEqual(again.RawData));
    }

    [Theory]
    [InlineData("{ not json", "could not be read")]
    [InlineData("[]", "has no 'languageSheets' list")]
    [InlineData("{\"languageSheets\": 3}", "has no 'languageSheets' list")]
    public void A_broken_file_gives_no_content_and_an_error(string json, string expected)
    {
        var file = Path.Combine(Temp.Path, "broken.json");
        File.WriteAllText(file, json);

        // The icon callback plays no part here, as no sheet is ever reached. "[]" is valid JSON,
        // so it fails for the missing list and not for its syntax.
        Assert.Null(LanguageContentFile.Load(file, _ => null));
        Assert.Contains(Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Broken_entries_are_skipped_and_the_rest_is_kept()
    {
        var file = Path.Combine(Temp.Path, "partial.json");
        // The first sheet has no language and is dropped whole. In the second, a numeric title and
        // a missing title drop just those texts, leaving "a".
        File.WriteAllText(file, """
            {"languageSheets": [
              {"contents": []},
              {"language": "english", "contents": [{"title": "a", "content": "A"}, {"title": 5}, {"content": "x"}]}
            ]}
            """);

        var content = LanguageContentFile.Load(file, _ => null)!;

        var sheet = Assert.Single(content.languageSheets);
        Assert.Equal("A", sheet.GetContent("a"));
        Assert.Single(sheet.contents);
        // Three entries are broken, yet one warning is expected in all.
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_missing_file_gives_no_content_and_an_error()
    {
        Assert.Null(LanguageContentFile.Load(Path.Combine(Temp.Path, "none.json"), _ => null));
        Assert.Single(Errors);
    }
}
