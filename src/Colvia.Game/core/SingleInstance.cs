using Colvia.Engine;

namespace Colvia.Core;

/// <summary>
/// The static instance of a manager, kept per world so that each test's world has its own.
/// A destroyed instance stays registered but compares equal to null, so it counts as absent.
/// </summary>
public static class SingleInstance<T>
    where T : Component
{
    /// <summary>The registered instance (possibly destroyed), or null.</summary>
    public static T? Instance
    {
        get => World.CurrentOrNull?.Services.Get<T>();
        set => World.Current.Services.Set(value);
    }

    /// <summary>The newer instance wins: destroys the registered instance's object, then registers <paramref name="self"/>.</summary>
    public static void ReplaceExisting(T self)
    {
        var existing = Instance;
        if (existing != null && !ReferenceEquals(existing, self))
        {
            EngineObject.Destroy(existing.SceneObject);
        }

        Instance = self;
    }

    /// <summary>The older instance wins: when one is registered, destroys <paramref name="self"/>'s object and answers false.</summary>
    public static bool KeepExisting(T self)
    {
        var existing = Instance;
        if (existing != null && !ReferenceEquals(existing, self))
        {
            EngineObject.Destroy(self.SceneObject);
            return false;
        }

        Instance = self;
        return true;
    }
}
