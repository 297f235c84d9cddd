/*
 * Checks in two ways that a page reaches nothing beyond its own file: by counting connections and
 * file events while a library builds it, and by searching the SVG text that is passed on for
 * drawing. Both tests share the Hostile templates, filling the placeholders with targets that
 * exist in the one and with fixed strings in the other. The remaining tests hold the opposite
 * edge: a usual document type with its own entities builds without a warning, and an embedded PNG
 * within the size limit is still drawn.
 */
using Colvia.Authoring.Pictures;
using Colvia.Authoring.Pictures.Svg;
using Colvia.Testing;
using SkiaSharp;

namespace Colvia.Game.Tests.Pictures;

/// <summary>A page is drawn from its own file: whatever it names outside itself is neither fetched nor opened.</summary>
public sealed class OutsideReferenceTests : WorldTest
{
    // Two parts a child can paint, and the area at the top right where each page puts what it names outside itself.
    private const string Parts = "<rect x=\"100\" y=\"100\" width=\"300\" height=\"300\" fill=\"#fff\" stroke=\"#000\" stroke-width=\"10\"/>"
        + "<circle cx=\"700\" cy=\"700\" r=\"150\" fill=\"yellow\" stroke=\"black\" stroke-width=\"10\"/>";

    /// <summary>
    /// Declares the xlink prefix because templates use href and xlink:href alike; an undeclared
    /// prefix would make the page unreadable for a reason that has nothing to do with the test.
    /// </summary>
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 1000 1000\">";
    /// <summary>
    /// Starts with a space so that it can directly follow an element name or another attribute. The
    /// square spans 600 to 900 across and 100 to 400 down, so its middle is (750, 250).
    /// </summary>
    private const string Place = " x=\"600\" y=\"100\" width=\"300\" height=\"300\"";

