using System.Collections.Concurrent;
using System.Reflection;

namespace Colvia.Engine;

/// <summary>
/// Marks a field that whoever builds the scene must set (a shared asset, a channel, another component): the
/// component's needs show in its fields, and one built without this one fails when its scene is built.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WiredAttribute : Attribute
{
}

/// <summary>A component or asset was built with a <see cref="WiredAttribute"/> field left empty.</summary>
public sealed class MissingWireException(string message) : InvalidOperationException(message)
{
}

/// <summary>Checks that what a scene builds has everything it needs wired, before anything runs on it.</summary>
public static class Wire
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _wiredFields = new();

    /// <summary>Throws a <see cref="MissingWireException"/> naming the owner's type and the missing one's when a wired field is empty.</summary>
    public static void Check(EngineObject owner)
    {
        foreach (var field in _wiredFields.GetOrAdd(owner.GetType(), WiredFieldsOf))
        {
            if (field.GetValue(owner) is null)
            {
                throw new MissingWireException(
                    $"{owner.GetType().Name} needs a {field.FieldType.Name} in its field '{field.Name}', and whoever built it did not set one.");
            }
        }
    }

    /// <summary>Checks every component of every object of <paramref name="scene"/>.</summary>
    public static void Check(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            Check(root);
        }
    }

    /// <summary>Checks every component of <paramref name="root"/> and of everything below it.</summary>
    public static void Check(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            foreach (var component in o.Components)
            {
                Check(component);
            }
        }
    }

    // A trimmed build keeps every field the game reads or sets, so every wire a component uses is still found; one
    // nothing reads is no dependency to check.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Wired fields are read by the components that declare them, so the trimmer keeps them.")]
    private static FieldInfo[] WiredFieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null; t = t.BaseType)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => f.IsDefined(typeof(WiredAttribute), inherit: false)));
        }

        return fields.ToArray();
    }
}
