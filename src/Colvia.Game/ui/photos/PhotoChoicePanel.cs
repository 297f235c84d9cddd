using System.Globalization;
using Colvia.Authoring.Pictures;
using Colvia.Authoring.Pictures.Photos;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Localization;
using QumoTools.RateUs;

namespace Colvia.UserInterface;

/// <summary>
/// The grown-up's choice of a photo's colouring page. A photo dropped on the window (or found new in my-pictures)
/// asks the grown-up check; once answered, the card shows the page as simple and as detailed side by side, built
/// off the main thread with a bar that fills meanwhile, and keeps the one pressed (or nothing, with "not this one").
/// A check left unanswered keeps nothing of a photo dropped and leaves a photo found in the folder as it came, so a
/// child who meets the check is never held by it. Photos that come while one is shown wait their turn.
/// </summary>
internal sealed class PhotoChoicePanel : Component, IPhotoChooser
{
    public const string TitleKey = "photo_title";
    public const string WorkingKey = "photo_working";
    public const string FailedKey = "photo_failed";
    public const string SimplePartsKey = "photo_parts_simple";
    public const string DetailedPartsKey = "photo_parts_detailed";

    /// <summary>What is shown and hidden.</summary>
    public SceneObject root = null!;

    /// <summary>The two pages and their buttons; hidden when the photo cannot be used.</summary>
    public SceneObject choices = null!;

    public RawImage simplePreview = null!;
    public RawImage detailedPreview = null!;
    public Button simpleButton = null!;
    public Button detailedButton = null!;
    public TextLabel simpleParts = null!;
    public TextLabel detailedParts = null!;

    /// <summary>The bar and its words while the pages are built.</summary>
    public SceneObject progress = null!;
    public RectTransform progressFill = null!;
    public TextLabel progressText = null!;

    /// <summary>Why the photo cannot become a page.</summary>
    public TextLabel message = null!;

    /// <summary>Says "not this one", or "OK" once the photo turned out unusable.</summary>
    public TextLabel cancelText = null!;

    /// <summary>The room a page's preview has on its sheet, in layout units: the page fills it as its shape allows.</summary>
    public System.Numerics.Vector2 previewBox;

    /// <summary>The full width of the progress bar, in layout units.</summary>
    public float progressWidth;

    /// <summary>The catalogue the page joins; the world's when none is set.</summary>
    public PictureCatalogue? levels;

    private readonly Queue<PhotoOffer> _waiting = new();
    private readonly List<Texture> _textures = [];
    private PhotoOffer? _current;
    private bool _asking;
    private bool _keeping;
    private float _shownProgress;

    /// <summary>True while the card is on screen.</summary>
    public bool IsShown => root.ActiveSelf;

    /// <summary>The photo being chosen for, or null.</summary>
    public PhotoOffer? Current => _current;

    /// <summary>What the card last said went wrong, or null.</summary>
    public string? Failure { get; private set; }

    /// <inheritdoc />
    public void Offer(PhotoOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _waiting.Enqueue(offer);
        if (_current is null)
        {
            Next();
        }
    }

    /// <summary>Keeps the simple page.</summary>
    public void ButtonSimple() => Choose(PhotoDetail.Simple);

    /// <summary>Keeps the detailed page.</summary>
    public void ButtonDetailed() => Choose(PhotoDetail.Detailed);

    /// <summary>Keeps nothing: a photo dropped is forgotten, one found in the folder is set aside there.</summary>
    public void ButtonCancel()
    {
        if (_current is not { } offer || _keeping)
        {
            return;
        }

        if (offer.Found is { } found && offer.IsPhoto && offer.Failure is null)
        {
            if (MyPictures.SetAside(found))
            {
                Levels()?.Rescan();
            }
        }
        else if (offer.Found is null)
        {
            Log.Info($"Photo '{MyPictures.Escaped(offer.Path)}' was not kept.");
        }

        Finish();
    }

    /// <inheritdoc />
    protected override void OnCreated() => root.SetActive(false);

