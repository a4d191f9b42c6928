/*
 * Gathers the ad, consent and remote-configuration settings of a run from two JSON files and turns
 * them into the objects that use them. Load opens each file through Read and passes its root to
 * helpers that check one key at a time. A helper hands back null or the current value when a key
 * is absent or bad, so whatever was set earlier stands, and the second file overrides the first
 * key by key. After Load the properties no longer change; the Make methods copy them into the ad
 * network and the identifiers, while consent, fill mode and remote source come in as arguments.
 */
namespace Zelquin;

using System.Globalization;
using System.Text.Json;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Game.Services;
using Zelquin.Services.Ads;
using Zelquin.Services.RemoteConfiguration;

/// <summary>
/// How the outside services of this run are set up: the ad network's identifiers (from services.json beside the
/// program, which settings.json may override), the consent state the ad network reports, its fill and timings, and
/// the remote-configuration source. The command line wins over settings.json, which wins over the defaults.
/// </summary>
internal sealed class ServiceSettings
{
    /// <summary>The file of service identifiers shipped beside the program.</summary>
    public const string IdentifiersFileName = "services.json";

    /// <summary>The remote values read when no source is configured (in the data folder; optional).</summary>
    public const string DefaultRemoteConfigFileName = "remote-config.json";

    /// <summary>The cache of the last good remote reply, in the data folder.</summary>
    public const string RemoteConfigCacheFileName = "remote-config-cache.json";

    /// <summary>The keys of settings.json that these settings read (the ad network's, consent, ads and remote values).</summary>
    public static IReadOnlyList<string> SettingsFileKeys { get; } =
    [
        "consent", "ads", "remoteConfig", "adLoadSeconds", "adFill", "adInterstitialCloseSeconds", "adRewardedSeconds",
        "adRewardAfterDismissSeconds", "adSdkKey", "bannerAdUnitId", "interstitialAdUnitId", "rewardedAdUnitId",
    ];

    /// <summary>
    /// Null unless settings.json holds exactly "applies", "not-applies" or "unknown"; ParseConsent
    /// turns such a word into the enum.
    /// </summary>
    public string? Consent { get; private set; }

    /// <summary>
    /// Null unless settings.json holds "fill", "no-fill" or "fail-display", the words ParseAds
    /// understands.
    /// </summary>
    public string? Ads { get; private set; }

    /// <summary>
    /// Any non-empty string from settings.json, kept as written; its form is only examined when
    /// MakeRemoteConfig parses a source.
    /// </summary>
    public string? RemoteConfig { get; private set; }

    public float AdLoadSeconds { get; private set; } = 1f;

    /// <summary>
    /// Load accepts 0 to 1, both ends included.
    /// </summary>
    public float AdFill { get; private set; } = 1f;

    public float AdInterstitialCloseSeconds { get; private set; } = 3f;

    public float AdRewardedSeconds { get; private set; } = 5f;

    /// <summary>
    /// Starts at 0, and Load accepts no more than 0.5.
    /// </summary>
    public float AdRewardAfterDismissSeconds { get; private set; }

    /// <summary>
    /// Null until one of the files holds a value that passes the form check; the same goes for the
    /// three unit ids below.
    /// </summary>
    public string? AdSdkKey { get; private set; }

    public string? BannerAdUnitId { get; private set; }

    public string? InterstitialAdUnitId { get; private set; }

    public string? RewardedAdUnitId { get; private set; }

