using Microsoft.Xna.Framework.Input;

namespace Colvia.Desktop;

/// <summary>SDL's key codes (what the key's label says in the user's layout) for the keys the game listens to.</summary>
internal static class SdlKeys
{
    private const int ScancodeMask = 1 << 30;
    private const int F1 = ScancodeMask | 0x3A;
    private const int F12 = ScancodeMask | 0x45;

    private static readonly Dictionary<int, Keys> _named = new()
    {
        [8] = Keys.Back,
        [9] = Keys.Tab,
        [13] = Keys.Enter,
        [27] = Keys.Escape,
        [32] = Keys.Space,
        [127] = Keys.Delete,
        [ScancodeMask | 0x4A] = Keys.Home,
        [ScancodeMask | 0x4B] = Keys.PageUp,
        [ScancodeMask | 0x4D] = Keys.End,
        [ScancodeMask | 0x4E] = Keys.PageDown,
        [ScancodeMask | 0x4F] = Keys.Right,
        [ScancodeMask | 0x50] = Keys.Left,
        [ScancodeMask | 0x51] = Keys.Down,
        [ScancodeMask | 0x52] = Keys.Up,
        [ScancodeMask | 0x10E] = Keys.BrowserBack,
        [ScancodeMask | 0xE0] = Keys.LeftControl,
        [ScancodeMask | 0xE1] = Keys.LeftShift,
        [ScancodeMask | 0xE2] = Keys.LeftAlt,
        [ScancodeMask | 0xE4] = Keys.RightControl,
        [ScancodeMask | 0xE5] = Keys.RightShift,
        [ScancodeMask | 0xE6] = Keys.RightAlt,
    };

    /// <summary>The key for an SDL key code, or null for one the game has no use for.</summary>
    public static Keys? ToKey(int code) => code switch
    {
        >= 'a' and <= 'z' => Keys.A + (code - 'a'),
        >= '0' and <= '9' => Keys.D0 + (code - '0'),
        // F1 to F12 follow each other from scan code 58.
        >= F1 and <= F12 => Keys.F1 + (code - F1),
        _ => _named.TryGetValue(code, out var key) ? key : null,
    };
}
