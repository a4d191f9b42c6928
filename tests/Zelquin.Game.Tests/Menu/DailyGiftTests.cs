/*
 * Checks the daily gift against a local clock the test controls: 50 coins once per calendar day,
 * and a toast with the time left until midnight when pressed again. The day of the last gift is
 * kept in the store as one number, year, month and day in a row, so it also holds on a later
 * launch.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Menu;
using Zelquin.Game.Rewards;
using Zelquin.Services;

public sealed class DailyGiftTests
{
    /// <summary>
    /// The setup runs before the scene loads, so the gift finds the stored values when it is built.
    /// The gift itself is looked up at each call of the returned function.
    /// </summary>
    private static (GameHarness Game, Func<DailyGift> Gift) Level(DateTime now, Action<GameHarness>? setup = null)
    {
        var clock = now;
        var game = new GameHarness(LocalPlatform.InMemory(localClock: () => clock));
        game.Store.SetInt("CurrentLevel", 1);
        setup?.Invoke(game);
        game.World.LoadScene(1);
        game.Frames(2);
        return (game, () => game.World.FindComponent<DailyGift>()!);
    }

    private static void PressGift(GameHarness game) => game.World.FindByName("RewardsButton")!.GetComponent<Button>()!.Click();

    [Fact]
    public void Gift_PaysOncePerCalendarDayWithTheCoinFlight()
    {
        var now = new DateTime(2025, 3, 14, 23, 50, 0);
        // The clock lambda reads the variable itself, so assigning now later in the test moves the
        // game's time.
        var game = new GameHarness(LocalPlatform.InMemory(localClock: () => now));
        game.Store.SetInt("CurrentLevel", 1);
        game.Store.SetInt("Coin", 120);
        game.World.LoadScene(1);
        game.Frames(2);
        var badge = game.World.FindComponent<DailyGift>()!.ReadyBadge!;
        Assert.True(badge.ActiveSelf);

        PressGift(game);
        // The store is paid within the click, 120 + 50 = 170, while the label is checked only
        // after the coins have had 2.5 s to fly.
        Assert.Equal(170, game.Store.GetInt("Coin"));
        Assert.Equal(20250314, game.Store.GetInt(DailyGift.LastGiftDayKey));
        game.Frames(1);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(CoinFlight.CoinCount, game.World.Objects.Count(o => o.Name == "CoinPrefab" && !o.IsDestroyed));
        game.Seconds(2.5f);
        Assert.Equal("170", GameOverPanelControl.Instance!.TopCoinDisplay!.GetComponent<CashDisplay>()!.cashText!.Value);

        PressGift(game);
        Assert.Equal(170, game.Store.GetInt("Coin"));
        Assert.Contains(game.Events, e => e.Name == "toast" && (string?)e["message"] == "Next gift in 10 min");

        // 23:50 plus 11 minutes is 00:01 on the next day, so a gift is due although hardly any
        // time has passed.
        now = now.AddMinutes(11);
        game.Frames(1);
        Assert.True(badge.ActiveSelf, "a new day has a new gift");
        PressGift(game);
        Assert.Equal(220, game.Store.GetInt("Coin"));
        Assert.Equal([true, false, true], game.Events.Where(e => e.Name == "dailyGift").Select(e => (bool)e["paid"]!));
    }

    [Fact]
    public void Gift_AlreadyTakenToday_IsNotPaidOnALaterLaunch()
    {
        var (game, gift) = Level(new DateTime(2025, 6, 1, 9, 30, 0), g => g.Store.SetInt(DailyGift.LastGiftDayKey, 20250601));
        Assert.False(gift().IsAvailable);
        Assert.False(gift().ReadyBadge!.ActiveSelf);

        PressGift(game);
        Assert.Equal(0, game.Store.GetInt("Coin"));
        // From 9:30 to midnight is 14 hours and 30 minutes.
        Assert.Contains(game.Events, e => e.Name == "toast" && (string?)e["message"] == "Next gift in 14 h 30 min");
    }
}
