using Colvia.Engine.Graphics;
using Colvia.SceneManagement;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>A painted picture's table shows its picture framed as the unpainted table does, whatever the window.</summary>
public sealed class PaintedThumbnailTests : GameRoad
{
    /// <summary>The box of the outline's dark pixels, as shares of the texture's side (left, bottom, right, top).</summary>
    private static (double Left, double Bottom, double Right, double Top) InkBox(Texture texture)
    {
        var data = texture.RawData;
        int w = texture.Width, h = texture.Height;
        int left = w, right = -1, bottom = h, top = -1;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                if (data[i + 3] > 200 && data[i] < 70 && data[i + 1] < 70 && data[i + 2] < 70)
                {
                    (left, right, bottom, top) = (Math.Min(left, x), Math.Max(right, x), Math.Min(bottom, y), Math.Max(top, y));
                }
            }
        }

        return ((double)left / w, (double)bottom / h, (double)(right + 1) / w, (double)(top + 1) / h);
    }

    [Theory]
    [InlineData(1280, 800, 1f)]
    [InlineData(800, 1280, 1f)]
    [InlineData(1920, 1080, 2.5f)]
    public void The_saved_thumbnail_frames_the_picture_as_its_default_thumbnail_does(int width, int height, float zoom)
    {
        World.Screen.Resize(width, height);
        Boot();
        var table = Tables(0)[0];
        var level = table.dependentLevel!;
        Open(table);
        // A child who zoomed in to paint a detail still gets the whole picture on the table.
        CameraController.Instance!.MainCam!.OrthographicSize /= zoom;

        Finish();

        var saved = level.dataStorer!.ReadTextureFromDisk(level.LevelTumbnailPath!)!;
        var unpainted = PictureLibraryThumbnail(level);
        var (got, expected) = (InkBox(saved), InkBox(unpainted));
        Assert.Equal(1024, saved.Width);
        foreach (var (g, e, side) in new[] { (got.Left, expected.Left, "left"), (got.Bottom, expected.Bottom, "bottom"), (got.Right, expected.Right, "right"), (got.Top, expected.Top, "top") })
        {
            Assert.True(Math.Abs(g - e) < 0.015, $"{side}: the picture's outline reaches {g:0.000} of the painted thumbnail, {e:0.000} of the unpainted one ({width} x {height})");
        }

        // The page fills the thumbnail: its longer side reaches near two opposite edges.
        Assert.True(Math.Max(got.Right - got.Left, got.Top - got.Bottom) > 0.85, $"the picture takes {got} of the thumbnail");
    }

    private static Texture PictureLibraryThumbnail(Colvia.Data.LevelData level)
    {
        var levels = Colvia.Authoring.Pictures.PictureCatalogue.Current!;
        var file = levels.Files.Single(f => f.Name == level.Name);
        var (w, h, pixels) = levels.Library.LoadThumbnail(file);
        var texture = new Texture(w, h);
        pixels.CopyTo(texture.RawData);
        return texture;
    }
}
