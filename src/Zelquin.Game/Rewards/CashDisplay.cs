namespace Zelquin.Game.Rewards;

using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Services;

/// <summary>
/// A label showing a coin amount. The top bar's display shows the stored balance: it counts up smoothly when coins
/// are added and drops at once when coins are spent. A display marked <see cref="NotTopCoin"/> shows whatever
/// amount its owner sets, with a leading "+".
/// </summary>
public sealed class CashDisplay : Component
{
    public Text? cashText;

    /// <summary>The amount to count up to (for the top display: the stored balance).</summary>
    public float previousAmount;

    /// <summary>The amount now shown.</summary>
    public float currentAmount;

    /// <summary>A display whose amounts its owner sets (not the balance of the top bar).</summary>
    public bool NotTopCoin;

    public bool scoreAnimationRunning;

    /// <summary>The balance fell below the shown amount this frame: a running count-up stops.</summary>
    public bool HardStopCoroutine;

    protected override void OnCreate() => ShowBalance();

    protected override void OnEnabled() => ShowBalance();

    protected override void OnFrame()
    {
        if (NotTopCoin)
        {
            return;
        }

        var balance = Balance;
        previousAmount = balance;
        if (currentAmount > balance)
        {
            currentAmount = balance;
            HardStopCoroutine = true;
            ShowCoin(balance, true);
        }
        else
        {
            HardStopCoroutine = false;
        }
    }

    /// <summary>Writes an amount: above 10000 shown in thousands ("10.5K"), else whole coins, with "+" unless <paramref name="TopPanel"/>.</summary>
    public void ShowCoin(float amount, bool TopPanel)
    {
        if (cashText is null)
        {
            return;
        }

        cashText.Value = Format(amount, currentAmount, TopPanel);
    }

    /// <summary>The text for an amount; the thousands rule looks at the amount shown.</summary>
    public static string Format(float amount, float shown, bool topPanel)
    {
        if (shown > 10000f)
        {
            return (amount / 1000f).ToString("F1", CultureInfo.CurrentCulture) + "K";
        }

        var whole = ((long)amount).ToString(CultureInfo.InvariantCulture);
        return topPanel ? whole : "+" + whole;
    }

    /// <summary>Shows the stored balance at once, with no count-up (after a reward paid elsewhere).</summary>
    public void DirectChange()
    {
        var balance = Balance;
        previousAmount = balance;
        currentAmount = balance;
        ShowCoin(balance, true);
    }

    /// <summary>
    /// Counts the shown amount up to the target over about <paramref name="timeToAnimate"/> seconds; run it as a
    /// routine of whoever asks. It does nothing when the target is already shown or a count-up is running.
    /// </summary>
    public IEnumerator<Wait> ScoreAnimation(float timeToAnimate)
    {
        if (!NotTopCoin)
        {
            previousAmount = Balance;
        }

        if (currentAmount >= previousAmount || scoreAnimationRunning)
        {
            yield break;
        }

        var step = (previousAmount - currentAmount) / 25f;
        scoreAnimationRunning = true;
        var t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                currentAmount = previousAmount;
                ShowCoin(currentAmount, !NotTopCoin);
                scoreAnimationRunning = false;
                yield break;
            }

            if (!InterstitialShowing)
            {
                t += World.Time.DeltaTime / timeToAnimate;
                currentAmount = MoveTowards(currentAmount, previousAmount, t * step);
            }

            ShowCoin(currentAmount, !NotTopCoin);
            if (HardStopCoroutine)
            {
                // Spending ended this count-up; the display must still count up the next time coins come in.
                scoreAnimationRunning = false;
                yield break;
            }

            yield return Wait.Frame;
        }
    }

    private float Balance => World.Store.GetInt(Keys.Coin);

    private static bool InterstitialShowing => AdController.HasInstance && AdController.Instance.showingInterestitial;

    private void ShowBalance()
    {
        if (NotTopCoin)
        {
            return;
        }

        currentAmount = Balance;
        ShowCoin(currentAmount, true);
        previousAmount = currentAmount;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
