/*
 * Wraps messages in colour tags and passes them to the engine's log. The info and warning methods
 * first check the current world's build flag and do nothing when it is off, while LogError skips
 * that check. Methods that take a header build their line through Format, and the tags get their
 * colour names from DebugColorValue.
 */
using Colvia.Engine;

namespace QumoUtilities.Debugging;

/// <summary>Log lines coloured with the viewer's mark-up; info and warnings only in development builds, errors always.</summary>
public static class QumoDebugger
{
    public enum DebugColor
    {
        Black = 0,
        Blue = 1,
        Cyan = 2,
        Gray = 3,
        Green = 4,
        Grey = 5,
        Magenta = 6,
        Red = 7,
        White = 8,
        Yellow = 9,
    }

    /// <summary>
    /// Looked up on every call, so it follows a change of world. With no current world it is false,
    /// and info and warnings are dropped without an exception.
    /// </summary>
    private static bool IsDevelopmentBuild => World.CurrentOrNull?.Application.IsDevelopmentBuild ?? false;

    public static void LogMessage(string message)
    {
        if (IsDevelopmentBuild)
        {
            Log.Info(message);
        }
    }

    public static void LogMessage(string message, DebugColor messageColor)
    {
        if (IsDevelopmentBuild)
        {
            Log.Info("<color=" + DebugColorValue(messageColor) + "> " + message + "</color>");
        }
    }

    public static void LogMessage(string message, string header, DebugColor messageColor, DebugColor headerColor)
    {
        if (IsDevelopmentBuild)
        {
            Log.Info(Format(message, header, messageColor, headerColor));
        }
    }

    public static void LogWarning(string error, string header, DebugColor messageColor, DebugColor headerColor)
    {
        if (IsDevelopmentBuild)
        {
            Log.Warning(Format(error, header, messageColor, headerColor));
        }
    }

    public static void LogError(string error, string header, DebugColor messageColor, DebugColor headerColor) =>
        Log.Error(Format(error, header, messageColor, headerColor));

    /// <summary>
    /// Gray and Grey each keep their own spelling. A value outside the enum, such as
    /// (DebugColor)42, gives an empty name instead of throwing, so the message is still logged.
    /// </summary>
    public static string DebugColorValue(DebugColor colorEnum) => colorEnum switch
    {
        DebugColor.Black => "black",
        DebugColor.Blue => "blue",
        DebugColor.Cyan => "cyan",
        DebugColor.Gray => "gray",
        DebugColor.Green => "green",
        DebugColor.Grey => "grey",
        DebugColor.Magenta => "magenta",
        DebugColor.Red => "red",
        DebugColor.White => "white",
        DebugColor.Yellow => "yellow",
        _ => "",
    };

    /// <summary>
    /// The header is printed first, in square brackets, although its text and colour each come
    /// after the message's in the parameters.
    /// </summary>
    private static string Format(string message, string header, DebugColor messageColor, DebugColor headerColor) =>
        "<color=" + DebugColorValue(headerColor) + "> [" + header + "] </color> <color=" + DebugColorValue(messageColor) + "> " + message + "</color>";
}
