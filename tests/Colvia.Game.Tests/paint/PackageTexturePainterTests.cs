/*
 * Checks how click and drag input becomes paint calls and stroke announcements. The constructor
 * wires a TexturePainter to the input channels and to a recording tool; tool and announcement
 * listeners write to one journal, so the order between them can be compared. A test places its
 * parts first and then broadcasts input at the screen position of the world origin.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Testing;
using QumoTools.InputSystems.DragAndClickReceiver;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

public sealed class PackageTexturePainterTests : WorldTest
{
    private readonly List<string> _journal = new();
    private readonly RecordingPaintModule _tool;
    private readonly Vector2 _screenCentre;

    public PackageTexturePainterTests()
    {
        var camera = PaintFixture.Camera();
        _screenCentre = PaintFixture.ScreenOf(camera, Vector2.Zero);
        _tool = DataAsset.Create<RecordingPaintModule>(m => (m.Name, m.Journal) = ("tool", _journal));
        new SceneObject("painter").AddComponent<TexturePainter>(p =>
        {
            p.currentPaintModule = _tool;
            p.onDragInputReceived = Channels.Get<DragInputReceived>();
            p.onClickInputReceived = Channels.Get<ClickInputReceived>();
            // Channels of their own: no paintable hears them, so none switches its collider off.
            p.onPaintStarted = DataAsset.Create<PaintStarted>();
            p.onPaintEnded = DataAsset.Create<PaintEnded>();
            p.onPaintStarted.RegisterListener<PaintableObject>(o => _journal.Add("started:" + o.SceneObject.Name));
            p.onPaintEnded.RegisterListener<PaintableObject>(o => _journal.Add("ended:" + o.SceneObject.Name));
        });
    }

    [Fact]
    public void A_tap_paints_its_dot_without_announcing_it()
    {
        PaintFixture.Part("a", Vector2.Zero, Vector2.One, 8, 8);
        Channels.Get<ClickInputReceived>().Broadcast(_screenCentre);
        // An exact match on the journal also rules out a started or ended entry for a tap.
        Assert.Equal(["tool:paint:a"], _journal);
    }

    [Fact]
    public void Every_paintable_under_the_finger_gets_its_own_segment()
    {
        PaintFixture.Part("near", Vector2.Zero, new Vector2(2, 2), 8, 8, sortingOrder: 2);
        PaintFixture.Part("far", new Vector2(0.5f, 0), new Vector2(2, 2), 8, 8, sortingOrder: 1);
        var drag = Channels.Get<DragInputReceived>();

        drag.Broadcast(new DragPackage(_screenCentre, DragState.Begin, 0));
        drag.Broadcast(new DragPackage(_screenCentre + new Vector2(40, 0), DragState.Drag, 0));

        // Both parts get a segment, but the stroke is announced just for the one with the higher
        // sorting order.
        Assert.Equal(["started:near", "tool:paint:near", "tool:paint:far"], _journal);
        // Lines are measured from a part's left edge. The touch at world x = 0 is 1 unit from the
        // edge at -1 and 0.5 from the edge at -0.5.
        Assert.Equal(1f, _tool.Calls[0].Line.X, 3);
        Assert.Equal(0.5f, _tool.Calls[1].Line.X, 3);
        Assert.True(_tool.Calls[0].Line.Z > 1f);
    }
}
