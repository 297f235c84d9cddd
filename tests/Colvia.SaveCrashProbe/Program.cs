using System.Diagnostics;
using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;

// Saves a painted picture and, when asked, kills its own process at one step of the save's file work.
// Arguments: content folder, data folder, generation (the colour every part is painted in), kill step (-1: none);
// or "profiles" and the arguments of ProfilesProbe.
// Prints the number of file steps the save took when it was not killed.
if (args[0] == "profiles")
{
    ProfilesProbe.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return;
}

var (content, data, generation, killAt) = (args[0], args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
using var world = new World(new WorldOptions { PersistentDataPath = data, LogSink = new MemoryLogSink() });
var level = PictureCatalogue.Install(world, content).All[0];

// Without a camera the thumbnail is its backdrop alone, so its colour tells which save it belongs to.
var (r, g, b, a) = CrashColours.Thumbnail(generation);
level.square = new Texture(4, 4);
level.square.SetPixels32(Enumerable.Repeat(new Color32(r, g, b, a), 16).ToArray());
level.square.Apply();
var holder = level.LevelImageTemplate!.Instantiate<LevelImageHolder>();
world.Tick(1 / 60f);
while (Enumerable.Range(0, holder.LevelImagePartsSize).Any(i => holder.GetLevelImagePart(i)?.PartPaintableObject.SourceRT is null))
{
    Thread.Sleep(1);
    world.Tick(1 / 60f);
}

for (var i = 0; i < holder.LevelImagePartsSize; i++)
{
    var target = holder.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!;
    var pixels = new byte[target.Width * target.Height * 4];
    var colour = CrashColours.Of(generation, i);
    for (var p = 0; p < pixels.Length; p += 4)
    {
        (pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]) = colour;
    }

    target.WritePixels(pixels);
}

var steps = 0;
AtomicFile.StepHook = _ =>
{
    if (Interlocked.Increment(ref steps) - 1 == killAt)
    {
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    }
};
level.SaveLevelImageTextures(holder, () => { });
while (world.MainThread.BackgroundWorkInFlight > 0 || world.MainThread.Count > 0)
{
    Thread.Sleep(1);
    world.Tick(1 / 60f);
}

Console.WriteLine(steps);

/// <summary>The colour part i is painted in by generation g.</summary>
public static class CrashColours
{
    public static (byte R, byte G, byte B, byte A) Of(int generation, int part) => ((byte)(generation * 40), (byte)(part * 50), 77, 255);

    /// <summary>The colour of generation g's thumbnail.</summary>
    public static (byte R, byte G, byte B, byte A) Thumbnail(int generation) => ((byte)(generation * 40), 222, 11, 255);
}
