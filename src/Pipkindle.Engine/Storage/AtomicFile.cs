namespace Pipkindle.Engine;

/// <summary>
/// Writes a file so that a crash leaves either the old or the new content: temporary file beside it
/// (".name.PID-N.tmp"), flush to disk, rename over. A process killed mid-write leaves its temporary
/// file behind; <see cref="RemoveLeftovers"/> clears those of processes that no longer run.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is written, before the rename.</summary>
    public static Action<string>? AfterTempWritten;

    static int _counter;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // the counter keeps two writes of one process (a page store's pages, a background save) apart
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}-{Interlocked.Increment(ref _counter)}.tmp");
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(data);
                f.Flush(flushToDisk: true);
            }
            AfterTempWritten?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Renames a bad file aside ("name.corrupt-YYYYMMDD-HHMMSS") and returns the new name.</summary>
    public static string? SetAside(string path)
    {
        try
        {
            var aside = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss");
            int n = 1;
            while (File.Exists(aside)) aside = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss") + "-" + n++;
            File.Move(path, aside);
            return aside;
        }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Removes the temporary files that killed writers left in a folder and its subfolders (two levels
    /// deep: the data folder, drawing/, drawing/pages/). Files of a process still running are left to
    /// it. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder, Log log)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        long bytes = 0;
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 2, IgnoreInaccessible = true, AttributesToSkip = 0 };
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp", options))
            {
                if (WriterOf(Path.GetFileName(file)) is not int pid || pid == Environment.ProcessId || IsRunning(pid)) continue;
                try
                {
                    long size = new FileInfo(file).Length;
                    File.Delete(file);
                    removed++;
                    bytes += size;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"a leftover temporary file {file} could not be removed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"leftover temporary files in {folder} could not be looked for: {e.Message}");
        }
        if (removed > 0) log.Info($"removed {removed} leftover temporary file(s) of interrupted saves ({bytes / 1024.0:0.#} KB) from {folder}");
        return removed;
    }

    /// <summary>The process id in ".name.PID.tmp" or ".name.PID-N.tmp", or null for any other name.</summary>
    static int? WriterOf(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var stem = fileName[..^4];
        int dot = stem.LastIndexOf('.');
        if (dot <= 0) return null;
        var id = stem[(dot + 1)..];
        int dash = id.IndexOf('-');
        if (dash >= 0) id = id[..dash];
        return int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : null;
    }

    static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid);
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }
}
