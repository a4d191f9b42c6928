namespace Zelquin.Game.Rewards;

using System.Globalization;
using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Services;

/// <summary>
/// The panel over the level when a run ends. After a completed level it shows "LEVEL COMPLETED!", the level's coins
/// and the claims (x1, and on some levels x3 or x5 for a rewarded video); claiming flies the coins to the top bar
/// and moves on to the next level. After a failed run it shows how far the player got and, when the run got far
/// enough and a rewarded video is ready, the continue offer: a ring that fills over five seconds, a continue button
/// that plays the video for a second chance, and a decline button that shows after 0.75 s; otherwise, or once the
/// offer is declined, the restart prompt. It also decides when an interstitial is asked for.
/// </summary>
public sealed class GameOverPanelControl : SceneController<GameOverPanelControl>
{
    public Text? TopTitle;
    public Text? TapText;

    /// <summary>The box showing the level's coins (a <see cref="CashDisplay"/> marked not-top); the coin flight starts here.</summary>
    public SceneObject? coinPanel;

    public ObjectTemplate? CoinPrefab;

    /// <summary>The top bar's coin icon, where the flying coins land.</summary>
    public SceneObject? TopPanelCoin;

    /// <summary>The top bar's balance label with its <see cref="CashDisplay"/>.</summary>
    public SceneObject? TopCoinDisplay;

    public RectTransform? TopPanel;
    public Button? RestartButton;
    public SceneObject? ContinuePanel;
    public Image? ContinueFillCircle;
    public Button? NoThanksButton;
    public SceneObject? ContinueChar;

    /// <summary>The whole seconds left of the countdown, in the middle of the ring.</summary>
    public Text? ContinueSeconds;

    /// <summary>The shade over the scene behind the continue offer.</summary>
    public Image? ContinueDim;

    /// <summary>
    /// Seconds the restart prompt that follows a continue offer ignores taps: it comes up where the offer was, and a
    /// tap aimed at the offer as it goes must not restart the level.
    /// </summary>
    public float RestartGuard = 0.5f;
    public bool activateContinueTImer;
    public bool NoThanksShown;
    public bool continueShown;
    public float MaxContinueTimer = 5f;

    private const float OfferDimAlpha = 0.55f;

    /// <summary>Seconds the countdown has run; never reset within a scene.</summary>
    public float ContinueTimer;
    public ObjectTemplate? CoinPopUpPanel;

    /// <summary>The panel was opened for a completed level.</summary>
    public bool GameOverCondition;

    public Button? ClaimButton;
    public Button? Claim3XButton;
    public Button? Claim5XButton;

    /// <summary>A claim of any kind has been started in this scene.</summary>
    public bool rewardClaimed;

    private bool open;
    private bool guardRestart;
    private int secondsShown = -1;

    private static readonly string[] SecondsLabels = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    protected override void OnPublished()
    {
        if ((float)World.Screen.Height / World.Screen.Width >= 1.9f)
        {
            if (TopPanel is not null)
            {
                TopPanel.AnchoredPosition = new Vector2(0, -120);
            }

            if (TopTitle?.GetComponent<RectTransform>() is { } title)
            {
                title.AnchoredPosition -= new Vector2(0, 150);
            }
        }
    }

    protected override void OnDisabled() => ClosePanel();

    /// <summary>The continue offer's countdown: the ring fills, the marker turns with it, the decline button shows after 0.75 s.</summary>
    protected override void OnFrame()
    {
        if (!activateContinueTImer)
        {
            return;
        }

        ContinueTimer += World.Time.DeltaTime;
        if (ContinueFillCircle is not null)
        {
            ContinueFillCircle.FillAmount = ContinueTimer / MaxContinueTimer;
        }

        if (ContinueChar is not null)
        {
            var fill = ContinueFillCircle?.FillAmount ?? Math.Clamp(ContinueTimer / MaxContinueTimer, 0f, 1f);
            ContinueChar.Transform.Rotation = Rotations.FromEuler(new Vector3(0, 0, fill * -360f));
        }

        ShowSecondsLeft();

        if (ContinueTimer >= MaxContinueTimer)
        {
            activateContinueTImer = false;
            OnNoThanksButtonPressed();
        }

        if (ContinueTimer >= 0.75f && !NoThanksShown && NoThanksButton is not null)
        {
            NoThanksShown = true;
            Tween.Scale(NoThanksButton.Transform, 1f, 0.25f).SetEase(Ease.OutBack);
            NoThanksButton.SceneObject.SetActive(true);
        }
    }

    /// <summary>The distance a failed run must have reached for the continue offer: 40 up to level 5, then the ad controller's.</summary>
    public static float ContinueThreshold(int currentLevel, int continueDistance) => currentLevel <= 5 ? 40f : continueDistance;

