namespace Pipkindle.Engine;

public enum StoredFileState { Missing, Unreadable, Read }

/// <summary>
/// Reading a kept file, telling "not there" from "there but not readable" (permissions, I/O error):
/// a file that cannot be read is not corrupt, and its owner leaves it alone for the run.
/// </summary>
public static class StoredFile
{
    /// <summary>Test hook: an exception to raise instead of reading the given path (null: read it).</summary>
    public static Func<string, Exception?>? ReadFault;

    public static StoredFileState TryRead(string path, out byte[] data, out string? problem)
    {
        data = Array.Empty<byte>();
        problem = null;
        try
        {
            if (ReadFault?.Invoke(path) is { } fault) throw fault;
            data = File.ReadAllBytes(path);
            return StoredFileState.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return StoredFileState.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException)
        {
            problem = e.Message;
            return StoredFileState.Unreadable;
        }
    }
}
