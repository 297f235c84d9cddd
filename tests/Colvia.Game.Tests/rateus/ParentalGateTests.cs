/*
 * Drives the grown-up check through the same calls its number pad makes and watches its question,
 * labels, keys and panel. The constructor builds the whole rating prompt, because the check is a
 * part of it, and keeps only the check. Most tests open it with AskAndSettle, type with Type and
 * read the correct product from Right. Ticks carry the panel's movement, while the minute of rest
 * is passed by advancing the clock and ticking once. The counter _passed shows how often the
 * action behind the check has run.
 */
using System.Globalization;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Testing;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.RateUs;

/// <summary>The grown-up check on its own: its questions, its answer to a wrong try, and its minute of rest.</summary>
public sealed class ParentalGateTests : WorldTest
{
    private readonly ParentalGate _gate;
    private int _passed;

    public ParentalGateTests()
    {
        RateusManager m = null!;
        World.Build(() => m = RateUsView.Build(World));
        _gate = m.parentalGate;
        // A fixed seed gives the same questions in each run, so the test that expects all pairs
        // within 1000 tries cannot fail by chance.
        _gate.random = new Random(7);
        Tick();
    }

    /// <summary>
    /// Worked out from the question at the moment of reading, so after a wrong try it already
    /// answers the new question.
    /// </summary>
    private int Right => _gate.Question.A * _gate.Question.B;

    /// <summary>
    /// Presses the digits from left to right and then confirms: 42 becomes 4, 2, Done.
    /// </summary>
    private void Type(int answer)
    {
        foreach (var c in answer.ToString(CultureInfo.InvariantCulture))
        {
            _gate.PressDigit(c - '0');
        }

        _gate.Confirm();
    }

    private void AskAndSettle()
    {
        _gate.Ask(() => _passed++);
        // Lets the opening movement end, so that a position read afterwards is the panel's resting
        // place.
        TickSeconds(0.4);
    }

    // A wrong answer that is still two digits, as a child's random presses would be.
    private int Wrong => Right == 99 ? 98 : Right + 1;

    [Fact]
    public void Every_question_has_a_two_digit_answer_from_numbers_three_to_nine_and_no_key_pressed_twice_answers_one()
    {
        var seen = new HashSet<(int, int)>();
        for (var i = 0; i < 1000; i++)
        {
            _gate.Ask(() => _passed++);
            Assert.InRange(_gate.Question.A, ParentalGate.Smallest, ParentalGate.Largest);
            Assert.InRange(_gate.Question.B, ParentalGate.Smallest, ParentalGate.Largest);
            Assert.InRange(Right, 10, 99);
            // A two-digit number with equal digits is a multiple of 11. Factors from 3 to 9 cannot
            // give one, as 11 is prime.
            Assert.NotEqual(0, Right % 11);
            seen.Add(_gate.Question);
            _gate.Cancel();
        }

        // Every pair but 3 × 3 comes up.
        Assert.Equal((7 * 7) - 1, seen.Count);
    }

    [Fact]
    public void A_wrong_answer_shakes_the_panel_asks_a_new_question_and_keeps_the_check_open()
    {
        AskAndSettle();
        var rest = _gate.panel.AnchoredPosition;
        var first = _gate.Question;
        Type(Wrong);

        Assert.True(_gate.IsOpen);
        // Compares products, not pairs: 4 × 3 after 3 × 4 would be a new pair with the same
        // answer.
        Assert.NotEqual(first.A * first.B, _gate.Question.A * _gate.Question.B);
        Assert.Equal("", _gate.Answer);
        Assert.Equal("?", _gate.answerLabel.Text);
        Assert.Contains("×", _gate.questionLabel.Text, StringComparison.Ordinal);
        var offsets = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            Tick();
            offsets.Add(_gate.panel.AnchoredPosition.X - rest.X);
        }

        Assert.Contains(offsets, x => x > 5);
        Assert.Contains(offsets, x => x < -5);
        Assert.All(offsets, x => Assert.InRange(x, -ParentalGate.ShakeWidth, ParentalGate.ShakeWidth));
        // The panel must end exactly where it began, or repeated wrong answers would move it bit
        // by bit.
        Assert.Equal(rest, _gate.panel.AnchoredPosition);

        Type(Right);
        Assert.Equal(1, _passed);
        Assert.False(_gate.IsOpen);
    }

    [Fact]
    public void Three_wrong_answers_in_a_row_rest_the_check_for_a_minute_of_the_clock_even_the_right_answer_then_it_asks_again()
    {
        AskAndSettle();
        Type(Wrong);
        _gate.Cancel();
        TickSeconds(0.4);

        // Closing does not buy more tries: the count goes on at the next opening.
        AskAndSettle();
        // With the one before closing, these make three wrong answers, which starts the rest.
        Type(Wrong);
        Type(Wrong);
        Assert.True(_gate.IsResting);
        Assert.True(_gate.IsOpen);
        Assert.Equal("1:00", _gate.questionLabel.Text);
        // Assert.All passes on an empty list, so the keys must be known to exist first.
        Assert.NotEmpty(_gate.padKeys);
        Assert.All(_gate.padKeys, k => Assert.False(k.Interactable));

        // The question can still be read while the check rests, so this is the correct answer, and
        // it must be ignored.
        Type(Right);
        _gate.PressDigit(4);
        Assert.Equal(0, _passed);
        Assert.Equal("", _gate.Answer);

        Clock.Advance(30);
        Tick();
        Assert.Equal("0:30", _gate.questionLabel.Text);
        // Closing and opening again must neither end the rest nor start it afresh.
        _gate.Cancel();
        TickSeconds(0.4);
        AskAndSettle();
        Assert.True(_gate.IsResting);
        Type(Right);
        Assert.Equal(0, _passed);

        // The second part of the rest: 30 seconds have passed already. The tick then brings a
        // question back without another Ask.
        Clock.Advance(ParentalGate.RestSeconds - 30);
        Tick();
        Assert.False(_gate.IsResting);
        Assert.Contains("×", _gate.questionLabel.Text, StringComparison.Ordinal);
        Assert.All(_gate.padKeys, k => Assert.True(k.Interactable));
        Type(Right);
        Assert.Equal(1, _passed);
    }

    [Fact]
    public void A_right_answer_clears_the_count_of_wrong_ones()
    {
        AskAndSettle();
        Type(Wrong);
        Type(Wrong);
        Type(Right);
        AskAndSettle();
        Type(Wrong);
        Type(Wrong);

        // Four wrong answers in all, but only two since the right one, which is below the three
        // that start a rest.
        Assert.False(_gate.IsResting);
        Assert.Equal(2, _gate.WrongInARow);
    }

    [Fact]
    public void Done_with_nothing_typed_is_no_try()
    {
        AskAndSettle();
        var question = _gate.Question;
        _gate.Confirm();

        Assert.Equal(question, _gate.Question);
        Assert.Equal(0, _gate.WrongInARow);
    }

    [Fact]
    public void Escape_closes_the_open_check_and_runs_nothing()
    {
        AskAndSettle();
        KeyCommands.Of(World).Feed([KeyCommand.Close]);
        KeyCommands.Of(World).Feed([]);
        // The root is switched off only once the closing movement has had time to end.
        TickSeconds(0.4);

        Assert.False(_gate.IsOpen);
        Assert.False(_gate.root.ActiveSelf);
        Assert.Equal(0, _passed);
    }
}
