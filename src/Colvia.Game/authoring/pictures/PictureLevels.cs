using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// The level data of every picture in the content folder, by category, with their templates and default
/// thumbnails registered as built-in content (loaded on first use, through the picture cache).
/// </summary>
public sealed class PictureLevels
{
    private readonly Dictionary<string, List<LevelData>> _byCategory = new(StringComparer.Ordinal);

    private PictureLevels(DataStorer storer, Texture paper)
    {
        Storer = storer;
        Paper = paper;
    }

    /// <summary>The categories in menu order.</summary>
    public static IReadOnlyList<string> Categories => PictureFile.Categories;

    /// <summary>The storage asset every level data shares.</summary>
    public DataStorer Storer { get; }

    /// <summary>The paper picture behind thumbnails and the background's unpainted state.</summary>
    public Texture Paper { get; }

    /// <summary>The resetter tool handed to every picture built from now on.</summary>
    public TexturePaintModule? Resetter { get; set; }

    /// <summary>Every level, in level index order.</summary>
    public IReadOnlyList<LevelData> All => Categories.SelectMany(InCategory).ToList();

    /// <summary>The registered catalogue of the current world, or null.</summary>
    public static PictureLevels? Current => World.CurrentOrNull?.Services.Get<PictureLevels>();

    /// <summary>Template path of a picture among the built-in content.</summary>
    public static string TemplatePath(string category, string name) => "LevelImages/" + category + "/" + name;

    /// <summary>Default thumbnail path of a picture among the built-in content.</summary>
    public static string ThumbnailPath(string category, string name) => "LevelTumbnails/" + category + "/" + name;

    /// <summary>The levels of one category, in order.</summary>
    public IReadOnlyList<LevelData> InCategory(string category) =>
        _byCategory.TryGetValue(category, out var list) ? list : [];

    /// <summary>Makes the level data of every picture under <paramref name="contentRoot"/> and registers their content in the world.</summary>
    public static PictureLevels Install(World world, string contentRoot)
    {
        var paper = new Texture(4, 4) { Name = "paper" };
        var c = PictureLibrary.Paper;
        for (var p = 0; p < 16; p++)
        {
            new[] { c.Red, c.Green, c.Blue, (byte)255 }.CopyTo(paper.RawData[(4 * p)..]);
        }

        paper.Apply();
        var levels = new PictureLevels(DataAsset.Create<DataStorer>(s => s.Name = "DataStorer"), paper);
        var library = new PictureLibrary(PictureLibrary.CacheFolderIn(world.Application.PersistentDataPath));
        var builder = new PictureTemplateBuilder(paper);
        var index = 0;
        var ids = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in PictureFile.FindAll(contentRoot))
        {
            // The storage identifier names the picture's folders, so it must be unique.
            var id = ids.Add(file.Name) ? file.Name : file.Category + "-" + file.Name;
            ids.Add(id);
            var templatePath = TemplatePath(file.Category, file.Name);
            var thumbnailPath = ThumbnailPath(file.Category, file.Name);
            var level = DataAsset.Create<LevelData>(l =>
            {
                l.Name = file.Name;
                l.levelIndex = index;
                l.levelImagePrefPath = templatePath;
                l.defaultTumbnailPath = thumbnailPath;
                l.levelImageID = id;
                l.dataStorer = levels.Storer;
                l.square = paper;
            });
            world.Resources.Register(templatePath, () => builder.Build(file.Name, () => library.LoadModel(file), level, () => levels.Resetter));
            world.Resources.Register(thumbnailPath, () => ThumbnailTexture(library, file));
            if (!levels._byCategory.TryGetValue(file.Category, out var list))
            {
                levels._byCategory[file.Category] = list = new List<LevelData>();
            }

            list.Add(level);
            index++;
        }

        world.Services.Set(levels);
        return levels;
    }

    private static Texture ThumbnailTexture(PictureLibrary library, PictureFile file)
    {
        var (w, h, pixels) = library.LoadThumbnail(file);
        var texture = new Texture(w, h, TextureFormat.Rgba32, readable: false) { Name = file.Name + " thumbnail" };
        pixels.CopyTo(texture.RawData);
        texture.Apply();
        return texture;
    }
}
