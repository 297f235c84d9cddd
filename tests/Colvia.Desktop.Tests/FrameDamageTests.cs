using Colvia.Desktop.Rendering;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Colvia.Desktop.Tests;

/// <summary>What a frame must draw again, from its draws compared with the last frame's (no window needed).</summary>
public sealed class FrameDamageTests
{
    private static readonly object _paint = new();
    private static readonly object _panel = new();

    // What each case's second frame draws (the first has the part and the panel at 600).
    private static readonly Dictionary<string, Action<FrameDamage>> _secondFrames = new()
    {
        ["nothing changed"] = f => { Part(f); Panel(f, 600); },
        ["the panel moved: where it was and where it is"] = f => { Part(f); Panel(f, 700); },
        ["a draw added between others"] = f => { Part(f); f.Add(null, [7], 300, 300, 340, 340); Panel(f, 600); },
        ["a draw gone"] = f => Part(f),
        ["new pixels of an unchanged draw's texture"] = f => { Part(f); f.AddTextureDamage(200, 250, 230, 260); Panel(f, 600); },
    };

    // Each case: the points that must be drawn again, and points that need not be.
    public static TheoryData<string, (int X, int Y)[], (int X, int Y)[]> Changes => new()
    {
        { "nothing changed", [], [(100, 100), (650, 100)] },
        { "the panel moved: where it was and where it is", [(610, 110), (710, 110)], [(100, 100), (100, 400)] },
        { "a draw added between others", [(320, 320)], [(100, 100), (650, 100)] },
        { "a draw gone", [(650, 100)], [(100, 100)] },
        { "new pixels of an unchanged draw's texture", [(215, 255)], [(100, 100), (650, 100)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_draws_again_what_changed_and_leaves_the_rest(string change, (int X, int Y)[] damaged, (int X, int Y)[] kept)
    {
        var damage = new FrameDamage();
        Frame(damage, f => { Part(f); Panel(f, 600); });
        Assert.True(damage.Full, "the first frame is drawn whole");

        Frame(damage, _secondFrames[change]);
        Assert.False(damage.Full, change);
        foreach (var p in damaged)
        {
            Assert.True(damage.Rectangles.Any(r => r.Contains(p.X, p.Y)), $"{change}: ({p.X}, {p.Y}) is not drawn again");
        }

        foreach (var p in kept)
        {
            Assert.False(damage.Rectangles.Any(r => r.Contains(p.X, p.Y)), $"{change}: ({p.X}, {p.Y}) is drawn again");
        }
    }

    [Theory]
    [InlineData("the view moved", 1, 1280)]
    [InlineData("the window was resized", 0, 1000)]
    public void A_moved_view_or_a_new_size_draws_it_all(string change, int view, int width)
    {
        var damage = new FrameDamage();
        Frame(damage, Part);
        damage.Begin(width, 800, [view]);
        Part(damage);
        damage.Finish();

        Assert.True(damage.Full, change);
        Assert.Equal([new XnaRectangle(0, 0, width, 800)], damage.Rectangles);
    }

    private static void Frame(FrameDamage damage, Action<FrameDamage> draws)
    {
        damage.Begin(1280, 800, [0]);
        draws(damage);
        damage.Finish();
    }

    private static void Part(FrameDamage f) => f.Add(_paint, [1, 2, 3], 0, 0, 500, 500);

    private static void Panel(FrameDamage f, int left) => f.Add(_panel, [left], left, 50, left + 80, 150);
}
