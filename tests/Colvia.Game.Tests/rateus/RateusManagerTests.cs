/*
 * Follows the prompt that asks for a store rating from an app start to the opening of the store
 * page. Start builds it with an opening rule and runs one frame; OpenPopup also shows it and waits
 * until it has grown. Tests then press its buttons, and where a grown-up is asked, Answer types
 * into the check. Results are read from the world's settings, which outlive a single prompt, and
 * from a recording launcher that notes addresses instead of opening them.
 */
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Testing;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.RateUs;

public sealed class RateusManagerTests : WorldTest
{
    private const string Address = "https://store.colvia.app/rate";
    private readonly RecordingLauncher _launcher = new();

    public RateusManagerTests()
    {
        // The launcher is static, so it is replaced before each test; the test framework makes a
        // new instance of this class for each, and the record of opened addresses starts empty.
        AddressOpener.Launcher = _launcher;
        // Without a usable address the prompt refuses to show, so this has to be stored before a
        // test calls Start.
        World.Settings.SetString(RateUsView.StoreAddressKey, Address);
    }

    private static string NeverKey => RateUsView.GameKey + RateusManager.NeverShowSuffix;

    private static string CountKey => RateUsView.GameKey + RateusManager.SessionCountSuffix;

    /// <summary>
    /// Both must be active: sending a rating hides the panel.
    /// </summary>
    private bool PopupShown(RateusManager m) => m.rootCanvas.SceneObject.ActiveSelf && m.rootPanel.SceneObject.ActiveSelf;

    /// <summary>One app start: the authored prompt with the rule, its first frame run.</summary>
    private RateusManager Start(RateUsOpenRule rule = RateUsOpenRule.None, int sessions = 0, int playTime = 0)
    {
        // Filled in by the callback, which has run by the time Build returns. The rule is set in
        // there too, because the first tick already acts on it.
        RateusManager m = null!;
        World.Build(() =>
        {
            m = RateUsView.Build(World);
            m.openRule = rule;
            m.sessionCountToOpen = sessions;
            m.sessionPlayTimeToOpen = playTime;
            m.parentalGate.random = new Random(4);
        });
        Tick();
        return m;
    }

    private RateusManager OpenPopup()
    {
        var m = Start();
        m.TryShowRateUs();
        // The popup is still growing at 0.2 seconds and has its full size at 0.5.
        TickSeconds(0.5);
        return m;
    }

    private void Answer(ParentalGate gate, int answer)
    {
        foreach (var c in answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            gate.PressDigit(c - '0');
        }

        gate.Confirm();
        // Gives the check time to close after a right answer.
        TickSeconds(0.4);
    }

    [Fact]
    public void Counting_starts_with_three_to_open_stores_1_2_3_then_0_and_requests_an_opening()
    {
        var counts = new List<int>();
        RateusManager m = null!;
        for (var start = 0; start < 4; start++)
        {
            if (m is not null)
            {
                // Removes the manager and its canvas, which are separate objects, while the
                // settings stay. That is what an app restart looks like to the next Start.
                EngineObject.Destroy(m.SceneObject);
                EngineObject.Destroy(m.rootCanvas.SceneObject);
            }

            m = Start(RateUsOpenRule.OpenBySessionCount, sessions: 3);
            // The default of -1 tells a count that was never stored from a stored 0.
            counts.Add(World.Settings.GetInt(CountKey, -1));
        }

        // The first three starts count up to 3. The fourth finds the 3 it needs, stores 0 again
        // and asks to open, but waits for permission.
        Assert.Equal(new[] { 1, 2, 3, 0 }, counts);
        Assert.True(m.IsWaitingForOpenSignal);
        Assert.False(PopupShown(m));

        // Setting this opens the waiting prompt at once, without a tick.
        m.IsAllowedToOpen = true;
        Assert.True(PopupShown(m));
    }

    [Fact]
    public void Opening_grows_the_popup_and_lights_five_stars_which_are_the_stars_counted()
    {
        var m = Start();
        // Two stars chosen before opening must not survive it: opening sets all five again.
        m.HowManyClickStarsShowToPlayer(2);
        m.TryShowRateUs();

        Assert.True(PopupShown(m));
        Assert.All(m.rateStarImages, s => Assert.Equal(m.highlightedStarColor, s.Color));
        Assert.Equal(5, m.TotalStarsUserRated);
        TickSeconds(0.2);
        Assert.InRange(m.rootPanel.LocalScale.X, 0.1f, 0.9f);
        TickSeconds(0.3);
        Assert.Equal(1f, m.rootPanel.LocalScale.X);
    }

