/*
 * Checks the store of named item lists that a host keeps in one JSON file in its data folder. A
 * restart is played by building another HeadlessHost on the same TempDir, which reads what the
 * earlier one left there. The tests tell three kinds of start apart: a file with unusable content
 * is moved aside and replaced, one that cannot be read is left alone while the run goes on in
 * memory, and one of a newer version is read but not written.
 */
using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

public class ProgressStoreTests
{
    static string FileIn(TempDir d) => Path.Combine(d.Path, ProgressStore.FileName);

    [Fact]
    public void What_is_added_is_written_at_once_and_read_after_a_restart_and_clear_forgets_it()
    {
        using var dir = new TempDir();
        var h = new HeadlessHost(dataDir: dir.Path);
        // Add tells whether the item was new, so the same item gives false the second time. Items
        // differ by case: "a" and "A" are both kept.
        Assert.True(h.Progress.Add("levels", "Classic/1/3"));
        Assert.False(h.Progress.Add("levels", "Classic/1/3"));
        h.Progress.Add("letters", "a");
        h.Progress.Add("letters", "A");
        // written without a frame: the app may end before the next one
        var again = new HeadlessHost(dataDir: dir.Path);
        Assert.True(again.Progress.Has("levels", "Classic/1/3"));
        // Ordinal order puts "A" (65) before "a" (97), so the check depends neither on the culture
        // nor on the store's own order.
        Assert.Equal(new[] { "A", "a" }, again.Progress.Items("letters").Order(StringComparer.Ordinal));
        Assert.False(File.Exists(Path.Combine(dir.Path, "settings.json")));

        again.Progress.Clear();
        var third = new HeadlessHost(dataDir: dir.Path);
        Assert.Empty(third.Progress.Items("levels"));
        Assert.Empty(third.Progress.Items("letters"));
        Assert.Equal(0, third.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Valid JSON is not enough: an array in place of the object, or a version that is text, counts
    /// as corrupt just like broken or empty content.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[\"Classic/1/1\"]")]
    [InlineData("{\"version\": \"one\", \"levels\": []}")]
    public void A_corrupt_file_is_set_aside_and_the_store_starts_afresh(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(FileIn(dir), content);
        var h = new HeadlessHost(dataDir: dir.Path);
        Assert.Empty(h.Progress.Items("levels"));
        Assert.Equal(1, h.Log.Count(LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, ProgressStore.FileName + ".corrupt-*"));
        // The file set aside keeps its content unchanged, so nothing of the player's data is lost
        // by starting afresh.
        Assert.Equal(content, File.ReadAllText(aside));
        h.Progress.Add("levels", "ColorBlock/2/1");
        Assert.True(new HeadlessHost(dataDir: dir.Path).Progress.Has("levels", "ColorBlock/2/1"));
    }

    [Fact]
    public void An_unreadable_file_is_left_as_it_is_for_the_whole_run()
    {
        using var dir = new TempDir();
        // a folder where the file should be cannot be read, even by root (a mode-000 file can)
        Directory.CreateDirectory(FileIn(dir));
        var h = new HeadlessHost(dataDir: dir.Path);
        Assert.Equal(1, h.Log.Count(LogLevel.Warning));
        Assert.True(h.Progress.ReadOnly);
        h.Progress.Add("levels", "Classic/1/1");
        h.Progress.Clear();
        // True although the file cannot be written: Add and Clear go on working on the lists in
        // memory.
        Assert.True(h.Progress.Add("levels", "Classic/1/2"));
        Assert.True(h.Progress.Has("levels", "Classic/1/2")); // the run still shows it
        Assert.True(Directory.Exists(FileIn(dir)));
        Assert.Empty(Directory.GetFileSystemEntries(FileIn(dir)));
        // The folder made above is still the sole entry, so neither a corrupt copy nor a temporary
        // file was left beside it.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void An_unreadable_file_by_permission_is_not_set_aside_or_overwritten()
    {
        if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return; // root reads mode-000 files
        using var dir = new TempDir();
        File.WriteAllText(FileIn(dir), "{\"version\":1,\"levels\":[\"Classic/1/1\"]}");
        File.SetUnixFileMode(FileIn(dir), UnixFileMode.None);
        // The mode is given back in the finally block even when an assert fails, and the read
        // after it depends on that.
        try
        {
            var h = new HeadlessHost(dataDir: dir.Path);
            h.Progress.Add("levels", "Classic/1/2");
            Assert.Single(Directory.GetFileSystemEntries(dir.Path));
        }
        finally { File.SetUnixFileMode(FileIn(dir), UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        Assert.Equal("{\"version\":1,\"levels\":[\"Classic/1/1\"]}", File.ReadAllText(FileIn(dir)));
    }

    [Fact]
    public void A_newer_file_is_read_but_never_rewritten_and_unknown_keys_of_this_version_are_kept()
    {
        using var dir = new TempDir();
        // Compared as a whole string after the Add, so even a change of spacing would count as a
        // rewrite.
        const string newer = "{\"version\":7,\"levels\":[\"Classic/1/1\"],\"badges\":{\"gold\":3}}";
        File.WriteAllText(FileIn(dir), newer);
        var h = new HeadlessHost(dataDir: dir.Path);
        Assert.True(h.Progress.Has("levels", "Classic/1/1"));
        h.Progress.Add("levels", "Classic/1/2");
        Assert.Equal(newer, File.ReadAllText(FileIn(dir)));

        File.WriteAllText(FileIn(dir), "{\"version\":1,\"levels\":[],\"badges\":{\"gold\":3}}");
        new HeadlessHost(dataDir: dir.Path).Progress.Add("levels", "Classic/1/2");
        var text = File.ReadAllText(FileIn(dir));
        // The file was written without a space after the colon. Finding one shows that the store
        // wrote the file anew and carried the unknown key over.
        Assert.Contains("\"gold\": 3", text);
        Assert.Contains("Classic/1/2", text);
    }
}
