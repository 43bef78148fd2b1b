using System.Text;
using System.Text.Json;

namespace BubbleBloom.Platform;

/// <summary>
/// The saved game: a flat map from text keys to 32-bit integers, kept in prefs.json in the data folder.
/// Every write replaces the file atomically (write a temporary file, then rename it over the old one),
/// so a crash at any moment leaves the last complete state. A corrupt file is moved aside and the game
/// goes on from the last good copy (prefs.json.bak), or from empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly DebugLog log;
    private bool writeFailedLogged;
    private readonly System.Diagnostics.Stopwatch lastDiskSync = new();
    private static readonly TimeSpan DiskSyncInterval = TimeSpan.FromSeconds(1);

    /// <summary>An in-memory store (nothing is written); for tests and tools.</summary>
    public PreferenceStore(DebugLog log) { this.log = log; }

    /// <summary>A store persisted in <paramref name="dataFolder"/>/prefs.json.</summary>
    public PreferenceStore(string dataFolder, DebugLog log)
    {
        this.log = log;
        path = System.IO.Path.Combine(dataFolder, FileName);
        Load();
    }

    public string? FilePath => path;

    public IReadOnlyDictionary<string, int> All => values;

    /// <summary>The stored value, or 0 when the key was never written.</summary>
    public int Read(string key) => values.TryGetValue(key, out var v) ? v : 0;

    /// <summary>Whether the key was ever written.</summary>
    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>Stores the value and saves the whole map at once.</summary>
    public void Write(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value && path != null && File.Exists(path)) return;
        values[key] = value;
        Save();
    }

    private string BackupPath => path + ".bak";

    private void Load()
    {
        if (path == null) return;
        if (TryRead(path, out var parsed, out var error))
        {
            Replace(parsed);
            // Keep a copy of the last file that read back whole.
            try { if (File.Exists(path)) File.Copy(path, BackupPath, overwrite: true); }
            catch (Exception e) { log.Warning("Could not keep a backup of the saved game: " + e.Message); }
            return;
        }
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(path, aside, overwrite: true); } catch { aside = "(could not be moved)"; }
        log.Warning($"Saved game {FileName} could not be read ({error}); kept aside as {System.IO.Path.GetFileName(aside)}.");
        if (TryRead(BackupPath, out var backup, out _))
        {
            Replace(backup);
            log.Warning($"Saved game restored from the last good copy ({backup.Count} keys).");
            Save();
        }
        else
        {
            log.Warning("No good copy of the saved game; starting from an empty one.");
        }
    }

    private void Replace(Dictionary<string, int> parsed)
    {
        values.Clear();
        foreach (var kv in parsed) values[kv.Key] = kv.Value;
    }

    /// <summary>Reads a prefs file; true with an empty map when the file does not exist.</summary>
    internal static bool TryRead(string file, out Dictionary<string, int> result, out string error)
    {
        result = new Dictionary<string, int>(StringComparer.Ordinal);
        error = "";
        if (!File.Exists(file)) { error = "missing"; return file.EndsWith(FileName, StringComparison.Ordinal); }
        try
        {
            var bytes = File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    error = $"value of '{p.Name}' is not a 32-bit integer";
                    return false;
                }
                result[p.Name] = v;
            }
            return true;
        }
        catch (Exception e)
        {
            error = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    private void Save()
    {
        if (path == null) return;
        var tmp = path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize();
                fs.Write(bytes, 0, bytes.Length);
                // The rename alone survives a crash of the game. Against a power cut the bytes must be on the
                // disk; that costs milliseconds, so it is forced at most once a second (a coin count saves
                // fifty times a second); saves in between reach the disk when the system writes them back.
                var sync = !lastDiskSync.IsRunning || lastDiskSync.Elapsed >= DiskSyncInterval;
                fs.Flush(flushToDisk: sync);
                if (sync) lastDiskSync.Restart();
            }
            File.Move(tmp, path, overwrite: true);
            writeFailedLogged = false;
        }
        catch (Exception e)
        {
            if (!writeFailedLogged) log.Error($"Could not save {FileName}: {e.Message}");
            writeFailedLogged = true;
        }
    }

    internal byte[] Serialize()
    {
        var sb = new StringBuilder();
        sb.Append('{');
        var first = true;
        foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('\n').Append("  ").Append(JsonSerializer.Serialize(kv.Key)).Append(": ").Append(kv.Value);
        }
        sb.Append("\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
