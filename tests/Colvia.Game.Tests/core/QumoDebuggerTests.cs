/*
 * Checks the exact text the debug logger writes, the colour word for each value tried, and which
 * levels a release build keeps. The tests call the static log methods and compare the entries that
 * reach the world's log.
 */
using Colvia.Engine;
using Colvia.Testing;
using QumoUtilities.Debugging;
using static QumoUtilities.Debugging.QumoDebugger;

namespace Colvia.Game.Tests.Core;

public sealed class QumoDebuggerTests : WorldTest
{
    [Fact]
    public void Lines_have_their_exact_formats()
    {
        LogMessage("plain");
        LogMessage("coloured", DebugColor.Green);
        LogMessage("Event sent => 'Settings Updated'", "Event Manager", DebugColor.White, DebugColor.Cyan);
        LogWarning("careful", "W", DebugColor.Grey, DebugColor.Gray);
        // The message comes first in the arguments but the header first in the line, each with its
        // own colour. The value 42 is no defined colour, so its tag has no name in it and nothing
        // throws.
        LogError("broken", "E", DebugColor.Red, (DebugColor)42);

        // Comparing the whole list also fixes the order and catches any extra entry.
        Assert.Equal(
            new[]
            {
                new LogEntry(LogLevel.Info, "plain"),
                new LogEntry(LogLevel.Info, "<color=green> coloured</color>"),
                new LogEntry(LogLevel.Info, "<color=cyan> [Event Manager] </color> <color=white> Event sent => 'Settings Updated'</color>"),
                new LogEntry(LogLevel.Warning, "<color=gray> [W] </color> <color=grey> careful</color>"),
                new LogEntry(LogLevel.Error, "<color=> [E] </color> <color=red> broken</color>"),
            },
            Log.Entries);
    }

    [Fact]
    public void A_release_build_writes_only_errors()
    {
        // With the flag off, the four messages and warnings vanish and only the error is left.
        World.Application.IsDevelopmentBuild = false;
        LogMessage("a");
        LogMessage("b", DebugColor.Blue);
        LogMessage("c", "h", DebugColor.Blue, DebugColor.Blue);
        LogWarning("d", "h", DebugColor.Blue, DebugColor.Blue);
        LogError("e", "h", DebugColor.Blue, DebugColor.Blue);
        Assert.Equal(LogLevel.Error, Assert.Single(Log.Entries).Level);
    }

    [Theory]
    [InlineData(DebugColor.Black, "black")]
    [InlineData(DebugColor.Magenta, "magenta")]
    [InlineData(DebugColor.Yellow, "yellow")]
    [InlineData((DebugColor)(-1), "")]
    public void Colour_words(DebugColor color, string word) => Assert.Equal(word, DebugColorValue(color));
}