    /// <summary>Reads the identifiers file, then settings.json; a missing file leaves the defaults, a bad value is warned about.</summary>
    public static ServiceSettings Load(string identifiersFile, string settingsFile, EngineLog log)
    {
        var settings = new ServiceSettings();
        if (Read(identifiersFile, log) is { } ids)
        {
            // The elements read from a JsonDocument are unusable once it is disposed, so
            // everything is taken out as strings and numbers inside this block.
            using (ids)
            {
                settings.ReadIdentifiers(ids.RootElement, identifiersFile, log);
            }
        }

        if (Read(settingsFile, log) is { } file)
        {
            using (file)
            {
                var root = file.RootElement;
                // Runs after the identifiers file so that a valid identifier here replaces the
                // earlier one, while a malformed one is warned about and leaves it in place.
                settings.ReadIdentifiers(root, settingsFile, log);
                settings.Consent = Choice(root, "consent", ["applies", "not-applies", "unknown"], settingsFile, log) ?? settings.Consent;
                settings.Ads = Choice(root, "ads", ["fill", "no-fill", "fail-display"], settingsFile, log) ?? settings.Ads;
                if (root.TryGetProperty("remoteConfig", out var remote))
                {
                    // An empty string fails the length test and is warned about like a number or a
                    // list would be, leaving the property null.
                    if (remote.ValueKind == JsonValueKind.String && remote.GetString() is { Length: > 0 } source)
                    {
                        settings.RemoteConfig = source;
                    }
                    else
                    {
                        log.Warning($"Settings file {settingsFile}: \"remoteConfig\" wants an http or https address or a file.");
                    }
                }

                // Each call passes the property's present value as the fallback, so an absent or
                // rejected key changes nothing.
                settings.AdLoadSeconds = Number(root, "adLoadSeconds", 0f, 60f, settings.AdLoadSeconds, settingsFile, log);
                settings.AdFill = Number(root, "adFill", 0f, 1f, settings.AdFill, settingsFile, log);
                settings.AdInterstitialCloseSeconds = Number(root, "adInterstitialCloseSeconds", 0f, 60f, settings.AdInterstitialCloseSeconds, settingsFile, log);
                settings.AdRewardedSeconds = Number(root, "adRewardedSeconds", 0f, 120f, settings.AdRewardedSeconds, settingsFile, log);
                settings.AdRewardAfterDismissSeconds = Number(root, "adRewardAfterDismissSeconds", 0f, 0.5f, settings.AdRewardAfterDismissSeconds, settingsFile, log);
            }
        }

        return settings;
    }

    /// <summary>The consent state by default: the personal-data rules apply in the time zones of Europe.</summary>
    public static ConsentApplicability ConsentFromTimeZone(TimeZoneInfo zone)
    {
        var id = zone.Id;
        // Windows zone ids have no slash and must become IANA names before the prefix test: "W.
        // Europe Standard Time" becomes "Europe/Berlin". An id that does not convert, such as
        // "CET", stays as it is and is matched by name below.
        if (!id.Contains('/') && TimeZoneInfo.TryConvertWindowsIdToIanaId(id, out var iana))
        {
            id = iana;
        }

        // The "Europe/" prefix misses European places filed under other regions, hence the named
        // extras; "Atlantic/Bermuda" is in neither group and gives DoesNotApply.
        return id.StartsWith("Europe/", StringComparison.Ordinal) || id is "Atlantic/Azores" or "Atlantic/Canary" or "Atlantic/Faroe" or
            "Atlantic/Madeira" or "Atlantic/Reykjavik" or "Arctic/Longyearbyen" or "WET" or "CET" or "MET" or "EET"
            ? ConsentApplicability.Applies
            : ConsentApplicability.DoesNotApply;
    }

    /// <summary>
    /// Matching is case-sensitive, and anything but the first two words, "unknown" included, gives
    /// Unknown.
    /// </summary>
    public static ConsentApplicability ParseConsent(string value) => value switch
    {
        "applies" => ConsentApplicability.Applies,
        "not-applies" => ConsentApplicability.DoesNotApply,
        _ => ConsentApplicability.Unknown,
    };

    /// <summary>
    /// "fill" has no arm of its own: it and every unrecognised word fall through to Fill.
    /// </summary>
    public static AdFillMode ParseAds(string value) => value switch
    {
        "no-fill" => AdFillMode.NoFill,
        "fail-display" => AdFillMode.FailDisplay,
        _ => AdFillMode.Fill,
    };

    /// <summary>The ad network of this run, reporting <paramref name="consent"/> when it starts.</summary>
    public LocalAdNetwork MakeAdNetwork(INetworkStatus network, ConsentApplicability consent, AdFillMode mode, int seed) =>
        new(network, consent, seed)
        {
            Mode = mode,
            LoadSeconds = AdLoadSeconds,
            Fill = AdFill,
            InterstitialCloseSeconds = AdInterstitialCloseSeconds,
            RewardedSeconds = AdRewardedSeconds,
            RewardAfterDismissSeconds = AdRewardAfterDismissSeconds,
        };

