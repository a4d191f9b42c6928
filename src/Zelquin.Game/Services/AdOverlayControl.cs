namespace Zelquin.Game.Services;

using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

/// <summary>
/// Puts the local ad network's ads on screen, on the canvas kept across scenes: the banner strip at the bottom, and
/// over everything the full-screen interstitial (its close button shows when its countdown is over) or the rewarded
/// video (a close button from the start and a ring counting down to the reward). It reads the network every frame,
/// also while the game's time stands still, and its close buttons close the ad as the player's.
/// </summary>
public sealed class AdOverlayControl : Component
{
    private static readonly string[] Seconds = MakeSeconds();

    /// <summary>The sample ads the local network shows, picked by the number of the ad.</summary>
    public static readonly AdCreative[] Creatives =
    [
        new("HARBOR TILES", "Match the boats,\nfill the harbour!", Color.FromHex("#1F9EB8"), Sprite.Star),
        new("SKY STACK", "How high can\nyou build?", Color.FromHex("#FF8A3D"), Sprite.Trophy),
        new("PEBBLE PALS", "Collect forty-two\npebbles with eyes", Color.FromHex("#8E6CFF"), Sprite.Gift),
    ];

    public IDrawnAdNetwork? Network;

    public SceneObject? Banner;
    public Image? BannerBack;

    public SceneObject? InterstitialOverlay;
    public Image? InterstitialBack;
    public Image? InterstitialArt;
    public Text? InterstitialTitle;
    public Text? InterstitialBody;
    public SceneObject? InterstitialCountdown;
    public Text? InterstitialCountdownText;
    public Button? InterstitialCloseButton;

    public SceneObject? RewardedOverlay;
    public Text? RewardedTitle;
    public Image? RewardedRing;
    public Text? RewardedCountdownText;
    public Text? RewardedStatus;
    public Button? RewardedCloseButton;

    private int shownNumber;

    /// <summary>The overlay of the current world, or null.</summary>
    public static AdOverlayControl? Instance => World.Current?.Registry.Find<AdOverlayControl>();

    protected override void OnCreate() => World.Registry.Set(this);

    protected override void OnDestroyed() => World.Registry.Clear(this);

    protected override void OnFrame()
    {
        if (Network is not { } network)
        {
            return;
        }

        SetActive(Banner, network.IsBannerOnScreen);
        if (BannerBack is not null && BannerBack.Color != network.BannerBackgroundColor)
        {
            BannerBack.Color = network.BannerBackgroundColor;
        }

        var format = network.ShowingFormat;
        SetActive(InterstitialOverlay, format == AdFormat.Interstitial);
        SetActive(RewardedOverlay, format == AdFormat.Rewarded);
        if (format is null)
        {
            shownNumber = 0;
            return;
        }

        if (network.ShowingNumber != shownNumber)
        {
            shownNumber = network.ShowingNumber;
            ShowCreative(Creatives[(shownNumber - 1) % Creatives.Length]);
        }

        var left = SecondsText(network.ShowingSecondsLeft);
        if (format == AdFormat.Interstitial)
        {
            var canClose = network.ShowingCanClose;
            SetActive(InterstitialCountdown, !canClose);
            SetActive(InterstitialCloseButton?.SceneObject, canClose);
            if (InterstitialCountdownText is not null)
            {
                InterstitialCountdownText.Value = left;
            }

            return;
        }

        var earned = network.ShowingRewardEarned;
        if (RewardedRing is not null)
        {
            RewardedRing.FillAmount = network.ShowingProgress;
        }

        if (RewardedCountdownText is not null)
        {
            RewardedCountdownText.Value = earned ? "" : left;
        }

        if (RewardedStatus is not null)
        {
            RewardedStatus.Value = earned ? "Reward earned!\nClose the video to collect it." : "Watch to the end to earn your reward.\nClosing early gives nothing.";
        }

        SetActive(RewardedCountdownText?.SceneObject, !earned);
    }

    /// <summary>The close button of either overlay: the player closes the ad.</summary>
    public void OnCloseButtonPressed() => Network?.CloseAd();

    /// <summary>The close button of the full-screen ad now on screen that the player can press, or null.</summary>
    public Button? CloseButtonShown()
    {
        if (Network is not { } network || !network.ShowingCanClose)
        {
            return null;
        }

        return network.ShowingFormat == AdFormat.Interstitial ? InterstitialCloseButton : RewardedCloseButton;
    }

    private void ShowCreative(AdCreative creative)
    {
        if (InterstitialBack is not null)
        {
            InterstitialBack.Color = creative.Color;
        }

        if (InterstitialArt is not null)
        {
            InterstitialArt.Sprite = creative.Art;
        }

        if (InterstitialTitle is not null)
        {
            InterstitialTitle.Value = creative.Title;
        }

        if (InterstitialBody is not null)
        {
            InterstitialBody.Value = creative.Line;
        }

        if (RewardedTitle is not null)
        {
            RewardedTitle.Value = creative.Title;
        }
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is not null && obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    private static string SecondsText(float seconds)
    {
        var whole = (int)MathF.Ceiling(seconds);
        return whole >= 0 && whole < Seconds.Length ? Seconds[whole] : whole.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeSeconds()
    {
        var texts = new string[61];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}

/// <summary>One sample ad: its product, its line, its colour and its picture.</summary>
public sealed record AdCreative(string Title, string Line, Color Color, Sprite Art);
