namespace Zelquin.Game.Services;

using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;

/// <summary>
/// Starts and stops the measurement services with the player's consent (analytics, attribution, the social app
/// activation and crash reporting), reports a run's progression to analytics while it runs, and tells the next
/// level scene how the last run ended.
/// </summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    /// <summary>Measurement waits for the consent decision; when false, analytics starts at creation and attribution
    /// connects before the first frame.</summary>
    public bool isGDPRActivated = true;

    /// <summary>Analytics is running; level events are sent only while true.</summary>
    public bool analyticsSdkInitialized;

    /// <summary>Interstitial requests of the level-end panel since the game started (the pacing rule counts them).</summary>
    public int GamesPlayedSession;

    /// <summary>The last run left through the level-end panel was a completed level (kept across scene loads).</summary>
    public bool LevelComplete;

    private MeasurementServices Services => World.Platform.Measurement;

    private string AttributionKey => World.Platform.Identifiers.AttributionKey;

    protected override void OnCreate()
    {
        KeepAcrossLoadsOnly();
        if (!isGDPRActivated)
        {
            StartAnalytics();
        }
    }

    protected override void OnFirstFrame()
    {
        if (!isGDPRActivated)
        {
            Services.Attribution.GetInstance(AttributionKey).Connect();
        }
    }

    protected override void OnEnabled()
    {
        GDPRConsentManager.OnGDPRVerified += OnGDPRVerifiedEvent;
        World.ApplicationPaused += OnApplicationPause;
    }

    protected override void OnDisabled()
    {
        GDPRConsentManager.OnGDPRVerified -= OnGDPRVerifiedEvent;
        World.ApplicationPaused -= OnApplicationPause;
    }

    /// <summary>The consent decision, raised by the consent manager (again each time the player changes it).</summary>
    public void OnGDPRVerifiedEvent(bool status) => InitSDK(status);

    public void InitSDK(bool consentStatus)
    {
        var attribution = Services.Attribution.GetInstance(AttributionKey);
        if (consentStatus)
        {
            CallLater(nameof(InitializeSocialSdk), 0.1f);
            Services.Crashes.Initialize();
            attribution.OptIn();
            StartAnalytics();
        }
        else
        {
            attribution.OptOut();
            Services.Analytics.EndSession();
            analyticsSdkInitialized = false;
            World.Trace.Record("analytics", "kind", "session", "action", "end");
        }

        attribution.Connect();
    }

    public void InitializeSocialSdk()
    {
        var social = Services.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Initialize(InitCallback, OnHideGame);
        }
    }

    public void InitCallback()
    {
        if (Services.Social.IsInitialized)
        {
            Services.Social.ActivateApp();
        }
    }

    public void OnHideGame(bool isGameShown)
    {
    }

    public void levelStartEvent(int levelNumber)
    {
        World.Trace.Record("levelStart", "level", levelNumber);
        Progression(ProgressionStatus.Start, levelNumber);
    }

    public void levelCompleteEvent(int levelNumber)
    {
        World.Trace.Record("levelComplete", "level", levelNumber);
        Progression(ProgressionStatus.Complete, levelNumber);
    }

    public void levelFailedEvent(int levelNumber)
    {
        World.Trace.Record("levelFailed", "level", levelNumber);
        Progression(ProgressionStatus.Fail, levelNumber);
    }

    /// <summary>A skipped level, as a design event; nothing in the game skips levels yet.</summary>
    public void levelSkipEvent(int levelNumber)
    {
        if (!analyticsSdkInitialized)
        {
            return;
        }

        var id = "Level " + levelNumber.ToString(CultureInfo.InvariantCulture) + " Skipped";
        Services.Analytics.DesignEvent(id);
        World.Trace.Record("analytics", "kind", "design", "id", id);
    }

    /// <summary>The application was paused (true) or resumed (false): a resume connects attribution again.</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            Services.Attribution.GetInstance(AttributionKey).Connect();
        }
    }

    private void StartAnalytics()
    {
        Services.Analytics.Initialize();
        analyticsSdkInitialized = true;
        World.Trace.Record("analytics", "kind", "session", "action", "start");
    }

    private void Progression(ProgressionStatus status, int levelNumber)
    {
        if (!analyticsSdkInitialized)
        {
            return;
        }

        var number = levelNumber.ToString(CultureInfo.InvariantCulture);
        Services.Analytics.ProgressionEvent(status, "Level", number);
        World.Trace.Record("analytics", new KeyValuePair<string, object?>[]
        {
            new("kind", "progression"), new("status", status.ToString()), new("progression01", "Level"), new("progression02", number),
        });
    }
}
