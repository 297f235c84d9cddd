// Scene 6, resident: the game's main camera with its CameraController (it fits itself to each built
// picture; the render canvas points it at its target while a picture is open), and the ParticleSpawner
// with the two level-end confetti emitters it places along the bottom of the view.
using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Particles;
using Colvia.SceneManagement;

namespace Colvia.Authoring;

internal static class CameraScene
{
    public const int Index = 6;

    /// <summary>
    /// How long the level-end confetti stays switched on. The level end comes at four fifths of it, while the
    /// pieces thrown last are still falling (they are in view for a little over two seconds).
    /// </summary>
    public const float ConfettiSeconds = 4.5f;

    /// <summary>How long the emitters keep throwing after their first burst.</summary>
    public const float ConfettiStreamSeconds = 2f;

    /// <summary>The soft paper colour behind every picture.</summary>
    public static Color Paper { get; } = new(1f, 0.976f, 0.925f, 1f);

    public static void Register(World world) => world.Scenes.Register(Index, "Camera", _ =>
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        o.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.BackgroundColor = Paper;
        });
        o.AddComponent<CameraController>(c => c.onLevelImageSpawned = Channels.Get<LevelImageSpawned>());
        o.AddComponent<CameraZoom>(z =>
        {
            z.onLevelImagePaintCompleted = Channels.Get<LevelImagePaintCompleted>();
            z.viewZoom = SharedAssets.Get<ViewZoom>();
            z.paintingCover = SharedAssets.Get<QumoTools.InputSystems.DragAndClickReceiver.PaintingCover>();
        });

        var confetti = new SceneObject("LevelEndConfetti");
        foreach (var (direction, seed) in new[] { (100f, 11), (80f, 3) })
        {
            new SceneObject("Emitter", confetti.Transform).AddComponent<ParticleEmitter>(e =>
            {
                e.Direction = direction;
                e.Seed = seed;
                e.EmitDuration = ConfettiStreamSeconds;
            });
        }

        new SceneObject("ParticleSpawner").AddComponent<ParticleSpawner>(p => p.levelEndParticleData = new ParticleData
        {
            ParticleHolder = confetti,
            ParticleTotalLifeTime = ConfettiSeconds,
        });
    });
}
