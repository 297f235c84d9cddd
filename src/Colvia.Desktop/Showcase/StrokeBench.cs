using System.Numerics;
using Colvia.Authoring;
using Colvia.Authoring.Pictures;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.LevelSystem;

namespace Colvia.Desktop.Showcase;

/// <summary>
/// Frame time while painting: the real game opens one picture, and once its slide has ended a finger paints
/// a stroke every frame (circles over the picture, a new stroke every two seconds). Frames before the
/// first stroke are not measured.
/// </summary>
internal sealed class StrokeBench
{
    private const int Finger = 7;
    private const int FramesPerStroke = 120;
    private readonly string _picture;
    private bool _asked;
    private bool _ready;
    private int _frame;

    private StrokeBench(string picture) => _picture = picture;

    /// <summary>Raised on the first painting frame, so the host can start measuring there.</summary>
    public event Action? Started;

    public static StrokeBench Attach(World world, string picture)
    {
        var bench = new StrokeBench(picture);
        Channels.Get<GameTransitionStarted>().RegisterListener(() => bench._asked = true);
        Channels.Get<GameTransitionEnded>().RegisterListener(() => bench._ready = true);
        return bench;
    }

    public void Step(World world)
    {
        if (!_asked)
        {
            var picture = PictureCatalogue.Of(world)?.All.FirstOrDefault(l => l.levelImageID.EndsWith(_picture, StringComparison.Ordinal) || l.levelImagePrefPath.EndsWith(_picture, StringComparison.Ordinal));
            // The menu takes the request only once it is shown; ask again until the game transition starts.
            if (picture is not null && world.Time.FrameCount % 30 == 0)
            {
                Log.Info($"Stroke bench: opening {picture.levelImagePrefPath}");
                Channels.Get<DrawingTableButtonPressed>().Broadcast(picture);
            }

            return;
        }

        if (!_ready)
        {
            return;
        }

        if (_frame == 0)
        {
            Started?.Invoke();
        }

        var events = EventSystem.Of(world);
        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        var phase = _frame % FramesPerStroke;
        var stroke = _frame / FramesPerStroke;
        var centre = (screen / 2) + new Vector2(((stroke % 3) - 1) * screen.Y * 0.12f, (((stroke / 3) % 3) - 1) * screen.Y * 0.12f);
        var angle = phase * 0.12f;
        var point = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * screen.Y * 0.08f);
        if (phase == 0)
        {
            events.PointerDown(Finger, point);
        }
        else if (phase == FramesPerStroke - 1)
        {
            events.PointerUp(Finger, point);
        }
        else
        {
            events.PointerMove(Finger, point);
        }

        _frame++;
    }
}