    /// <summary>The coins of the level just completed ("CurrentLevel" has already moved on to the next).</summary>
    public int coinInthisLevel() => CoinsForLevel(World.Store.GetInt(Keys.CurrentLevel) - 1);

    /// <summary>The reward of completing level <paramref name="n"/>.</summary>
    public static int CoinsForLevel(int n) => n switch
    {
        < 1 => 125,
        <= 5 => 50,
        <= 30 => 75,
        <= 60 => 100,
        _ => 125,
    };

    /// <summary>The headline of a failed run: the whole percentage of the road reached.</summary>
    public static string CompletedTitle(float fill) => ((int)(fill * 100f)).ToString(CultureInfo.InvariantCulture) + "% COMPLETED";

    /// <summary>The claim offered for a rewarded video after completing the level before <paramref name="currentLevel"/>: 5, 3 or 0 for none.</summary>
    public static int OfferFor(int currentLevel, bool rewardedReady)
    {
        if (!rewardedReady)
        {
            return 0;
        }

        var n = currentLevel - 1;
        return n % 12 == 0 ? 5 : n % 4 == 0 ? 3 : 0;
    }

    /// <summary>Hides everything of the panel (at level start, on a second chance, and when the panel goes away).</summary>
    public void ClosePanel()
    {
        if (TopTitle is not null)
        {
            Tween.Fade(TopTitle, 0f, 0f);
        }

        if (TapText is not null)
        {
            Tween.Fade(TapText, 0f, 0f);
        }

        SetScale(coinPanel, 0f);
        SetScale(ContinuePanel, 0f);
        ContinueDim?.SceneObject.SetActive(false);
        SetScale(NoThanksButton?.SceneObject, 0f);
        NoThanksButton?.SceneObject.SetActive(false);
        RestartButton?.SceneObject.SetActive(false);
        if (open)
        {
            open = false;
            World.Trace.Record("panel", "name", SceneObject.Name, "open", false);
        }
    }

    /// <summary>Opens the panel when a run has ended: the completed form with the claims, or the failed form.</summary>
    public void OpenPanel(bool levelOver)
    {
        GameOverCondition = levelOver;
        SceneObject.SetActive(true);
        var fill = CanvasControl.Instance?.fillbar?.FillAmount ?? 0f;
        if (ContinueFillCircle is not null)
        {
            ContinueFillCircle.FillAmount = 0f;
        }

        if (levelOver)
        {
            ShowTitle("LEVEL COMPLETED!");
            var offer = OfferFor(World.Store.GetInt(Keys.CurrentLevel), AdController.Instance.isRewardedAvailable()) switch
            {
                5 => Claim5XButton,
                3 => Claim3XButton,
                _ => null,
            };

            if (offer is not null)
            {
                var animator = offer.GetComponent<PoseAnimator>();
                Tween.Scale(offer.Transform, 1f, 0.25f).SetEase(Ease.OutBack).OnComplete(() =>
                {
                    if (animator is not null)
                    {
                        animator.Enabled = true;
                    }
                });
                offer.SceneObject.SetActive(true);
                if (ClaimButton is not null)
                {
                    Tween.Scale(ClaimButton.Transform, 1f, 0.25f).SetEase(Ease.OutBack).SetDelay(1.5f);
                }
            }
            else if (ClaimButton is not null)
            {
                Tween.Scale(ClaimButton.Transform, 1f, 0.25f).SetEase(Ease.OutBack);
            }

            if (ClaimButton?.GetComponent<RectTransform>() is { } claimPlace)
            {
                claimPlace.AnchoredPosition = offer is null ? LevelEndSceneBuilder.ClaimAlonePlace : LevelEndSceneBuilder.ClaimUnderOfferPlace;
            }

            ClaimButton?.SceneObject.SetActive(true);
            if (coinPanel is not null)
            {
                Tween.Scale(coinPanel.Transform, 1f, 0.25f).SetEase(Ease.OutBack);
                if (coinPanel.GetComponent<CashDisplay>() is { } box)
                {
                    box.previousAmount = coinInthisLevel();
                    StartRoutine(box.ScoreAnimation(0.3f));
                }
            }
        }
        else
        {
            ShowTitle(CompletedTitle(fill));
            var ads = AdController.Instance;
            var distance = CanvasControl.Instance?.distanceTravelledAtDeath ?? 0f;
            var threshold = ContinueThreshold(World.Store.GetInt(Keys.CurrentLevel), ads.contiinue_distance);
            if (distance >= threshold && !continueShown && ads.isRewardedAvailable())
            {
                continueShown = true;
                RecordContinue("offer");
                ShowSecondsLeft();
                if (ContinueDim is not null)
                {
                    ContinueDim.SceneObject.SetActive(true);
                    Tween.Fade(ContinueDim, 0f, 0f);
                    Tween.Fade(ContinueDim, OfferDimAlpha, 0.25f);
                }

                if (ContinuePanel is not null)
                {
                    Tween.Scale(ContinuePanel.Transform, 1f, 0.25f).SetEase(Ease.OutBack).OnComplete(() => activateContinueTImer = true);
                }
                else
                {
                    activateContinueTImer = true;
                }
            }
            else
            {
                ActivateRestrartButton();
            }
        }

        if (TopTitle is not null)
        {
            Tween.Fade(TopTitle, 1f, 0.25f);
        }

        open = true;
        World.Trace.Record("panel", "name", SceneObject.Name, "open", true);
    }

