using System.Globalization;
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;

namespace QumoTools.RateUs;

/// <summary>
/// The grown-up check before the game sends anyone out of it: a multiplication of two numbers from 3 to 9,
/// answered on a big number pad. One try: a right answer runs the waiting action, a wrong one or the close
/// button runs nothing; either way the check closes and the game goes on.
/// </summary>
public sealed class ParentalGate : Component
{
    public const int Smallest = 3;
    public const int Largest = 9;
    public const float AnimationDuration = 0.3f;

    public SceneObject root = null!;
    public RectTransform panel = null!;
    public TextLabel questionLabel = null!;
    public TextLabel answerLabel = null!;

    /// <summary>Where the questions come from (a seeded one in tests).</summary>
    public Random random = new();

    private Action? _onPassed;
    private string _answer = "";

    public bool IsOpen { get; private set; }

    /// <summary>The two numbers asked.</summary>
    public (int A, int B) Question { get; private set; }

    /// <summary>The digits typed so far.</summary>
    public string Answer => _answer;

    /// <summary>Shows a new question; <paramref name="onPassed"/> runs after a right answer. Ignored while a check is open.</summary>
    public void Ask(Action onPassed)
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        _onPassed = onPassed;
        Question = (random.Next(Smallest, Largest + 1), random.Next(Smallest, Largest + 1));
        questionLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{Question.A} × {Question.B} = ?");
        SetAnswer("");
        root.SetActive(true);
        panel.LocalScale = Vector3.Zero;
        Tweens.Scale(panel, 1f, AnimationDuration);
    }

    public void PressDigit(int digit)
    {
        if (IsOpen && _answer.Length < 2 && digit is >= 0 and <= 9)
        {
            SetAnswer(_answer + digit.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Erase()
    {
        if (IsOpen && _answer.Length > 0)
        {
            SetAnswer(_answer[..^1]);
        }
    }

    /// <summary>The one try: closes the check and runs the waiting action only when the answer is right.</summary>
    public void Confirm()
    {
        if (!IsOpen)
        {
            return;
        }

        var right = int.TryParse(_answer, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n == Question.A * Question.B;
        var passed = _onPassed;
        Close();
        if (right)
        {
            passed?.Invoke();
        }
    }

    public void Cancel()
    {
        if (IsOpen)
        {
            Close();
        }
    }

    protected override void OnCreated() => root.SetActive(false);

    private void SetAnswer(string answer)
    {
        _answer = answer;
        answerLabel.Text = answer.Length == 0 ? "?" : answer;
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
