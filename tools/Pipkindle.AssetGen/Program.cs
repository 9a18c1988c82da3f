using System.Diagnostics;
using Pipkindle.AssetGen;

// Regenerates assets/ from the pinned npm packages and Debian packages. Run by hand:
//   dotnet run -c Release --project tools/Pipkindle.AssetGen [-- step ...]
// Steps: inputs, colorblock, classic, cake, ui, sounds, fonts, catalogue, icons (all when none is named).
var paths = Paths.Find();
if (args.Length > 0 && args[0] == "scan")
{
    var em = new Emoji(paths);
    Parallel.ForEach(args.Skip(1), name =>
    {
        try
        {
            var parts = Splitter.Split(em.Get(name), new Splitter.Options(300));
            Console.WriteLine($"{name} {parts.Count} " + string.Join(" ", parts.Select(p => p.Crop.Width + "x" + p.Crop.Height)));
        }
        catch (KeyNotFoundException)
        {
            Console.WriteLine($"{name} missing");
        }
    });
    return;
}
var steps = args.Length > 0 ? args.ToHashSet() : ["inputs", "colorblock", "classic", "cake", "ui", "sounds", "fonts", "catalogue", "icons"];
var total = Stopwatch.StartNew();

void Step(string name, Action run)
{
    if (!steps.Contains(name))
    {
        return;
    }
    var sw = Stopwatch.StartNew();
    run();
    Console.WriteLine($"{name}: {sw.Elapsed.TotalSeconds:0.0} s");
}

Step("inputs", () => Inputs.Ensure(paths));
var emoji = new Emoji(paths);
Step("colorblock", () =>
{
    var counts = ColorBlocks.Generate(paths, emoji);
    foreach (var t in ColorBlocks.Themes)
    {
        Console.WriteLine($"  theme {t.Number}: parts " + string.Join(",", t.Levels.Select((_, i) => counts[(t.Number, i + 1)])));
    }
});
Step("classic", () => Classic.Generate(paths, emoji));
Step("cake", () => Cake.Generate(paths, emoji));
Step("ui", () => Ui.Generate(paths, emoji));
Step("sounds", () => Sounds.Generate(paths));
Step("fonts", () =>
{
    // Fredoka (OFL 1.1) as shipped in the pinned npm package.
    var dir = Path.Combine(paths.Tools, "node_modules", "@expo-google-fonts", "fredoka");
    foreach (var (from, to) in new[] { ("700Bold/Fredoka_700Bold.ttf", "Fredoka-Bold"), ("600SemiBold/Fredoka_600SemiBold.ttf", "Fredoka-SemiBold"), ("400Regular/Fredoka_400Regular.ttf", "Fredoka-Regular") })
    {
        File.Copy(Path.Combine(dir, from), paths.Asset("fonts/" + to, ".ttf"), true);
    }
    File.Copy(Path.Combine(dir, "LICENSE_FONT"), paths.Asset("fonts/OFL", ".txt"), true);
});
Step("catalogue", () => Catalogue.Write(paths));
Step("icons", () => Icons.Generate(paths, emoji));
// Mock screens for looking at the content; not part of a normal run.
Step("preview", () => Preview.Generate(paths, emoji));
Console.WriteLine($"total: {total.Elapsed.TotalSeconds:0.0} s");

