/*
 * Supplies what the tests start from: a headless host with the game installed on it, and a
 * temporary folder that is deleted when disposed.
 */
using Pipkindle.Engine;
using Pipkindle.Game;

namespace Pipkindle.Game.Tests;

/// <summary>A fresh launch of the game on the headless host.</summary>
public static class GameHost
{
    /// <summary>The repository's assets folder.</summary>
    public static string RepoAssets
    {
        get
        {
            // Walks up from the test binaries until a folder holds the solution file, so the tests
            // do not depend on the working directory.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Pipkindle.slnx"))) return Path.Combine(d.FullName, "assets");
            throw new DirectoryNotFoundException("repository root not found");
        }
    }

    public static HeadlessHost Create(string? assetsRoot = null, string? dataDir = null, int width = 1920, int height = 1080, int seed = 1)
    {
        var h = new HeadlessHost(width, height, assetsRoot ?? RepoAssets, dataDir, seed);
        GameApp.Install(h);
        return h;
    }
}

/// <summary>A temporary folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so tests cannot meet in one another's files.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pipkindle-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    /// <summary>
    /// An IOException, as from a file still in use, leaves the folder behind and does not fail the
    /// test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
