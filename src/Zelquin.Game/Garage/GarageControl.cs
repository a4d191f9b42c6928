namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Rewards;

/// <summary>
/// The garage panel, where characters are browsed, unlocked and chosen. Its pages sit side by side in one
/// horizontal scroll view that always settles on one page; the dots under them show which. It lays itself out for
/// tall screens, opens on the page of the selected character, shows the two action buttons while the page has
/// characters to win, locks itself while a random unlock rolls, and flies the coins of the 100-coin video.
/// </summary>
public sealed class GarageControl : SceneController<GarageControl>
{
    public ScrollView? SR;
    public Image[] SubPanels = [];
    public bool dragging;
    public int SelectedSubPanelNumber;
    public int previousSubPanelNumber;
    public SceneObject? ScrollIndicators;
    public Color scrollOnColor = Color.White;
    public Color scrollOffColor = new(1f, 1f, 1f, 0.35f);
    public Image? UnlockTypePanel;
    public Text? UnlockTypeText;
    public Color NormalUnlockColor = Color.FromHex("#FF9F1C");
    public Button? RandomUnLockButton;
    public Button? CashRewardedButton;
    public bool startComplete;
    public bool disableScrolling;
    public bool FirstMoveDone;
    public Button? BackButton;
    public CharDisplayPanelControl? CharDisplayPanel;
    public RectTransform? TopPanelUI;
    public SceneObject? TopPanelCoin;
    public SceneObject? TopCoinDisplay;
    public ObjectTemplate? CoinPopUpPanel;
    public ObjectTemplate? CoinPrefab;

    /// <summary>How far the "+100" pop-up rises from the coin video's button, in UI world units: a little, so it stays clear of the unlock banner above.</summary>
    public float PopUpRise = 0.3f;

    /// <summary>The level's touch surface: while the garage is open, Space must not start the run behind it.</summary>
    public TouchSurface? LevelTouchSurface;

    private int PageCount => SubPanels.Length;

    protected override void OnPublished()
    {
        foreach (var page in SubPanels)
        {
            var sub = Page(page);
            if (sub is not null)
            {
                sub.Garage = this;
                sub.RepresentButtonForFirstTime();
            }
        }

        if ((float)World.Screen.Height / World.Screen.Width >= 1.9f)
        {
            LayOutForTallScreen();
        }
    }

    protected override void OnEnabled()
    {
        if (LevelTouchSurface is not null)
        {
            LevelTouchSurface.SpaceHolds = false;
        }

        Tween.Scale(Transform, 1.1f, 0.25f);
        if (!FirstMoveDone)
        {
            FirstMoveDone = true;
            GotoDirectCurrentSeletedPanel(GetSelectedCharPanelIndex());
        }

        World.Trace.Record("garage", "action", "open", "page", SelectedSubPanelNumber);
    }

    protected override void OnDisabled()
    {
        Transform.LocalScale = new Vector3(1.25f);
        if (LevelTouchSurface is not null)
        {
            LevelTouchSurface.SpaceHolds = true;
        }
    }

    protected override void OnFrame()
    {
        if (!dragging && startComplete)
        {
            LerpToButton();
        }
    }

    /// <summary>The page holding the selected character; only the first two pages are looked at, and page 0 is the fallback.</summary>
    public int GetSelectedCharPanelIndex()
    {
        var store = World.Store;
        if (store.GetString(Keys.CharType) != "NormalChar")
        {
            return 0;
        }

        var id = store.GetInt(Keys.CharId);
        for (var p = 0; p < Math.Min(2, PageCount); p++)
        {
            if (Page(SubPanels[p]) is { } sub && sub.IndexMin <= id && id < sub.IndexMax)
            {
                return p;
            }
        }

        return 0;
    }

    /// <summary>Puts the view on a page at once, without easing.</summary>
    public void GotoDirectCurrentSeletedPanel(int selectedPanelNo)
    {
        SelectedSubPanelNumber = selectedPanelNo;
        if (SR is not null)
        {
            SR.NormalizedPosition = PagePosition(selectedPanelNo);
        }

        startComplete = true;
        if (selectedPanelNo + 1 == PageCount)
        {
            represetAllTheButtons();
        }

        ButtonAtivity();
    }

