using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;

namespace Colvia.Profiles;

/// <summary>
/// The children of this game and which one is painting: the folder the current child's paintings are kept in
/// (every saved picture's files live under it), adding, choosing and removing a child. The list is written
/// whole after each change, on the file threads, one write after another; what is in memory is the truth
/// while the game runs. Settings a child left (music, sounds, language) come back when the child is chosen.
/// </summary>
public sealed class ChildPlaces
{
    private readonly World _world;
    private readonly string _dataFolder;
    private readonly ProfileRecord _record;
    private readonly object _writeOrder = new();
    private Task _writes = Task.CompletedTask;

    private ChildPlaces(World world, ProfileRecord record)
    {
        _world = world;
        _dataFolder = world.Application.PersistentDataPath;
        _record = record;
    }

    /// <summary>Raised on the main thread when a child was added, removed or chosen.</summary>
    public event Action? Changed;

    /// <summary>Reads the live settings a child leaves with, and puts a child's own back (set where the scenes are built).</summary>
    public IChildSettings? Settings { get; set; }

    public IReadOnlyList<ChildProfile> Children => _record.Children;

    public ChildProfile Current => _record.Children.FirstOrDefault(c => c.Folder == _record.Current) ?? _record.Children[0];

    /// <summary>The current child's place among the children, from 1 (as the screen's ids count).</summary>
    public int CurrentNumber => IndexOf(Current) + 1;

    /// <summary>Where the current child's paintings are kept.</summary>
    public string CurrentFolder => FolderOf(Current);

    /// <summary>With two children or more the game starts by asking who is painting.</summary>
    public bool AsksWhoIsPainting => _record.Children.Count >= 2;

    public bool CanAdd => _record.Children.Count < ChildLooks.MaxChildren;

    /// <summary>Reads the list (finishing a removal a stop left half done) and makes it the world's.</summary>
    public static ChildPlaces Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var data = world.Application.PersistentDataPath;
        var record = string.IsNullOrEmpty(data) ? new ProfileRecord { Children = { new ChildProfile() } } : ProfileStore.Load(data);
        if (!string.IsNullOrEmpty(data) && File.Exists(ProfileStore.PathIn(data)))
        {
            ProfileStore.FinishRemovals(data, record);
        }

