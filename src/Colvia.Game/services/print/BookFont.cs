using Colvia.Engine;
using SkiaSharp;

namespace Colvia.Services.Printing;

/// <summary>The letters of a book's cover: the interface font the window found, so the title reads as the game does.</summary>
public static class BookFont
{
    private static readonly Lock _gate = new();
    private static string? _file;
    private static SKTypeface? _typeface;

    /// <summary>The font file; set by the window once it has chosen its font.</summary>
    public static string? File
    {
        get => _file;
        set
        {
            lock (_gate)
            {
                _file = value;
                _typeface = null;
            }
        }
    }

    /// <summary>The cover's typeface, or null (a cover of art alone) when no font with letters can be had.</summary>
    public static SKTypeface? Typeface
    {
        get
        {
            lock (_gate)
            {
                if (_typeface is null && _file is { } file)
                {
                    _typeface = SKTypeface.FromFile(file);
                    if (_typeface is null)
                    {
                        Log.Warning("The cover's font could not be read: " + file);
                    }
                }

                return _typeface ?? (SKTypeface.Default.GlyphCount > 0 ? SKTypeface.Default : null);
            }
        }
    }
}
