using Colvia.Engine;

namespace Colvia.Desktop;

/// <summary>
/// What one run of the program shows in the host's world (the game, the showcase, a bench), started once the
/// window and the world exist. It returns the step the host runs after every tick (a bench paints there), or null.
/// </summary>
internal delegate Action<World>? HostedRun(HostedWorld hosted);

/// <summary>The world a run starts in, and the few hooks of the window it may use.</summary>
/// <param name="World">The world the host ticks and draws.</param>
/// <param name="ContentFolder">The game's content beside the program.</param>
/// <param name="OnFilesDropped">Calls the handler on the main thread with the paths of files dropped on the window.</param>
/// <param name="RestartFrameStats">Starts the frame-time figures afresh (a bench calls it once its scene runs).</param>
internal sealed record HostedWorld(World World, string ContentFolder, Action<Action<string[]>> OnFilesDropped, Action RestartFrameStats);
