using Colvia.Engine;

namespace Colvia.Authoring;

/// <summary>Data assets of which the game has exactly one (the current-picture holder, the tools): made and configured on first use in each world, and checked then for what they need wired.</summary>
public static class SharedAssets
{
    public static T Get<T>(Action<T>? configure = null)
        where T : DataAsset, new() =>
        World.Current.Services.GetOrAdd(() => DataAsset.Create<T>(a =>
        {
            a.Name = typeof(T).Name;
            configure?.Invoke(a);
            Wire.Check(a);
        }));
}
