using System.IO;
using Beltworks.Engine;
using Game.Core;

namespace Game.Core.Save;

/// <summary>
/// Reads and writes the save archive as an MS-NRBF object graph.
/// A write never leaves half a file: the graph goes to a temporary file beside the archive, is flushed
/// to disk and then replaces the archive, whose previous version becomes the backup file first (the old
/// backup is replaced only by a whole copy, so a backup is there at every instant).
/// </summary>
public class BinarySaver
{
    /// <summary>Suffix of the previous good archive, kept beside it.</summary>
    public const string BackupSuffix = ".bak";
    /// <summary>Suffix of the file a write goes to before it replaces the archive.</summary>
    public const string TempSuffix = SafeFile.TempSuffix;

    /// <summary>Library name our records carry.</summary>
    public string libraryName = NrbfArchiveWriter.DefaultLibrary;

    /// <summary>Test hook: runs after the temporary file is complete and before it replaces the archive.</summary>
    internal Action<string>? beforeReplace;
    /// <summary>Test hook: runs before each step of the replacement.</summary>
    internal Action<SafeFile.ReplaceStep>? beforeStep;

    public static string BackupPath(string path) => path + BackupSuffix;

    readonly object failures = new();
    int failedInARow;

    /// <summary>Writes that failed since the last one that worked.</summary>
    public int failedWrites { get { lock (failures) return failedInARow; } }

    /// <summary>
    /// Logs a failed write: the first of a run of failures only (saving is retried at every autosave and
    /// may fail for minutes on a full disk), the others are counted and told when a write works again.
    /// </summary>
    internal void writeFailed(string reason)
    {
        lock (failures)
        {
            if (failedInARow++ == 0) Log.Error($"archive write failed, the previous archive stays: {reason}");
        }
    }

    void writeWorked()
    {
        lock (failures)
        {
            if (failedInARow == 0) return;
            Log.Info($"archive writes work again after {failedInARow} failed {(failedInARow == 1 ? "write" : "writes")}");
            failedInARow = 0;
        }
    }

    /// <summary>
    /// Writes <paramref name="obj"/> to <paramref name="path"/>. Returns false (and logs) when the file
    /// could not be written; the archive on disk is then the one from before.
    /// </summary>
    public bool SerializeObject(Archive obj, string path)
    {
        byte[] bytes;
        try
        {
            bytes = NrbfArchiveWriter.ToBytes(obj, libraryName);
        }
        catch (Exception e)
        {
            writeFailed(e.Message);
            return false;
        }
        return WriteBytes(bytes, path);
    }

    /// <summary>The archive encoded as it is written to the file.</summary>
    public byte[] Encode(Archive obj) => NrbfArchiveWriter.ToBytes(obj, libraryName);

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with an encoded archive. Returns false (and logs) when
    /// it could not be written; the archive on disk is then the one from before. Safe on any thread.
    /// </summary>
    public bool WriteBytes(byte[] bytes, string path)
    {
        try
        {
            bool tempComplete = false;
            SafeFile.Replace(path, bytes, BackupPath(path), step =>
            {
                if (step != SafeFile.ReplaceStep.WriteTemp && !tempComplete)
                {
                    tempComplete = true;
                    beforeReplace?.Invoke(path + TempSuffix);
                }
                beforeStep?.Invoke(step);
            });
            writeWorked();
            return true;
        }
        catch (Exception e)
        {
            writeFailed(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Reads the archive at <paramref name="path"/>. A file whose root object is not an archive logs the
    /// warning "error archive." and gives none; so does (with its own log line) a file that cannot be read.
    /// </summary>
    public Archive? DeserializeObject(string path)
    {
        TryDeserialize(path, out var archive, out _);
        return archive;
    }

    /// <summary>Reads <paramref name="path"/>, logs what went wrong, and tells which way it went.</summary>
    internal ArchiveReadStatus TryDeserialize(string path, out Archive? archive, out string problem)
    {
        archive = null;
        byte[] data;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > NrbfArchiveReader.MaxFileBytes)
            {
                problem = $"file of {file.Length} bytes is too large";
                Log.Warn($"archive {Path.GetFileName(path)} is damaged: {problem}");
                return ArchiveReadStatus.Damaged;
            }
            data = new byte[file.Length];
            file.ReadExactly(data);
        }
        catch (Exception e)
        {
            problem = "cannot read the file: " + e.Message;
            Log.Warn($"archive {Path.GetFileName(path)} is damaged: {problem}");
            return ArchiveReadStatus.Damaged;
        }

        var status = NrbfArchiveReader.Read(data, out archive, out problem);
        if (status == ArchiveReadStatus.NotArchive) Log.Warn("error archive.");
        else if (status == ArchiveReadStatus.Damaged) Log.Warn($"archive {Path.GetFileName(path)} is damaged: {problem}");
        return status;
    }

    public bool hasFile(string path) => File.Exists(path);
}
