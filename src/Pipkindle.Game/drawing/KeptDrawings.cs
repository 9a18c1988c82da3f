using Pipkindle.Engine;
using Pipkindle.Game.Shell;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game;

/// <summary>What the parent area does with drawings: the saved pictures' folder, and removing the kept pages.</summary>
public static class KeptDrawings
{
    /// <summary>The data folder's drawing pages (the open page and any others kept beside it).</summary>
    public static string? Folder(EngineHost host) => string.IsNullOrEmpty(host.DataDir) ? null : Path.Combine(host.DataDir, "drawing");

    /// <summary>
    /// Opens the saved pictures' folder in the file manager, as links are opened: the system's
    /// opener started directly with the folder's address, never through a shell.
    /// </summary>
    public static void OpenPicturesFolder(EngineHost host)
    {
        var folder = PictureSaver.PicturesFolder();
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { host.Log.Warning($"pictures folder '{folder}' could not be made: {e.Message}"); }
        (DesktopShell.Opener ??= new SystemBrowser(host.Log)).Open(new Uri(Path.GetFullPath(folder) + Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// Removes every kept drawing page (and what is kept beside them) and returns how many pages there
    /// were. Pictures saved to the pictures folder are the user's own files and stay.
    /// </summary>
    public static int DeleteAll(EngineHost host)
    {
        var folder = Folder(host);
        if (folder == null || !Directory.Exists(folder)) return 0;
        int pages = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            try
            {
                bool page = file.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
                File.Delete(file);
                if (page) pages++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { host.Log.Warning($"kept drawing '{file}' could not be removed: {e.Message}"); }
        }
        host.Log.Info($"parent area: {pages} kept drawing page(s) removed");
        return pages;
    }
}