    /// <summary>Pages naming the loopback listener ({web}) or the watched folder ({file}, a path; {url}, its file address).</summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "an image over http", Open + "<image href=\"{web}/x.png\"" + Place + "/>" + Parts + "</svg>" },
        { "an image over http by xlink:href", Open + "<image xlink:href=\"{web}/x.png\"" + Place + "/>" + Parts + "</svg>" },
        { "an image file by its address", Open + "<image href=\"{url}/neighbour.png\"" + Place + "/>" + Parts + "</svg>" },
        { "an image file by xlink:href", Open + "<image xlink:href=\"{url}/neighbour.png\"" + Place + "/>" + Parts + "</svg>" },
        { "an image file by its plain path", Open + "<image href=\"{file}/neighbour.png\"" + Place + "/>" + Parts + "</svg>" },
        { "a use of another file's shape", Open + "<use href=\"{url}/neighbour.svg#shape\"/><use xlink:href=\"{web}/u.svg#shape\"/>" + Parts + "</svg>" },
        {
            "a filter image",
            Open + "<filter id=\"f\"><feImage href=\"{web}/f.png\"/><feImage xlink:href=\"{url}/neighbour.png\"/></filter>"
                + "<rect" + Place + " fill=\"#888\" filter=\"url(#f)\"/>" + Parts + "</svg>"
        },
        { "a paint from another file in a style attribute", Open + "<rect" + Place + " style=\"fill:url({web}/g.svg#g)\"/><rect" + Place + " fill=\"url({url}/neighbour.svg#g)\"/>" + Parts + "</svg>" },
        { "a paint from another file in a style sheet", Open + "<style>.far { fill: url({url}/neighbour.svg#g); stroke: url('{web}/s.svg#s') }</style><rect class=\"far\"" + Place + "/>" + Parts + "</svg>" },
        { "style sheet imports", Open + "<style>@import url({web}/a.css); @import \"{url}/neighbour.css\";</style>" + Parts + "</svg>" },
        { "a font from outside", Open + "<style>@font-face { font-family: Far; src: url({web}/f.ttf); } @font-face { font-family: Near; src: url({url}/neighbour.ttf); }</style><text x=\"600\" y=\"200\" font-family=\"Far, Near\">Hi</text>" + Parts + "</svg>" },
        { "a gradient and a pattern from other files", Open + "<linearGradient id=\"l\" href=\"{web}/g.svg#g\"/><pattern id=\"p\" xlink:href=\"{url}/neighbour.svg#g\"/><rect" + Place + " fill=\"url(#l)\" stroke=\"url(#p)\"/>" + Parts + "</svg>" },
        { "text along another file's path", Open + "<text><textPath href=\"{url}/neighbour.svg#shape\">Hi</textPath><tref xlink:href=\"{web}/t.svg#t\"/></text>" + Parts + "</svg>" },
        { "an image under a base address", Open + "<g xml:base=\"{web}/\"><image href=\"x.png\"" + Place + "/></g><g xml:base=\"{url}/\"><image href=\"neighbour.png\"" + Place + "/></g>" + Parts + "</svg>" },
        { "a linked style sheet", "<?xml-stylesheet type=\"text/css\" href=\"{web}/x.css\"?>" + Open + Parts + "</svg>" },
        { "external entities", "<!DOCTYPE svg [<!ENTITY secret SYSTEM \"{url}/neighbour.css\"><!ENTITY far SYSTEM \"{web}/e.xml\">]>" + Open + "<text x=\"600\" y=\"200\">&secret;&far;</text>" + Parts + "</svg>" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_page_naming_something_outside_itself_builds_without_it_and_neither_connects_nor_opens_a_file(string reference, string template)
    {
        // The neighbours really exist, so following a reference to one would show up as an event
        // instead of ending at a missing file.
        var folder = Path.Combine(Temp.Path, "neighbours");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "neighbour.png"), RedPng());
        File.WriteAllText(Path.Combine(folder, "neighbour.svg"), Open + "<defs><linearGradient id=\"g\"/></defs><rect id=\"shape\" width=\"500\" height=\"500\" fill=\"red\"/></svg>");
        File.WriteAllText(Path.Combine(folder, "neighbour.css"), "rect { fill: red }");
        File.WriteAllText(Path.Combine(folder, "neighbour.ttf"), "not a font");
        using var web = new LoopbackCounter();
        // The watch starts after the neighbours are written, as writing them would otherwise count
        // as opening them.
        using var opens = new FileOpenWatch(folder);
        // The page lies beside the watched folder and not in it, so reading the page itself adds
        // no event.
        var page = Path.Combine(Temp.Path, "page.svg");
        File.WriteAllText(page, template.Replace("{web}", web.Address, StringComparison.Ordinal)
            .Replace("{url}", new Uri(folder).AbsoluteUri, StringComparison.Ordinal).Replace("{file}", folder, StringComparison.Ordinal));
        var file = new PictureFile(MyPictures.Category, "page", page, Imported: true);
        var library = new PictureLibrary(PictureLibrary.CacheFolderIn(Temp.Path));

        var model = library.LoadModel(file);
        // The thumbnail is loaded before the counters are read, so they cover this call as well as
        // the model's.
        library.LoadThumbnail(file);

