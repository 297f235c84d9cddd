using Colvia.Authoring.Pictures;
using Colvia.Engine;

namespace Colvia.Authoring;

/// <summary>
/// Gets the pictures ready before the start scene opens: every page's default thumbnail is rasterised into
/// the picture cache and the icons, flags and category art are drawn, on all cores at once (a page already
/// cached costs a hash and a read), while a loading screen shows how far it got. The screen stays until the
/// menu's own scene is there. The pages of my-pictures are not waited for: however many the folder holds,
/// they are built in the background afterwards, a few at a time.
/// </summary>
internal static class BootPreparation
{
    /// <summary>Above every screen of the game except the touch blocker.</summary>
    public const int SortOrder = 20000;

    public static void Start(World world, PictureCatalogue pictures, IEnumerable<(string File, int LongerSide)> artFiles, Action openStartScene)
    {
        var files = pictures.Files.Where(f => !f.Imported).ToList();
        var done = 0;
        var ready = false;
        var screen = LoadingScreenView.Build(SortOrder, withText: false, () => (Volatile.Read(ref done), files.Count), () => false);
        screen.SceneObject.KeepAcrossScenes();
        void RemoveScreen(Scene scene, LoadSceneMode mode)
        {
            if (scene.BuildIndex == MenuScene.Index)
            {
                world.Scenes.SceneLoaded -= RemoveScreen;
                EngineObject.Destroy(screen.SceneObject);
            }
        }

        world.Scenes.SceneLoaded += RemoveScreen;
        world.MainThread.BeginBackgroundWork();
        var artDrawn = SvgImages.Prepare(world, artFiles);
        Task.Run(async () =>
        {
            try
            {
                Parallel.ForEach(files, file =>
                {
                    try
                    {
                        // A page that cannot be built is logged and marked here; its table shows the placeholder.
                        pictures.Prepare(file);
                    }
                    finally
                    {
                        Interlocked.Increment(ref done);
                    }
                });
                await artDrawn.ConfigureAwait(false);
            }
            finally
            {
                world.MainThread.Post(() => ready = true);
                world.MainThread.EndBackgroundWork();
            }
        });
        world.StartRoutine(OpenWhenReady(() => ready, () =>
        {
            openStartScene();
            pictures.StartBuilding();
        }));
    }

    private static IEnumerator<Wait> OpenWhenReady(Func<bool> ready, Action open)
    {
        yield return Wait.Until(ready);
        open();
    }
}
