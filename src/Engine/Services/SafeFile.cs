using System.Globalization;
using System.Runtime.InteropServices;

namespace Beltworks.Engine;

/// <summary>A file that is larger than its reader accepts; it is treated as damaged, never loaded.</summary>
public sealed class FileTooLargeException : IOException
{
    public long Length { get; }
    public long Limit { get; }

    public FileTooLargeException(long length, long limit)
        : base($"file of {length} bytes is over the limit of {limit} bytes")
    {
        Length = length;
        Limit = limit;
    }
}

/// <summary>
/// File helpers for the data folder: bounded reads, replacement that never leaves half a file nor a
/// moment without a backup, and moving a damaged file aside under a name of its own.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Suffix of the file a replacement writes before it takes the real name.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The steps of <see cref="Replace"/>, in order.</summary>
    public enum ReplaceStep
    {
        /// <summary>The new content goes to the temporary file and is flushed to disk.</summary>
        WriteTemp,
        /// <summary>The current file is copied beside the backup and flushed (the old backup stays).</summary>
        CopyBackup,
        /// <summary>The copy is renamed over the old backup.</summary>
        SwapBackup,
        /// <summary>The temporary file is renamed over the current file.</summary>
        Rename,
        /// <summary>The folder is flushed so the new names survive a power loss.</summary>
        SyncFolder,
    }

    /// <summary>
    /// Reads the whole of <paramref name="path"/>, or throws <see cref="FileTooLargeException"/> without
    /// reading when it holds more than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        if (fs.CanSeek)
        {
            long length = fs.Length;
            if (length > maxBytes) throw new FileTooLargeException(length, maxBytes);
            var data = new byte[length];
            fs.ReadExactly(data);
            return data;
        }
        // A pipe or device: read one byte past the limit at most.
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw new FileTooLargeException(buffer.Length, maxBytes);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: the bytes go to a temporary file
    /// beside it, are flushed to disk, and the temporary file is renamed over the old one. With a
    /// <paramref name="backupPath"/> the old file becomes the backup first, through a flushed copy renamed
    /// over the previous backup, so that at every instant the folder holds a whole file and (once there
    /// was one) a whole backup. On failure the temporary files are deleted and the exception passes on;
    /// the file and its backup are then as before or already replaced, never half written.
    /// </summary>
    /// <param name="beforeStep">Test hook: runs before each step.</param>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, Action<ReplaceStep>? beforeStep = null)
    {
        string temp = path + TempSuffix;
        string? backupTemp = backupPath == null ? null : backupPath + TempSuffix;
        try
        {
            beforeStep?.Invoke(ReplaceStep.WriteTemp);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (backupPath != null && backupTemp != null && File.Exists(path))
            {
                beforeStep?.Invoke(ReplaceStep.CopyBackup);
                File.Copy(path, backupTemp, overwrite: true);
                using (var fs = new FileStream(backupTemp, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1))
                    fs.Flush(flushToDisk: true);
                beforeStep?.Invoke(ReplaceStep.SwapBackup);
                File.Move(backupTemp, backupPath, overwrite: true);
            }
            beforeStep?.Invoke(ReplaceStep.Rename);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            if (backupTemp != null) TryDelete(backupTemp);
            throw;
        }
        beforeStep?.Invoke(ReplaceStep.SyncFolder);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Renames a damaged file to "name.damaged-yyyyMMdd-HHmmss", or with "-2", "-3"... after it when an
    /// earlier file took that name; never replaces one. Returns the new path; throws when the file
    /// cannot be moved.
    /// </summary>
    public static string MoveAside(string path)
    {
        string stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string target = Numbered($"{path}.damaged-{stamp}", n);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (n < 1000 && (File.Exists(target) || Directory.Exists(target)))
            {
                // Taken between the check and the move: try the next name.
            }
        }
    }

    /// <summary>
    /// <paramref name="stem"/> when no file or folder has that name, else the first free of "stem-2",
    /// "stem-3"...: names of kept copies never collide, however close together they are made.
    /// </summary>
    public static string UnusedName(string stem)
    {
        for (int n = 1; ; n++)
        {
            string name = Numbered(stem, n);
            if (!File.Exists(name) && !Directory.Exists(name)) return name;
        }
    }

    static string Numbered(string stem, int n) => n == 1 ? stem : $"{stem}-{n}";

    /// <summary>Deletes a file if it is there; failures are ignored.</summary>
    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (Exception) { }
    }

    static bool syncWarned;

    /// <summary>
    /// Flushes a folder's entries to disk (Linux and macOS; elsewhere the file system journals renames
    /// itself). A failure is logged once per run; the rename has happened either way.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        string? problem = null;
        try
        {
            int fd = NativeOpen(folder, 0 /* O_RDONLY */);
            if (fd < 0) problem = $"open failed (errno {Marshal.GetLastPInvokeError()})";
            else
            {
                if (NativeFsync(fd) != 0) problem = $"fsync failed (errno {Marshal.GetLastPInvokeError()})";
                NativeClose(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
        }
        if (problem == null) return true;
        if (!syncWarned)
        {
            syncWarned = true;
            Log.Warn($"cannot flush the folder {folder} to disk: {problem}; a power loss may undo the last rename");
        }
        return false;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int NativeClose(int fd);
}
