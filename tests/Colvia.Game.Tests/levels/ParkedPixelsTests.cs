/*
 * Checks that pixel data kept deflated while a picture is open loses nothing. Each test boots the
 * game and opens a table through the inherited helpers, then finds the picture's LevelImageHolder
 * in the game scene. Two tests take a reference first, let time pass until IsParked holds, and
 * compare bytes afterwards; the other composes a thumbnail page by hand and compares it with
 * ComposeThumbnail.
 */
using Colvia.Authoring;
using Colvia.Data;
using Colvia.Engine.Graphics;
using Colvia.Game.Tests.UI.InGame;
using Colvia.LevelSystem;

namespace Colvia.Game.Tests.Levels;

/// <summary>While a picture is painted the menu's thumbnails and the outline are kept deflated, and read back unchanged.</summary>
public sealed class ParkedPixelsTests : GameRoad
{
    // Parking runs on the thread pool: waited for by the clock, as saves are.
    private static readonly TimeSpan _parkingTime = TimeSpan.FromSeconds(60);

    [Fact]
    public void Opening_a_picture_parks_the_tables_thumbnails_and_its_outline_and_both_read_back_every_byte()
    {
        Boot();
        var tables = Tables(0);
        var thumbnails = tables.Select(t => t.dependentLevel!.GetDefaultTumbnail()!).ToArray();
        // ToArray copies the bytes before the table opens, so the later comparison has a reference
        // that parking cannot touch.
        var before = thumbnails.Select(t => t.RawData.ToArray()).ToArray();

        Open(tables[0]);
        var outline = Find<LevelImageHolder>(GameScene.Index).OutlineTexture!;
        var outlineBefore = outline.RawData.ToArray();
        TickSeconds(1.5);

        // The timeout makes SpinUntil return false, so a texture that never parks fails here
        // instead of hanging the run.
        Assert.True(SpinWait.SpinUntil(() => thumbnails.All(t => t.IsParked) && outline.IsParked, _parkingTime), "the thumbnails and the outline are parked");
        Assert.Equal(before, thumbnails.Select(t => t.RawData.ToArray()).ToArray());
        Assert.Equal(outlineBefore, outline.RawData.ToArray());
    }

    [Fact]
    public void The_thumbnail_page_drawn_straight_from_the_view_equals_the_view_copied_over_the_backdrop()
    {
        Boot();
        var table = Tables(0)[1];
        Open(table);
        var level = table.dependentLevel!;
        var view = level.TakeThumbnailView(Find<LevelImageHolder>(GameScene.Index), null);

        // The expected page is built the long way: backdrop over the whole page, the view drawn
        // into its own target, then that target copied in, shifted by ViewY.
        var page = new RenderTarget(LevelData.ThumbnailSize, LevelData.ThumbnailSize, 0);
        Graphics.Blit(view.Backdrop!, page);
        var capture = new RenderTarget(LevelData.ThumbnailSize, LevelData.ThumbnailSize, 24);
        view.View!.DrawInto(capture);
        Graphics.Copy(capture, 0, 0, capture.Width, capture.Height, page, 0, view.ViewY);
        var expected = new byte[LevelData.ThumbnailSize * LevelData.ThumbnailSize * 4];
        page.ReadPixels(expected);

        Assert.Equal(expected, LevelData.ComposeThumbnail(view));
    }

    [Fact]
    public void A_thumbnail_view_taken_of_the_parked_outline_draws_what_the_inflated_one_draws_and_leaves_it_parked()
    {
        Boot();
        var table = Tables(0)[0];
        Open(table);
        var picture = Find<LevelImageHolder>(GameScene.Index);
        var outline = picture.OutlineTexture!;
        var level = table.dependentLevel!;
        // The reference page is composed before the wait for parking.
        var inflated = LevelData.ComposeThumbnail(level.TakeThumbnailView(picture, null));
        TickSeconds(1.5);
        Assert.True(SpinWait.SpinUntil(() => outline.IsParked, _parkingTime), "the outline is parked");

        var view = level.TakeThumbnailView(picture, null);
        Assert.True(outline.IsParked, "taking the view leaves the outline parked");
        Assert.Equal(inflated, LevelData.ComposeThumbnail(view));
        // Composing the same view again shows that the first drawing did not use it up.
        Assert.Equal(inflated, LevelData.ComposeThumbnail(view));
        Assert.True(outline.IsParked, "drawing the view, twice, leaves the outline parked");
    }
}
