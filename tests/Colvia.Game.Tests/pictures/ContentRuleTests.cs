/*
 * Checks that the content rules for pictures name the rule a drawing breaks, that the loader
 * passes this on as warnings without refusing the picture, and that the project's own pictures
 * break none. Small SVG texts are put together by Parts and Drawing from a valid base, and each
 * case in Breaks spoils one thing in it.
 */
using Colvia.Authoring.Pictures;
using Colvia.Testing;

namespace Colvia.Game.Tests.Pictures;

public sealed class ContentRuleTests : WorldTest
{
    // The line group outlines the first 12 parts' places, as our pictures outline every part.
    private static readonly string _lines = "<g id=\"line\" fill=\"none\" stroke=\"#2b2b2b\" stroke-width=\"14\">"
        + string.Concat(Enumerable.Range(0, 12).Select(i => $"<rect x=\"{100 + (i % 6 * 130)}\" y=\"{100 + (i / 6 * 130)}\" width=\"120\" height=\"120\"/>")) + "</g>";

    /// <summary>
    /// Parts stand six to a row, 130 units apart: part 7 is at x 100 + 1 * 130 = 230 and y 230,
    /// under its outline in the line group. The extra text goes inside every tag, which is how the
    /// transform case is made.
    /// </summary>
    private static string Parts(int n, string extra = "") =>
        string.Concat(Enumerable.Range(0, n).Select(i => $"<rect id=\"p{i}\" fill=\"#f80\" x=\"{100 + (i % 6 * 130)}\" y=\"{100 + (i / 6 * 130)}\" width=\"120\" height=\"120\"{extra}/>"));

    /// <summary>
    /// Null gives the standard line group, while an empty string leaves it out, as the missing-line
    /// case needs.
    /// </summary>
    private static string Drawing(string colour, string? lines = null, string viewBox = "0 0 1000 1000") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"{viewBox}\"><g id=\"color\">{colour}</g>{lines ?? _lines}</svg>";

    /// <summary>
    /// Texts are matched as parts of the rule's message, so rewording a rule means changing them
    /// here. The replacement of 14 works because that number occurs only as the stroke width; a
    /// coordinate containing it would be altered too.
    /// </summary>
    public static TheoryData<string, string, string> Breaks => new()
    {
        { "good-name", Drawing(Parts(6), viewBox: "0 0 72 72"), "longer side of the view box" },
        { "Bad_Name", Drawing(Parts(6)), "file names" },
        { "good-name", Drawing(Parts(6), lines: ""), "<g id=\"line\">" },
        { "good-name", Drawing("<g>" + Parts(6) + "</g>"), "direct children" },
        { "good-name", Drawing(Parts(6) + "<rect fill=\"#f00\" x=\"100\" y=\"800\" width=\"100\" height=\"100\"/>"), "an id and a fill" },
        { "good-name", Drawing(Parts(6, " transform=\"translate(1 1)\"")), "no transform" },
        { "good-name", Drawing(Parts(3)), "6 to 30 parts (it has 3)" },
        { "good-name", Drawing(Parts(6) + "<rect id=\"thin\" fill=\"#f00\" x=\"100\" y=\"800\" width=\"600\" height=\"30\"/>"), "narrower than about 50 units (thin)" },
        { "good-name", Drawing(Parts(6), lines: _lines.Replace("14", "4", StringComparison.Ordinal)), "12 to 18 units wide" },
        { "good-name", Drawing(Parts(6), lines: _lines.Replace("#2b2b2b", "#ff0000", StringComparison.Ordinal)), "dark" },
        { "good-name", Drawing(Parts(6) + "<text x=\"1\" y=\"1\">hi</text>"), "no filters" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_drawing_that_breaks_a_rule_is_told_by_name(string name, string svg, string rule)
    {
        using var source = SvgPictureSource.Parse(svg);

        var broken = PictureContentRules.Broken("/content/pictures/toys/" + name + ".svg", svg, source);

        Assert.True(broken.Any(b => b.Contains(rule, StringComparison.Ordinal)), string.Join("; ", broken));
        // One broken rule and no more: a case that also trips a second rule, or a rule that fires
        // on valid drawings, fails here.
        Assert.Single(broken);
    }

    [Fact]
    public void The_loader_warns_once_naming_the_file_and_the_rule_and_still_loads_the_picture()
    {
        // This file breaks two rules at once, its name by capitals and an underscore and its count
        // by having 4 parts, below the minimum of 6.
        var path = Path.Combine(Temp.Path, "Big_Drum.svg");
        File.WriteAllText(path, Drawing(Parts(4)));
        var library = new PictureLibrary(Path.Combine(Temp.Path, "cache"));
        var file = new PictureFile("toys", "Big_Drum", path);

        Assert.Equal(4, library.LoadModel(file).Regions.Length);
        // Loading the thumbnail after the model must not repeat the warnings, which the Single
        // checks below would catch.
        library.LoadThumbnail(file);

        Assert.Single(Warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("file names are lower-case", StringComparison.Ordinal));
        Assert.Single(Warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("6 to 30 parts (it has 4)", StringComparison.Ordinal));
    }

    [Fact]
    public void Our_own_pictures_follow_every_rule()
    {
        // The query is lazy, so the files are read and parsed when the assertion walks through it.
        var broken = PictureFile.FindAll(OwnPictureParts.ContentRoot).SelectMany(file =>
        {
            var text = File.ReadAllText(file.Path);
            using var source = SvgPictureSource.Parse(text);
            return PictureContentRules.Broken(file.Path, text, source).Select(b => file.Name + ": " + b);
        });

        Assert.Empty(broken);
    }
}
