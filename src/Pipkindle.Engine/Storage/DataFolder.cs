namespace Pipkindle.Engine;

/// <summary>Where the app keeps its files: --data-dir, else $XDG_CONFIG_HOME/pipkindle, else ~/.config/pipkindle.</summary>
public static class DataFolder
{
    /// <summary>The last full drawing page's picture, kept by the window's renderer so that page opens at once (beside the kept pages, so it goes when they all do).</summary>
    public static string PagePicture(string dataDir) => Path.Combine(dataDir, "drawing", "page-picture.bin");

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
