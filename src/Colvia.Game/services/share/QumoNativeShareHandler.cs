/*
 * Hands a share request to a new AndroidNativeShare, except inside the editor, where it logs a
 * notice and returns without sharing.
 */
using Colvia.Engine;
using QumoUtilities.Debugging;

namespace QumoUtilities.NativeShare;

/// <summary>Shares a PNG through the device's share chooser, where the device can.</summary>
public static class QumoNativeShareHandler
{
    public const string EditorNotice = "Native image sharing is not supported at editor!";

    public static void SharePngImage(string imagePath, string headline, string shareSubject, string shareMessage)
    {
        // With no current world the condition falls back to false, so the call goes on to the
        // Android share.
        if (World.CurrentOrNull?.Application.IsInsideEditor ?? false)
        {
            QumoDebugger.LogMessage(EditorNotice, "QumoNativeShare", QumoDebugger.DebugColor.White, QumoDebugger.DebugColor.Blue);
            return;
        }

        new AndroidNativeShare().SharePngImage(imagePath, headline, shareSubject, shareMessage);
    }
}
