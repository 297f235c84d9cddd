using System.Numerics;
using Colvia.Core;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace QumoTools.RateUs;

/// <summary>
/// The rating prompt: five stars, send, later and never. It decides from its rule (app starts counted in
/// the stored settings, play time) when it may open; requests made while the host has not allowed opening
/// wait and are carried out once it does. It opens with five stars lit, and the stars lit are the stars
/// counted: send as shown is a five-star rating. Send with three stars or more goes to the store page, but
/// only through the grown-up check: a child is never sent out of the game by a tap. Send and never are
/// remembered for good. Without a store page to send anyone to, the prompt is never shown.
/// </summary>
public sealed class RateusManager : Component, IRateUsPrompt
{
    public const string NeverShowSuffix = "_nevershowrateus";
    public const string SessionCountSuffix = "_sessioncount";
    public const string NoAddressNotice = "No store address is configured: the rating prompt is never shown.";
    public const int StarsWhenOpened = 5;

    public string androidMarketURL = "";
    public string gamekey = "";
    public RateUsOpenRule openRule = RateUsOpenRule.None;
    public int sessionCountToOpen;
    public int sessionPlayTimeToOpen;
    public Image[] rateStarImages = [];
    public Transform rootPanel = null!;
    public Canvas rootCanvas = null!;
    public float animationDuration = 0.4f;
    public Color idleStarColor = new(0.8f, 0.8f, 0.85f, 1f);
    public Color highlightedStarColor = new(1f, 0.8f, 0.1f, 1f);

    /// <summary>The grown-up check asked before the store page opens.</summary>
    public ParentalGate parentalGate = null!;

    public Action? OnRateUsOpenAnimStarted { get; set; }
    public Action? OnRateUsOpenAnimEnded { get; set; }
    public Action? OnRateUsCloseAnimStarted { get; set; }
    public Action? OnRateUsCloseAnimEnded { get; set; }

    private bool _isAllowedToOpen;
    private bool _waitingForOpenSignal;
    private int _totalStarsUserRated;

    public static RateusManager? Instance => SingleInstance<RateusManager>.Instance;

    public bool IsAllowedToOpen
    {
        get => _isAllowedToOpen;
        set
        {
            // Stored before the call below, because StartOpeningRateUsPopup reads this field and
            // would otherwise just wait again. Setting false neither drops a waiting request nor
            // closes an open popup.
            _isAllowedToOpen = value;
            if (value && _waitingForOpenSignal)
            {
                StartOpeningRateUsPopup();
            }
        }
    }

    /// <summary>True while an opening waits for the host to allow it.</summary>
    public bool IsWaitingForOpenSignal => _waitingForOpenSignal;

    public int TotalStarsUserRated => _totalStarsUserRated;

    /// <summary>True from the start of opening until later, never or send closes it.</summary>
    public bool IsShown { get; private set; }

    /// <summary>False when there is no store page to open: the prompt then never shows.</summary>
    public bool HasStoreAddress => AddressOpener.IsOpenable(androidMarketURL, out _);

    /// <summary>
    /// Only the key's presence is tested, never its value. Changing gamekey or the suffix makes
    /// choices already stored invisible.
    /// </summary>
    private string NeverKey => gamekey + NeverShowSuffix;

    private string SessionCountKey => gamekey + SessionCountSuffix;

    public void TryShowRateUs()
    {
        if (!StoredSettings.HasKey(NeverKey))
        {
            StartOpeningRateUsPopup();
        }
    }

    public void ForceShow()
    {
        // Writes the field, not the property: the setter would open a waiting request itself, and
        // the call below would then start a second opening. The stored never mark is not consulted
        // here.
        _isAllowedToOpen = true;
        _waitingForOpenSignal = false;
        StartOpeningRateUsPopup();
    }

    public void HowManyClickStarsShowToPlayer(int value)
    {
        // A value of 3 with five stars lights indexes 0 to 2 and dims 3 and 4; the stored 3 then
        // passes the "> 2" test in SendButton.
        for (var i = 0; i < rateStarImages.Length; i++)
        {
            rateStarImages[i].Color = i < value ? highlightedStarColor : idleStarColor;
        }

        _totalStarsUserRated = value;
    }

    public void SendButton()
    {
        StoredSettings.SetInt(NeverKey, 1);
        if (_totalStarsUserRated > 2)
        {
            var address = androidMarketURL;
            GrownUpCheck.Ask(() => AddressOpener.Open(address));
        }

        IsShown = false;
        rootPanel.LocalScale = Vector3.Zero;
        rootPanel.SceneObject.SetActive(false);
        OnRateUsCloseAnimEnded?.Invoke();
    }

    public void LaterButton() => StartClosing();

