namespace Colvia.Engine.UI;

/// <summary>
/// A control's stable name ("done", "tool-pencil", "swatch-3"), given where the scene is built, for the
/// development layout listing (<see cref="LayoutListing"/>) and the tests that read it. A control without
/// one is listed under its object's name.
/// </summary>
public sealed class ControlId : Component
{
    /// <summary>The name the listing shows: lower case words joined by hyphens.</summary>
    public string Id { get; set; } = "";

    /// <summary>Tells whether the control shows as chosen; without it, an outline that is on means chosen.</summary>
    public Func<bool>? Selected { get; set; }
}

/// <summary>Gives controls their listing names where the scene is built.</summary>
public static class ControlIds
{
    /// <summary>Names the control on <paramref name="control"/>'s object and hands the control back.</summary>
    public static T WithId<T>(this T control, string id, Func<bool>? selected = null)
        where T : Component
    {
        var name = control.SceneObject.GetComponent<ControlId>() ?? control.SceneObject.AddComponent<ControlId>();
        name.Id = id;
        name.Selected = selected;
        return control;
    }

    /// <summary>Names the control on the element's object (a slider's track, a card).</summary>
    public static RectTransform WithId(this RectTransform rect, string id, Func<bool>? selected = null)
    {
        var name = rect.SceneObject.GetComponent<ControlId>() ?? rect.SceneObject.AddComponent<ControlId>();
        name.Id = id;
        name.Selected = selected;
        return rect;
    }
}
