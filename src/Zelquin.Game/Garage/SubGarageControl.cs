namespace Zelquin.Game.Garage;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Tweens;
using Zelquin.Game.Core;
using Zelquin.Game.Menu;

/// <summary>
/// One page of the garage: a button per character id in [<see cref="IndexMin"/>, <see cref="IndexMax"/>). It reads
/// which characters are locked, unlocked and selected from the save, selects a character when its unlocked button
/// is pressed, unlocks the profile-page character (id 1) by opening the publisher's page, and runs the roll that
/// unlocks a random locked character of the page for 1000 coins.
/// </summary>
public sealed class SubGarageControl : Component
{
    /// <summary>The price of a random unlock, taken when the roll ends.</summary>
    public const int UnlockPrice = 1000;

    /// <summary>The character earned by visiting the publisher's page; never part of the roll.</summary>
    public const int ProfilePageCharId = 1;

    public int IndexMin;
    public int IndexMax;
    public ButtonControl?[] CharButtons = [];
    public bool Normal = true;

    /// <summary>Positions in <see cref="CharButtons"/> (not ids) of the page's locked characters, ids 0 and 1 left out.</summary>
    public List<int> LockedChar = new();

    public GarageControl? Garage;

    // Lets a wait end on the frame its time falls in, whatever the rounding of the frame times added up.
    private const float DueSlack = 1e-4f;

    /// <summary>The running roll, if any.</summary>
    public Routine? Roll { get; private set; }

    /// <summary>Sets up every button of the page from the save; the garage calls it once, at its creation.</summary>
    public void RepresentButtonForFirstTime()
    {
        var store = World.Store;
        for (int id = IndexMin, k = 0; id < IndexMax; id++, k++)
        {
            var button = ButtonAt(k);
            if (button is null)
            {
                continue;
            }

            button.CharId = id;
            button.SGC = this;
            if (Normal)
            {
                if (store.GetInt(Keys.Unlocked(id)) == 1 || id == 0)
                {
                    button.isUnlocked = true;
                    if (store.GetString(Keys.CharType) == "NormalChar" && store.GetInt(Keys.CharId) == id)
                    {
                        button.isSelected = true;
                    }
                }
                else if (id != ProfilePageCharId)
                {
                    LockedChar.Add(k);
                }

                if (id == ProfilePageCharId)
                {
                    button.isInstaButton = true;
                }
            }

            button.RepresentButton();
        }
    }

    /// <summary>Reads the save again and repaints every button of the page.</summary>
    public void RepresentAllButtons()
    {
        var store = World.Store;
        foreach (var button in CharButtons)
        {
            if (button is null)
            {
                continue;
            }

            if (Normal)
            {
                if (store.GetInt(Keys.Unlocked(button.CharId)) == 1)
                {
                    button.isUnlocked = true;
                }

                button.isSelected = store.GetString(Keys.CharType) == "NormalChar" && store.GetInt(Keys.CharId) == button.CharId;
            }

            button.RepresentButton();
        }
    }

    /// <summary>Selects an unlocked character, or unlocks the profile-page character by opening the publisher's page while online.</summary>
    public void UnlockChar(int CharId, bool instaChar)
    {
        if (!Normal)
        {
            return;
        }

        var store = World.Store;
        if (store.GetInt(Keys.Unlocked(CharId)) == 1)
        {
            Select(CharId);
            World.Trace.Record("garage", "action", "select", "id", CharId);
            Garage?.represetAllTheButtons();
            return;
        }

        if (!instaChar || World.Platform.Network.Reachability == NetworkReachability.NotReachable)
        {
            return;
        }

        Links.Open(World, World.Platform.Identifiers.PublisherProfilePage);

        store.SetInt(Keys.Unlocked(CharId), 1);
        Select(CharId);
        World.Trace.Record("garage", [new("action", "unlock"), new("id", CharId), new("profilePage", true)]);

        // A scale tween of the page to the scale it already has: half a second's pause before the flash.
        Tween.Scale(Transform, Transform.LocalScale, 0.5f).OnComplete(() =>
        {
            Garage?.represetAllTheButtons();
            ButtonFor(CharId)?.PlayUnlockAnimation();
        });
    }

