namespace Colvia.Engine;

/// <summary>
/// Scenes by build index. A scene is registered with a builder that creates its objects; loading runs the
/// builder in a build batch. Asynchronous loads and unloads complete in the scene phase of a later frame,
/// in request order, raising <see cref="SceneLoaded"/> or <see cref="SceneUnloaded"/> before the operation's own completion.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _operations = new();
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        PersistentScene = new Scene(-2, "KeptAcrossScenes") { IsLoaded = true };
        ActiveScene = new Scene(-1, "Untitled") { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>Raised when a scene has been built, with how it was loaded.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised when a scene has been unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new root objects go to when no scene is being built.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scenes loaded now (the persistent scene excluded).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Number of registered scenes.</summary>
    public int RegisteredCount => _builders.Count;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Registers the builder of a scene.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    /// <summary>The loaded scene with the index, or null.</summary>
    public Scene? GetSceneByBuildIndex(int buildIndex) => _loaded.FirstOrDefault(s => s.BuildIndex == buildIndex);

    /// <summary>Makes a loaded scene the one new objects go to.</summary>
    public void SetActiveScene(Scene scene) => ActiveScene = scene;

    /// <summary>Unloads everything and builds the scene at once; it becomes the active scene. Used to start the game.</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        foreach (var s in _loaded.ToArray())
        {
            DestroyRoots(s);
            s.IsLoaded = false;
            _loaded.Remove(s);
            if (s.BuildIndex >= 0)
            {
                SceneUnloaded?.Invoke(s);
            }
        }

        var scene = Build(buildIndex, LoadSceneMode.Single) ?? throw new InvalidOperationException($"No scene is registered at build index {buildIndex}.");
        ActiveScene = scene;
        return scene;
    }

    /// <summary>Starts loading a scene; it is built on a later frame. Null (with an error) when nothing is registered there.</summary>
    public SceneOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} could not be loaded: it is not registered.");
            return null;
        }

        var op = new SceneOperation(buildIndex, isLoad: true, _world.Time.FrameCount);
        _operations.Add(op);
        return op;
    }

    /// <summary>Starts unloading the loaded scene with the index; completes on a later frame. Null when none is loaded.</summary>
    public SceneOperation? UnloadSceneAsync(int buildIndex)
    {
        if (GetSceneByBuildIndex(buildIndex) is null)
        {
            Log.Error($"Scene with build index {buildIndex} could not be unloaded: it is not loaded.");
            return null;
        }

        var op = new SceneOperation(buildIndex, isLoad: false, _world.Time.FrameCount);
        _operations.Add(op);
        return op;
    }

    /// <summary>Moves a root object (and its children) into another scene.</summary>
    public void MoveToScene(SceneObject o, Scene scene)
    {
        if (o.Transform.Parent is not null)
        {
            o.Transform.SetParent(null);
        }

        o.DetachFromSceneRoots();
        o.AttachToSceneRoots(scene);
    }

    /// <summary>Completes the loads and unloads that are due; true while any is waiting (a loading screen may be showing).</summary>
    internal bool CompleteDueOperations()
    {
        if (_operations.Count == 0)
        {
            return false;
        }

        var due = _operations.Where(o => o.RequestedFrame < _world.Time.FrameCount).ToArray();
        foreach (var op in due)
        {
            _operations.Remove(op);
            if (op.IsLoad)
            {
                op.Scene = Build(op.BuildIndex, LoadSceneMode.Additive);
            }
            else if (GetSceneByBuildIndex(op.BuildIndex) is { } scene)
            {
                op.Scene = scene;
                Unload(scene);
            }

            op.Complete();
        }

        return true;
    }

    internal void UnloadAll()
    {
        foreach (var s in _loaded.ToArray())
        {
            DestroyRoots(s);
        }

        DestroyRoots(PersistentScene);
        _loaded.Clear();
    }

    private Scene? Build(int buildIndex, LoadSceneMode mode)
    {
        if (!_builders.TryGetValue(buildIndex, out var entry))
        {
            return null;
        }

        var scene = new Scene(buildIndex, entry.Name);
        _loaded.Add(scene);
        var previous = _building;
        _building = scene;
        _world.Lifecycle.BeginBatch();
        try
        {
            entry.Build(scene);
            Wire.Check(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene {buildIndex} '{entry.Name}' failed: {e}");
        }
        finally
        {
            _building = previous;
            _world.Lifecycle.EndBatch();
        }

        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Unload(Scene scene)
    {
        DestroyRoots(scene);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = _loaded.FirstOrDefault() ?? new Scene(-1, "Untitled") { IsLoaded = true };
            if (!_loaded.Contains(ActiveScene))
            {
                _loaded.Add(ActiveScene);
            }
        }

        SceneUnloaded?.Invoke(scene);
    }

    private static void DestroyRoots(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            EngineObject.Destroy(root);
        }
    }
}
