namespace Zelquin.Game.Menu;

using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Rewards;

/// <summary>
/// The home panel's gift: a few coins once per calendar day of the machine's clock, paid with the coin flight to
/// the top bar. The day of the last gift is kept in the save; a badge on the button shows a gift is waiting.
/// </summary>
public sealed class DailyGift : Component
{
    /// <summary>The saved day of the last gift, as the number yyyymmdd.</summary>
    public const string LastGiftDayKey = "DailyGiftDay";

    public int Reward = 50;

    /// <summary>The gift button: the coins spring from it.</summary>
    public SceneObject? GiftButton;

    /// <summary>The badge shown on the button while today's gift waits.</summary>
    public SceneObject? ReadyBadge;

    public bool IsAvailable => World.Store.GetInt(LastGiftDayKey) != Today();

    public void OnGiftButtonPressed()
    {
        if (!IsAvailable)
        {
            World.Trace.Record("dailyGift", "paid", false);
            Toast.Show(World, "Next gift in " + UntilTomorrow());
            return;
        }

        World.Store.SetInt(LastGiftDayKey, Today());
        Coins.Give(World.Store, Reward);
        World.Trace.Record("dailyGift", "paid", true, "coins", Reward);
        Toast.Show(World, "Daily gift: +" + Reward.ToString(CultureInfo.InvariantCulture) + " coins!");
        ReadyBadge?.SetActive(false);

        if (GameOverPanelControl.Instance is { CoinPrefab: { } coin, TopPanelCoin: { } target, TopCoinDisplay: { } display } && GiftButton is not null)
        {
            CoinFlight.SpawnCoin(this, coin, GiftButton, target, display);
        }
        else
        {
            GameOverPanelControl.Instance?.TopCoinDisplay?.GetComponent<CashDisplay>()?.DirectChange();
        }

        HomePanelControl.Instance?.CharIndicatorCheck();
    }

    protected override void OnFrame()
    {
        if (ReadyBadge is not null && ReadyBadge.ActiveSelf != IsAvailable)
        {
            ReadyBadge.SetActive(!ReadyBadge.ActiveSelf);
        }
    }

    private int Today()
    {
        var now = World.Platform.LocalClock();
        return now.Year * 10000 + now.Month * 100 + now.Day;
    }

    private string UntilTomorrow()
    {
        var now = World.Platform.LocalClock();
        var left = now.Date.AddDays(1) - now;
        var hours = (int)left.TotalHours;
        var minutes = Math.Max(1, left.Minutes + (left.Seconds > 0 ? 1 : 0));
        if (minutes == 60)
        {
            hours++;
            minutes = 0;
        }

        return hours > 0
            ? hours.ToString(CultureInfo.InvariantCulture) + " h " + minutes.ToString(CultureInfo.InvariantCulture) + " min"
            : minutes.ToString(CultureInfo.InvariantCulture) + " min";
    }
}
