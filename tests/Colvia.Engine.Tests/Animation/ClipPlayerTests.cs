/*
 * Plays a one-second clip on a small panel-and-card scene and checks the poses it sets and the
 * events it fires. Entrance builds the clip, Rig builds the scene and registers the clip under its
 * name, and the tests then advance game time by ticks. Event callbacks append to a list the test
 * reads afterwards, so both the order and the times can be compared.
 */
using System.Numerics;
using Colvia.Engine.Animation;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Animation;

public sealed class ClipPlayerTests : WorldTest
{
    private readonly List<(string Name, double Time)> _fired = new();

    /// <summary>
    /// The empty path poses the player's own object and "card" its child of that name. Events sit
    /// on both ends of the clip, the places where one could most easily be missed or fired twice.
    /// </summary>
    private AnimationClip Entrance() => new AnimationClip("enter")
        .Scale("", (0f, 0f), (0.5f, 1.2f), (1f, 1f))
        .AnchoredPosition("card", (0f, new Vector2(0, -100)), (1f, Vector2.Zero))
        .Color("card", (0f, Color.Clear), (1f, Color.White))
        .Event(0f, _ => _fired.Add(("start", World.Time.Time)))
        .Event(1f, o => _fired.Add(("end " + o.Name, World.Time.Time)));

    /// <summary>
    /// The card needs an Image because the clip's colour track is checked on that component.
    /// </summary>
    private (ClipPlayer Player, RectTransform Card) Rig(AnimationClip clip)
    {
        var root = RectTransform.Create("panel");
        var card = RectTransform.Create("card", root);
        card.SceneObject.AddComponent<Image>();
        var player = root.SceneObject.AddComponent<ClipPlayer>();
        player.Add(clip);
        return (player, card);
    }

    [Fact]
    public void A_clip_poses_its_tracks_and_fires_each_event_once_at_its_time()
    {
        var (player, card) = Rig(Entrance());
        player.Play("enter");

        Tick();
        Assert.Equal(new[] { "start" }, _fired.Select(f => f.Name));
        // Thirty ticks in all make half a second: the scale is on its middle key, 1.2, and the
        // card is halfway from -100 to 0, at -50.
        Tick(29);
        Assert.Equal(1.2f, player.Transform.LocalScale.X, 3);
        Assert.Equal(-50f, card.AnchoredPosition.Y, 2);
        TickSeconds(1);

        Assert.Equal(new[] { "start", "end panel" }, _fired.Select(f => f.Name));
        Assert.Equal(1, _fired[1].Time, 3);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector2.Zero, card.AnchoredPosition);
        Assert.Equal(Color.White, card.SceneObject.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_round()
    {
        var clip = Entrance();
        clip.Loop = true;
        var (player, _) = Rig(clip);
        player.Play("enter");

        // Two and a half rounds: start at 0, end and start again around 1 and 2, and the third end
        // is not reached.
        TickSeconds(2.5);

        Assert.Equal(new[] { "start", "end panel", "start", "end panel", "start" }, _fired.Select(f => f.Name));
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Disabling_the_player_stops_the_clip_and_an_unknown_name_is_logged()
    {
        var (player, _) = Rig(Entrance());
        // Set once the player is already active, so the object is switched off and on to bring
        // about the enable that starts the clip.
        player.PlayOnEnable = true;
        player.SceneObject.SetActive(false);
        player.SceneObject.SetActive(true);
        Tick(10);
        player.SceneObject.SetActive(false);
        // Longer than the clip, so an "end" event would have shown up had it kept running.
        TickSeconds(2);

        Assert.Equal(new[] { "start" }, _fired.Select(f => f.Name));
        Assert.False(player.Play("missing"));
        Assert.Contains(Warnings, w => w.Contains("missing", StringComparison.Ordinal));
    }
}