    [Fact]
    public void Choosing_four_stars_lights_four_and_dims_the_fifth()
    {
        var m = OpenPopup();
        m.HowManyClickStarsShowToPlayer(4);

        Assert.Equal(new[] { true, true, true, true, false }, m.rateStarImages.Select(s => s.Color == m.highlightedStarColor));
    }

    [Fact]
    public void Send_with_three_stars_asks_a_grown_up_and_a_right_answer_opens_the_store_page()
    {
        var m = OpenPopup();
        m.HowManyClickStarsShowToPlayer(3);
        m.SendButton();

        Assert.False(m.rootPanel.SceneObject.ActiveSelf);
        // Stored as soon as Send is pressed, before the grown-up answers, so a cancelled check
        // does not bring the prompt back on a normal request.
        Assert.Equal(1, World.Settings.GetInt(NeverKey));
        var gate = m.parentalGate;
        Assert.True(gate.IsOpen);
        Assert.Empty(_launcher.Opened);
        Assert.InRange(gate.Question.A, ParentalGate.Smallest, ParentalGate.Largest);
        Assert.InRange(gate.Question.B, ParentalGate.Smallest, ParentalGate.Largest);

        Answer(gate, gate.Question.A * gate.Question.B);
        Assert.Equal(new Uri(Address), Assert.Single(_launcher.Opened));
        Assert.False(gate.IsOpen);
        Assert.False(gate.root.ActiveSelf);
    }

