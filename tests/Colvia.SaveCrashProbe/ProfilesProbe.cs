using System.Diagnostics;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Profiles;

/// <summary>
/// The children's list made for the first time over a data folder of the layout before children, then changed
/// (a child chosen, one added and removed), killing its own process at one step of the file work when asked.
/// Arguments: "profiles", data folder, kill step (-1: none). Prints the number of file steps when not killed.
/// </summary>
internal static class ProfilesProbe
{
    public static void Run(string data, int killAt)
    {
        using var world = new World(new WorldOptions { PersistentDataPath = data, LogSink = new MemoryLogSink() });
        var steps = 0;
        AtomicFile.StepHook = _ =>
        {
            if (Interlocked.Increment(ref steps) - 1 == killAt)
            {
                Process.GetCurrentProcess().Kill();
                Thread.Sleep(Timeout.Infinite);
            }
        };

        var places = ChildPlaces.Install(world);
        var second = places.Add("friendly-dog", "#2EC4F1", "")!;
        places.Choose(second);
        var third = places.Add("night-owl", "#9B6BFF", "")!;
        Settle(world, places);

        // The third child painted something: their folder exists when they are removed.
        AtomicFile.WriteAllBytes(places.FolderOf(third) + "/happy-cat/happy-catpartdata0", [1, 2, 3]);
        places.Remove(third, null, null);
        Settle(world, places);
        Console.WriteLine(steps);
    }

    private static void Settle(World world, ChildPlaces places)
    {
        while (!places.Written.IsCompleted || world.MainThread.BackgroundWorkInFlight > 0 || world.MainThread.Count > 0)
        {
            Thread.Sleep(1);
            world.Tick(1 / 60f);
        }
    }
}