    /// <summary>The continue button: while the countdown runs and a video is ready, stops the ring and plays the video for a second chance.</summary>
    public void OnContinueButtonPressed()
    {
        var ads = AdController.Instance;
        if (!activateContinueTImer || !ads.isRewardedAvailable())
        {
            return;
        }

        activateContinueTImer = false;
        ads.RewardType = "SecondChance";
        ads.ShowRewardedVideo();
    }

    /// <summary>
    /// Declines the continue offer (the button, the end of the countdown, or a video closed without its reward): the
    /// offer shrinks away, then the interstitial rule runs and the restart prompt shows. Every call does all of it
    /// again, even while the first shrink is still running.
    /// </summary>
    public void OnNoThanksButtonPressed()
    {
        activateContinueTImer = false;
        guardRestart = true;
        RecordContinue("declined");
        if (ContinuePanel is not null)
        {
            Tween.Scale(ContinuePanel.Transform, 0f, 0.25f).SetEase(Ease.InBack);
        }

        if (ContinueDim is not null)
        {
            Tween.Fade(ContinueDim, 0f, 0.25f);
        }

        if (NoThanksButton is null)
        {
            OfferGone();
            return;
        }

        Tween.Scale(NoThanksButton.Transform, 0f, 0.25f).SetEase(Ease.InBack).OnComplete(OfferGone);
    }

    /// <summary>Records a step of the continue offer ("offer", "taken", "declined") with the level and the distance of the death.</summary>
    public void RecordContinue(string action)
    {
        World.Trace.Record("continue", new KeyValuePair<string, object?>[]
        {
            new("action", action),
            new("level", World.Store.GetInt(Keys.CurrentLevel)),
            new("distance", CanvasControl.Instance?.distanceTravelledAtDeath ?? 0f),
        });
    }

    /// <summary>Shows the tap prompt ("TAP TO CONTINUE" after a completed level, else "TAP TO RESTART") and its tap area.</summary>
    public void ActivateRestrartButton()
    {
        if (TapText is not null)
        {
            TapText.Value = GameOverCondition ? "TAP TO CONTINUE" : "TAP TO RESTART";
            Tween.Fade(TapText, 1f, 0.25f);
        }

        if (RestartButton is not null)
        {
            RestartButton.Interactable = !guardRestart;
            RestartButton.SceneObject.SetActive(true);
            if (guardRestart)
            {
                CallLater(nameof(EnableRestartButton), RestartGuard);
            }
        }
    }

    /// <summary>The restart prompt after a continue offer starts taking taps.</summary>
    public void EnableRestartButton()
    {
        guardRestart = false;
        if (RestartButton is not null)
        {
            RestartButton.Interactable = true;
        }
    }

    /// <summary>The plain claim: the level's coins, the coin flight, then the next level. Only the first claim counts.</summary>
    public void OnClaimButtonPressed()
    {
        if (rewardClaimed)
        {
            return;
        }

        ClaimPlain();
    }

    /// <summary>A multiplier video ended without its reward: the plain claim after all.</summary>
    public void OnClaimNoThanksPressed() => ClaimPlain();

    /// <summary>The x3 or x5 claim: asks for a rewarded video; the ad controller pays and calls back.</summary>
    public void OnClaim3X_5XButtonPressed(int type)
    {
        var ads = AdController.Instance;
        if (!ads.isRewardedAvailable())
        {
            return;
        }

        rewardClaimed = true;
        ads.RewardType = type == 3 ? "GiveMoney3X" : "GiveMoney5X";
        ads.ShowRewardedVideo();
    }

    /// <summary>The multiplied reward has been paid by the ad controller: the box multiplies and the coins fly.</summary>
    public void RewardRecievedMultiplier(int type)
    {
        rewardClaimed = true;
        HideClaimButtons();
        if (coinPanel?.GetComponent<CashDisplay>() is { } box)
        {
            box.previousAmount = type * coinInthisLevel();
            StartRoutine(box.ScoreAnimation(0.35f));
        }

        FlyCoins();
    }

