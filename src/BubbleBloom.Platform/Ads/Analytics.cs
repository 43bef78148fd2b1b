namespace BubbleBloom.Platform;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>One event parameter: a name and its text value.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>The analytics and remote-configuration client. Its tasks may complete on any thread.</summary>
public interface IAnalyticsClient
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
    IRemoteConfig RemoteConfig { get; }
}

public interface IRemoteConfig
{
    Task FetchAsync(TimeSpan cacheExpiration);
    Task<bool> ActivateAsync();
    /// <summary>The active value of <paramref name="key"/> (an empty value when it has none).</summary>
    ConfigValue GetValue(string key);
}

/// <summary>A remote-configuration value as text.</summary>
public readonly record struct ConfigValue(string? Text)
{
    /// <summary>The value as a boolean; throws <see cref="FormatException"/> when it is not one.</summary>
    public bool BooleanValue => Text?.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" or "" or null => false,
        _ => throw new FormatException($"'{Text}' is not a boolean"),
    };
}

public static class MainThreadTasks
{
    /// <summary>Continues <paramref name="task"/> on the main loop: <paramref name="then"/> runs in the frame after it ends.</summary>
    /// <remarks>Whichever thread ends the task only queues the continuation; a task already ended queues it at once.</remarks>
    public static void ContinueWithOnMainThread(this Task task, MainThreadDispatcher dispatcher, Action<Task> then, Component? owner = null) =>
        task.ContinueWith(t => dispatcher.Enqueue(() => then(t), owner), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public static void ContinueWithOnMainThread<T>(this Task<T> task, MainThreadDispatcher dispatcher, Action<Task<T>> then, Component? owner = null) =>
        task.ContinueWith(t => dispatcher.Enqueue(() => then(t), owner), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
