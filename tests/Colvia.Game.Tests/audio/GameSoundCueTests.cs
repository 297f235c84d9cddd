/*
 * Checks which sounds the game plays for button clicks, finished pictures and brush strokes. Each
 * test starts the audio manager, and those about cues then add a GameSoundCues component listening
 * on the world's channels. Broadcasting on a channel stands in for the game event, and the active
 * sources of a clip show what was started or stopped.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.UI;
using QumoTools.AudioManagement;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Audio;

public sealed class GameSoundCueTests : AudioWorld
{
    private static GameSounds Sounds => GameSounds.Current;

    [Fact]
    public void A_button_from_the_interface_builders_plays_the_click_through_its_audio_player()
    {
        StartManager();
        var button = UiBuild.RoundButton("button", Make("canvas").Transform, UiBuild.Centre, Vector2.Zero, 100, Engine.Graphics.Color.White, null, null);
        Tick();
        // Invoking the event directly skips pointer handling, so only the link from click to sound
        // is tested.
        button.OnClick.Invoke();

        Assert.NotNull(button.GetComponent<CustomAudioPlayer>());
        Assert.Single(Sounds.Click.ActiveSources);
    }

    [Fact]
    public void A_finished_picture_pops_at_once_and_the_jingle_follows()
    {
        StartManager();
        Cues();
        Channels.Get<LevelImagePaintCompleted>().Broadcast(DataAsset.Create<Colvia.Data.LevelData>());

        Assert.True(Sounds.Pop.ActiveSources[0].IsPlaying);
        // The jingle already has an active source while it waits, so being listed does not mean it
        // can be heard yet.
        var jingle = Assert.Single(Sounds.Jingle.ActiveSources);
        Assert.False(jingle.IsPlaying);
        // The extra 0.15 seconds carry the clock past the delay, so the check does not sit exactly
        // on the boundary.
        TickSeconds(GameSoundCues.JingleDelay + 0.15);
        Assert.True(jingle.IsPlaying);
    }

    [Fact]
    public void The_brush_swishes_once_while_a_stroke_lasts()
    {
        StartManager();
        Cues();
        Channels.Get<PaintStarted>().Broadcast<PaintableObject>(null!);
        // A second start before the stroke ends must not layer another swish over the first. No
        // listener names an active tool here, so the default brush sound is used.
        Channels.Get<PaintStarted>().Broadcast<PaintableObject>(null!);
        Assert.Single(Sounds.Brush.ActiveSources);

        Channels.Get<PaintEnded>().Broadcast<PaintableObject>(null!);
        Assert.Empty(Sounds.Brush.ActiveSources);
    }

    [Fact]
    public void A_drawer_brush_plays_its_own_sound_while_it_paints_and_the_pencil_the_swish()
    {
        StartManager();
        Cues();
        TexturePaintModule tool = PaintTools.Drawer(Sounds.Clip).brushes.First(b => b.brushName == "crayon");
        // The cues ask for the current tool by broadcasting a callback. This listener answers with
        // the captured variable, so reassigning tool later changes the answer without registering
        // again.
        Channels.Get<ActivePaintModuleDemanded>().RegisterListener<Action<TexturePaintModule?>>(answer => answer(tool));

        Channels.Get<PaintStarted>().Broadcast<PaintableObject>(null!);
        Assert.Single(Sounds.Clip("brush-crayon").ActiveSources);
        Assert.Empty(Sounds.Brush.ActiveSources);
        Channels.Get<PaintEnded>().Broadcast<PaintableObject>(null!);
        Assert.Empty(Sounds.Clip("brush-crayon").ActiveSources);

        // The next stroke asks again and gets the pencil, which brings back the general swish in
        // place of the crayon's clip.
        tool = PaintTools.Line();
        Channels.Get<PaintStarted>().Broadcast<PaintableObject>(null!);
        Assert.Single(Sounds.Brush.ActiveSources);
        Assert.Empty(Sounds.Clip("brush-crayon").ActiveSources);
    }

    /// <summary>
    /// Call this before broadcasting, since the component reacts only to events sent once it is
    /// listening. It is given the same channels and clips that the tests use.
    /// </summary>
    private void Cues() => Make("cues").AddComponent<GameSoundCues>(c =>
    {
        c.onLevelImagePaintCompleted = Channels.Get<LevelImagePaintCompleted>();
        c.onPaintStarted = Channels.Get<PaintStarted>();
        c.onPaintEnded = Channels.Get<PaintEnded>();
        c.pop = Sounds.Pop;
        c.jingle = Sounds.Jingle;
        c.brush = Sounds.Brush;
        c.onActivePaintModuleDemanded = Channels.Get<ActivePaintModuleDemanded>();
    });
}
