using Colvia.Engine;
using Colvia.UserInterface;

namespace Colvia.SceneManagement;

/// <summary>Switches the one touch blocker; without one loaded it says so and touches stay as they are.</summary>
internal static class TouchBlocking
{
    public static void Set(bool blocked, string who)
    {
        if (PointerDisablerCanvas.Instance is { } blocker && blocker != null)
        {
            blocker.IsActive = blocked;
        }
        else
        {
            Log.Warning(who + ": no touch blocker is loaded; touches stay as they are.");
        }
    }
}
