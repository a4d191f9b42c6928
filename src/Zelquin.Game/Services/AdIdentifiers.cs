namespace Zelquin.Game.Services;

/// <summary>
/// The identifiers the ad controller starts the ad network with: its SDK key and the three ad-unit ids. They are
/// settings of the installation (the host reads them and puts them in the world's registry before the first
/// scene), never part of the code.
/// </summary>
public sealed class AdIdentifiers
{
    public string? SdkKey { get; init; }

    public string? BannerAdUnitId { get; init; }

    public string? InterstitialAdUnitId { get; init; }

    public string? RewardedAdUnitId { get; init; }
}
