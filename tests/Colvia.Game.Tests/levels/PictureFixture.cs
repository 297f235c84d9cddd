using System.Numerics;
using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Levels;

/// <summary>A small three-part drawing (one part in two pieces with a hole) made into level data and a template.</summary>
internal sealed class PictureFixture
{
    public const string Svg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1000 800">
          <g id="color">
            <rect id="box" fill="#ff0000" x="100" y="100" width="400" height="300"/>
            <circle id="sun" fill="#ffff00" cx="750" cy="250" r="150"/>
            <path id="rings" fill="#00ff00" fill-rule="evenodd" d="M100 500 H400 V700 H100 Z M150 550 H350 V650 H150 Z M600 500 H900 V700 H600 Z"/>
          </g>
          <g id="line" fill="none" stroke="#2b2b2b" stroke-width="14">
            <rect x="100" y="100" width="400" height="300"/>
            <circle cx="750" cy="250" r="150"/>
            <path d="M100 500 H400 V700 H100 Z M150 550 H350 V650 H150 Z M600 500 H900 V700 H600 Z"/>
          </g>
        </svg>
        """;

    public const int AuthoredParts = 3;

    /// <summary>Frames to wait for saved files: on a machine busy with other work, encoding and writing them can take seconds.</summary>
    public const int SlowDisk = 6000;

    private readonly PictureTemplateBuilder _builder;
    private readonly PictureLibrary _library;
    private readonly PictureFile _file;

    public PictureFixture(string folder, string id = "sample", Color32? backdrop = null)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, id + ".svg");
        File.WriteAllText(path, Svg);
        _file = new PictureFile("toys", id, path);
        _library = new PictureLibrary(Path.Combine(folder, "cache"));
        Square = SolidTexture(4, 4, new Color32(0, 0, 255, 255));
        _builder = new PictureTemplateBuilder(SolidTexture(4, 4, backdrop ?? new Color32(255, 255, 255, 255)));
        Storer = DataAsset.Create<DataStorer>();
        Id = id;
    }

    public string Id { get; }

    public DataStorer Storer { get; }

    public Texture Square { get; }

    public TexturePaintModule? Resetter { get; set; }

    public string TemplatePath => "LevelImages/test/" + Id;

    /// <summary>A level data asset for the drawing, loaded (so it has read its record) and its template registered.</summary>
    public LevelData NewLevelData()
    {
        var level = DataAsset.Create<LevelData>(l =>
        {
            l.levelIndex = 0;
            l.levelImageID = Id;
            l.levelImagePrefPath = TemplatePath;
            l.defaultTumbnailPath = "LevelTumbnails/test/" + Id;
            l.dataStorer = Storer;
            l.square = Square;
        });
        World.Current.Resources.Register(TemplatePath, () => _builder.Build(Id, () => _library.LoadModel(_file), level, () => Resetter));
        return level;
    }

    public PictureModel Model() => _library.LoadModel(_file);

    /// <summary>Places the level's picture at the root of the current scene.</summary>
    public static LevelImageHolder Place(LevelData level) => level.LevelImageTemplate!.Instantiate<LevelImageHolder>();

    public static Texture SolidTexture(int w, int h, Color32 c)
    {
        var t = new Texture(w, h);
        t.SetPixels32(Enumerable.Repeat(c, w * h).ToArray());
        t.Apply();
        return t;
    }

    /// <summary>Paints a whole target in a colour made from a seed, and answers the pixels.</summary>
    public static byte[] Paint(RenderTarget target, int seed)
    {
        var pixels = new byte[target.Width * target.Height * 4];
        for (var p = 0; p < pixels.Length; p += 4)
        {
            pixels[p] = (byte)(seed * 37);
            pixels[p + 1] = (byte)(seed * 91 + p / 4 % 7);
            pixels[p + 2] = (byte)(200 - seed);
            pixels[p + 3] = 255;
        }

        target.WritePixels(pixels);
        return pixels;
    }

    public static byte[] PixelsOf(RenderTarget target)
    {
        var pixels = new byte[target.Width * target.Height * 4];
        target.ReadPixels(pixels);
        return pixels;
    }

    public static Vector3 Size(Mesh mesh) => mesh.Bounds.Size;
}