    /// <summary>Starts the roll; the garage has locked itself first. Does nothing when the page has no locked character left.</summary>
    public void UnlockRandomChar()
    {
        if (LockedChar.Count == 0)
        {
            Garage?.EndOfCharacterUlock();
            return;
        }

        World.Trace.Record("garage", "action", "roll", "page", PageIndex());
        Roll = StartRoutine(SelectedCharAnimation());
    }

    /// <summary>How many flashes a roll over <paramref name="locked"/> characters makes: five each, twenty at most, none for a single one.</summary>
    public static int RollCycles(int locked) => locked <= 1 ? 0 : Math.Min(5 * locked, 20);

    /// <summary>How long a roll of <paramref name="cycles"/> flashes lasts: the first wait is 0.1 s, each later one 0.01 s longer.</summary>
    public static float RollSeconds(int cycles) => 0.1f * cycles + 0.01f * cycles * (cycles - 1) / 2f;

    /// <summary>
    /// The roll: flashes a random locked button, never the same twice in a row, with waits growing from 0.1 s by
    /// 0.01 s, then unlocks and selects a fresh pick, takes the price and plays the unlock flash. The waits are
    /// counted from the roll's start, so the roll lasts its planned time to the frame.
    /// </summary>
    public IEnumerator<Wait> SelectedCharAnimation()
    {
        var random = World.Random;
        var startedAt = World.Time.TimeSinceStart;
        var waitTime = 0.1f;
        var n = LockedChar.Count;
        var cycles = Math.Min(5 * n, 20);
        var candidates = new List<int>(LockedChar);
        var next = candidates[random.Range(0, candidates.Count)];
        var due = startedAt;
        if (n > 1)
        {
            for (var cycle = 0; cycle < cycles; cycle++)
            {
                ButtonAt(next)?.PlaySlectionAnimation();
                due += waitTime;
                yield return Wait.Seconds((float)(due - World.Time.TimeSinceStart) - DueSlack);
                candidates.Clear();
                foreach (var k in LockedChar)
                {
                    if (k != next)
                    {
                        candidates.Add(k);
                    }
                }

                next = candidates[random.Range(0, candidates.Count)];
                waitTime += 0.01f;
            }
        }
        else
        {
            cycles = 0;
        }

        LockedChar.Remove(next);
        var button = ButtonAt(next);
        var id = button?.CharId ?? IndexMin + next;
        var store = World.Store;
        store.SetInt(Keys.Unlocked(id), 1);
        Select(id);
        Garage?.represetAllTheButtons();
        Garage?.EndOfCharacterUlock();
        store.SetInt(Keys.Coin, store.GetInt(Keys.Coin) - UnlockPrice);
        var seconds = Math.Round(World.Time.TimeSinceStart - startedAt, 3);
        World.Trace.Record("garage", [new("action", "unlock"), new("id", id), new("cycles", cycles), new("seconds", seconds), new("coins", store.GetInt(Keys.Coin))]);
        button?.PlayUnlockAnimation();
        Roll = null;
    }

    private void Select(int id)
    {
        World.Store.SetString(Keys.CharType, "NormalChar");
        World.Store.SetInt(Keys.CharId, id);
    }

    private ButtonControl? ButtonAt(int k) => k >= 0 && k < CharButtons.Length ? CharButtons[k] : null;

    private ButtonControl? ButtonFor(int id)
    {
        foreach (var button in CharButtons)
        {
            if (button is not null && button.CharId == id)
            {
                return button;
            }
        }

        return null;
    }

    private int PageIndex()
    {
        var pages = Garage?.SubPanels ?? [];
        for (var i = 0; i < pages.Length; i++)
        {
            if (pages[i] is not null && pages[i].SceneObject == SceneObject)
            {
                return i;
            }
        }

        return -1;
    }
}