    /// <summary>Repaints every button of every page from the saved keys, after a selection or an unlock.</summary>
    public void represetAllTheButtons()
    {
        foreach (var page in SubPanels)
        {
            Page(page)?.RepresentAllButtons();
        }
    }

    /// <summary>Colours the dots and shows or hides the action buttons and the banner for the page the view settles on.</summary>
    public void ButtonAtivity()
    {
        if (ScrollIndicators is not null)
        {
            var dots = ScrollIndicators.Transform.Children;
            for (var i = 0; i < dots.Count; i++)
            {
                if (dots[i].Owner.GetComponent<Image>() is { } dot)
                {
                    dot.Color = i == SelectedSubPanelNumber ? scrollOnColor : scrollOffColor;
                }
            }
        }

        var selected = PageAt(SelectedSubPanelNumber);
        if (selected is { Normal: true })
        {
            if (selected.LockedChar.Count > 0)
            {
                RandomUnLockButton?.SceneObject.SetActive(true);
                CashRewardedButton?.SceneObject.SetActive(true);
            }
            else
            {
                RandomUnLockButton?.GetComponent<RandomUnlockButtonControl>()?.DisableTheButton();
                CashRewardedButton?.GetComponent<RewardedVideoButtonControl>()?.DisableTheButton();
            }

            if (PageAt(previousSubPanelNumber) is { Normal: false })
            {
                ShowNormalBanner();
            }
        }

        previousSubPanelNumber = SelectedSubPanelNumber;
    }

    /// <summary>Starts a random unlock on the page in view, locking scrolling, the action buttons and the back button until it ends.</summary>
    public void unlockRandomColor()
    {
        var page = PageAt(SelectedSubPanelNumber);
        if (page is not { Normal: true })
        {
            return;
        }

        SetLocked(true);
        page.UnlockRandomChar();
    }

    /// <summary>The roll is over: scrolling, the action buttons and the back button work again.</summary>
    public void EndOfCharacterUlock() => SetLocked(false);

    /// <summary>Closes the garage, refreshing the home panel's garage badge first.</summary>
    public void OnBackButtonPressed()
    {
        CanvasControl.Instance?.HomePanel?.CharIndicatorCheck();
        World.Trace.Record("garage", "action", "close", "page", SelectedSubPanelNumber);
        SceneObject.SetActive(false);
    }

    /// <summary>Eases the view towards the settled page, a tenth of a second's worth a frame, and refreshes the buttons.</summary>
    public void LerpToButton()
    {
        if (SR is not null)
        {
            var target = PagePosition(SelectedSubPanelNumber);
            var k = MathF.Min(World.Time.DeltaTime * 10f, 1f);
            var current = SR.NormalizedPosition;
            SR.NormalizedPosition = current + (target - current) * k;
        }

        ButtonAtivity();
    }

    /// <summary>
    /// The page a swipe settles on: a short swipe moves one page in its <paramref name="direction"/>, kept within
    /// the first and last page; a long one the page nearest the view's position, a tie going to the later page.
    /// </summary>
    public int GetCurrentSubPanelNumber(bool smallSwipe, int direction)
    {
        var n = PageCount;
        if (n < 2)
        {
            return 0;
        }

        if (smallSwipe)
        {
            var t = SelectedSubPanelNumber + direction;
            if (t >= n - 1)
            {
                return n - 1;
            }

            return t <= 0 ? 0 : t;
        }

        var p = Math.Clamp(SR?.NormalizedPosition ?? 0f, 0f, 1f);
        var step = 1f / (n - 1);
        var half = step / 2f;
        for (var i = 0; i < n - 1; i++)
        {
            var low = i == 0 ? 0f : i * step - half;
            var high = i * step + half;
            if (p >= low && p < high)
            {
                return i;
            }
        }

        return n - 1;
    }

    /// <summary>Sets the page a swipe (or an arrow key) settles on, with the light pulse.</summary>
    internal void SettleOn(int page)
    {
        SelectedSubPanelNumber = page;
        World.Trace.Record("garage", "action", "page", "page", page);
        Haptics.Tap(World, HapticKind.Light);
    }