        // At least 2 and not exactly 2, because some templates draw shapes of their own beside the
        // two parts.
        Assert.True(model.Regions.Length >= 2, reference + ": the page's own parts are kept");
        Assert.Equal(0, web.Connections);
        Assert.Equal(0, opens.Events);
        // One warning for the page, however many outside references it holds: several templates
        // have two or more, and the page is loaded both as a model and as a thumbnail.
        Assert.Single(Warnings, w => w.Contains(page, StringComparison.Ordinal) && w.Contains("outside it", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void What_is_drawn_of_a_page_names_nothing_outside_it(string reference, string template)
    {
        // Serves only as text to search for: this test parses the page and reads the result, with
        // no listener behind the address.
        const string web = "http://127.0.0.1:9";
        const string folder = "/far/away";
        var text = template.Replace("{web}", web, StringComparison.Ordinal).Replace("{url}", "file://" + folder, StringComparison.Ordinal)
            .Replace("{file}", folder, StringComparison.Ordinal);

        var source = SvgPictureSource.Parse(text, "page.svg");

        // The drawing is passed on both as separate steps and as one outline, so both are
        // searched. For the page with xml:base the base address itself must be gone, because the
        // relative names x.png and neighbour.png would match neither string.
        foreach (var drawn in source.OutlineSteps.Select(s => s.Svg).Append(source.OutlineSvg))
        {
            Assert.False(drawn.Contains(web, StringComparison.Ordinal) || drawn.Contains(folder, StringComparison.Ordinal), reference + ": " + drawn);
        }
    }

    [Fact]
    public void A_page_with_the_usual_document_type_and_its_own_entities_builds_without_a_warning()
    {
        // As one editor writes its pages: the public SVG 1.1 document type, and namespaces named by entities it declares.
        var page = Path.Combine(Temp.Path, "editor.svg");
        // The root's namespace is itself an entity. Were the page's own entities not expanded, the
        // root would not be in the SVG namespace and the shapes would not count as SVG; the
        // strokes depend on &ink; in the same way.
        File.WriteAllText(page, "<?xml version=\"1.0\"?><!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\" ["
            + "<!ENTITY ns_svg \"http://www.w3.org/2000/svg\"><!ENTITY ink \"#000\">]>"
            + "<svg xmlns=\"&ns_svg;\" viewBox=\"0 0 1000 1000\"><rect x=\"100\" y=\"100\" width=\"300\" height=\"300\" fill=\"#fff\" stroke=\"&ink;\" stroke-width=\"10\"/>"
            + "<circle cx=\"700\" cy=\"700\" r=\"150\" fill=\"yellow\" stroke=\"&ink;\" stroke-width=\"10\"/></svg>");
        var library = new PictureLibrary(PictureLibrary.CacheFolderIn(Temp.Path));

        var model = library.LoadModel(new PictureFile(MyPictures.Category, "editor", page, Imported: true));

        Assert.Equal(2, model.Regions.Length);
        // The document type names an address as well, but it must not be reported as something the
        // page needs from outside.
        Assert.DoesNotContain(Warnings, w => w.Contains(page, StringComparison.Ordinal));
    }

    /// <summary>
    /// The last value tells whether the image's red is expected in its place. The oversized PNG is
    /// one pixel wider than MaxSide, and the embedded SVG is well formed and red, so an empty place
    /// there comes from its kind and not from bad data.
    /// </summary>
    public static TheoryData<string, string, bool> Images => new()
    {
        { "an embedded PNG", "<image href=\"data:image/png;base64," + Convert.ToBase64String(RedPng()) + "\"" + Place + "/>", true },
        { "an embedded PNG by xlink:href", "<image xlink:href=\"data:image/png;base64," + Convert.ToBase64String(RedPng()) + "\"" + Place + "/>", true },
        { "an image at an address that answers nothing", "<image href=\"http://127.0.0.1:9/x.png\"" + Place + "/>", false },
        { "an embedded PNG wider than a page's images may be", "<image href=\"data:image/png;base64," + Convert.ToBase64String(RedPng(SvgEmbeddedImages.MaxSide + 1, 2048)) + "\"" + Place + "/>", false },
        { "an embedded SVG", "<image href=\"data:image/svg+xml;base64," + Convert.ToBase64String("<svg xmlns='http://www.w3.org/2000/svg' width='9' height='9'><rect width='9' height='9' fill='red'/></svg>"u8.ToArray()) + "\"" + Place + "/>", false },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void An_embedded_picture_of_a_size_a_page_holds_is_drawn_and_any_other_image_leaves_its_place_empty(string image, string element, bool drawn)
    {
        using var source = SvgPictureSource.Parse(Open + element + Parts + "</svg>");
        // Blue is used nowhere in the page, so a blue pixel is background showing through, while
        // red can only come from the image.
        using var bitmap = PictureRasterizer.RenderPage(source, 200, SKColors.Blue);

        // The middle of the image's place, at 200 pixels for the 1000-unit page drawn at 92%.
        var middle = bitmap.GetPixel(100 + (int)(250 * 0.184f), 100 - (int)(250 * 0.184f));
        // The place's middle (750, 250) lies 250 units right of and above the page's centre. One
        // unit is 200 × 0.92 / 1000 = 0.184 pixels, so 250 units are 46 pixels and the pixel read
        // is (146, 54).
        Assert.True(drawn ? middle == SKColors.Red : middle == SKColors.Blue, $"{image}: {middle}");
    }

    /// <summary>
    /// One solid colour, so stretching the picture to its 300-unit place cannot change the colour
    /// read at the middle.
    /// </summary>
    private static byte[] RedPng(int width = 8, int height = 8)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Red);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // The bytes are copied out because the encoded data is disposed when the method returns.
        return data.ToArray();
    }
}