    /// <summary>Leaves for the next level (the end of the coin flight).</summary>
    public void GotoNextLevel() => CanvasControl.Instance?.ReloadGame();

    public void OnRestartButtonPressed()
    {
        showInterestitial();
        CanvasControl.Instance?.ReloadGame();
    }

    /// <summary>
    /// Counts an interstitial request and shows one when the pacing allows: before the first interstitial of the
    /// game, from the second request on or once 10 s of play have built up; after it, once the controller's delay
    /// has built up. With no interstitial ready the later rule decides, and so nothing shows.
    /// </summary>
    public void showInterestitial()
    {
        var sdk = SDKManager.Instance;
        sdk.GamesPlayedSession++;
        var n = sdk.GamesPlayedSession;
        var ads = AdController.Instance;
        var adTimer = TimerManager.Instance.AdTimer;
        var ready = ads.isInterstitialAvailable();
        var show = !ads.DifferentRuleApplied && ready
            ? n >= 2 || adTimer >= 10f
            : adTimer >= (float)ads.IntrestitialDelay && ready;
        World.Trace.Record("ad", new KeyValuePair<string, object?>[]
        {
            new("format", "interstitial"),
            new("action", "request"),
            new("games", n),
            new("adTimer", adTimer),
            new("ready", ready),
            new("shown", show),
        });
        if (show)
        {
            ads.ShowInterstitial();
        }
    }

    /// <summary>The coin burst from <paramref name="from"/> to <paramref name="to"/>, ticking <paramref name="coinDisplay"/>, then the next level.</summary>
    public void SpawnCoin(SceneObject from, SceneObject to, SceneObject coinDisplay)
    {
        if (CoinPrefab is not null)
        {
            CoinFlight.SpawnCoin(this, CoinPrefab, from, to, coinDisplay);
        }

        CallLater(nameof(GotoNextLevel), CoinFlight.BurstLength);
    }

    /// <summary>Waits, then cuts the scatter of coin <paramref name="number"/> (of every burst) short so that it flies.</summary>
    public IEnumerator<Wait> KillAnimOnDelay(int number, float secondsToWait) => CoinFlight.KillAnimOnDelay(World, number, secondsToWait);

    /// <summary>Pops the coin pop-up up at <paramref name="from"/> and fades it away.</summary>
    public void SpawnCoinPopUpPanel(SceneObject from)
    {
        if (CoinPopUpPanel is not null)
        {
            CoinFlight.SpawnCoinPopUpPanel(this, CoinPopUpPanel, from);
        }
    }

    /// <summary>The declined offer has shrunk away: the interstitial rule runs and the restart prompt shows.</summary>
    private void OfferGone()
    {
        ContinueDim?.SceneObject.SetActive(false);
        showInterestitial();
        ActivateRestrartButton();
    }

    /// <summary>The countdown's whole seconds left in the ring ("5" while the ring waits to start, "0" at its end).</summary>
    private void ShowSecondsLeft()
    {
        if (ContinueSeconds is null)
        {
            return;
        }

        var left = (int)MathF.Ceiling(Math.Max(0f, MaxContinueTimer - ContinueTimer) - 1e-4f);
        if (left == secondsShown)
        {
            return;
        }

        secondsShown = left;
        ContinueSeconds.Value = left >= 0 && left < SecondsLabels.Length ? SecondsLabels[left] : left.ToString(CultureInfo.InvariantCulture);
    }

    private void ClaimPlain()
    {
        rewardClaimed = true;
        HideClaimButtons();
        Coins.Give(World.Store, coinInthisLevel());
        FlyCoins();
        CallLater(nameof(showInterestitial), 0.6f);
    }

    private void FlyCoins()
    {
        if (coinPanel is not null && TopPanelCoin is not null && TopCoinDisplay is not null)
        {
            SpawnCoin(coinPanel, TopPanelCoin, TopCoinDisplay);
        }
    }

    private void HideClaimButtons()
    {
        foreach (var button in new[] { ClaimButton, Claim3XButton, Claim5XButton })
        {
            if (button is null)
            {
                continue;
            }

            if (button.GetComponent<PoseAnimator>() is { } animator)
            {
                animator.Enabled = false;
            }

            Tween.Scale(button.Transform, 0f, 0.25f).SetEase(Ease.InBack);
        }
    }

    private void ShowTitle(string title)
    {
        if (TopTitle is not null)
        {
            TopTitle.Value = title;
            Tween.Fade(TopTitle, 1f, 0.25f);
        }
    }

    private static void SetScale(SceneObject? obj, float scale)
    {
        if (obj is not null)
        {
            obj.Transform.LocalScale = new Vector3(scale);
        }
    }
}
