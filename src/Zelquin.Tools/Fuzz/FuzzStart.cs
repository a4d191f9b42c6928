namespace Zelquin.Tools.Fuzz;

using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Engine.Storage;
using Zelquin.Game.Core;

/// <summary>
/// Where one stretch of fuzzing starts: the game's seed, the screen size, and the save as earlier play might have
/// left it (empty for a fresh install). A replay starts the program the same way: <c>prefs set</c> for each saved
/// key, then <c>--seed</c> and <c>--window</c>.
/// </summary>
public sealed record FuzzStart(int GameSeed, int Width, int Height, IReadOnlyList<KeyValuePair<string, object>> Save)
{
    /// <summary>Writes the save of the start into a store, as <c>zelquin prefs set</c> would.</summary>
    public void WriteSave(IKeyValueStore store)
    {
        foreach (var (key, value) in Save)
        {
            if (value is int i)
            {
                store.SetInt(key, i);
            }
            else
            {
                store.SetString(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
            }
        }
    }

    /// <summary>A start drawn at random: half of them a fresh install, the others a save from somewhere in the game.</summary>
    public static FuzzStart Draw(GameRandom random, int gameSeed)
    {
        var (width, height) = FuzzInput.DrawScreen(random);
        var save = new List<KeyValuePair<string, object>>();
        if (random.Value() < 0.5f)
        {
            // Now and then the largest numbers a save can hold: a hand-edited save, or a very long career.
            var level = random.Value() switch
            {
                < 0.65f => random.Range(1, 31),
                < 0.95f => random.Range(31, 70),
                _ => int.MaxValue - random.Range(0, 2),
            };
            save.Add(new(Keys.CurrentLevel, level));
            save.Add(new(Keys.Coin, random.Range(0, 7) switch
            {
                0 => 0,
                1 => 999,
                2 => 1000,
                3 => random.Range(0, 5000),
                4 => random.Range(1000, 20000),
                5 => random.Value() < 0.3f ? int.MaxValue - random.Range(0, 100) : 100_000,
                _ => 100_000,
            }));
            save.Add(new(Keys.CharType, "NormalChar"));
            var unlocked = new List<int> { 0 };
            var share = random.Value();
            for (var id = 1; id < 18; id++)
            {
                if (random.Value() < share)
                {
                    unlocked.Add(id);
                    save.Add(new(Keys.Unlocked(id), 1));
                }
            }

            save.Add(new(Keys.CharId, unlocked[random.Range(0, unlocked.Count)]));
            save.Add(new(Keys.TotalGamesPlayed, random.Value() < 0.05f ? int.MaxValue : random.Range(0, 40)));
            if (random.Value() < 0.3f)
            {
                save.Add(new(Keys.Audio, 1));
            }

            if (random.Value() < 0.3f)
            {
                save.Add(new(Keys.Vibration, 1));
            }
        }

        return new FuzzStart(gameSeed, width, height, save);
    }
}

/// <summary>What a fuzz run found wrong: its kind ("exception", "stuck", "save", "script"), what sets it apart from
/// other faults of that kind, and when; <see cref="Report"/> holds the whole story (the message and the stack).</summary>
public sealed record FuzzFailure(string Kind, string Detail, long Frame, double Time, string Report)
{
    /// <summary>Two failures with the same signature are taken for the same fault while the input is shrunk.</summary>
    public string Signature => Kind + ": " + Detail;
}
