using System.Numerics;
using Colvia.Engine.UI;
using Colvia.UserInterface;

namespace Colvia.Authoring;

/// <summary>
/// The grown-up check in a window of any shape: wide, the question on the left and the number pad on the
/// right (as drawn for 1280 by 800); in a tall narrow window the question above the pad. A window too small
/// for either scales the whole check down to fit.
/// </summary>
internal static class GateLayout
{
    private static readonly Vector2 _wide = new(960, 580);
    private static readonly Vector2 _tall = new(640, 1000);

    // The close button sits on the panel's corner and reaches this far beyond it.
    private const float CloseOverhang = 28;
    private const float KeyStep = 122;

    /// <summary>Lays the check out now and at every change of the window's size.</summary>
    /// <param name="question">The title, the question and the answer box, in that order.</param>
    public static void Attach(RectTransform root, RectTransform fit, RectTransform panel, RectTransform inside, IReadOnlyList<RectTransform> question) =>
        root.SceneObject.AddComponent<Relayout>(r =>
        {
            r.area = root;
            r.arrange = size => Arrange(size, fit, panel, inside, question);
        });

    private static void Arrange(Vector2 screen, RectTransform fit, RectTransform panel, RectTransform inside, IReadOnlyList<RectTransform> question)
    {
        var tall = screen.X < _wide.X + (2 * CloseOverhang) && screen.Y >= _tall.Y + (2 * CloseOverhang);
        var size = tall ? _tall : _wide;
        panel.SizeDelta = size;
        inside.SizeDelta = size - new Vector2(28);
        float[] wideY = [185, 50, -110];
        float[] tallY = [420, 310, 175];
        for (var i = 0; i < question.Count; i++)
        {
            question[i].AnchoredPosition = tall ? new Vector2(0, tallY[i]) : new Vector2(-225, wideY[i]);
        }

        // The pad's keys, 1 to 9 then erase, 0 and done, in three columns.
        var keys = Enumerable.Range(0, panel.ChildCount).Select(i => (RectTransform)panel.GetChild(i)).Where(k => k.SceneObject.Name.StartsWith("Key ", StringComparison.Ordinal)).ToList();
        var padTop = tall ? new Vector2(0, 30) : new Vector2(230, 183);
        for (var i = 0; i < keys.Count; i++)
        {
            keys[i].AnchoredPosition = padTop + new Vector2(((i % 3) - 1) * KeyStep, -(i / 3) * KeyStep);
        }

        var needed = size + new Vector2(2 * CloseOverhang);
        var scale = MathF.Min(1, MathF.Min(screen.X / needed.X, screen.Y / needed.Y));
        fit.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }
}
