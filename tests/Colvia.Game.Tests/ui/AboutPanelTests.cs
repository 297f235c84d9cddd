/*
 * Checks the licence text from loading and paging through to the panel that shows it. The panel
 * tests go through Build, which registers a text, builds the settings panel and finds its about
 * button; pressing that button leads to the grown-up check, and a right answer opens the panel.
 * The paging and loading tests call AboutText directly and need no panel.
 */
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Engine.UI;
using Colvia.Game.Tests.RateUs;
using Colvia.Testing;
using QumoTools.QumoUI.SettingsPanel;

namespace Colvia.Game.Tests.Ui;

public sealed class AboutPanelTests : WorldTest
{
    /// <summary>
    /// Sets AboutButton as well as returning the panel, so a test has to call it before it presses
    /// the button.
    /// </summary>
    private AboutPanel Build(string text)
    {
        World.Resources.Register(AboutText.ResourcePath, text);
        SettingsPanel settings = null!;
        World.Build(() => settings = SettingsPanelView.Build(World));
        Tick();
        AboutButton = settings.settingsPanel.Find("AboutButton")!.SceneObject.GetComponent<Button>()!;
        return World.Services.Get<AboutPanel>()!;
    }

    private Button AboutButton { get; set; } = null!;

    [Fact]
    public void The_settings_about_button_shows_the_licences_only_after_a_grown_up_answers()
    {
        var gate = GateAnswers.Build(World);
        // The heading plus 2 * LinesPerPage short lines is one line more than two pages hold, so
        // the text takes three pages and the last holds a single line.
        var about = Build("MIT licence of the game\n" + string.Join('\n', Enumerable.Range(1, 2 * AboutPanel.LinesPerPage).Select(i => "line " + i)));

        AboutButton.OnClick.Invoke();
        Assert.True(gate.IsOpen);
        Assert.False(about.IsOpen);
        // A wrong answer opens nothing, and the button has to be pressed again for a new try.
        GateAnswers.Wrong(gate);
        Assert.False(about.IsOpen);

        AboutButton.OnClick.Invoke();
        GateAnswers.Right(gate);
        Assert.True(about.IsOpen);
        Assert.StartsWith("MIT licence of the game", about.pageText.Text, StringComparison.Ordinal);
        Assert.Equal("1 / 3", about.pageNumber.Text);

        // Turn stops at the ends: 10 pages on from the first lands on the last, and 99 back lands
        // on the first. Page counts from 0 while the label counts from 1.
        about.Turn(10);
        Assert.Equal("3 / 3", about.pageNumber.Text);
        Assert.Contains("line " + (2 * AboutPanel.LinesPerPage), about.pageText.Text, StringComparison.Ordinal);
        about.Turn(-99);
        Assert.Equal(0, about.Page);

        KeyCommands.Of(World).Feed([KeyCommand.Close]);
        KeyCommands.Of(World).Feed([]);
        Tick();
        Assert.False(about.IsOpen);
    }

    [Fact]
    public void With_no_grown_up_check_loaded_the_licences_stay_closed()
    {
        var about = Build("text");
        AboutButton.OnClick.Invoke();
        Assert.False(about.IsOpen);
    }

    /// <summary>
    /// With width 9, "one two" fits in 7 characters but "three four" needs 10, so it breaks. A word
    /// without spaces is cut at the width. A row of # is shortened even where the width would hold
    /// it. In the last case the blank lines three and four would fill a page of their own, which is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("short line", 3, 20, new[] { "short line" })]
    [InlineData("one two three four", 3, 9, new[] { "one two\nthree\nfour" })]
    [InlineData("abcdefghijkl", 5, 5, new[] { "abcde\nfghij\nkl" })]
    [InlineData("######################################################\nx", 5, 100, new[] { "########################################\nx" })]
    [InlineData("a\nb\nc\nd", 2, 10, new[] { "a\nb", "c\nd" })]
    [InlineData("a\r\n\r\n\r\n\r\nb", 2, 10, new[] { "a\n", "b" })]
    public void Pages_wrap_long_lines_at_spaces_hold_a_fixed_number_of_lines_shorten_rules_and_leave_out_blank_pages(string text, int lines, int width, string[] expected)
    {
        Assert.Equal(expected, AboutText.Pages(text, lines, width));
    }

    [Fact]
    public void A_missing_licence_file_is_named_in_the_text_and_warned_about()
    {
        // Only LICENSE.txt is written, so Load has to carry on past the absent notices file and
        // still return the text it found.
        var content = Temp.Path;
        Directory.CreateDirectory(Path.Combine(content, AboutText.Folder));
        File.WriteAllText(Path.Combine(content, AboutText.Folder, "LICENSE.txt"), "the game's licence");

        var text = AboutText.Load(content);

        Assert.StartsWith("the game's licence", text, StringComparison.Ordinal);
        Assert.Contains("THIRD-PARTY-NOTICES.txt is missing", text, StringComparison.Ordinal);
        Assert.Contains(Warnings, w => w.StartsWith(AboutText.MissingWarning, StringComparison.Ordinal));
    }
}