    /// <summary>The 100-coin video has paid out (the coins are already in the balance): fly them to the counter.</summary>
    public void Give100COins()
    {
        if (CashRewardedButton is not null && TopPanelCoin is not null && TopCoinDisplay is not null)
        {
            SpawnCoin(CashRewardedButton.SceneObject, TopPanelCoin, TopCoinDisplay);
            SpawnCoinPopUpPanel(CashRewardedButton.SceneObject);
        }

        CanvasControl.Instance?.HomePanel?.CoinDisplay?.DirectChange();
    }

    /// <summary>The coin burst from <paramref name="from"/> to <paramref name="to"/>, ticking <paramref name="coinDisplay"/>; nothing follows it.</summary>
    public void SpawnCoin(SceneObject from, SceneObject to, SceneObject coinDisplay)
    {
        if (CoinPrefab is not null)
        {
            CoinFlight.SpawnCoin(this, CoinPrefab, from, to, coinDisplay);
        }
    }

    /// <summary>Waits, then cuts the scatter of coin <paramref name="number"/> (of every burst) short so that it flies.</summary>
    public IEnumerator<Wait> KillAnimOnDelay(int number, float secondsToWait) => CoinFlight.KillAnimOnDelay(World, number, secondsToWait);

    /// <summary>Pops the reward pop-up up at <paramref name="from"/>, rising as it grows to 0.9, and fades it away.</summary>
    public void SpawnCoinPopUpPanel(SceneObject from)
    {
        if (CoinPopUpPanel is not null)
        {
            CoinFlight.SpawnCoinPopUpPanel(this, CoinPopUpPanel, from, 0.9f, PopUpRise);
        }
    }

    private float PagePosition(int page) => PageCount < 2 ? 0f : MathF.Min(page * (1f / (PageCount - 1)), 1f);

    private SubGarageControl? PageAt(int index) => index >= 0 && index < PageCount ? Page(SubPanels[index]) : null;

    private static SubGarageControl? Page(Image? page) => page?.GetComponent<SubGarageControl>();

    private void SetLocked(bool locked)
    {
        if (SR is not null)
        {
            SR.Horizontal = !locked;
        }

        disableScrolling = locked;
        if (RandomUnLockButton?.GetComponent<RandomUnlockButtonControl>() is { } random)
        {
            random.stopClickActivity = locked;
        }

        if (CashRewardedButton?.GetComponent<RewardedVideoButtonControl>() is { } video)
        {
            video.stopClickActivity = locked;
        }

        if (BackButton is not null)
        {
            BackButton.Interactable = !locked;
        }
    }

    private void LayOutForTallScreen()
    {
        if (TopPanelUI is not null)
        {
            TopPanelUI.AnchoredPosition = new Vector2(0, -197);
        }

        if (SR is not null)
        {
            SR.Transform.LocalScale = new Vector3(0.83f);
        }

        if (UnlockTypePanel?.GetComponent<RectTransform>() is { } banner)
        {
            banner.AnchoredPosition += new Vector2(0, -70);
            banner.Transform.LocalScale = new Vector3(0.85f);
        }

        if (CharDisplayPanel?.GetComponent<RectTransform>() is { } preview)
        {
            preview.AnchoredPosition += new Vector2(0, -50);
        }

        if (RandomUnLockButton?.GetComponent<RandomUnlockButtonControl>() is { } random)
        {
            random.InitialScale = 0.75f;
            Shift(random, new Vector2(25, 0));
        }

        if (CashRewardedButton?.GetComponent<RewardedVideoButtonControl>() is { } video)
        {
            video.InitialScale = 0.75f;
            Shift(video, new Vector2(-60, 0));
        }

        static void Shift(Component button, Vector2 by)
        {
            if (button.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition += by;
            }
        }
    }

    private void ShowNormalBanner()
    {
        if (UnlockTypePanel is { } panel)
        {
            Tween.Fade(panel, 0f, 0.125f).OnComplete(() => Tween.Fade(panel, 1f, 0.125f));

            // The hue changes under the fade, which keeps the alpha.
            var from = panel.Color;
            var to = NormalUnlockColor;
            Tween.Number(0f, 1f, 0.25f, t => panel.Color = Color.Lerp(from, to, t).WithAlpha(panel.Color.A));
        }

        if (UnlockTypeText is { } label)
        {
            Tween.Fade(label, 0f, 0.125f).OnComplete(() =>
            {
                label.Value = "UNLOCK FOR CASH";
                Tween.Fade(label, 1f, 0.125f);
            });
        }
    }
}
