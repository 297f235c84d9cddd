using Colvia.Engine;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.Flow;

/// <summary>Pieces the flow tests build their worlds from.</summary>
internal static class TestScenes
{
    /// <summary>The game's touch blocker; its object is active while touches are blocked.</summary>
    public static SceneObject MakeTouchBlocker() => PointerDisablerCanvas.Build().SceneObject;
}