    [Fact]
    public void Send_with_the_stars_as_shown_is_a_five_star_rating_that_asks_a_grown_up_for_the_store_page()
    {
        var m = OpenPopup();
        // Counted before sending, to hold the rating to what the player saw when no star was
        // touched.
        var lit = m.rateStarImages.Count(s => s.Color == m.highlightedStarColor);
        m.SendButton();

        Assert.Equal(lit, m.TotalStarsUserRated);
        var gate = m.parentalGate;
        Assert.True(gate.IsOpen);
        Assert.Empty(_launcher.Opened);
        Answer(gate, gate.Question.A * gate.Question.B);
        Assert.Equal(new Uri(Address), Assert.Single(_launcher.Opened));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Send_with_fewer_than_three_stars_opens_nothing_but_is_remembered(int stars)
    {
        var m = OpenPopup();
        m.HowManyClickStarsShowToPlayer(stars);
        m.SendButton();

        Assert.False(m.parentalGate.IsOpen);
        Assert.Empty(_launcher.Opened);
        Assert.Equal(1, World.Settings.GetInt(NeverKey));
        // No tick has run since Send, so on this path the popup shrinks at once, without an
        // animation.
        Assert.Equal(0f, m.rootPanel.LocalScale.X);
    }

    [Fact]
    public void A_wrong_answer_or_closing_the_check_opens_nothing()
    {
        var m = OpenPopup();
        m.HowManyClickStarsShowToPlayer(5);
        m.SendButton();
        var gate = m.parentalGate;
        // The largest product is 9 × 9 = 81, so one more still has two digits and is taken as a
        // real try.
        Answer(gate, (gate.Question.A * gate.Question.B) + 1);

        Assert.True(gate.IsOpen);
        Assert.Empty(_launcher.Opened);
        gate.Cancel();
        TickSeconds(0.4);

        // The first Send stored the mark that stops normal requests, so TryShowRateUs would do
        // nothing here; ForceShow shows the popup in spite of it.
        m.ForceShow();
        m.SendButton();
        gate.Cancel();
        TickSeconds(0.4);
        Assert.Empty(_launcher.Opened);
        Assert.False(gate.root.ActiveSelf);
    }

    [Fact]
    public void The_number_pad_takes_two_digits_and_erases_the_last()
    {
        var m = OpenPopup();
        m.HowManyClickStarsShowToPlayer(5);
        m.SendButton();
        var gate = m.parentalGate;
        gate.PressDigit(4);
        gate.PressDigit(2);
        // A third digit is ignored; it does not push out the first.
        gate.PressDigit(7);
        Assert.Equal("42", gate.Answer);
        gate.Erase();
        Assert.Equal("4", gate.Answer);
        Assert.Equal("4", gate.answerLabel.Text);
    }

    [Fact]
    public void Later_closes_with_the_animation_and_the_next_request_opens_again()
    {
        var m = OpenPopup();
        m.LaterButton();
        TickSeconds(0.2);
        // Still visible in the middle of closing; it is switched off by 0.5 seconds.
        Assert.True(m.rootPanel.SceneObject.ActiveSelf);
        TickSeconds(0.3);

        Assert.False(m.rootPanel.SceneObject.ActiveSelf);
        // Later leaves no mark at all, which sets it apart from Never.
        Assert.False(World.Settings.HasKey(NeverKey));
        m.TryShowRateUs();
        Assert.True(PopupShown(m));
    }

    [Fact]
    public void Never_closes_with_the_animation_and_stops_every_later_request_and_start()
    {
        var m = OpenPopup();
        m.NeverButton();
        TickSeconds(0.5);

        Assert.False(m.rootPanel.SceneObject.ActiveSelf);
        Assert.Equal(1, World.Settings.GetInt(NeverKey));
        m.TryShowRateUs();
        // A request that is granted shows the popup without a tick, so checking right away is
        // enough.
        Assert.False(m.rootPanel.SceneObject.ActiveSelf);

        // With zero sessions required, a low count cannot be the reason that the prompt stays
        // quiet.
        var next = Start(RateUsOpenRule.OpenBySessionCount, sessions: 0);
        Assert.False(next.IsAllowedToOpen);
        Assert.False(next.IsWaitingForOpenSignal);
    }

    [Fact]
    public void With_a_play_time_the_prompt_opens_after_that_many_seconds()
    {
        var m = Start(RateUsOpenRule.OpenBySessionTime, playTime: 2);
        // Permission alone does not open it under this rule. The play time must pass as well: 1.9
        // seconds is too short, 2.1 is enough.
        m.IsAllowedToOpen = true;
        TickSeconds(1.9);
        Assert.False(PopupShown(m));
        TickSeconds(0.2);

        Assert.True(PopupShown(m));
    }

    public static TheoryData<string, string> Unconfigured => new()
    {
        { "nothing stored, nothing built in", "" },
        { "the old placeholder", "https://colvia.example/rate" },
        { "not a web address", "javascript:alert(1)" },
        { "a reserved name", "https://store.invalid/rate" },
    };

    [Theory]
    [MemberData(nameof(Unconfigured))]
    public void Without_a_real_store_address_the_prompt_never_shows_and_says_so_once(string because, string stored)
    {
        // Replaces the address stored by the constructor, before the prompt is built.
        World.Settings.SetString(RateUsView.StoreAddressKey, stored);
        var m = Start();
        m.TryShowRateUs();
        // ForceShow gets past the Never mark but not past a missing address. Both refused calls
        // together may log the notice only once.
        m.ForceShow();
        TickSeconds(0.5);

        Assert.False(PopupShown(m), because);
        Assert.False(m.IsWaitingForOpenSignal);
        Assert.Single(Log.Messages(LogLevel.Info), l => l.Contains(RateusManager.NoAddressNotice, StringComparison.Ordinal));
    }

    /// <summary>
    /// A stored address wins over the built-in one. A built-in placeholder counts as none, so the
    /// result is empty.
    /// </summary>
    [Theory]
    [InlineData("", "https://store.colvia.app/built", "https://store.colvia.app/built")]
    [InlineData("https://store.colvia.app/stored", "https://store.colvia.app/built", "https://store.colvia.app/stored")]
    [InlineData("", "https://colvia.example/rate", "")]
    [InlineData("", "", "")]
    public void The_store_address_is_the_stored_one_else_the_one_built_in(string stored, string built, string expected) =>
        Assert.Equal(expected, RateUsView.StoreAddress(stored, built));

    [Fact]
    public void The_game_as_built_carries_no_placeholder_store_address()
    {
        var bytes = File.ReadAllBytes(typeof(RateUsView).Assembly.Location);
        // A .NET assembly holds string literals as UTF-16 and attribute texts as UTF-8, so a
        // search in one encoding could miss the other.
        foreach (var encoding in new System.Text.Encoding[] { System.Text.Encoding.UTF8, System.Text.Encoding.Unicode })
        {
            Assert.Equal(-1, bytes.AsSpan().IndexOf(encoding.GetBytes("colvia.example")));
        }
    }

    [Fact]
    public void The_game_manager_reaches_the_prompt_through_its_registration()
    {
        var m = Start();

        // Both static properties must give the prompt just built, though it has not been shown
        // yet.
        Assert.Same(m, RateUsPrompt.Current);
        Assert.Same(m, RateusManager.Instance);
    }
}
