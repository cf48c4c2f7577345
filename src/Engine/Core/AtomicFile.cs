namespace Breachline.Engine;

/// <summary>
/// Writes a file so that a reader never sees half of it: the text goes to a temp file beside it
/// (".NAME.PID.tmp"), flushed to the disk, which is then renamed over the old one. A crash leaves either the
/// old file or the new one, and at worst a temp file.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the text (UTF-8, folder made if missing). Throws the IO error of a failed write; the temp file is removed then.</summary>
    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
        }
        finally
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
