using System.Globalization;
using Colvia.Engine;
using Colvia.Engine.UI;
using QumoTools.RateUs;

namespace Colvia.Desktop;

/// <summary>
/// The "layout" answer of a development build: one "dev layout: ID X Y WIDTH HEIGHT STATE…" line per control a
/// child can press (see <see cref="LayoutListing"/>), the grown-up check's answer while it is open, then
/// "dev layout end". Tests read it to press controls by name and to check that every window shape fits.
/// </summary>
internal static class DevLayout
{
    public static void Write(World world, TextWriter output)
    {
        foreach (var control in LayoutListing.Controls(world))
        {
            output.WriteLine("dev layout: " + control);
        }

        // Where the open picture is, for telling that the panels leave it in view.
        if (world.Scenes.GetSceneByBuildIndex(Colvia.SceneManagement.SceneLoader.GameSceneIndex) is not null
            && Colvia.SceneManagement.CameraController.Instance is { PictureOnScreen: { } picture })
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"dev layout: picture {(int)MathF.Round(picture.X)} {(int)MathF.Round(world.Screen.Height - picture.YMax)} {(int)MathF.Round(picture.Width)} {(int)MathF.Round(picture.Height)}"));
        }

        // Only here, for the tests that pass the check as a grown-up would.
        if (OpenGate(world) is { IsResting: false } gate)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"dev layout: gate-answer {gate.Question.A * gate.Question.B}"));
        }

        output.WriteLine("dev layout end");
        output.Flush();
    }

    private static ParentalGate? OpenGate(World world) => world.Scenes.LoadedScenes
        .SelectMany(s => s.RootObjects)
        .Select(o => o.GetComponentInChildren<ParentalGate>(includeInactive: true))
        .FirstOrDefault(g => g is { IsOpen: true });
}
