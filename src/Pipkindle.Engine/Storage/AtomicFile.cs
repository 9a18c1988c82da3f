namespace Pipkindle.Engine;

/// <summary>Writes a file so that a crash leaves either the old or the new content: temporary file, flush, rename.</summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is written, before the rename.</summary>
    public static Action<string>? AfterTempWritten;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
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
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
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
}
