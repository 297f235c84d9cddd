using Svg.Model;
using Svg.Skia;

namespace Colvia.Authoring.Pictures.Svg;

/// <summary>
/// The one place an SVG text becomes a Skia picture. A drawing is drawn from its own text alone: the SVG library
/// would otherwise fetch <c>http</c> addresses and open <c>file</c> paths named by images, filter images, uses,
/// style sheets, imports, fonts and external entities. Every such resolver is switched off where it starts, so they
/// draw as if absent; an image embedded as a <c>data:</c> address is part of the drawing and is drawn.
/// </summary>
internal static class SvgDrawing
{
    static SvgDrawing()
    {
        // The library's own switches, for every document it opens in this process (the outer ones and any it would open
        // for a reference): no image, element or entity from outside, and no document type definition at all.
        global::Svg.SvgDocument.ResolveExternalImages = global::Svg.ExternalType.None;
        global::Svg.SvgDocument.ResolveExternalElements = global::Svg.ExternalType.None;
        global::Svg.SvgDocument.ResolveExternalXmlEntites = global::Svg.ExternalType.None;
        global::Svg.SvgDocument.DisableDtdProcessing = true;
    }

    /// <summary>Reads the drawing into a Skia SVG whose <see cref="SKSvg.Picture"/> is null when it draws nothing.</summary>
    public static SKSvg Open(byte[] svg)
    {
#pragma warning disable RS0030 // The one construction: everything else comes here.
        var drawing = new SKSvg();
#pragma warning restore RS0030
        var settings = drawing.Settings;
        settings.EnableJavaScript = false;
        settings.EnableExternalJavaScript = false;
        settings.EnableBrokenImagePlaceholders = false;
        settings.NavigationHandler = null;
        try
        {
            using var stream = new MemoryStream(svg, writable: false);
            drawing.Load(stream, new SvgParameters(null, null, null, OwnTextOnly()));
            return drawing;
        }
        catch
        {
            drawing.Dispose();
            throw;
        }
    }

    /// <inheritdoc cref="Open(byte[])"/>
    public static SKSvg Open(string svg) => Open(System.Text.Encoding.UTF8.GetBytes(svg));

    // The document's own policy, read by the style sheet, import, font and image loaders: references within the
    // document and data addresses only, in the library's secure static mode (no scripts, no animation).
    private static global::Svg.SvgDocumentLoadOptions OwnTextOnly() => new()
    {
        ProcessingMode = global::Svg.SvgProcessingMode.SecureStatic,
        ExternalResources = global::Svg.SvgExternalResourcePolicy.SameDocumentAndDataOnly,
    };
}