    /// <summary>The remote-configuration client over <paramref name="source"/>, or over the optional file in the data folder.</summary>
    public static RemoteConfigService MakeRemoteConfig(string? source, DataPaths paths, bool headless)
    {
        // Only a null source selects the default file. A source that Parse answers with null is
        // not replaced by it; the service is told through sourceInvalid instead.
        var parsed = source is null
            ? new FileRemoteConfigSource(Path.Combine(paths.DataDir, DefaultRemoteConfigFileName))
            : RemoteConfigSources.Parse(source);
        return new RemoteConfigService(parsed, Path.Combine(paths.DataDir, RemoteConfigCacheFileName), sourceInvalid: parsed is null)
        {
            WaitForReplies = headless,
        };
    }

    /// <summary>
    /// Identifiers that were never set are passed on as null.
    /// </summary>
    public AdIdentifiers MakeIdentifiers() => new()
    {
        SdkKey = AdSdkKey,
        BannerAdUnitId = BannerAdUnitId,
        InterstitialAdUnitId = InterstitialAdUnitId,
        RewardedAdUnitId = RewardedAdUnitId,
    };

    private void ReadIdentifiers(JsonElement root, string file, EngineLog log)
    {
        AdSdkKey = Identifier(root, "adSdkKey", AdIdentifierForms.IsSdkKey, "86 letters, digits, '-' and '_'", file, log) ?? AdSdkKey;
        BannerAdUnitId = Identifier(root, "bannerAdUnitId", AdIdentifierForms.IsAdUnitId, "16 lower-case hexadecimal digits", file, log) ?? BannerAdUnitId;
        InterstitialAdUnitId = Identifier(root, "interstitialAdUnitId", AdIdentifierForms.IsAdUnitId, "16 lower-case hexadecimal digits", file, log) ?? InterstitialAdUnitId;
        RewardedAdUnitId = Identifier(root, "rewardedAdUnitId", AdIdentifierForms.IsAdUnitId, "16 lower-case hexadecimal digits", file, log) ?? RewardedAdUnitId;
    }

    /// <summary>
    /// Returns an open document that the caller must dispose, or null. A missing file is silent
    /// because both files are optional; an unreadable one or one without an object at its root is
    /// warned about.
    /// </summary>
    private static JsonDocument? Read(string path, EngineLog log)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var doc = JsonDocument.Parse(LimitedFile.ReadAllText(path, Settings.MaxBytes));
            // The helpers call TryGetProperty, which throws on a root that is not an object, so
            // such a document is turned away here.
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                return doc;
            }

            // The caller never receives this document, so it has to be released here.
            doc.Dispose();
            log.Warning($"Settings file {path} does not hold a JSON object; its service settings are ignored.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {path} could not be read ({e.Message}); its service settings are ignored.");
        }

        return null;
    }

    private static string? Identifier(JsonElement root, string key, Func<string?, bool> valid, string form, string file, EngineLog log)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return null;
        }

        // GetString throws on numbers, lists and the like, so other kinds become null and the form
        // check decides on that.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (valid(text))
        {
            return text;
        }

        // The value itself is not repeated: it may be a secret of the installation.
        log.Warning($"Settings file {file}: \"{key}\" is not {form}; it is ignored.");
        return null;
    }

    private static string? Choice(JsonElement root, string key, string[] allowed, string file, EngineLog log)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return null;
        }

        // The kind is tested first because GetString throws on most other kinds; the match is
        // exact, so "Fill" is refused where "fill" is allowed.
        if (value.ValueKind == JsonValueKind.String && Array.IndexOf(allowed, value.GetString()) >= 0)
        {
            return value.GetString();
        }

        log.Warning($"Settings file {file}: \"{key}\" wants one of {string.Join(", ", allowed)}; it is ignored.");
        return null;
    }

    private static float Number(JsonElement root, string key, float min, float max, float fallback, string file, EngineLog log)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        // TryGetDouble throws unless the element is a number, so the kind comes first. Both bounds
        // are inclusive: "adFill": 1 is taken, while 1.5 is warned about and returns the fallback.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && d >= min && d <= max)
        {
            return (float)d;
        }

        // The invariant culture keeps a bound such as 0.5 written with a point, as JSON needs it,
        // whatever the machine's language.
        log.Warning(string.Create(CultureInfo.InvariantCulture, $"Settings file {file}: \"{key}\" wants a number from {min} to {max}; it is ignored."));
        return fallback;
    }
}
