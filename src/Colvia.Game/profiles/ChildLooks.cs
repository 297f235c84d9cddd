namespace Colvia.Profiles;

/// <summary>The animals and colours a child picks from: our own animal pictures, and bright colours that stay readable under white.</summary>
public static class ChildLooks
{
    /// <summary>At most this many children have a place of their own.</summary>
    public const int MaxChildren = 6;

    public static IReadOnlyList<string> Animals { get; } =
        ["happy-cat", "friendly-dog", "bunny-rabbit", "smiling-lion", "little-elephant", "night-owl", "slow-turtle", "happy-fish", "singing-bird"];

    public static IReadOnlyList<string> Colours { get; } =
        ["#FF6B6B", "#FF9F43", "#FFC93C", "#3DDC84", "#2EC4F1", "#5C7CFA", "#9B6BFF", "#FF7EB6"];

    /// <summary>The animal's name for a grown-up ("Happy cat").</summary>
    public static string AnimalName(string animal) =>
        animal.Length == 0 ? "" : char.ToUpperInvariant(animal[0]) + animal[1..].Replace('-', ' ');

    /// <summary>The first animal no child has yet (the first one when all are taken).</summary>
    public static string FreeAnimal(IEnumerable<ChildProfile> children)
    {
        var taken = children.Select(c => c.Animal).ToHashSet(StringComparer.Ordinal);
        return Animals.FirstOrDefault(a => !taken.Contains(a)) ?? Animals[0];
    }

    /// <summary>The first colour no child has yet.</summary>
    public static string FreeColour(IEnumerable<ChildProfile> children)
    {
        var taken = children.Select(c => c.Colour).ToHashSet(StringComparer.OrdinalIgnoreCase);
        return Colours.FirstOrDefault(c => !taken.Contains(c)) ?? Colours[0];
    }
}
