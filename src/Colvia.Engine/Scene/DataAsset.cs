namespace Colvia.Engine;

/// <summary>
/// A shared, configured asset (channels, tools, level data). Its enabled step runs when it is loaded,
/// after its configured values are set.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>True after the enabled step ran and until the asset is disabled.</summary>
    public bool IsEnabled { get; private set; }

    /// <summary>Creates an asset, sets its configured values, then runs its enabled step.</summary>
    public static T Create<T>(Action<T>? configure = null)
        where T : DataAsset, new()
    {
        var asset = new T();
        configure?.Invoke(asset);
        asset.Enable();
        return asset;
    }

    /// <summary>Runs the enabled step (again).</summary>
    public void Enable()
    {
        IsEnabled = true;
        OnEnabled();
    }

    /// <summary>Runs the disabled step.</summary>
    public void Disable()
    {
        if (!IsEnabled)
        {
            return;
        }

        IsEnabled = false;
        OnDisabled();
    }

    /// <summary>The asset's enabled step.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>The asset's disabled step.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <inheritdoc />
    protected override void OnDestroyRequested()
    {
        Disable();
        MarkDestroyed();
    }
}
