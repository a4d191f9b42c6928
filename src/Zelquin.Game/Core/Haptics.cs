namespace Zelquin.Game.Core;

using Zelquin.Engine.Core;

/// <summary>The kinds of haptic tap the game uses.</summary>
public enum HapticKind
{
    Light,
    Medium,
    Selection,
}

/// <summary>Every haptic tap of the game goes through here: it fires only while "Vibration" reads 0.</summary>
public static class Haptics
{
    public static void Tap(World world, HapticKind kind)
    {
        if (world.Store.GetInt(Keys.Vibration) != 0)
        {
            return;
        }

        world.Trace.Record("haptic", "kind", kind switch
        {
            HapticKind.Light => "light",
            HapticKind.Medium => "medium",
            _ => "selection",
        });
    }

    public static void Light(World world) => Tap(world, HapticKind.Light);
}
