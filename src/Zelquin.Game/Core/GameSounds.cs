namespace Zelquin.Game.Core;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

/// <summary>The game's short sound effects.</summary>
public enum SoundEffect
{
    Tap,
    RunStart,
    Coin,
    Crash,
    Finish,
    Unlock,
    Button,
}

/// <summary>
/// Every sound of the game goes through here: it plays only while "Audio" reads 0, and each effect played is
/// written to the trace (headless too, where nothing is heard).
/// </summary>
public static class GameSounds
{
    private static readonly string[] Names = ["tap", "runStart", "coin", "crash", "finish", "unlock", "button"];

    /// <summary>The effect's name as the host's sound bank knows it.</summary>
    public static string NameOf(SoundEffect effect) => Names[(int)effect];

    public static IReadOnlyList<string> AllNames => Names;

    public static void Play(World world, SoundEffect effect)
    {
        if (world.Store.GetInt(Keys.Audio) != 0)
        {
            return;
        }

        var name = NameOf(effect);
        world.Trace.Record("sound", "name", name);
        world.Platform.Sound.Play(name);
    }

    /// <summary>
    /// Gives a world its sounds for things heard everywhere: a click on any button, a press of the screen, and a
    /// character becoming unlocked.
    /// </summary>
    public static void Attach(World world) => world.Registry.GetOrAdd(static w => new Cues(w));

    private sealed class Cues
    {
        private readonly World world;
        private readonly bool[] unlocked = new bool[CharacterCount];

        private const int CharacterCount = 18;

        public Cues(World world)
        {
            this.world = world;
            for (var i = 0; i < CharacterCount; i++)
            {
                unlocked[i] = world.Store.GetInt(Keys.Unlocked(i)) == 1;
            }

            var ui = UiSystem.For(world);
            ui.ButtonClicked += _ => Play(world, SoundEffect.Button);
            ui.SurfacePressed += _ => Play(world, SoundEffect.Tap);
            world.Store.Changed += OnStoreChanged;
        }

        private void OnStoreChanged(string key, object? value)
        {
            if (!key.StartsWith(Keys.NormalChar, StringComparison.Ordinal))
            {
                return;
            }

            for (var i = 1; i < CharacterCount; i++)
            {
                if (key == Keys.Unlocked(i))
                {
                    var now = value is 1;
                    if (now && !unlocked[i])
                    {
                        Play(world, SoundEffect.Unlock);
                    }

                    unlocked[i] = now;
                    return;
                }
            }
        }
    }
}
