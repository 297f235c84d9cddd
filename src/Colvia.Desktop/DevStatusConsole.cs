using System.Collections.Concurrent;
using System.Globalization;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Particles;
using Colvia.Engine.Tweening;
using Colvia.UserInterface;
using QumoTools.RateUs;

namespace Colvia.Desktop;

/// <summary>
/// Development builds (--dev) answer "status ID" lines on standard input, on the next frame, with one
/// "dev status ID: ..." line: frame count, render target pool, whether touches are blocked and for how
/// long, running animations and the time since the last one, whether the menu is up (and on its front page), whether a picture's
/// scene is loaded, the game's clock, the managed heap, the GPU copies and the C heap (in use, free) in MiB,
/// how long the last heap hand-back at rest held the main thread and whether it has run since the last drawn frame. "malloc-info PATH" writes glibc's
/// account of its arenas to PATH; "gpu-list" lists the GPU copies; "layout" lists the controls on screen and the answer an
/// open grown-up check waits for (<see cref="DevLayout"/>). The window tests
/// and the monkey run read it; a game that answers is still running its frames.
/// </summary>
internal sealed class DevStatusConsole
{
    private readonly ConcurrentQueue<string> _requests = new();
    private double _blockedSince = -1;
    private double _lastAnimation;
    private UI_Manager? _menu;

    private DevStatusConsole()
    {
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                _requests.Enqueue(line.Trim());
            }
        })
        { IsBackground = true, Name = "dev status requests" };
        reader.Start();
    }

    /// <summary>What a file dropped on the window is handed to (main thread), once the game has said.</summary>
    public Action<string[]>? Dropped { get; set; }

    /// <summary>Starts listening on standard input in a development build; null otherwise.</summary>
    public static DevStatusConsole? StartIf(bool development) => development ? new DevStatusConsole() : null;

    /// <summary>Runs once a frame after the world's tick: tracks blocking and animations, answers requests.</summary>
    public void Step(World world, double now, bool handedBackAtRest, Func<long> gpuBytes, Func<IEnumerable<string>> gpuCopies, Func<int> glyphPages)
    {
        var blocked = PointerDisablerCanvas.Instance is { } blocker && blocker != null && blocker.SceneObject.ActiveSelf;
        _blockedSince = blocked ? (_blockedSince < 0 ? now : _blockedSince) : -1;
        // Tweens move the panels and the transitions; particles are the confetti.
        var animations = TweenRunner.Of(world).Count + ParticleRunner.Of(world).Busy.Count;
        if (animations > 0)
        {
            _lastAnimation = now;
        }

        while (_requests.TryDequeue(out var request))
        {
            if (request.StartsWith("drop ", StringComparison.Ordinal))
            {
                // As the window's own drop: the test drives the same path a person's drag does.
                Dropped?.Invoke([request["drop ".Length..]]);
                continue;
            }

            if (!AnswerTool(world, request, gpuCopies) && request.StartsWith("status", StringComparison.Ordinal))
            {
                WriteStatus(world, request.Length > 7 ? request[7..] : "0", now, blocked, animations, handedBackAtRest, gpuBytes(), glyphPages());
            }
        }
    }

    /// <summary>Answers the requests other than "status"; false for a request that is not one of them.</summary>
    private static bool AnswerTool(World world, string request, Func<IEnumerable<string>> gpuCopies)
    {
        if (request == "collect")
        {
            // Tells garbage from what is held: a full compacting collection, as the menu's own hand-back does.
            world.ReleaseUnusedMemory();
            return true;
        }

        if (request == "layout")
        {
            DevLayout.Write(world, Console.Out);
            return true;
        }

        if (request == "gpu-list")
        {
            // What the GPU holds copies of, to tell a copy that outlived its picture.
            foreach (var copy in gpuCopies())
            {
                Console.Out.WriteLine("dev gpu: " + copy);
            }

            Console.Out.Flush();
            return true;
        }

        if (request.StartsWith("malloc-info ", StringComparison.Ordinal))
        {
            // glibc's own account of its arenas, for telling what the C heap holds after the pictures.
            var path = request["malloc-info ".Length..];
            Console.Out.WriteLine($"dev malloc-info: {(NativeHeap.WriteArenas(path) ? "written to " + path : "not available")}");
            Console.Out.Flush();
            return true;
        }

        return false;
    }

    private void WriteStatus(World world, string id, double now, bool blocked, int animations, bool handedBackAtRest, long gpuBytes, int glyphPages)
    {
        var pool = RenderTargetPool.Current;
        var menu = Menu(world);
        var (nativeInUse, nativeFree) = NativeHeap.Usage() ?? (0, 0);
        Console.Out.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"dev status {id}: frame={world.Time.FrameCount} pool-in-use={pool.InUse} pool-free={pool.FreeCount} touches-blocked={(blocked ? "yes" : "no")} blocked-for={(blocked ? now - _blockedSince : 0):0.000} animations={animations} since-animation={(animations > 0 ? 0 : now - _lastAnimation):0.000} menu={(menu is not null && menu.menuCanvas.Enabled ? "yes" : "no")} front-page={(menu is not null && menu.menuCanvas.Enabled && menu.menuPanel.IsOpen ? "yes" : "no")} picture={(world.Scenes.GetSceneByBuildIndex(Colvia.SceneManagement.SceneLoader.GameSceneIndex) is null ? "no" : "yes")} time={world.Time.Time:0.000} managed-mib={GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} gpu-mib={gpuBytes / 1048576.0:0.0} native-mib={nativeInUse / 1048576.0:0.0} native-free-mib={nativeFree / 1048576.0:0.0} handback-ms={ManagedHeap.LastPauseMs:0.0} at-rest={(handedBackAtRest ? "yes" : "no")} glyph-pages={glyphPages}"));
        Console.Out.Flush();
    }

    private UI_Manager? Menu(World world)
    {
        if (_menu is null || _menu.IsDestroyed)
        {
            _menu = world.Scenes.LoadedScenes
                .SelectMany(s => s.RootObjects)
                .Select(o => o.GetComponentInChildren<UI_Manager>(includeInactive: true))
                .FirstOrDefault(m => m is not null);
        }

        return _menu;
    }
}