        var places = new ChildPlaces(world, record);
        world.Services.Set(places);
        return places;
    }

    public static ChildPlaces? Of(World world) => world.Services.Get<ChildPlaces>();

    /// <summary>The folder the painting child's pictures are kept under: the data folder itself without children.</summary>
    public static string PaintingFolder(World world) => Of(world)?.CurrentFolder ?? world.Application.PersistentDataPath;

    public string FolderOf(ChildProfile child) =>
        child.Folder.Length == 0 ? _dataFolder : _dataFolder + "/" + child.Folder;

    public int IndexOf(ChildProfile child) => _record.Children.IndexOf(child);

    /// <summary>A new child with the animal, colour and name given; null when six have a place already.</summary>
    public ChildProfile? Add(string animal, string colour, string name)
    {
        if (!CanAdd)
        {
            return null;
        }

        var child = new ChildProfile
        {
            Animal = ChildLooks.Animals.Contains(animal) ? animal : ChildLooks.FreeAnimal(Children),
            Colour = ChildLooks.Colours.Contains(colour) ? colour : ChildLooks.FreeColour(Children),
            Name = name.Length <= ProfileStore.MaxNameLength ? name.Trim() : "",
            Folder = ProfileStore.FolderFor(_record.NextNumber++),
        };
        _record.Children.Add(child);
        Log.Info("A child's place was added: " + child.Shown + " (" + child.Folder + ").");
        Write(null);
        Changed?.Invoke();
        return child;
    }

    /// <summary>True while a painting is still being written (a change of child waits for it).</summary>
    public bool SavesInFlight => (PictureCatalogue.Of(_world)?.All ?? []).Any(l => l.IsSaving);

    /// <summary>
    /// Why the painting child cannot change now (a save still being written, a painting the disk refused that lives
    /// only in memory), or null when it can.
    /// </summary>
    public string? WhyNotNow()
    {
        var levels = PictureCatalogue.Of(_world)?.All ?? [];
        if (levels.Any(l => l.IsSaving))
        {
            return "a painting is still being saved";
        }

        return levels.Any(l => l.HasUnsavedPainting) ? "a painting could not be saved and lives only in memory" : null;
    }

    /// <summary>Makes <paramref name="child"/> the painting child: their pictures, their settings. False when <see cref="WhyNotNow"/> says no.</summary>
    public bool Choose(ChildProfile child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (IndexOf(child) < 0)
        {
            return false;
        }

        if (child == Current)
        {
            return true;
        }

        if (WhyNotNow() is { } why)
        {
            Log.Warning("The painting child stays " + Current.Shown + ": " + why + ".");
            return false;
        }

        Settings?.Keep(Current);
        _record.Current = child.Folder;
        foreach (var level in PictureCatalogue.Of(_world)?.All ?? [])
        {
            level.ReadAnotherPlace();
        }

        Settings?.Apply(child);
        Write(null);
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Removes a child who is not the only one: copies of their paintings go into <paramref name="keptFolder"/>
    /// first, then the list is written without them, then their own folder is set aside in the data folder
    /// (nothing of it is deleted). <paramref name="done"/> runs on the main thread with how many paintings were
    /// copied (null when the copies could not be made) and where their own folder was set aside (null when there was none).
    /// </summary>
    public bool Remove(ChildProfile child, string? keptFolder, Action<int?, string?>? done)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (IndexOf(child) < 0 || _record.Children.Count < 2)
        {
            return false;
        }

        if (child == Current && !Choose(_record.Children.First(c => c != child)))
        {
            return false;
        }

        var paintings = ChildPaintings.Of(PictureCatalogue.Of(_world)?.All ?? [], FolderOf(child));
        _record.Children.Remove(child);
        Log.Info("A child's place was removed: " + child.Shown + " (" + child.Folder + ").");
        var copied = (int?)null;
        var setAside = (string?)null;
        Write(
            before: () => copied = keptFolder is null ? null : ChildPaintings.CopyInto(paintings, keptFolder),
            after: () => setAside = ProfileStore.SetAside(_dataFolder, child.Folder),
            answered: () => done?.Invoke(copied, setAside));
        Changed?.Invoke();
        return true;
    }

    /// <summary>Waits for the list's writes still under way (tests, and the close).</summary>
    public Task Written
    {
        get
        {
            lock (_writeOrder)
            {
                return _writes;
            }
        }
    }

    private void Write(Action? answered) => Write(null, null, answered);

    // Each write takes the list as it is now; the writes run one after another on the file threads.
    private void Write(Action? before, Action? after, Action? answered)
    {
        if (string.IsNullOrEmpty(_dataFolder))
        {
            answered?.Invoke();
            return;
        }

        var bytes = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(_record, ProfilesJson.Default.ProfileRecord);
        var copy = System.Text.Json.JsonSerializer.Deserialize(bytes, ProfilesJson.Default.ProfileRecord)!;
        var world = _world;
        world.MainThread.BeginBackgroundWork();
        lock (_writeOrder)
        {
            _writes = _writes.ContinueWith(
                _ =>
                {
                    try
                    {
                        before?.Invoke();
                        ProfileStore.Save(_dataFolder, copy);
                        after?.Invoke();
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Warning("The list of children could not be written; it is kept while the game runs: " + e.Message);
                    }
                    finally
                    {
                        world.MainThread.Post(() => answered?.Invoke());
                        world.MainThread.EndBackgroundWork();
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                FileWorkScheduler.Shared);
        }
    }
}

/// <summary>The live settings a child takes along: read when they leave, put back when they come.</summary>
public interface IChildSettings
{
    void Keep(ChildProfile leaving);

    void Apply(ChildProfile arriving);
}
