/*
 * Checks the garage panel as a whole: paging by swipe and arrow key, opening and closing, the
 * action buttons, the layout on tall screens and the coin reward. Tests that need the full game
 * open the garage through GameHarness.GarageLevel and act through touches and keys. The
 * page-choice rules are also tested alone, by calling GetCurrentSubPanelNumber on a bare garage
 * from HandMadeGarage with any number of pages. SelectedSubPanelNumber holds the chosen page,
 * while the scroll position runs from 0 at the first page to 1 at the last and follows after some
 * time.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Game.Rewards;

public sealed class GaragePanelTests
{
    // The pages are 1080 reference units wide: 540 pixels on the 540 × 960 screen.
    private const float Page = 540f;

    [Theory]
    [InlineData(0, -300f, 1)] // a quick swipe to the left: the next page
    [InlineData(0, 300f, 0)] // back from the first page: stays on it
    [InlineData(1, -300f, 1)] // on from the last page: stays on it
    [InlineData(1, 300f, 0)]
    [InlineData(0, -40f, 1)] // a short distance still moves a whole page
    [InlineData(1, 2 * Page, 0)] // dragged right past the end, one page all the same
    public void QuickSwipe_MovesOnePageItsWay_KeptWithinTheFirstAndLast(int from, float dx, int expected)
    {
        // Character 10 is on the second page, so selecting it makes the garage open there for the
        // rows that start from page 1.
        var g = GameHarness.GarageLevel(selected: from == 1 ? 10 : 0, unlocked: [10]);
        var garage = g.Open();
        Assert.Equal(from, garage.SelectedSubPanelNumber);

        // Eight frames, about 0.13 seconds, count as a quick swipe, where only the direction
        // matters. The 30 frames used for a slow swipe make the distance decide.
        g.Swipe(dx, frames: 8);

        Assert.Equal(expected, garage.SelectedSubPanelNumber);
        Assert.False(garage.dragging);
        g.Seconds(1f);
        // With two pages the scroll position at rest equals the page number, 0 or 1.
        Assert.Equal(expected, garage.SR!.NormalizedPosition, 2);
        Assert.Equal(expected, (int)g.GarageEvents("page")[^1]["page"]!);
    }

    /// <summary>
    /// The finger moves only up or down, so there is no sideways direction to go by. Starting on
    /// the second page makes the move back visible.
    /// </summary>
    [Fact]
    public void QuickSwipe_WithNoSidewaysMovement_CountsAsAMoveBack()
    {
        var g = GameHarness.GarageLevel(selected: 10, unlocked: [10]);
        var garage = g.Open();

        g.Swipe(0f, frames: 8, dy: -200f);

        Assert.Equal(0, garage.SelectedSubPanelNumber);
    }

    /// <summary>
    /// The distances are fractions of a page. 0.3 is nearer the start and 0.6 nearer the next page,
    /// and 1.2 goes past the last page but still ends on it.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 0)] // let go 30% of the way: back to where it was
    [InlineData(-0.6f, 1)]
    [InlineData(-1.2f, 1)]
    public void SlowSwipe_SettlesOnTheNearestPage(float pages, int expected)
    {
        var g = GameHarness.GarageLevel();
        var garage = g.Open();

        g.Swipe(pages * Page, frames: 30);

        Assert.Equal(expected, garage.SelectedSubPanelNumber);
    }

    /// <summary>
    /// Pages rest at i / (pages - 1), so three pages rest at 0, 0.5 and 1 and the borders between
    /// them are 0.25 and 0.75. With four pages, 0.5 lies midway between pages 1 and 2 and goes to
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(2, 0.4999f, 0)]
    [InlineData(2, 0.5f, 1)] // exactly halfway: the later page
    [InlineData(3, 0.2499f, 0)]
    [InlineData(3, 0.25f, 1)]
    [InlineData(3, 0.7499f, 1)]
    [InlineData(3, 0.75f, 2)]
    [InlineData(3, 1f, 2)]
    [InlineData(4, 0.5f, 2)]
    public void LongSwipe_PageNearestToThePosition_TiesGoToTheLaterPage(int pages, float position, int expected)
    {
        var garage = HandMadeGarage(pages, out _);
        garage.SR!.NormalizedPosition = position;

        Assert.Equal(expected, garage.GetCurrentSubPanelNumber(false, 0));
    }

    [Theory]
    [InlineData(3, 1, 1, 2)]
    [InlineData(3, 1, -1, 0)]
    [InlineData(3, 2, 1, 2)]
    [InlineData(3, 0, -1, 0)]
    [InlineData(4, 1, 1, 2)]
    public void ShortSwipe_OnePageWhateverThePosition(int pages, int selected, int direction, int expected)
    {
        var garage = HandMadeGarage(pages, out _);
        garage.SelectedSubPanelNumber = selected;
        // The position is set to the mirror image of the selected page, to show that it plays no
        // part. With page 0 of 3 selected it is 1, where the nearest page would be 2, yet a move
        // back has to stay on 0.
        garage.SR!.NormalizedPosition = 1f - selected / (pages - 1f);

        Assert.Equal(expected, garage.GetCurrentSubPanelNumber(true, direction));
    }

    [Fact]
    public void ArrowKeys_MoveOnePage()
    {
        var g = GameHarness.GarageLevel();
        var garage = g.Open();

        g.World.Input.SetKeyHeld(Key.Right, true);
        g.Frames(1);
        // The key is let go and a frame passes, so that the left arrow is then pressed on its own.
        g.World.Input.SetKeyHeld(Key.Right, false);
        g.Frames(1);
        Assert.Equal(1, garage.SelectedSubPanelNumber);

        g.World.Input.SetKeyHeld(Key.Left, true);
        g.Frames(1);
        Assert.Equal(0, garage.SelectedSubPanelNumber);
    }

    /// <summary>
    /// The first page holds ids 0 to 8 and the second 9 to 17. An id on neither page, or a type
    /// other than NormalChar, falls back to the first page, even for id 12, which as a NormalChar
    /// would open the second.
    /// </summary>
    [Theory]
    [InlineData("NormalChar", 0, 0)]
    [InlineData("NormalChar", 8, 0)]
    [InlineData("NormalChar", 9, 1)]
    [InlineData("NormalChar", 17, 1)]
    [InlineData("NormalChar", 25, 0)] // outside both pages
    [InlineData("SpecialChar", 12, 0)]
    public void FirstOpening_JumpsToThePageOfTheSelectedCharacter(string type, int id, int page)
    {
        var g = GameHarness.GarageLevel(selected: id, charType: type, unlocked: [id]);
        var garage = g.Open(0.05f);

        Assert.Equal(page, garage.SelectedSubPanelNumber);
        // The position is compared without a tolerance, so the view must already stand on the page
        // and not be sliding towards it.
        Assert.Equal(page, garage.SR!.NormalizedPosition);
        Assert.True(garage.startComplete);
        Assert.Equal(page, (int)g.GarageEvents("open")[0]["page"]!);
    }

    [Fact]
    public void Opening_GrowsFrom1Point25To1Point1_AndALaterOpeningKeepsThePageLastSettledOn()
    {
        var g = GameHarness.GarageLevel();
        var garage = g.Open(0.05f);
        Assert.True(garage.Transform.LocalScale.X is < 1.25f and > 1.1f);
        g.Seconds(0.3f);
        Assert.Equal(1.1f, garage.Transform.LocalScale.X, 3);

        g.Swipe(-300, 8);
        g.Tap("BackButton");
        Assert.False(garage.SceneObject.ActiveSelf);
        // Closing puts the scale back to 1.25, so that the next opening has its full way to shrink
        // again.
        Assert.Equal(1.25f, garage.Transform.LocalScale.X);

        g.Open();
        // The selected character is still 0, on the first page, so page 1 can only come from the
        // earlier swipe. The events show no second page entry either, as the page is kept and not
        // moved to again.
        Assert.Equal(1, garage.SelectedSubPanelNumber);
        Assert.Equal(["open", "page", "close", "open"], g.Events.Where(e => e.Name == "garage").Select(e => (string)e["action"]!));
    }

    [Fact]
    public void SpaceInTheGarage_DoesNotStartTheRunBehindIt_ButDoesOnceItIsClosed()
    {
        var g = GameHarness.GarageLevel();
        var garage = g.Open();

        g.World.Input.SetKeyHeld(Key.Space, true);
        g.Frames(2);
        Assert.False(g.Canvas.TouchDetected);
        // The key is released before the garage closes, so the run is started by a new press and
        // not by one held over from inside the garage.
        g.World.Input.SetKeyHeld(Key.Space, false);
        g.Frames(1);
        Assert.False(g.Canvas.GameBegan);

        garage.OnBackButtonPressed();
        g.World.Input.SetKeyHeld(Key.Space, true);
        g.Frames(2);
        Assert.True(g.Canvas.TouchDetected);
    }

    [Fact]
    public void Dots_ShowThePageInView()
    {
        var g = GameHarness.GarageLevel();
        var garage = g.Open();
        g.Swipe(-300, 8);
        g.Frames(1);

        // The dots are read in child order, one per page, so with the second page in view only the
        // second has the on colour.
        var dots = garage.ScrollIndicators!.Transform.Children.Select(d => d.Owner.GetComponent<Image>()!.Color).ToList();
        Assert.Equal([garage.scrollOffColor, garage.scrollOnColor], dots);
    }

    [Fact]
    public void PageWithNothingLocked_ShrinksTheActionButtonsAway_AndAPageWithLockedOnesBringsThemBack()
    {
        // Ids 9 to 17 are the whole second page, so nothing there is left to unlock, while the
        // first page still has locked characters.
        var g = GameHarness.GarageLevel(coins: 2000, unlocked: [9, 10, 11, 12, 13, 14, 15, 16, 17]);
        var garage = g.Open(0.6f);
        var random = garage.RandomUnLockButton!.SceneObject;
        var video = garage.CashRewardedButton!.SceneObject;
        Assert.True(random.ActiveSelf && video.ActiveSelf);

        g.Swipe(-300, 8);
        // The buttons are switched off only once they have shrunk away, so the check waits. On the
        // way back they are active straight away and then need time to grow to full size.
        g.Seconds(0.3f);
        Assert.False(random.ActiveSelf);
        Assert.False(video.ActiveSelf);

        g.Swipe(300, 8);
        Assert.True(random.ActiveSelf && video.ActiveSelf);
        g.Seconds(0.6f);
        Assert.Equal(1f, random.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The layout switches on height divided by width. 2052 / 1080 is 1.9 and counts as tall, while
    /// 2048 / 1080, about 1.896, does not. The two smaller screens, at about 1.78 and 2.17, show
    /// that the pixel size itself is not what counts.
    /// </summary>
    [Theory]
    [InlineData(1080, 2052, true)]
    [InlineData(1080, 2048, false)]
    [InlineData(540, 960, false)]
    [InlineData(540, 1170, true)]
    public void TallScreen_MovesAndShrinksTheGarage(int width, int height, bool tall)
    {
        var g = GameHarness.GarageLevel(width: width, height: height);
        var garage = g.Open();
        var random = g.RandomButton;
        var video = g.VideoButton;
        var banner = garage.UnlockTypePanel!.GetComponent<RectTransform>()!;
        var preview = garage.CharDisplayPanel!.GetComponent<RectTransform>()!;

        Assert.Equal(tall ? new Vector2(0, -197) : Vector2.Zero, garage.TopPanelUI!.AnchoredPosition);
        Assert.Equal(tall ? 0.83f : 1f, garage.SR!.Transform.LocalScale.X);
        Assert.Equal(tall ? -70f : 0f, banner.AnchoredPosition.Y);
        Assert.Equal(tall ? 0.85f : 1f, banner.Transform.LocalScale.X);
        Assert.Equal(tall ? -50f : 0f, preview.AnchoredPosition.Y);
        Assert.Equal(tall ? 0.75f : 1f, random.InitialScale);
        Assert.Equal(tall ? 0.75f : 1f, video.InitialScale);
        // Both buttons move right on a tall screen, but by different amounts: the random button
        // goes from -228 to -203 and the video button from 228 to 168, which is towards the
        // middle.
        Assert.Equal(-228f + (tall ? 25f : 0f), random.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Assert.Equal(228f - (tall ? 60f : 0f), video.GetComponent<RectTransform>()!.AnchoredPosition.X);
    }

    [Fact]
    public void Give100COins_FliesTwelveCoinsFromTheCoinButtonToTheCounter_AndPopsUpTheReward()
    {
        var g = GameHarness.GarageLevel(coins: 250, rewardedReady: true);
        var garage = g.Open(0.6f);
        var counter = garage.TopCoinDisplay!.GetComponent<CashDisplay>()!;
        var home = g.Canvas.HomePanel!.CoinDisplay!;
        Assert.Equal("250", counter.cashText!.Value);

        // The ad controller has paid out before it calls the garage.
        g.Store.SetInt(Keys.Coin, 350);
        garage.Give100COins();

        var children = garage.Transform.Children.Select(c => c.Owner).ToList();
        Assert.Equal(CoinFlight.CoinCount, children.Count(o => o.Name == "CoinPrefab"));
        var popUp = Assert.Single(children, o => o.Name == "CoinPopUpPanel");
        var start = popUp.Transform.Position;
        // The home panel's counter shows the new total at once, while the garage's own counter is
        // checked only after the coins have had time to land.
        Assert.Equal("350", home.cashText!.Value);

        g.Seconds(0.3f);
        Assert.Equal(0.9f, popUp.Transform.LocalScale.X, 2);
        g.Seconds(0.6f);
        // The rise is still easing out at this moment, so anything from 98% of PopUpRise up to the
        // full distance is accepted, but not beyond it.
        Assert.InRange(popUp.Transform.Position.Y - start.Y, garage.PopUpRise * 0.98f, garage.PopUpRise);
        Assert.Equal(start.X, popUp.Transform.Position.X, 3);

        // Risen, it stays clear of the unlock banner above the button.
        var risen = popUp.GetComponent<RectTransform>()!.ScreenBounds;
        var banner = garage.UnlockTypePanel!.GetComponent<RectTransform>()!.ScreenBounds;
        // Screen Y grows downwards, so the pop-up is clear of the banner when its top edge has a
        // larger Y than the banner's lower edge.
        Assert.True(risen.Y > banner.Y + banner.Height, $"the pop-up's top at {risen.Y:0} px reaches the banner's foot at {banner.Y + banner.Height:0} px");

        g.Seconds(2f);
        Assert.Equal("350", counter.cashText!.Value);
        Assert.DoesNotContain(garage.Transform.Children, c => c.Owner.Name is "CoinPrefab" or "CoinPopUpPanel");
        Assert.Empty(g.LoadedScenesAfterStart());
    }

    /// <summary>A garage over <paramref name="pages"/> empty pages in a scroll view, for the page-choice rules alone.</summary>
    private static GarageControl HandMadeGarage(int pages, out World world)
    {
        // The scene callback fills this in while the scene is built, so it may be used only after
        // Boot.
        GarageControl? garage = null;
        var game = new GameHarness(scenes: [new SceneDefinition("garage", w =>
        {
            var canvas = Widgets.CreateCanvas(w, "Canvas");
            // The content is as wide as all pages together, 1080 units each, and the pages are
            // laid side by side at 0, 1080, 2160 and so on. The view is one page wide, so position
            // 1 shows the last page.
            var view = Widgets.CreateScrollView(canvas.Transform, "Pages", AnchorPreset.Center, new Vector2(1080, 800), 1080 * pages);
            var panel = Widgets.CreatePanel(canvas.Transform, "GaragePanel", AnchorPreset.Stretch, Vector2.Zero);
            garage = panel.SceneObject.AddComponent<GarageControl>();
            garage.SR = view;
            garage.SubPanels = Enumerable.Range(0, pages)
                .Select(p => Widgets.CreateImage(view.Content!.Transform, "Page" + p, Sprite.Rect, Color.Clear, AnchorPreset.Left, new Vector2(1080, 800), new Vector2(1080 * p, 0)))
                .ToArray();
        })]);
        game.Boot();
        game.Frames(1);
        world = game.World;
        return garage!;
    }
}
