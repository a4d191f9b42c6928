namespace Zelquin.Engine.Platform;

/// <summary>How far a level got, as the analytics service counts it.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The analytics service: a session, level progression and design events.</summary>
public interface IAnalytics
{
    /// <summary>A session is running: events are recorded.</summary>
    bool IsRunning { get; }

    void Initialize();

    void EndSession();

    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);

    void DesignEvent(string eventId);
}

/// <summary>The attribution service, one client per service key.</summary>
public interface IAttribution
{
    IAttributionClient GetInstance(string key);
}

/// <summary>An attribution client: the player's choice, and connecting (which reports the install only while opted in).</summary>
public interface IAttributionClient
{
    void OptIn();

    void OptOut();

    void Connect();
}

/// <summary>The social service's app activation.</summary>
public interface ISocialActivation
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="onInitComplete"/> is called on the frame loop once it has started.</summary>
    void Initialize(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();
}

/// <summary>Crash reporting: once started, every unhandled exception is recorded.</summary>
public interface ICrashReporting
{
    bool IsStarted { get; }

    void Initialize();

    /// <summary>Records one exception if reporting has started; the host hands it the process's unhandled exceptions.</summary>
    void Report(Exception exception);
}

/// <summary>The measurement services the game reports to, grouped as the host binds them.</summary>
public sealed class MeasurementServices
{
    public MeasurementServices(IAnalytics analytics, IAttribution attribution, ISocialActivation social, ICrashReporting crashes)
    {
        Analytics = analytics;
        Attribution = attribution;
        Social = social;
        Crashes = crashes;
    }

    public IAnalytics Analytics { get; }

    public IAttribution Attribution { get; }

    public ISocialActivation Social { get; }

    public ICrashReporting Crashes { get; }


    /// <summary>Services that keep nothing: the default of a platform that has not been given any.</summary>
    public static MeasurementServices Silent() =>
        new(new SilentAnalytics(), new SilentAttribution(), new SilentSocialActivation(), new SilentCrashReporting());

    private sealed class SilentAnalytics : IAnalytics
    {
        public bool IsRunning { get; private set; }

        public void Initialize() => IsRunning = true;

        public void EndSession() => IsRunning = false;

        public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02)
        {
        }

        public void DesignEvent(string eventId)
        {
        }
    }

    private sealed class SilentAttribution : IAttribution, IAttributionClient
    {
        public IAttributionClient GetInstance(string key) => this;

        public void OptIn()
        {
        }

        public void OptOut()
        {
        }

        public void Connect()
        {
        }
    }

    // Starts at once, as a service would that has nothing to set up, so that whoever waits for it goes on.
    private sealed class SilentSocialActivation : ISocialActivation
    {
        public bool IsInitialized { get; private set; }

        public void Initialize(Action onInitComplete, Action<bool> onHideGame)
        {
            IsInitialized = true;
            onInitComplete();
        }

        public void ActivateApp()
        {
        }
    }

    private sealed class SilentCrashReporting : ICrashReporting
    {
        public bool IsStarted { get; private set; }

        public void Initialize() => IsStarted = true;

        public void Report(Exception exception)
        {
        }
    }
}
