namespace Zelquin.Services.Measurement;

using Zelquin.Engine.Platform;
using Zelquin.Services.EventFiles;

/// <summary>The measurement of the desktop: analytics, attribution, social activation and crashes, each kept in an event file.</summary>
public static class LocalMeasurement
{
    /// <summary>Local services over four event files (in memory when none are given).</summary>
    public static MeasurementServices Over(IEventFile? analytics = null, IEventFile? attribution = null, IEventFile? social = null, IEventFile? crashes = null) =>
        new(new LocalAnalytics(analytics ?? new MemoryEventFile()),
            new LocalAttribution(attribution ?? new MemoryEventFile()),
            new LocalSocialActivation(social ?? new MemoryEventFile()),
            new LocalCrashReporting(crashes ?? new MemoryEventFile()));
}

/// <summary>Analytics kept on the machine: the session's start and end, and its events while it runs.</summary>
public sealed class LocalAnalytics(IEventFile file) : IAnalytics
{
    public bool IsRunning { get; private set; }

    public void Initialize()
    {
        IsRunning = true;
        file.Append("sessionStart");
    }

    public void EndSession()
    {
        IsRunning = false;
        file.Append("sessionEnd");
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02)
    {
        if (IsRunning)
        {
            file.Append("progression", EventField.Of("status", status.ToString()), EventField.Of("progression01", progression01), EventField.Of("progression02", progression02));
        }
    }

    public void DesignEvent(string eventId)
    {
        if (IsRunning)
        {
            file.Append("design", EventField.Of("id", eventId));
        }
    }
}

/// <summary>Attribution kept on the machine: the opt-in, and each connection made while opted in.</summary>
public sealed class LocalAttribution(IEventFile file) : IAttribution
{
    private readonly Dictionary<string, Client> clients = new(StringComparer.Ordinal);

    public IAttributionClient GetInstance(string key)
    {
        if (!clients.TryGetValue(key, out var client))
        {
            client = new Client(file);
            clients[key] = client;
        }

        return client;
    }

    private sealed class Client(IEventFile file) : IAttributionClient
    {
        // Until the player has said yes nothing is reported.
        private bool optedIn;

        public void OptIn()
        {
            optedIn = true;
            file.Append("optIn");
        }

        public void OptOut() => optedIn = false;

        public void Connect()
        {
            if (optedIn)
            {
                file.Append("connect");
            }
        }
    }
}

/// <summary>The social service kept on the machine: it starts at once and records each app activation.</summary>
public sealed class LocalSocialActivation(IEventFile file) : ISocialActivation
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitComplete, Action<bool> onHideGame)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp()
    {
        if (IsInitialized)
        {
            file.Append("activateApp");
        }
    }
}

/// <summary>
/// Crash reporting kept on the machine: once started, each unhandled exception is written to the crash file. With
/// <paramref name="watchProcess"/> it listens to the process's unhandled exceptions itself.
/// </summary>
public sealed class LocalCrashReporting(IEventFile file, bool watchProcess = false) : ICrashReporting
{
    private bool watching;

    public bool IsStarted { get; private set; }

    public void Initialize()
    {
        IsStarted = true;
        if (watchProcess && !watching)
        {
            watching = true;
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception exception)
                {
                    Report(exception);
                }
            };
        }
    }

    public void Report(Exception exception)
    {
        if (!IsStarted)
        {
            return;
        }

        file.Append(
            "crash",
            EventField.Of("type", exception.GetType().FullName),
            EventField.Of("message", exception.Message),
            EventField.Of("stack", exception.ToString()));
    }
}
