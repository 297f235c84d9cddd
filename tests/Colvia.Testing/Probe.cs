using Colvia.Engine;

namespace Colvia.Testing;

/// <summary>A component that records every hook it receives, with an optional shared journal for ordering across probes.</summary>
public sealed class Probe : Component
{
    /// <summary>Hooks received by this probe, in order ("created", "enabled", "first", "update", "disabled", "destroyed").</summary>
    public List<string> Hooks { get; } = new();

    /// <summary>A journal shared between probes: "name:hook" lines.</summary>
    public List<string>? Journal { get; set; }

    /// <summary>Runs inside the created hook.</summary>
    public Action<Probe>? OnCreatedAction { get; set; }

    public int Count(string hook) => Hooks.Count(h => h == hook);

    protected override void OnCreated() => Record("created", OnCreatedAction);

    protected override void OnEnabled() => Record("enabled");

    protected override void OnFirstFrame() => Record("first");

    protected override void Update() => Record("update");

    protected override void OnDisabled() => Record("disabled");

    protected override void OnDestroyed() => Record("destroyed");

    private void Record(string hook, Action<Probe>? then = null)
    {
        Hooks.Add(hook);
        Journal?.Add(SceneObject.Name + ":" + hook);
        then?.Invoke(this);
    }
}
