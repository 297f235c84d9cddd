using System.Globalization;
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;

namespace QumoTools.RateUs;

/// <summary>
/// The grown-up check before the game sends anyone out of it: a multiplication of two numbers from 3 to 9
/// whose answer always has two digits, typed on a big number pad. A right answer closes the check and runs
/// the waiting action. A wrong one shakes the panel and asks a new question; after three wrong answers in a
/// row the check rests for a minute (it shows the time left and takes no answer) before it asks again. The
/// count of wrong answers survives closing the check, so closing and reopening does not buy more tries.
/// </summary>
public sealed class ParentalGate : Component, IGrownUpCheck
{
    public const int Smallest = 3;
    public const int Largest = 9;
    public const float AnimationDuration = 0.3f;
    public const int WrongAnswersBeforeRest = 3;
    public const double RestSeconds = 60;
    public const float ShakeSeconds = 0.45f;
    public const float ShakeWidth = 28f;

    public SceneObject root = null!;
    public RectTransform panel = null!;
    public TextLabel questionLabel = null!;
    public TextLabel answerLabel = null!;

    /// <summary>The number pad's keys: faded while the check rests.</summary>
    public Button[] padKeys = [];

    /// <summary>Where the questions come from (a seeded one in tests).</summary>
    public Random random = new();

    private Action? _onPassed;
    private string _answer = "";
    private double _restUntil = double.NegativeInfinity;
    private Tween? _shake;
    private Vector2 _panelAtRest;

    public bool IsOpen { get; private set; }

    /// <summary>The two numbers asked; their product is always 10 or more.</summary>
    public (int A, int B) Question { get; private set; }

    /// <summary>The digits typed so far.</summary>
    public string Answer => _answer;

    /// <summary>Wrong answers since the last right one or the last rest.</summary>
    public int WrongInARow { get; private set; }

    /// <summary>True during the minute after three wrong answers: no answer is taken.</summary>
    public bool IsResting => World.Time.RealTime < _restUntil;

    /// <summary>Shows the check; <paramref name="onPassed"/> runs after a right answer. Ignored while a check is open.</summary>
    public void Ask(Action onPassed)
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        _onPassed = onPassed;
        if (IsResting)
        {
            ShowRest();
        }
        else
        {
            NewQuestion();
        }

        root.SetActive(true);
        panel.LocalScale = Vector3.Zero;
        Tweens.Scale(panel, 1f, AnimationDuration);
    }

    public void PressDigit(int digit)
    {
        if (IsOpen && !IsResting && _answer.Length < 2 && digit is >= 0 and <= 9)
        {
            SetAnswer(_answer + digit.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Erase()
    {
        if (IsOpen && !IsResting && _answer.Length > 0)
        {
            SetAnswer(_answer[..^1]);
        }
    }

    /// <summary>Takes the typed answer: right runs the waiting action, wrong shakes and asks again (or rests).</summary>
    public void Confirm()
    {
        if (!IsOpen || IsResting || _answer.Length == 0)
        {
            return;
        }

        var right = int.TryParse(_answer, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n == Question.A * Question.B;
        if (right)
        {
            WrongInARow = 0;
            var passed = _onPassed;
            Close();
            passed?.Invoke();
            return;
        }

        Shake();
        WrongInARow++;
        if (WrongInARow >= WrongAnswersBeforeRest)
        {
            WrongInARow = 0;
            _restUntil = World.Time.RealTime + RestSeconds;
            Log.Info("The grown-up check was answered wrongly three times; it rests for a minute.");
            ShowRest();
        }
        else
        {
            NewQuestion();
        }
    }

    public void Cancel()
    {
        if (IsOpen)
        {
            Close();
        }
    }

    protected override void OnCreated()
    {
        root.SetActive(false);
        GrownUpCheck.Register(this);
    }

    protected override void Update()
    {
        if (!IsOpen || _restUntil == double.NegativeInfinity)
        {
            return;
        }

        if (IsResting)
        {
            ShowRest();
        }
        else
        {
            // The rest is over while the check is on screen: it asks again in place.
            _restUntil = double.NegativeInfinity;
            NewQuestion();
        }
    }

    private void NewQuestion()
    {
        // A new question has a new answer: 4 × 6 after a wrong 3 × 8 would let a guess through the second time.
        var previous = Question.A * Question.B;
        do
        {
            Question = (random.Next(Smallest, Largest + 1), random.Next(Smallest, Largest + 1));
        }
        while (Question.A * Question.B < 10 || Question.A * Question.B == previous);

        questionLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{Question.A} × {Question.B} = ?");
        SetAnswer("");
        SetPadEnabled(true);
    }

    // Numbers only, so it reads the same in every language: the minutes and seconds left.
    private void ShowRest()
    {
        var left = (int)Math.Ceiling(_restUntil - World.Time.RealTime);
        var text = string.Create(CultureInfo.InvariantCulture, $"{left / 60}:{left % 60:00}");
        if (questionLabel.Text != text)
        {
            questionLabel.Text = text;
        }

        _answer = "";
        if (answerLabel.Text != "–")
        {
            answerLabel.Text = "–";
            SetPadEnabled(false);
        }
    }

    private void SetPadEnabled(bool enabled)
    {
        foreach (var key in padKeys)
        {
            if (key.Interactable != enabled)
            {
                key.Interactable = enabled;
            }
        }
    }

    private void SetAnswer(string answer)
    {
        _answer = answer;
        answerLabel.Text = answer.Length == 0 ? "?" : answer;
    }

    // A quick side-to-side wobble that dies away, back to where the panel rests.
    private void Shake()
    {
        if (_shake is not { IsRunning: true })
        {
            _panelAtRest = panel.AnchoredPosition;
        }

        _shake?.Cancel();
        var rest = _panelAtRest;
        _shake = Tweens.Value(0f, 1f, ShakeSeconds, t =>
            panel.AnchoredPosition = rest + new Vector2(ShakeWidth * (1 - t) * MathF.Sin(t * MathF.PI * 6), 0), panel.SceneObject)
            .SetEase(Ease.Linear)
            .OnComplete(() => panel.AnchoredPosition = rest);
    }

    private void Close()
    {
        IsOpen = false;
        _onPassed = null;
        Tweens.Scale(panel, 0f, AnimationDuration).OnComplete(() =>
        {
            if (!IsOpen)
            {
                root.SetActive(false);
            }
        });
    }
}
