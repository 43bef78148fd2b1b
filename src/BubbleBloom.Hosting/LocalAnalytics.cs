using System.Text;
using System.Text.Json;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>
/// The game's own analytics client: each event is one JSON line in analytics.jsonl in the data folder
/// (name, parameters, UTC time); nothing leaves the machine. The remote configuration is read from
/// remote-config.json in the data folder (a flat JSON object; absent, no value is set). Its tasks end
/// on worker threads, as a real client's do.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsClient, IRemoteConfig
{
    public const string EventsFile = "analytics.jsonl";
    public const string RemoteConfigFile = "remote-config.json";

    private readonly string folder;
    private readonly DebugLog log;
    private readonly object gate = new();
    private readonly Func<DateTime> now;
    private bool collecting = true;
    private bool writeFailedLogged;
    private Dictionary<string, string> fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);

    private readonly bool waitForWorker;

    /// <param name="waitForWorker">
    /// Headless runs: each task's work still runs on a worker thread, but the call waits for it, so its
    /// continuation reaches the main loop in the very next frame and a run plays the same every time.
    /// </param>
    public LocalAnalytics(string dataFolder, DebugLog log, bool waitForWorker = true, Func<DateTime>? clock = null)
    {
        folder = dataFolder;
        this.log = log;
        this.waitForWorker = waitForWorker;
        now = clock ?? (() => DateTime.UtcNow);
    }

    private Task<T> Work<T>(Func<T> work)
    {
        var task = Task.Run(work);
        if (waitForWorker) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        return task;
    }

    private Task Work(Action work) => Work(() => { work(); return true; });

    public string EventsPath => Path.Combine(folder, EventsFile);

    public IRemoteConfig RemoteConfig => this;

    /// <summary>Available when the events file can be written.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Work(() =>
    {
        try
        {
            SafeFile.EnsureFolder(folder, folder);
            if (SafeFile.IsLink(EventsPath)) SafeFile.RemoveEntry(EventsPath);
            using var _ = RegularFile.OpenAppend(EventsPath);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailableOther;
        }
    });

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (gate) collecting = enabled;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        lock (gate)
        {
            if (!collecting) return;
            var line = new Dictionary<string, object>
            {
                ["name"] = name,
                ["params"] = parameters.ToDictionary(p => p.Name, p => p.Value, StringComparer.Ordinal),
                ["time"] = now().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture),
            };
            try
            {
                SafeFile.EnsureFolder(folder, folder);
                // A planted link is removed, never written through.
                if (SafeFile.IsLink(EventsPath)) SafeFile.RemoveEntry(EventsPath);
                using var fs = RegularFile.OpenAppend(EventsPath);
                // Each event on a line of its own, even after a file whose last line was cut short.
                var text = JsonSerializer.Serialize(line) + "\n";
                if (!EndsAtLineStart(fs)) text = "\n" + text;
                fs.Write(Encoding.UTF8.GetBytes(text));
                writeFailedLogged = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!writeFailedLogged) log.Warning($"Could not write {EventsFile}: {e.Message}");
                writeFailedLogged = true;
            }
        }
    }

    private static bool EndsAtLineStart(FileStream fs)
    {
        var length = RandomAccess.GetLength(fs.SafeFileHandle);
        if (length == 0) return true;
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(fs.SafeFileHandle, last, length - 1) == 1 && last[0] == (byte)'\n';
    }

    /// <summary>
    /// Reads remote-config.json; a missing file fetches nothing, a damaged one fails the fetch, and so does
    /// one that is no plain file (a pipe would stop the fetch for good) or is larger than a side file may be.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Work(() =>
    {
        var path = Path.Combine(folder, RemoteConfigFile);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (RegularFile.ReadSideFile(path) is { } bytes)
        {
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) json = json[3..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{RemoteConfigFile} is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        lock (gate) fetched = values;
    });

    public Task<bool> ActivateAsync() => Work(() =>
    {
        lock (gate)
        {
            var changed = !fetched.OrderBy(k => k.Key).SequenceEqual(active.OrderBy(k => k.Key));
            active = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
            return changed;
        }
    });

    public ConfigValue GetValue(string key)
    {
        lock (gate) return new ConfigValue(active.TryGetValue(key, out var v) ? v : null);
    }
}
