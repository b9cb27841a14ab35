namespace Roamtown.Platform;

/// <summary>
/// An exclusive lock file (beside a store, in a data folder), held while what it guards is open. It names the holding process, so a
/// refusal can say who has it; the lock itself is the open file, released when the process ends in any way.
/// </summary>
public static class FileLock
{
    /// <summary>The open lock file, or null: <paramref name="holder"/> is then the holder's note ("" when unknown), or null when the lock file could not be made at all.</summary>
    public static FileStream? TryAcquire(string path, out string? holder)
    {
        holder = null;
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            using (var writer = new StreamWriter(stream, leaveOpen: true))
                writer.Write("process " + Environment.ProcessId);
            stream.Flush();
            return stream;
        }
        catch (IOException) when (File.Exists(path))
        {
            holder = ReadHolder(path);
            return null;
        }
        catch (Exception ex)
        {
            Log.Warn($"[FileLock] Cannot make the lock file '{path}': {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    // The file stays: deleting it would let a third process lock a new file while a second one holds the old.
    public static void Release(FileStream? lockFile)
    {
        try
        {
            lockFile?.Dispose();
        }
        catch (Exception)
        {
        }
    }

    private static string ReadHolder(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            string text = reader.ReadToEnd();
            return text.Length > 40 ? text[..40] : text;
        }
        catch (Exception)
        {
            return "";
        }
    }
}
