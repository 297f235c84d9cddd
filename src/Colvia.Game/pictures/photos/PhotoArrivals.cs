using System.Collections.Concurrent;
using Colvia.Engine;

namespace Colvia.Authoring.Pictures.Photos;

/// <summary>What shows a photo's pages to the grown-up and takes the choice (the world's, when one is loaded).</summary>
internal interface IPhotoChooser
{
    /// <summary>A photo came in (main thread): it waits for the grown-up's choice.</summary>
    void Offer(PhotoOffer offer);
}

/// <summary>
/// The photos that come into my-pictures: each is offered to the world's <see cref="IPhotoChooser"/>, and the page
/// the grown-up chose is kept, named for its detail. The pages this writes into the folder are remembered, so that
/// the folder's watch does not offer them again.
/// </summary>
internal sealed class PhotoArrivals
{
    private readonly ConcurrentDictionary<string, bool> _chosen = new(StringComparer.Ordinal);
    private readonly World _world;
    private readonly PictureLibrary _library;

    public PhotoArrivals(World world, PictureLibrary library)
    {
        _world = world;
        _library = library;
    }

    /// <summary>The world's chooser (main thread), or null: then a photo comes in as the page its name asks for.</summary>
    public IPhotoChooser? Chooser => _world.Services.Get<IPhotoChooser>();

    /// <summary>True for a page that appeared in the folder and waits for a choice: a PNG or JPEG not written by a choice, whose name does not already ask for detail.</summary>
    public bool Asks(PictureFile file) =>
        PictureLibrary.IsRaster(file.Path) && PhotoPage.DetailOf(file.Path) == PhotoDetail.Simple && !_chosen.ContainsKey(file.Path);

    /// <summary>
    /// Keeps the page of the detail chosen (any thread): a photo dropped is copied into the folder under a name that
    /// says its detail; one found there is renamed when it is to be detailed. The page as kept; throws
    /// <see cref="IOException"/> and the like when it cannot be written.
    /// </summary>
    public PictureFile Keep(PhotoOffer offer, PhotoDetail detail)
    {
        var page = offer.Of(detail) ?? throw new InvalidOperationException("the page is not built");
        var bytes = offer.Bytes!;
        if (offer.Found is not { } found)
        {
            return MyPictures.Keep(offer.Path, bytes, page.Model, detail, _world.Application.PersistentDataPath, _library, Claim);
        }

        var kept = MyPictures.Rename(found, detail, Claim);
        _library.Remember(kept, bytes, page.Model);
        Log.Info($"Picture '{MyPictures.Escaped(kept.Path)}' kept as a {detail.ToString().ToLowerInvariant()} page with {page.Model.Regions.Length} parts.");
        return kept;
    }

    private void Claim(string path) => _chosen[path] = true;
}
