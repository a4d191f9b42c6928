using Zelquin.Engine;

namespace Zelquin;

/// <summary>Binds the desktop's services to the platform: the browser, the event files, the local leaderboard, where the files are.</summary>
internal static class PlatformSetup
{
    public static void Configure(Platform platform, Options options, DataPaths paths, Settings settings, EngineLog log)
    {
        // A headless run never starts programs on the machine: it only records what it would have opened.
        if (!options.Headless)
        {
            platform.Browser = new SystemBrowser();
            platform.Folders = new SystemFolderOpener();
        }

        platform.Measurement = new MeasurementServices(
            new LocalAnalytics(new JsonLinesFile(Path.Combine(paths.DataDir, "analytics.jsonl"), log)),
            new LocalAttribution(new JsonLinesFile(Path.Combine(paths.DataDir, "attribution.jsonl"), log)),
            new LocalSocialActivation(new JsonLinesFile(Path.Combine(paths.DataDir, "social.jsonl"), log)),
            new LocalCrashReporting(new JsonLinesFile(Path.Combine(paths.DataDir, "crashes.jsonl"), log), watchProcess: true));
        platform.GameServices = new LocalGameServices(new SqliteLeaderboardStore(paths.SaveDatabase, log), failSignIn: options.Leaderboard == "fail");
        platform.Files = new GameFolders { DataFolder = paths.DataDir, SettingsFile = paths.SettingsFile, LogFile = paths.LogFile };
        platform.Device.Model = settings.DeviceModel;
        platform.Device.IsAndroid = settings.Android;
        var ids = new ServiceIdentifiers();
        platform.Identifiers = new ServiceIdentifiers
        {
            AttributionKey = settings.AttributionKey ?? ids.AttributionKey,
            LeaderboardId = settings.LeaderboardId ?? ids.LeaderboardId,
            StorePage = settings.StorePage ?? ids.StorePage,
        };
    }
}
