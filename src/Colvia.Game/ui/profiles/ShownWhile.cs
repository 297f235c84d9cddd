using Colvia.Engine;

namespace Colvia.UserInterface;

/// <summary>Shows <see cref="target"/> only while the condition holds, looked at each frame (it sits on an object that stays).</summary>
public sealed class ShownWhile : Component
{
    public SceneObject target = null!;

    public Func<bool> shown = () => true;

    protected override void Update()
    {
        var show = shown();
        if (target.ActiveSelf != show)
        {
            target.SetActive(show);
        }
    }
}
