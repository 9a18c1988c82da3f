namespace Pipkindle.Engine;

/// <summary>
/// Finds the assets folder wherever the program was put, in this order:
/// <list type="number">
/// <item>the folder named by <c>PIPKINDLE_ASSETS</c>, when it exists;</item>
/// <item><c>assets/</c> beside the program (the Linux folder and the Windows zip);</item>
/// <item><c>share/pipkindle</c> of the program's prefix: <c>../share/pipkindle</c> from a program in
/// <c>PREFIX/bin</c>, <c>../../share/pipkindle</c> from one in <c>PREFIX/lib/pipkindle</c> (the .deb);</item>
/// <item>the macOS bundle's <c>Contents/Resources</c>, from a program in <c>Contents/MacOS</c>;</item>
/// <item>an <c>assets/</c> folder in a parent of the program's or the working folder (a source checkout,
/// so <c>dotnet run</c> and the tests find the repository's).</item>
/// </list>
/// A folder counts only when it holds the level catalogue, so an empty or stray folder of the same
/// name is passed over.
/// </summary>
public static class AssetFolder
{
    public const string EnvironmentVariable = "PIPKINDLE_ASSETS";
    /// <summary>The file every assets folder has.</summary>
    public const string Marker = "catalogue.json";

    /// <summary>The assets folder of this program; logs where it looked when none was found.</summary>
    public static string Locate(Log? log = null) =>
        Locate(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory, Directory.GetCurrentDirectory(), log);

    public static string Locate(string? overrideDir, string programDir, string? workingDir, Log? log = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            if (Directory.Exists(overrideDir)) return Path.GetFullPath(overrideDir);
            log?.Warning($"{EnvironmentVariable}: '{overrideDir}' is not a folder; looking for the assets elsewhere");
        }
        foreach (var candidate in Installed(programDir))
            if (IsAssets(candidate)) return candidate;
        foreach (var start in new[] { programDir, workingDir })
        {
            if (string.IsNullOrEmpty(start)) continue;
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (IsAssets(candidate)) return candidate;
            }
        }
        var fallback = Installed(programDir).First();
        log?.Error($"assets folder not found (looked beside the program in {Path.GetFullPath(programDir)}, in share/pipkindle, in the bundle's Resources and in the folders above); pictures and sounds will be missing");
        return fallback;
    }

    /// <summary>The places an installed program keeps its assets, relative to its own folder.</summary>
    public static IEnumerable<string> Installed(string programDir)
    {
        var dir = Path.GetFullPath(programDir);
        yield return Path.Combine(dir, "assets");
        yield return Path.GetFullPath(Path.Combine(dir, "..", "share", "pipkindle"));
        yield return Path.GetFullPath(Path.Combine(dir, "..", "..", "share", "pipkindle"));
        yield return Path.GetFullPath(Path.Combine(dir, "..", "Resources"));
    }

    static bool IsAssets(string dir) => File.Exists(Path.Combine(dir, Marker));
}
