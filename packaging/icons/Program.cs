using Colvia.Icons;

// colvia-icons <icon.svg> <output folder>
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: colvia-icons <icon.svg> <output folder>");
    return 2;
}

var icon = IconRenderer.Load(args[0]);
var output = Directory.CreateDirectory(args[1]).FullName;

// Linux: the hicolor sizes a desktop asks for; the largest also serve the AppStream catalogue.
foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
{
    AtomicFile.Write(Path.Combine(output, $"colvia-{size}.png"), icon.Png(size));
}

// Windows: one .ico with the sizes Explorer and the task bar pick from.
AtomicFile.Write(Path.Combine(output, "colvia.ico"), IconFormats.Ico([.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, icon.Png(s)))]));

// macOS: an .icns of PNG entries, for the app bundle.
AtomicFile.Write(Path.Combine(output, "colvia.icns"), IconFormats.Icns([.. new[] { 16, 32, 64, 128, 256, 512, 1024 }.Select(s => (s, icon.Png(s)))]));

// The window's own icon: MonoGame hands an embedded "Icon.bmp" to SDL when it opens the window.
AtomicFile.Write(Path.Combine(output, "Icon.bmp"), IconFormats.Bmp(128, icon.Rgba(128)));
Console.WriteLine("icons written to " + output);
return 0;