    public void NeverButton()
    {
        StartClosing();
        StoredSettings.SetInt(NeverKey, 1);
    }

    /// <summary>
    /// Zero or less means due. With sessionCountToOpen 3, starts that find 0, 1 or 2 stored get 3,
    /// 2 or 1 and only count up; the fourth finds 3 and gets 0.
    /// </summary>
    public int RemainingSessionsToOpen() =>
        openRule == RateUsOpenRule.OpenBySessionTime ? 0 : sessionCountToOpen - StoredSettings.GetInt(SessionCountKey, 0);

    public void HighlightStars(int n)
    {
        // Only lights stars: it neither dims the rest nor changes the recorded rating.
        for (var i = 0; i < Math.Min(n, rateStarImages.Length); i++)
        {
            rateStarImages[i].Color = highlightedStarColor;
        }
    }

    protected override void OnCreated()
    {
        SingleInstance<RateusManager>.ReplaceExisting(this);
        RateUsPrompt.Register(this);
    }

    protected override void OnFirstFrame()
    {
        rootCanvas.Enabled = false;
        rootCanvas.SceneObject.SetActive(false);
        if (!HasStoreAddress)
        {
            Log.Info(NoAddressNotice);
        }

        TryInitializeRateUs();
    }

    private void TryInitializeRateUs()
    {
        if (openRule == RateUsOpenRule.None)
        {
            // Goes through the property so that a request made before this frame is carried out
            // now.
            IsAllowedToOpen = true;
            return;
        }

        if (StoredSettings.HasKey(NeverKey))
        {
            _isAllowedToOpen = false;
            return;
        }

        if (RemainingSessionsToOpen() > 0)
        {
            StoredSettings.SetInt(SessionCountKey, StoredSettings.GetInt(SessionCountKey, 0) + 1);
            return;
        }

        // Restarts the count, so a count-based rule needs the full number of starts again before
        // its next opening.
        StoredSettings.SetInt(SessionCountKey, 0);
        if (sessionPlayTimeToOpen <= 0)
        {
            TryShowRateUs();
        }
        else
        {
            StartRoutine(OpenAfterPlayTime());
        }
    }

    private IEnumerator<Wait> OpenAfterPlayTime()
    {
        yield return Wait.Seconds(sessionPlayTimeToOpen);
        StartOpeningRateUsPopup();
    }

    private void StartOpeningRateUsPopup()
    {
        if (!HasStoreAddress)
        {
            _waitingForOpenSignal = false;
            return;
        }

        if (!_isAllowedToOpen)
        {
            _waitingForOpenSignal = true;
            return;
        }

        // What is lit is what counts: a send without touching a star sends the five stars it shows.
        HowManyClickStarsShowToPlayer(StarsWhenOpened);
        _waitingForOpenSignal = false;
        IsShown = true;
        OnRateUsOpenAnimStarted?.Invoke();
        rootCanvas.Enabled = true;
        rootCanvas.SceneObject.SetActive(true);
        StartRoutine(OpenAnimation());
    }

    private void StartClosing()
    {
        IsShown = false;
        OnRateUsCloseAnimStarted?.Invoke();
        StartRoutine(CloseAnimation());
    }

    private IEnumerator<Wait> OpenAnimation()
    {
        var t = 0f;
        // Progress per second: a duration of 0.4 gives 2.5, so a 0.1 second frame adds 0.25 and
        // the panel is full size after about four frames.
        var speed = 1 / animationDuration;
        rootPanel.LocalScale = Vector3.Zero;
        rootPanel.SceneObject.SetActive(true);
        while (t < 1)
        {
            t += World.Time.DeltaTime * speed;
            rootPanel.LocalScale = Vector3.Lerp(Vector3.Zero, Vector3.One, Math.Clamp(t, 0, 1));
            yield return Wait.NextFrame;
        }

        rootPanel.LocalScale = Vector3.One;
        yield return Wait.EndOfFrame;
        OnRateUsOpenAnimEnded?.Invoke();
    }

    private IEnumerator<Wait> CloseAnimation()
    {
        var t = 0f;
        var speed = 1 / animationDuration;
        // Shrinks from the scale the panel has now, which need not be full size.
        var start = rootPanel.LocalScale;
        while (t < 1)
        {
            t += World.Time.DeltaTime * speed;
            rootPanel.LocalScale = Vector3.Lerp(start, Vector3.Zero, Math.Clamp(t, 0, 1));
            yield return Wait.NextFrame;
        }

        rootPanel.LocalScale = Vector3.Zero;
        rootPanel.SceneObject.SetActive(false);
        yield return Wait.EndOfFrame;
        OnRateUsCloseAnimEnded?.Invoke();
    }
}
