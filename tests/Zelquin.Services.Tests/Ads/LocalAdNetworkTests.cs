/*
 * Pins down the local ad network's behaviour frame by frame: when it starts, how long loads take,
 * and in which order ads are displayed, rewarded and hidden. Rig builds a world around the network
 * and logs each event with the frame it came on; Started brings the network up and clears that
 * log; Loaded also loads an interstitial and a rewarded ad. Calls made between ticks are answered
 * by events on a later tick, so the tests act, tick, and then read the log. Every tick is an
 * eighth of a second, which makes each duration a whole number of frames.
 */
namespace Zelquin.Services.Tests.Ads;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Services.Ads;

public sealed class LocalAdNetworkTests
{
    /// <summary>A key of the form the network accepts.</summary>
    public const string Key = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_abcdefghijklmnopqrstuv";

    /// <summary>
    /// The same id serves banner, interstitial and rewarded ads, so the tests tell formats apart by
    /// event and by method, not by id.
    /// </summary>
    private const string Unit = "0123456789abcdef";

    // An eighth of a second is exact in binary: the half-second start lands on the fifth frame.
    private const float Eighth = 0.125f;

    [Fact]
    public void Initialize_Online_ReportsItsConsentStateOnceHalfASecondAfterTheFirstFrame()
    {
        var (world, ads, log) = Rig(NetworkReachability.ViaCarrierData, ConsentApplicability.Applies);
        ads.SetSdkKey(Key);
        ads.Initialize();
        // The second call must change nothing: only one line may appear in the log.
        ads.Initialize();

        Ticks(world, 20);

        // The delay counts from the first frame, and half a second is four ticks of 0.125, so the
        // event lands on frame 1 + 4 = 5.
        Assert.Equal(["5 initialized Applies"], log);
        Assert.True(ads.IsInitialized);
    }

    [Fact]
    public void Initialize_Offline_WaitsUntilOnlineThenTakesItsDelay()
    {
        var (world, ads, log) = Rig(NetworkReachability.NotReachable);
        ads.SetSdkKey(Key);
        ads.Initialize();
        Ticks(world, 20);
        Assert.Empty(log);

        ((FixedNetworkStatus)world.Platform.Network).Reachability = NetworkReachability.ViaLocalAreaNetwork;
        // Frame 21 is the first one online, and the full delay runs from there: 21 + 4 = 25. Time
        // spent offline does not count toward it.
        Ticks(world, 20);

        Assert.Equal(["25 initialized Unknown"], log);
    }

    /// <summary>
    /// Null means SetSdkKey is not called at all. The third key is one character short, 85 instead
    /// of 86, and the last has the right length but ends in a character outside letters, digits,
    /// '-' and '_'.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_abcdefghijklmnopqrstu")]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_abcdefghijklmnopqrstu!")]
    public void Initialize_KeyNotOfTheForm_NeverStarts(string? key)
    {
        var (world, ads, log) = Rig();
        if (key is not null)
        {
            ads.SetSdkKey(key);
        }

        ads.Initialize();
        Ticks(world, 20);

        Assert.Empty(log);
        Assert.False(ads.IsInitialized);
        // No event is raised for a bad key, so this property is how a caller learns of the
        // failure.
        Assert.NotNull(ads.InitializationError);
    }

    [Fact]
    public void Loads_TakeTheirTimeAndAnswerOnALaterFrame_AndBeforeTheStartTheyFail()
    {
        var (world, ads, log) = Rig();
        ads.LoadInterstitial(Unit);
        // Even an immediate failure is not raised inside the call; it waits for the next tick.
        Assert.Empty(log);
        Ticks(world, 1);
        Assert.Equal(["1 interstitial failed -1"], log);

        Started(world, ads, log);
        ads.LoadInterstitial(Unit);
        ads.LoadRewardedAd(Unit);
        // A repeated request while the first is still loading adds no second event, as the log
        // below shows.
        ads.LoadInterstitial(Unit);
        Ticks(world, 7);
        Assert.False(ads.IsInterstitialReady(Unit));
        Ticks(world, 1);

        // One tick went before Started and five inside it, so the loads begin after frame 6. A
        // load takes one second, eight ticks, and so ends on frame 14 and not on 13.
        Assert.Equal(["14 interstitial loaded", "14 rewarded loaded"], log);
        Assert.True(ads.IsInterstitialReady(Unit));
        Assert.True(ads.IsRewardedAdReady(Unit));
        Assert.False(ads.IsRewardedAdReady("fedcba9876543210"));
    }

