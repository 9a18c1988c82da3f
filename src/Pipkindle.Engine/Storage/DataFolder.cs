namespace Pipkindle.Engine;

/// <summary>Where the app keeps its files: --data-dir, else $XDG_CONFIG_HOME/pipkindle, else ~/.config/pipkindle.</summary>
public static class DataFolder
{
    /// <summary>Pictures of the last full drawing pages shown, kept by the window's renderer so those pages open at once (beside the kept pages, so they go when the pages all do).</summary>
    public static string PagePictures(string dataDir) => Path.Combine(dataDir, "drawing", "page-pictures");

    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pipkindle");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".config", "pipkindle");
    }
}
