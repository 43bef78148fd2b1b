using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace BubbleBloom.Platform;

/// <summary>
/// The saved game: a flat map from text keys to 32-bit integers, kept in prefs.json in the data folder.
/// Every write replaces the file whole (<see cref="SafeFile"/>: a temporary file, then a rename), so a
/// crash at any moment leaves the last complete state. Writes made together in a <see cref="Batch"/>
/// reach the file together. When prefs.json cannot be read (missing, damaged, a folder), the last good
/// copy, prefs.json.bak, taken at every start that read the file whole, comes back.
/// </summary>
/// <remarks>
/// Against a power cut: the file and its rename are forced onto the disk by <see cref="SyncIfDue"/>,
/// which the main loop calls every frame, at most once a second and on a worker (so no frame waits for
/// the disk), or by <see cref="Flush"/> at the end of the run. So while the game runs, a power cut loses
/// at most the changes of the last second or so.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";
    private static readonly TimeSpan DiskSyncInterval = TimeSpan.FromSeconds(1);
    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly string? folder;
    private readonly DebugLog log;
    private readonly Func<string, int, int>? mend;
    private bool writeFailedLogged;
    private readonly Stopwatch lastDiskSync = new();
    private bool syncPending;
    /// <summary>The forcing onto the disk running on a worker, if one is.</summary>
    private Task? syncing;
    private int batchDepth;
    private bool batchDirty;
    private bool fileWritten;

    /// <summary>An in-memory store (nothing is written); for tests and tools.</summary>
    public PreferenceStore(DebugLog log) { this.log = log; }

    /// <summary>A store persisted in <paramref name="dataFolder"/>/prefs.json.</summary>
    /// <param name="mend">
    /// Brings a value read from the file into its key's range (the value itself when it is fine); a value
    /// it changes is logged and saved mended at once.
    /// </param>
    public PreferenceStore(string dataFolder, DebugLog log, Func<string, int, int>? mend = null)
    {
        this.log = log;
        this.mend = mend;
        folder = dataFolder;
        path = System.IO.Path.Combine(dataFolder, FileName);
        Load();
    }

    public string? FilePath => path;

    public IReadOnlyDictionary<string, int> All => values;

    /// <summary>Saves made and not yet forced onto the disk.</summary>
    public bool SyncPending => syncPending;

    /// <summary>
    /// Whether the last save failed (a full disk, a folder that cannot be written). Every value decided
    /// since is held in memory and saved, all of them, by the first save that works:
    /// <see cref="RetryIfDue"/> tries again every <see cref="RetryInterval"/> seconds.
    /// </summary>
    public bool SaveFailing => writeFailedLogged;

    /// <summary>Seconds between two tries of a save that failed.</summary>
    public const double RetryInterval = 1.0;

    private double lastRetry = double.NegativeInfinity;

    /// <summary>Tries a failed save again once <see cref="RetryInterval"/> has passed on the main loop's clock (<paramref name="now"/>, in seconds).</summary>
    public void RetryIfDue(double now)
    {
        if (!writeFailedLogged || path == null || batchDepth > 0) return;
        if (now < lastRetry + RetryInterval && now >= lastRetry) return;
        lastRetry = now;
        Save();
    }

    /// <summary>The number of times the file was replaced in this run.</summary>
    public int SaveCount { get; private set; }

    /// <summary>The stored value, or 0 when the key was never written.</summary>
    public int Read(string key) => values.TryGetValue(key, out var v) ? v : 0;

    /// <summary>Whether the key was ever written.</summary>
    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>Stores the value and saves the whole map at once (inside a batch: when the batch ends).</summary>
    public void Write(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value && (path == null || (fileWritten && !writeFailedLogged))) return;
        values[key] = value;
        if (batchDepth > 0) batchDirty = true;
        else Save();
    }

    /// <summary>
    /// Holds the saves of the writes made until the returned value is disposed, then saves them in one
    /// replacement of the file: a kill can never keep some of them and lose the others. Batches nest.
    /// </summary>
    public SaveBatch Batch()
    {
        batchDepth++;
        return new SaveBatch(this);
    }

    internal void EndBatch()
    {
        if (batchDepth == 0) return;
        if (--batchDepth > 0 || !batchDirty) return;
        batchDirty = false;
        Save();
    }

    /// <summary>Forces a save made in the last second onto the disk once a second has passed since the last forced one.</summary>
    public void SyncIfDue()
    {
        if (!syncPending || path == null || (lastDiskSync.IsRunning && lastDiskSync.Elapsed < DiskSyncInterval)) return;
        if (syncing is { IsCompleted: false }) return;
        // On a worker: forcing bytes onto a disk takes tens of milliseconds, a frame must not wait for it.
        // A save made while it runs leaves the sync pending, so it is forced again a second later.
        syncPending = false;
        lastDiskSync.Restart();
        var (file, dir) = (path, folder!);
        syncing = Task.Run(() =>
        {
            DiskSync.File(file);
            DiskSync.Folder(dir);
        });
    }

    /// <summary>Forces every save made so far onto the disk now (the end of the run).</summary>
    public void Flush()
    {
        try { syncing?.Wait(); }
        catch (AggregateException) { }
        // One last try for what could not be saved yet.
        if (writeFailedLogged) Save();
        if (!syncPending || path == null) return;
        syncPending = false;
        DiskSync.File(path);
        DiskSync.Folder(folder!);
        lastDiskSync.Restart();
    }

    private string BackupPath => path + BackupSuffix;

    private void Load()
    {
        if (path == null) return;
        if (TryRead(path, out var parsed, out var bytes, out var error, out var unreadable))
        {
            Replace(parsed);
            fileWritten = true;
            var mended = unreadable.Count > 0 && MendUnreadable(unreadable);
            mended |= MendRanges();
            if (mended)
            {
                Save();
                bytes = Serialize();
            }
            // Keep a copy of the file that read back whole, replaced whole too.
            try { SafeFile.Write(BackupPath, bytes, syncToDisk: true, root: folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning("Could not keep a backup of the saved game: " + e.Message);
            }
            return;
        }

        if (error == Missing)
        {
            // No saved game, or one that was lost: a good copy beside it brings the game back.
            if (!File.Exists(BackupPath) || !TryRead(BackupPath, out var kept, out _, out _)) return;
            Replace(kept);
            log.Warning($"Saved game {FileName} is missing; restored from the last good copy ({kept.Count} keys).");
            MendRanges();
            Save();
            return;
        }

        var aside = SetAside();
        log.Warning($"Saved game {FileName} could not be read ({error}); kept aside as {aside}.");
        if (TryRead(BackupPath, out var backup, out _, out _))
        {
            Replace(backup);
            log.Warning($"Saved game restored from the last good copy ({backup.Count} keys).");
            MendRanges();
            Save();
        }
        else
        {
            log.Warning("No good copy of the saved game; starting from an empty one.");
        }
    }

    /// <summary>Moves the file as it is to prefs.json.corrupt-TIME (only the newest few such copies are kept); the copy's name.</summary>
    private string SetAside()
    {
        var aside = path + Leftovers.SetAsideMark + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try
        {
            if (Directory.Exists(path) && !SafeFile.IsLink(path)) Directory.Move(path!, aside);
            else File.Move(path!, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "(could not be moved)"; }
        Leftovers.TrimSetAside(folder!, FileName, log);
        return System.IO.Path.GetFileName(aside);
    }

    /// <summary>
    /// Values that are no whole number (a hand edit: "x", 1.5): each takes the last good copy's value for
    /// its key, or is dropped when that has none; every other key stays as it was. The file as it was is
    /// kept aside. True when anything changed.
    /// </summary>
    private bool MendUnreadable(List<(string Key, string Raw)> unreadable)
    {
        var backup = File.Exists(BackupPath) && TryRead(BackupPath, out var kept, out _, out _) ? kept : null;
        var aside = SetAside();
        foreach (var (key, raw) in unreadable)
        {
            if (backup != null && backup.TryGetValue(key, out var good))
            {
                values[key] = good;
                log.Warning($"Saved game {FileName}: the value of '{key}' could not be read ({raw} is not a 32-bit integer); the last good copy's {good} is used. The file as it was is kept aside as {aside}.");
            }
            else
            {
                log.Warning($"Saved game {FileName}: the value of '{key}' could not be read ({raw} is not a 32-bit integer); the key is dropped. The file as it was is kept aside as {aside}.");
            }
        }
        return true;
    }

    /// <summary>Brings every value into its key's range; true when any changed (each change is logged).</summary>
    private bool MendRanges()
    {
        if (mend == null) return false;
        var changed = false;
        foreach (var (key, value) in values.ToList())
        {
            var mended = mend(key, value);
            if (mended == value) continue;
            values[key] = mended;
            changed = true;
            log.Warning($"Saved game {FileName}: the value of '{key}' was {value}, outside its range; it is now {mended}.");
        }
        return changed;
    }

    private void Replace(Dictionary<string, int> parsed)
    {
        values.Clear();
        foreach (var kv in parsed) values[kv.Key] = kv.Value;
    }

    private const string Missing = "missing";

    /// <summary>Reads a prefs file (a leading byte-order mark is allowed); false with the reason when it is missing or not a whole one.</summary>
    internal static bool TryRead(string file, out Dictionary<string, int> result, out byte[] bytes, out string error)
    {
        if (!TryRead(file, out result, out bytes, out error, out var unreadable)) return false;
        if (unreadable.Count == 0) return true;
        error = $"value of '{unreadable[0].Key}' is not a 32-bit integer";
        return false;
    }

    /// <summary>
    /// Reads a prefs file; a value that is no 32-bit integer is left out of <paramref name="result"/> and
    /// listed in <paramref name="unreadable"/> (key and the value as written) rather than failing the file.
    /// </summary>
    private static bool TryRead(string file, out Dictionary<string, int> result, out byte[] bytes, out string error, out List<(string Key, string Raw)> unreadable)
    {
        result = new Dictionary<string, int>(StringComparer.Ordinal);
        unreadable = new List<(string, string)>();
        bytes = Array.Empty<byte>();
        error = "";
        if (Directory.Exists(file)) { error = "it is a folder"; return false; }
        if (!File.Exists(file) && !SafeFile.IsLink(file)) { error = Missing; return false; }
        try
        {
            // Only a plain file is opened: a pipe in its place would stop the game at its start.
            bytes = RegularFile.ReadAll(file);
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    var raw = p.Value.GetRawText();
                    unreadable.Add((p.Name, raw.Length > 40 ? raw[..40] + "..." : raw));
                    result.Remove(p.Name);
                    continue;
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
        // The rename alone survives a crash of the game. Against a power cut the bytes must be on the disk;
        // that costs tens of milliseconds, so the main loop has a worker force it (SyncIfDue), at most
        // once a second.
        var sync = false;
        try
        {
            SafeFile.Write(path, Serialize(), syncToDisk: sync, root: folder);
            SaveCount++;
            fileWritten = true;
            if (sync) { lastDiskSync.Restart(); syncPending = false; }
            else syncPending = true;
            if (writeFailedLogged) log.Info($"{FileName} is saved again.");
            writeFailedLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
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
        // Keys sorted as plain strings: a sort of key-value pairs would be compiled for the first save.
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (!first) sb.Append(',');
            first = false;
            // The key escaped as the serializer would, without the serializer: its first use in a run costs
            // tens of milliseconds of set-up, which the first save (a frame of the first scene) would pay.
            sb.Append('\n').Append("  \"").Append(JsonEncodedText.Encode(key).ToString()).Append("\": ").Append(values[key]);
        }
        sb.Append("\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}

/// <summary>Writes of a <see cref="PreferenceStore.Batch"/>: saved together when disposed.</summary>
public readonly struct SaveBatch : IDisposable
{
    private readonly PreferenceStore? store;

    internal SaveBatch(PreferenceStore store) => this.store = store;

    public void Dispose() => store?.EndBatch();
}