    /// <inheritdoc />
    protected override void Update()
    {
        if (_current is not { } offer)
        {
            return;
        }

        // The check closed without a right answer: nothing is chosen for this photo.
        if (_asking && GrownUpCheck.Current is not ParentalGate { IsOpen: true })
        {
            _asking = false;
            Log.Info($"Photo '{MyPictures.Escaped(offer.Path)}' waits no longer: the grown-up check was not answered.");
            Finish();
            return;
        }

        if (IsShown && !offer.IsBuilt)
        {
            // The bar creeps on towards the next step, so the card is seen to be working through a long build.
            var target = MathF.Min(offer.Progress + 0.4f, 0.95f);
            _shownProgress = MathF.Max(offer.Progress, _shownProgress + ((target - _shownProgress) * MathF.Min(1, World.Time.DeltaTime * 0.8f)));
            progressFill.SizeDelta = progressFill.SizeDelta with { X = progressWidth * _shownProgress };
            progressText.Text = Text(WorkingKey, "Getting the pages ready…") + " " + ((int)(_shownProgress * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => Forget();

    private void Next()
    {
        Forget();
        _current = _waiting.Count > 0 ? _waiting.Dequeue() : null;
        if (_current is not { } offer)
        {
            return;
        }

        _shownProgress = 0;
        var main = World.MainThread;
        var time = World.Time;
        main.BeginBackgroundWork();
        Task.Run(() =>
        {
            try
            {
                offer.Build(() => time.RealTime);
            }
            finally
            {
                main.Post(() => Built(offer));
                main.EndBackgroundWork();
            }
        });

        // A photo dropped was given by whoever stands at the window: the check is asked at once. One found in the
        // folder is asked about only once it is known to be a photo.
        if (offer.Found is null)
        {
            Ask();
        }
    }

    private void Ask()
    {
        if (GrownUpCheck.Current is null)
        {
            Log.Warning(GrownUpCheck.MissingWarning + (_current!.Found is null ? " The photo dropped is not kept." : " The photo stays as it came."));
            Finish();
            return;
        }

        _asking = true;
        GrownUpCheck.Ask(() =>
        {
            _asking = false;
            Show();
        });
    }

    private void Built(PhotoOffer offer)
    {
        if (offer != _current || IsDestroyed)
        {
            return;
        }

        if (offer.Found is not null && !_asking && !IsShown)
        {
            if (!offer.IsPhoto || offer.Failure is not null)
            {
                // A page of lines, or one the folder's own build tells about: nothing to choose.
                Finish();
                return;
            }

            Ask();
            return;
        }

        if (IsShown)
        {
            Refresh();
        }
    }

    private void Show()
    {
        root.SetActive(true);
        Refresh();
    }

    private void Refresh()
    {
        var offer = _current!;
        var failed = offer.IsBuilt && offer.Failure is not null;
        Failure = failed ? offer.Failure : null;
        choices.SetActive(!failed);
        message.SceneObject.SetActive(failed);
        progress.SetActive(!offer.IsBuilt);
        cancelText.Text = failed ? Text("photo_ok", "OK") : Text("photo_cancel", "Not this one");
        if (failed)
        {
            message.Text = Text(FailedKey, "This photo could not be made into a colouring page.") + "\n\n" + Sentence(offer.Failure!);
        }

        ShowPage(offer.Simple, simplePreview, simpleButton, simpleParts, SimplePartsKey, "{0} big parts");
        ShowPage(offer.Detailed, detailedPreview, detailedButton, detailedParts, DetailedPartsKey, "{0} smaller parts");
    }

    // A page can be chosen once both are built: the grown-up sees the two before choosing.
    private void ShowPage(PhotoPreview? page, RawImage preview, Button button, TextLabel parts, string key, string fallback)
    {
        button.Interactable = page is not null && _current!.IsBuilt && !_keeping;
        parts.Text = page is null ? "" : string.Format(CultureInfo.CurrentCulture, Text(key, fallback), page.Model.Regions.Length);
        if (page is null)
        {
            preview.Texture = null;
            preview.Enabled = false;
            return;
        }

        if (preview.Texture is null)
        {
            var texture = new Texture(PhotoOffer.PreviewSize, PhotoOffer.PreviewSize, TextureFormat.Rgba32, readable: false) { Name = "photo page " + page.Detail };
            page.Pixels.CopyTo(texture.RawData);
            texture.Apply();
            _textures.Add(texture);
            preview.Texture = texture;
        }

        // The preview is the page on a square of paper: only the page and a thin margin show, at the page's own shape.
        var (w, h) = ((float)page.Model.OutlineWidth, (float)page.Model.OutlineHeight);
        var shown = MathF.Min(1, Colvia.Data.LevelData.PageShare + 0.04f);
        var (uw, uh) = w >= h ? (shown, shown * h / w) : (shown * w / h, shown);
        preview.UvRect = new Rect(0.5f - (uw / 2), 0.5f - (uh / 2), uw, uh);
        var fit = MathF.Min(previewBox.X / uw, previewBox.Y / uh);
        preview.RectTransform!.SizeDelta = new System.Numerics.Vector2(uw * fit, uh * fit);
        preview.Enabled = true;
    }

    private void Choose(PhotoDetail detail)
    {
        if (_current is not { IsBuilt: true } offer || offer.Of(detail) is null || _keeping || Levels() is not { } catalogue)
        {
            return;
        }

        _keeping = true;
        Refresh();
        var main = World.MainThread;
        main.BeginBackgroundWork();
        Task.Run(() =>
        {
            PictureFile? kept = null;
            string? failure = null;
            try
            {
                kept = catalogue.Arrivals.Keep(offer, detail);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                failure = e.Message.TrimEnd('.');
                Log.Warning($"Photo '{MyPictures.Escaped(offer.Path)}' could not be kept: {failure}.");
            }
            finally
            {
                main.Post(() => Kept(offer, catalogue, kept, failure));
                main.EndBackgroundWork();
            }
        });
    }

    private void Kept(PhotoOffer offer, PictureCatalogue catalogue, PictureFile? kept, string? failure)
    {
        _keeping = false;
        if (kept is null)
        {
            if (offer == _current && !IsDestroyed)
            {
                Failure = failure;
                choices.SetActive(false);
                message.SceneObject.SetActive(true);
                message.Text = Text("photo_not_kept", "The page could not be kept.") + "\n\n" + Sentence(failure ?? "");
                cancelText.Text = Text("photo_ok", "OK");
            }

            return;
        }

        if (offer.Found is null)
        {
            catalogue.AddImported(kept);
        }
        else
        {
            catalogue.Rescan();
        }

        if (offer == _current)
        {
            Finish();
        }
    }

    private void Finish()
    {
        _asking = false;
        root.SetActive(false);
        Next();
    }

    // The previews' textures go with the photo they show.
    private void Forget()
    {
        simplePreview.Texture = null;
        detailedPreview.Texture = null;
        foreach (var texture in _textures)
        {
            Destroy(texture);
        }

        _textures.Clear();
    }

    private PictureCatalogue? Levels() => levels ??= PictureCatalogue.Of(World);

    private static string Text(string key, string fallback) => Language.GetContent(key) ?? fallback;

    // The reason as a sentence of its own: "the file is empty" becomes "The file is empty."
    private static string Sentence(string reason) => reason.Length == 0 ? "" : char.ToUpperInvariant(reason[0]) + reason[1..] + ".";
}
