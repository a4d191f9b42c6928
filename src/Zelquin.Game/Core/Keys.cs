/*
 * Gathers the strings that name stored values, so that code writing a value and code watching for
 * its change compare the same text. The per-character keys are built once into a table that
 * Unlocked reads. An id outside the table gets its key built on the spot by the same rule.
 */
namespace Zelquin.Game.Core;

/// <summary>The names of the saved keys, and the keys made from a character id.</summary>
public static class Keys
{
    public const string CurrentLevel = "CurrentLevel";
    public const string Coin = "Coin";
    public const string CharType = "CharType";
    public const string CharId = "CharId";
    public const string NormalChar = "NormalChar";
    public const string TotalGamesPlayed = "TotalGamesPlayed";
    public const string Audio = "Audio";
    public const string Vibration = "Vibration";
    public const string AndriodRated = "AndriodRated";
    public const string IsGdprApplicable = "isGDPRApplicable";
    public const string IsGdprVerified = "isGDPRVerified";
    public const string HasConsentTaken = "hasConsentTaken";
    public const string IsPersonalizedContentAllowed = "isPersonalizedContentallowed";
    public const string ToggleAnalytics = "toggleanalytics";
    public const string ToggleAds = "toggleads";

    private static readonly string[] UnlockKeys = MakeUnlockKeys();

    /// <summary>The key whose value 1 means the character is unlocked ("NormalChar" + id).</summary>
    public static string Unlocked(int charId) =>
        charId >= 0 && charId < UnlockKeys.Length ? UnlockKeys[charId] : NormalChar + charId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] MakeUnlockKeys()
    {
        var keys = new string[18];
        for (var i = 0; i < keys.Length; i++)
        {
            // Invariant culture here and in Unlocked keeps both routes giving the same text: id 3
            // gives NormalChar3 from the table, and id 20, past its end, gives NormalChar20.
            keys[i] = NormalChar + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
