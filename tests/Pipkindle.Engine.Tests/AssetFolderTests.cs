/*
 * Runs AssetFolder.Locate against folder trees built in a temporary directory. Each test lays out
 * a program folder and one or more assets folders, then compares the path that Locate returns and,
 * in some tests, what it logged. Together they fix the order of the search: the override, the
 * places beside an installed program, then folders further up from the program or the working
 * folder. The last test is separate and compares version numbers.
 */
using System.Text.RegularExpressions;
using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

public class AssetFolderTests
{
    /// <summary>Makes an assets folder (with the catalogue) under the temporary root.</summary>
    static void MakeAssets(string root, string relative)
    {
        // CreateDirectory makes the missing parents too, so a deep relative path needs no
        // preparation. An empty JSON object is enough content for the marker file in these tests.
        var dir = Path.Combine(root, relative);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, AssetFolder.Marker), "{}");
    }

    [Theory]
    // the Linux folder and the Windows zip: assets beside the program
    [InlineData("pipkindle-1.0.0", "pipkindle-1.0.0/assets")]
    // the .deb: program in /usr/lib/pipkindle, assets in /usr/share/pipkindle
    [InlineData("usr/lib/pipkindle", "usr/share/pipkindle")]
    // a program installed into PREFIX/bin
    [InlineData("usr/local/bin", "usr/local/share/pipkindle")]
    // the macOS bundle
    [InlineData("Pipkindle.app/Contents/MacOS", "Pipkindle.app/Contents/Resources")]
    // a source checkout: the build output is deep under the repository
    [InlineData("repo/src/Pipkindle/bin/Release/net10.0", "repo/assets")]
    public void Each_layout_finds_its_assets(string program, string assets)
    {
        using var root = new TempDir();
        Directory.CreateDirectory(Path.Combine(root.Path, program));
        MakeAssets(root.Path, assets);
        var log = new Log { ToStderr = false };
        // With no override and the file system root as working folder, the program's own path has
        // to lead to the assets.
        string found = AssetFolder.Locate(null, Path.Combine(root.Path, program), workingDir: "/", log);
        // GetFullPath evens out the separators, since the test data uses forward slashes on
        // Windows as well.
        Assert.Equal(Path.GetFullPath(Path.Combine(root.Path, assets)), found);
        // A normal find must be silent; warnings and errors are kept for the cases further down.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Installed_places_come_before_a_checkout_and_a_folder_without_the_catalogue_is_passed_over()
    {
        using var root = new TempDir();
        string program = Path.Combine(root.Path, "usr/lib/pipkindle");
        Directory.CreateDirectory(Path.Combine(program, "assets")); // empty, no catalogue
        MakeAssets(root.Path, "usr/share/pipkindle");
        MakeAssets(root.Path, "assets"); // a checkout's folder further up
        // Two wrong answers are on offer: the empty folder beside the program, and the valid one
        // at the temporary root, which is an ancestor of the program.
        Assert.Equal(Path.Combine(root.Path, "usr/share/pipkindle"), AssetFolder.Locate(null, program, null));
    }

    [Fact]
    public void The_working_folder_finds_a_checkout_when_the_program_is_elsewhere()
    {
        using var root = new TempDir();
        Directory.CreateDirectory(Path.Combine(root.Path, "tmp/build"));
        MakeAssets(root.Path, "repo/assets");
        // The working folder is one level below the checkout, so the search has to climb from it
        // to reach repo/assets.
        Directory.CreateDirectory(Path.Combine(root.Path, "repo/src"));
        Assert.Equal(Path.Combine(root.Path, "repo/assets"),
            AssetFolder.Locate(null, Path.Combine(root.Path, "tmp/build"), Path.Combine(root.Path, "repo/src")));
    }

    [Fact]
    public void The_environment_override_wins_and_a_wrong_one_is_logged_and_passed_over()
    {
        using var root = new TempDir();
        MakeAssets(root.Path, "app/assets");
        Directory.CreateDirectory(Path.Combine(root.Path, "mine"));
        string program = Path.Combine(root.Path, "app");
        // The folder "mine" holds no catalogue and still wins, so an override only has to exist.
        Assert.Equal(Path.Combine(root.Path, "mine"), AssetFolder.Locate(Path.Combine(root.Path, "mine"), program, null));

        var log = new Log { ToStderr = false };
        // The override names a folder that does not exist, so the search goes on to the program's
        // own assets and leaves a warning that names the variable.
        Assert.Equal(Path.Combine(root.Path, "app/assets"), AssetFolder.Locate(Path.Combine(root.Path, "missing"), program, null, log));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(AssetFolder.EnvironmentVariable));
    }

    [Fact]
    public void No_assets_anywhere_is_one_clear_error_and_the_folder_beside_the_program()
    {
        using var root = new TempDir();
        string program = Path.Combine(root.Path, "a/b");
        Directory.CreateDirectory(program);
        var log = new Log { ToStderr = false };
        // Even on failure a path comes back, neither null nor an exception, and the folder it
        // names does not exist here.
        Assert.Equal(Path.Combine(program, "assets"), AssetFolder.Locate(null, program, null, log));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("assets folder not found"));
    }

    [Fact]
    public void The_version_is_the_one_in_the_build_properties()
    {
        // Climbs from the test output to the nearest folder that holds the properties file. Past
        // the drive root dir becomes null, which the assertion after the loop reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var props = File.ReadAllText(Path.Combine(dir.FullName, "Directory.Build.props"));
        var declared = Regex.Match(props, "<Version>([^<]+)</Version>");
        Assert.True(declared.Success, "Directory.Build.props declares no <Version>");
        Assert.Equal(declared.Groups[1].Value, AppVersion.Current);
        // The build properties, AppVersion and the host must all give the same version.
        Assert.Equal(AppVersion.Current, new HeadlessHost().Version);
    }
}
