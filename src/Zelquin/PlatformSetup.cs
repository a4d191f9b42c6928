namespace Zelquin;

using Zelquin.Audio;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Game.Services;
using Zelquin.Services.Desktop;
using Zelquin.Services.EventFiles;
using Zelquin.Services.Leaderboards;
using Zelquin.Services.Measurement;

/// <summary>
/// Binds the desktop's services to the platform, the one place the program does: the ad network, remote values,
/// the event files, the local leaderboard, the browser, where the files are. The platform is handed over complete.
/// </summary>
internal static class PlatformSetup
{
    /// <summary>The platform of a run of the program over its save, its data folder and its settings.</summary>
    public static Platform Build(Options options, DataPaths paths, Settings settings, ServiceSettings services, IKeyValueStore store,
        INetworkStatus network, SoundOutput sound, EngineLog log)
    {
        var consent = options.Consent ?? services.Consent;
        var ads = services.MakeAdNetwork(
            network,
            consent is null ? ServiceSettings.ConsentFromTimeZone(TimeZoneInfo.Local) : ServiceSettings.ParseConsent(consent),
            ServiceSettings.ParseAds(options.Ads ?? services.Ads ?? "fill"),
            options.Seed);
        var remoteConfig = ServiceSettings.MakeRemoteConfig(options.RemoteConfig ?? services.RemoteConfig, paths, options.Headless);
        var ids = new ServiceIdentifiers();

        // A headless run never starts programs on the machine: it only records what it would have opened.
        var platform = new Platform(store, network, ads, remoteConfig)
        {
            Browser = options.Headless ? new RecordingBrowser() : new SystemBrowser(),
            Folders = options.Headless ? new RecordingFolderOpener() : new SystemFolderOpener(),
            Measurement = new MeasurementServices(
                new LocalAnalytics(new JsonLinesFile(Path.Combine(paths.DataDir, "analytics.jsonl"), log)),
                new LocalAttribution(new JsonLinesFile(Path.Combine(paths.DataDir, "attribution.jsonl"), log)),
                new LocalSocialActivation(new JsonLinesFile(Path.Combine(paths.DataDir, "social.jsonl"), log)),
                new LocalCrashReporting(new JsonLinesFile(Path.Combine(paths.DataDir, "crashes.jsonl"), log), watchProcess: true)),
            GameServices = new LocalGameServices(new SqliteLeaderboardStore(paths.SaveDatabase, log), failSignIn: options.Leaderboard == "fail"),
            Sound = sound,
            Files = new GameFolders { DataFolder = paths.DataDir, SettingsFile = paths.SettingsFile, LogFile = paths.LogFile },
            Device = new DeviceInfo { Model = settings.DeviceModel, IsAndroid = settings.Android },
            Identifiers = new ServiceIdentifiers
            {
                AttributionKey = settings.AttributionKey ?? ids.AttributionKey,
                LeaderboardId = settings.LeaderboardId ?? ids.LeaderboardId,
                StorePage = settings.StorePage,
            },
        };
        platform.Screen.Width = options.Width;
        platform.Screen.Height = options.Height;
        return platform;
    }

    /// <summary>
    /// The platform of a fuzzed stretch: as a headless run's with no settings file (the shipped identifiers, consent
    /// unknown, ads filled), on a save in memory, with the other services in memory.
    /// </summary>
    public static Platform BuildForFuzz(IKeyValueStore store, INetworkStatus network, ServiceSettings services, int seed, int width, int height)
    {
        var ads = services.MakeAdNetwork(network, ConsentApplicability.Unknown, AdFillMode.Fill, seed);
        var platform = new Platform(store, network, ads, new MemoryRemoteConfig())
        {
            Measurement = LocalMeasurement.Over(),
            GameServices = new LocalGameServices(new MemoryLeaderboardStore()),
        };
        platform.Screen.Width = width;
        platform.Screen.Height = height;
        return platform;
    }
}