    [Fact]
    public void Loads_NoFill_FailWithTheNoFillCode()
    {
        var (world, ads, log) = Rig();
        ads.Mode = AdFillMode.NoFill;
        Started(world, ads, log);
        // Creating a banner starts its load, so it needs no separate load call and fails along
        // with the others.
        ads.CreateBanner(Unit, BannerPosition.BottomCenter);
        ads.LoadInterstitial(Unit);
        ads.LoadRewardedAd(Unit);
        Ticks(world, 8);

        // Start on frame 5 plus eight ticks of loading gives 13, and the failures come in the
        // order of the requests.
        Assert.Equal(["13 banner failed 204", "13 interstitial failed 204", "13 rewarded failed 204"], log);
        Assert.False(ads.IsInterstitialReady(Unit));
    }

    [Fact]
    public void Loads_PartialFill_FollowTheNetworksSeed()
    {
        List<bool> Fills(int seed)
        {
            var (world, ads, log) = Rig(seed: seed);
            ads.Fill = 0.5f;
            // With no load time the answer comes on the very next tick, so one tick per request is
            // enough to read it.
            ads.LoadSeconds = 0f;
            Started(world, ads, log);
            var fills = new List<bool>();
            for (var i = 0; i < 40; i++)
            {
                ads.LoadRewardedAd(Unit);
                Ticks(world, 1);
                fills.Add(ads.IsRewardedAdReady(Unit));
                // A filled ad stays ready until it is shown. Using it up here makes each entry the
                // result of its own request, not of an earlier one.
                if (ads.IsRewardedAdReady(Unit))
                {
                    ads.ShowRewardedAd(Unit);
                    Ticks(world, 1);
                    ads.CloseAd();
                    Ticks(world, 1);
                }
            }

            return fills;
        }

        var first = Fills(7);
        Assert.Equal(first, Fills(7));
        // Both outcomes must occur, or two equal lists could simply mean that the fill rate was
        // ignored.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void Interstitial_ClosesOnlyOnceItsCountdownIsOver_AndIsUsedUp()
    {
        var (world, ads, log) = Loaded();
        ads.ShowInterstitial(Unit);
        // The ad takes the screen at once, but its displayed event follows on the next tick.
        Assert.Equal(AdFormat.Interstitial, ads.ShowingFormat);
        Assert.DoesNotContain(log, l => l.Contains("displayed"));
        Ticks(world, 1);
        Assert.Equal("interstitial displayed", Last(log));
        Assert.False(ads.IsInterstitialReady(Unit));
        Assert.Equal(3, (int)MathF.Ceiling(ads.ShowingSecondsLeft));

        // The countdown is three seconds, or 24 ticks: 1 + 22 = 23 are not enough, and the one
        // after this completes it. After the first tick 2.875 seconds were left, which rounds up
        // to 3.
        Ticks(world, 22);
        Assert.False(ads.ShowingCanClose);
        // A refused close returns false and leaves the ad on screen, so it can be tried again.
        Assert.False(ads.CloseAd());
        Ticks(world, 1);
        Assert.True(ads.ShowingCanClose);
        Assert.True(ads.CloseAd());
        Assert.Null(ads.ShowingFormat);
        Ticks(world, 1);

        Assert.Equal("interstitial hidden", Last(log));
    }

    [Fact]
    public void Rewarded_WatchedToTheEnd_ReportsTheRewardJustBeforeItIsHidden()
    {
        var (world, ads, log) = Loaded();
        ads.ShowRewardedAd(Unit);
        Ticks(world, 1);
        // Unlike an interstitial, a rewarded ad can be closed from the start; what leaving early
        // costs is the reward.
        Assert.True(ads.ShowingCanClose);
        // The reward takes five seconds, 40 ticks: 1 + 38 = 39 is one short.
        Ticks(world, 38);
        Assert.False(ads.ShowingRewardEarned);
        Ticks(world, 1);
        Assert.True(ads.ShowingRewardEarned);
        var before = log.Count;

        ads.CloseAd();
        Ticks(world, 1);

        Assert.Equal(["rewarded reward", "rewarded hidden"], log.Skip(before).Select(Strip));
        // Compares the frame numbers in front of the two lines: reward and hiding come on the same
        // frame, reward first.
        Assert.Equal(log[before][..log[before].IndexOf(' ')], log[before + 1][..log[before + 1].IndexOf(' ')]);
    }

    [Fact]
    public void Rewarded_ClosedEarly_IsHiddenWithoutAReward()
    {
        var (world, ads, log) = Loaded();
        ads.ShowRewardedAd(Unit);
        // Twenty ticks are 2.5 of the five seconds. The ten ticks after closing leave time for a
        // late reward to show up, and none may.
        Ticks(world, 20);
        var before = log.Count;
        Assert.True(ads.CloseAd());
        Ticks(world, 10);

        Assert.Equal(["rewarded hidden"], log.Skip(before).Select(Strip));
    }

    /// <summary>
    /// The delay in ticks is the setting divided by 0.125: 0.25 gives 2 and 0.5 gives 4. A setting
    /// of 3 would be 24, but is cut to half a second and gives 4 as well.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 4)]
    [InlineData(3f, 4)]
    public void Rewarded_LateRewardSetting_ReportsTheRewardThatLongAfterTheHidingAtMostHalfASecond(float late, int framesLater)
    {
        var (world, ads, log) = Loaded();
        ads.RewardAfterDismissSeconds = late;
        ads.ShowRewardedAd(Unit);
        // One tick past the 40 that earn the reward, so the close below has a reward to report.
        Ticks(world, 41);
        ads.CloseAd();
        Ticks(world, 10);

        var hidden = log.Single(l => l.EndsWith("rewarded hidden", StringComparison.Ordinal));
        var reward = log.Single(l => l.EndsWith("rewarded reward", StringComparison.Ordinal));
        Assert.True(log.IndexOf(hidden) < log.IndexOf(reward));
        Assert.Equal(framesLater, FrameOf(reward) - FrameOf(hidden));
    }

    [Fact]
    public void FailDisplay_LoadsButNeverShows_ReportingTheFailureOnTheNextFrame()
    {
        // In this mode loads still succeed, and it is the showing that fails. Each failed attempt
        // also uses up the loaded ad, so a caller has to load again.
        var (world, ads, log) = Loaded(AdFillMode.FailDisplay);
        ads.ShowRewardedAd(Unit);
        ads.ShowInterstitial(Unit);
        Assert.Null(ads.ShowingFormat);
        Ticks(world, 1);

        Assert.Equal(["rewarded displayFailed -4205", "interstitial displayFailed -4205"], log.TakeLast(2).Select(Strip));
        Assert.False(ads.IsRewardedAdReady(Unit));
        Assert.False(ads.IsInterstitialReady(Unit));
    }

    [Fact]
    public void Show_NotReadyOrAnotherAdOnScreen_FailsToDisplay()
    {
        var (world, ads, log) = Loaded();
        ads.ShowInterstitial(Unit);
        ads.ShowRewardedAd(Unit);
        ads.ShowInterstitial(Unit);
        Ticks(world, 1);

        // The rewarded ad was loaded, yet fails because the interstitial holds the screen. The
        // second interstitial call fails with the same code, and all three events arrive in one
        // tick in call order.
        Assert.Equal(
            ["interstitial displayed", "rewarded displayFailed -23", "interstitial displayFailed -23"],
            log.TakeLast(3).Select(Strip));
    }

    [Fact]
    public void Banner_ShowsOnceLoadedAndAskedFor_UntilHidden()
    {
        var (world, ads, log) = Rig();
        Started(world, ads, log);
        ads.CreateBanner(Unit, BannerPosition.BottomCenter);
        ads.SetBannerBackgroundColor(Unit, Color.Black);
        // Asked for before the load is done: the request is remembered, and the banner appears on
        // the eighth tick without another call.
        ads.ShowBanner(Unit);
        Assert.False(ads.IsBannerOnScreen);
        Ticks(world, 8);
        Assert.True(ads.IsBannerOnScreen);
        Assert.Equal(Color.Black, ads.BannerBackgroundColor);

        // Hiding takes effect at once, with no tick in between.
        ads.HideBanner(Unit);
        Assert.False(ads.IsBannerOnScreen);
    }

    private static (World World, LocalAdNetwork Ads, List<string> Log) Loaded(AdFillMode mode = AdFillMode.Fill)
    {
        var (world, ads, log) = Rig();
        // Set before the loads are requested, because the mode also decides whether they fill.
        ads.Mode = mode;
        Started(world, ads, log);
        ads.LoadInterstitial(Unit);
        ads.LoadRewardedAd(Unit);
        Ticks(world, 8);
        // The log still holds the two loaded lines, so callers look at its end or skip what was
        // there before they acted.
        return (world, ads, log);
    }

    private static (World World, LocalAdNetwork Ads, List<string> Log) Rig(
        NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork,
        ConsentApplicability consent = ConsentApplicability.Unknown,
        int seed = 1)
    {
        var network = new FixedNetworkStatus(reachability);
        var ads = new LocalAdNetwork(network, consent, seed);
        var world = new World([new SceneDefinition("s0", _ => { })], new Platform(new MemoryStore(), network, ads));
        var log = new List<string>();
        // Read when an event fires, not when the handler is attached, so each line starts with the
        // frame the event came on. Strip and FrameOf rely on this form: the number, one space,
        // then the text.
        string At() => world.Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ads.Initialized += c => log.Add($"{At()} initialized {c.ConsentApplies}");
        ads.BannerLoaded += _ => log.Add($"{At()} banner loaded");
        ads.BannerLoadFailed += (_, code) => log.Add($"{At()} banner failed {code}");
        ads.InterstitialLoaded += _ => log.Add($"{At()} interstitial loaded");
        ads.InterstitialLoadFailed += (_, code) => log.Add($"{At()} interstitial failed {code}");
        ads.InterstitialDisplayed += _ => log.Add($"{At()} interstitial displayed");
        ads.InterstitialDisplayFailed += (_, code) => log.Add($"{At()} interstitial displayFailed {code}");
        ads.InterstitialHidden += _ => log.Add($"{At()} interstitial hidden");
        ads.RewardedLoaded += _ => log.Add($"{At()} rewarded loaded");
        ads.RewardedLoadFailed += (_, code) => log.Add($"{At()} rewarded failed {code}");
        ads.RewardedDisplayed += _ => log.Add($"{At()} rewarded displayed");
        ads.RewardedDisplayFailed += (_, code) => log.Add($"{At()} rewarded displayFailed {code}");
        ads.RewardedHidden += _ => log.Add($"{At()} rewarded hidden");
        ads.RewardedReceivedReward += (_, _) => log.Add($"{At()} rewarded reward");
        return (world, ads, log);
    }

    private static void Started(World world, LocalAdNetwork ads, List<string> log)
    {
        ads.SetSdkKey(Key);
        ads.Initialize();
        // Exactly the five ticks that the default half-second delay needs when online. A rig that
        // is offline or has a longer delay would fail the check below.
        Ticks(world, 5);
        Assert.True(ads.IsInitialized);
        log.Clear();
    }

    private static void Ticks(World world, int count)
    {
        for (var i = 0; i < count; i++)
        {
            world.Tick(Eighth);
        }
    }

    /// <summary>
    /// Drops the frame number, so "14 rewarded loaded" becomes "rewarded loaded", for tests where
    /// only the order matters.
    /// </summary>
    private static string Strip(string line) => line[(line.IndexOf(' ') + 1)..];

    private static string Last(List<string> log) => Strip(log[^1]);

    /// <summary>
    /// The other half of the line: "14 rewarded loaded" gives 14. A line without a space would
    /// throw here.
    /// </summary>
    private static int FrameOf(string line) => int.Parse(line[..line.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
}
