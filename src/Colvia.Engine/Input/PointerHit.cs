namespace Colvia.Engine.Input;

/// <summary>One object found under a screen point.</summary>
public readonly record struct PointerHit(SceneObject Target, int SortOrder, int Depth);
