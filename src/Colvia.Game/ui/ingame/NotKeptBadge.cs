using Colvia.Engine;

namespace Colvia.UserInterface;

/// <summary>
/// The level end's sign that the painting shown lives only in memory: its save could not reach the disk, and the
/// next leave tries again. Built out of sight.
/// </summary>
public sealed class NotKeptBadge : Component
{
    /// <summary>True while the sign is shown.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Shows the sign when <paramref name="notKept"/>, hides it otherwise.</summary>
    public void Show(bool notKept) => SceneObject.SetActive(notKept);
}
