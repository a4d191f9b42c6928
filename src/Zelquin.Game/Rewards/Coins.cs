namespace Zelquin.Game.Rewards;

using Zelquin.Engine.Storage;
using Zelquin.Game.Core;

/// <summary>
/// Coins paid into the balance. A balance already near the largest number a save can hold stays at that number
/// instead of wrapping round to a large negative balance (which would lock the garage for good).
/// </summary>
public static class Coins
{
    /// <summary>The balance after <paramref name="amount"/> is paid in, held at <see cref="int.MaxValue"/>.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>Reads the stored balance, pays the coins in and stores it.</summary>
    public static void Give(IKeyValueStore store, int amount) => store.SetInt(Keys.Coin, Add(store.GetInt(Keys.Coin), amount));
}
