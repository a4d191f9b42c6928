namespace Zelquin.Engine.Platform;

/// <summary>What the machine says it is: its model name and whether it runs the phone platform the tablet rule asks about.</summary>
public sealed class DeviceInfo
{
    public string Model { get; set; } = "Desktop";

    public bool IsAndroid { get; set; }
}

/// <summary>Where the game keeps its files on this machine, for the player to find them (empty when kept in memory).</summary>
public sealed class GameFolders
{
    public string DataFolder { get; init; } = "";

    public string SettingsFile { get; init; } = "";

    public string LogFile { get; init; } = "";
}

/// <summary>The identifiers the outside services know the game by; configuration, never player data.</summary>
public sealed class ServiceIdentifiers
{
    public string ProductName { get; init; } = "Zelquin";

    private readonly string? storePage;

    public string PackageId { get; init; } = "com.brivantor.zelquin";

    /// <summary>
    /// The game's page in the app store, opened by the rate prompt: the store's web page for <see cref="PackageId"/>
    /// unless a setting gives another address.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public string StorePage
    {
        get => storePage ?? StorePageFor(PackageId);
        init => storePage = value;
    }

    /// <summary>The game's own web page, linked from the About window.</summary>
    public string WebPage { get; init; } = "https://brivantor.example/zelquin";

    /// <summary>The publisher's profile page on social media, opened to earn the garage's profile-page character.</summary>
    public string PublisherProfilePage { get; init; } = "https://social.brivantor.example/brivantor";

    /// <summary>The attribution service's key for this game.</summary>
    public string AttributionKey { get; init; } = "ZQLOCAL0000000000000000000000000";

    /// <summary>The board the level scores are reported to.</summary>
    public string LeaderboardId { get; init; } = "CgkIzelquinLevel01";

    /// <summary>The same board on the other phone platform.</summary>
    public string OtherLeaderboardId { get; init; } = "com.brivantor.zelquin.level";

    /// <summary>
    /// The store's page for a package id, as the desktop opens it. On a phone the store app takes a link of its own
    /// scheme naming the package ("details?id=" and the id); a desktop has no app for that scheme and the browser
    /// only opens http and https, so the same page is asked for on the store's web site.
    /// </summary>
    public static string StorePageFor(string packageId) => StoreWebPage + Uri.EscapeDataString(packageId);

    private const string StoreWebPage = "https://store.brivantor.example/store/apps/details?id=";
}
