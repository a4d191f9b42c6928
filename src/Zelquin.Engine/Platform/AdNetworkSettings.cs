namespace Zelquin.Engine.Platform;

using System.Globalization;
using Zelquin.Engine.Core;

/// <summary>
/// The settings of an adjustable ad network (the local one) that a script may change by name (<c>ads NAME VALUE</c>), and the draw of
/// random values for them that the fuzzer makes: one row per setting, so a new setting of the network is one more row.
/// </summary>
public static class AdNetworkSettings
{
    private static readonly Setting[] All =
    [
        new(
            "consent",
            v => v is "unknown" or "applies" or "doesnotapply" ? null : $"'{v}' is not unknown, applies or doesnotapply",
            (ads, v) => ads.Consent = v switch
            {
                "applies" => ConsentApplicability.Applies,
                "doesnotapply" => ConsentApplicability.DoesNotApply,
                _ => ConsentApplicability.Unknown,
            },
            r => r.Range(0, 3) switch
            {
                0 => "unknown",
                1 => "applies",
                _ => "doesnotapply",
            }),
        new(
            "startDelay",
            v => Seconds(v) is null ? $"'{v}' is not a number of seconds from 0 to 600" : null,
            (ads, v) => ads.StartDelay = Seconds(v)!.Value,
            r => r.Value() < 0.1f ? "30" : Format(MathF.Round(r.Range(0f, 3f), 2))),
        new(
            "fill",
            v => Share(v) is null ? $"'{v}' is not a share of loads from 0 to 1" : null,
            (ads, v) => ads.Fill = Share(v)!.Value,
            r => r.Value() < 0.5f ? "1" : Format(MathF.Round(r.Range(0f, 1f), 2))),
        new(
            "mode",
            v => v is "fill" or "no-fill" or "fail-display" ? null : $"'{v}' is not fill, no-fill or fail-display",
            (ads, v) => ads.Mode = v switch
            {
                "no-fill" => AdFillMode.NoFill,
                "fail-display" => AdFillMode.FailDisplay,
                _ => AdFillMode.Fill,
            },
            r => r.Range(0, 4) switch
            {
                0 => "no-fill",
                1 => "fail-display",
                _ => "fill",
            }),
        new(
            "loadSeconds",
            v => Seconds(v) is null ? $"'{v}' is not a number of seconds from 0 to 600" : null,
            (ads, v) => ads.LoadSeconds = Seconds(v)!.Value,
            r => Format(MathF.Round(r.Range(0f, 3f), 2))),
    ];

    /// <summary>The names of the settings, for messages.</summary>
    public static string Names => string.Join(", ", All.Select(s => s.Name));

    /// <summary>Why a setting cannot take a value (an unknown name or a bad value), or null when it can.</summary>
    public static string? Check(string name, string value)
    {
        var setting = Find(name);
        return setting is null ? $"'{name}' is not a setting of the ad network (known: {Names})" : setting.Check(value);
    }

    /// <summary>Gives the ad network a setting; answers why it could not, or null.</summary>
    public static string? Apply(IAdNetwork ads, string name, string value)
    {
        if (Check(name, value) is { } fault)
        {
            return fault;
        }

        if (ads is not IAdjustableAdNetwork adjustable)
        {
            return $"the ad network of this run has no setting '{name}'";
        }

        Find(name)!.Apply(adjustable, value);
        return null;
    }

    /// <summary>A random value for every setting, in a fixed order: what the fuzzer hands the ad network.</summary>
    public static IReadOnlyList<(string Name, string Value)> Draw(GameRandom random) =>
        All.Select(s => (s.Name, s.Draw(random))).ToArray();

    private static Setting? Find(string name) => Array.Find(All, s => s.Name == name);

    private static float? Seconds(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 600 ? s : null;

    private static float? Share(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 1 ? s : null;

    private static string Format(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private sealed record Setting(string Name, Func<string, string?> Check, Action<IAdjustableAdNetwork, string> Apply, Func<GameRandom, string> Draw);
}
