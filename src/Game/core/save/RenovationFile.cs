using System.IO;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Beltworks.Engine;
using Game.Core;

namespace Game.Core.Save;

/// <summary>
/// The renovation's side file beside the archive ("AAAA.renovation", JSON): written only once a player
/// has renovated, the same way as the archive (temporary file, flush, replace, the previous file kept as
/// ".bak"), and checked whole on reading: a file that is not sound is moved aside and logged, its backup
/// is tried next, and without either the player plays the archive as it is (no renovation).
/// </summary>
public static class RenovationFile
{
    public const string Suffix = ".renovation";
    public const long MaxFileBytes = 64 * 1024;
    public const int Version = 1;

    /// <summary>The side file of the archive at <paramref name="archivePath"/>.</summary>
    public static string PathFor(string archivePath) => archivePath + Suffix;

    /// <summary>The record as the file's bytes.</summary>
    public static byte[] ToBytes(RenovationRecord r)
    {
        var items = new JsonObject();
        foreach (var kind in RenovationShop.Kinds)
            if (r.levelOf(kind.id) > 0) items[kind.id] = r.levelOf(kind.id);
        var o = new JsonObject
        {
            ["version"] = Version,
            ["renovations"] = r.renovations,
            ["blueprints"] = r.blueprints,
            ["earned"] = r.earned,
            ["resetPending"] = r.resetPending,
            ["items"] = items,
        };
        return Encoding.UTF8.GetBytes(o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Reads a record from bytes; null and the reason when they are not a sound record.</summary>
    public static RenovationRecord? Parse(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        try
        {
            var text = new UTF8Encoding(false, true).GetString(bytes);
            if (JsonNode.Parse(text, null, new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject o)
                throw new JsonException("the top level is not an object");
            int version = (int?)o["version"] ?? 0;
            if (version != Version) throw new JsonException($"version {version}");
            var r = new RenovationRecord
            {
                renovations = Whole(o, "renovations", int.MaxValue),
                blueprints = Whole(o, "blueprints", long.MaxValue / 4),
                earned = Whole(o, "earned", long.MaxValue / 4),
                resetPending = (bool?)o["resetPending"] ?? false,
            };
            if (o["items"] is JsonObject items)
            {
                foreach (var (id, node) in items)
                {
                    var kind = RenovationShop.find(id) ?? throw new JsonException($"unknown item \"{id}\"");
                    long lv = (long?)node ?? throw new JsonException($"item {id} has no level");
                    if (lv < 0 || lv > kind.maxLevel) throw new JsonException($"item {id} at level {lv} of {kind.maxLevel}");
                    r.setLevel(id, (int)lv);
                }
            }
            else if (o["items"] != null) throw new JsonException("items is not an object");
            return r;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or DecoderFallbackException or OverflowException)
        {
            problem = e.Message;
            return null;
        }
    }

    static long Whole(JsonObject o, string key, long max)
    {
        long v = (long?)o[key] ?? throw new JsonException($"{key} is missing");
        if (v < 0 || v > max) throw new JsonException($"{key} {v} is out of range");
        return v;
    }

    static int Whole(JsonObject o, string key, int max) => (int)Whole(o, key, (long)max);

    /// <summary>
    /// The record beside the archive: none when there is no file (a player who never renovated). A file
    /// that is not sound is moved aside with a log line, then the backup is tried.
    /// </summary>
    public static RenovationRecord? Load(string path)
    {
        SafeFile.TryDelete(path + SafeFile.TempSuffix);
        foreach (var candidate in new[] { path, BinarySaver.BackupPath(path) })
        {
            if (!File.Exists(candidate)) continue;
            string problem;
            try
            {
                var r = Parse(SafeFile.ReadAllBytes(candidate, MaxFileBytes), out problem);
                if (r != null)
                {
                    if (candidate != path) Log.Warn($"renovation: restored from the backup {Path.GetFileName(candidate)}");
                    return r;
                }
            }
            catch (IOException e) { problem = e.Message; }
            string aside;
            try { aside = Path.GetFileName(SafeFile.MoveAside(candidate)); }
            catch (Exception m) { aside = $"(left in place: {m.Message})"; }
            Log.Error($"renovation: damaged file {Path.GetFileName(candidate)} ({problem}); moved to {aside}; the archive is played as it is");
        }
        return null;
    }

    /// <summary>Writes the record atomically, keeping the previous file as the backup; false (and a log line) when it cannot.</summary>
    public static bool Save(RenovationRecord r, string path)
    {
        try
        {
            SafeFile.Replace(path, ToBytes(r), BinarySaver.BackupPath(path));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"renovation: cannot save {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }
}
