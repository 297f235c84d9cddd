using Colvia.Engine;

namespace Colvia.SceneManagement;

/// <summary>Lets an animation clip's event call back into code once.</summary>
public sealed class AnimationEventHandler : Component
{
    /// <summary>The callback for the next event; cleared when it runs.</summary>
    public Action? AnimEvent { get; set; }

    /// <summary>Runs <see cref="AnimEvent"/> if set, and clears it either way.</summary>
    public void InvokeAnimEvent()
    {
        // Cleared before the call so a callback that arms the next event keeps it.
        var callback = AnimEvent;
        AnimEvent = null;
        callback?.Invoke();
    }
}
