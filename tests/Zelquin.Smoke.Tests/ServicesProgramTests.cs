/*
 * Runs the program in child processes to check how it sets up network, consent, ads and remote
 * values from options and from the settings file. The evidence comes from the JSON-lines trace,
 * from the preferences that a second `prefs` run prints, and from exit codes and printed text.
 * Name and Field read the trace events for the filters. The time zone test alone calls
 * ServiceSettings directly, with made-up zones.
 */
namespace Zelquin.Smoke.Tests;

using System.Text.Json;
using Zelquin.Engine.Platform;

/// <summary>The outside services as the program sets them up: options, settings, consent, ads and remote values.</summary>
public sealed class ServicesProgramTests
{
    [Theory]
    [InlineData("fill")]
    [InlineData("no-fill")]
    [InlineData("fail-display")]
    public void Autoplay_EachAdsMode_FinishesLevelAfterLevelAndNeverStandsStill(string ads)
    {
        using var dir = new TempDataDir();
        var run = ProgramRunner.Run(
            ["--headless", "--autoplay", "--seconds", "75", "--network", "online", "--consent", "not-applies", "--ads", ads, "--data-dir", dir.Path, "--trace", dir.File("t.jsonl")],
            timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, run.Errors);

        var events = ProgramTests.ReadTrace(dir.File("t.jsonl"));
        Assert.True(Count(events, "finish") >= 4, $"only {Count(events, "finish")} levels finished");
        var ad = events.Where(e => Name(e) == "ad").ToList();
        var requests = ad.Where(e => Field(e, "action") == "request").ToList();
        // Also guards the next check, since All is true on an empty list.
        Assert.True(requests.Count >= 3);
        // With no-fill every request must find no ad ready; in the other two modes at least one
        // must find one.
        Assert.Equal(ads == "no-fill", requests.All(e => !e.GetProperty("ready").GetBoolean()));

        // Every interstitial shown leaves the screen again: by its close button, or by failing to display.
        var shows = ad.Where(e => Field(e, "format") == "interstitial" && Field(e, "action") == "show").ToList();
        // A failed display carries "when" set to "display" and counts as an ending, just as a
        // dismissal does.
        var ends = ad.Where(e => Field(e, "format") == "interstitial" && (Field(e, "action") == "dismissed" || Field(e, "when") == "display")).ToList();
        // Equal counts let the loop below pair the n-th show with the n-th ending by index.
        Assert.Equal(shows.Count, ends.Count);
        // No-fill must show no interstitial at all, so the loop then has nothing to check; the
        // other modes must show at least one.
        Assert.Equal(ads == "no-fill", shows.Count == 0);
        for (var i = 0; i < shows.Count; i++)
        {
            var held = ends[i].GetProperty("t").GetDouble() - shows[i].GetProperty("t").GetDouble();
            // The lower bound of 0 catches an ending that precedes its show. A failed display must
            // clear almost at once, while a shown ad may stay for up to 3.5.
            Assert.InRange(held, 0, ads == "fail-display" ? 0.1 : 3.5);
        }
    }

    [Fact]
    public void Headless_ServicesAndRemoteValues_GiveTheSameTraceEveryTime()
    {
        var traces = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            using var dir = new TempDataDir();
            File.WriteAllText(dir.File("remote.json"), """{ "int_ad_delay_and": 5, "continue_distance_and": 30 }""");
            var run = ProgramRunner.Run(
                ["--headless", "--autoplay", "--seconds", "40", "--network", "online", "--consent", "not-applies", "--remote-config", dir.File("remote.json"), "--data-dir", dir.Path, "--trace", dir.File("t.jsonl")],
                timeoutSeconds: 240);
            Assert.True(run.ExitCode == 0, run.Errors);
            // Each run has its own temporary folder, so its path is masked before comparing. The
            // file is read here because the folder is disposed at the end of each round.
            traces.Add(File.ReadAllText(dir.File("t.jsonl")).Replace(dir.Path, "DIR", StringComparison.Ordinal));
        }

        // Compares the whole text, so anything in the trace that depends on the real clock or on
        // unseeded chance would fail here.
        Assert.Equal(traces[0], traces[1]);
        var events = traces[0].Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(events, e => Name(e) == "remoteConfig" && Field(e, "status") == "ready");
        // The value is a JSON number, for which Field returns null, so it is read directly.
        Assert.Contains(events, e => Name(e) == "remoteConfig" && Field(e, "key") == "int_ad_delay_and" && e.GetProperty("value").GetInt64() == 5);
    }

    [Fact]
    public void FirstStart_InsideTheRulesFromTheSettingsFile_OpensTheConsentWindowAndStoresNoDecision()
    {
        using var dir = new TempDataDir();
        // The services are chosen by this file alone; the command line below names none of them,
        // and the file must exist before the program starts.
        File.WriteAllText(dir.File("settings.json"), """{ "network": "online", "consent": "applies", "ads": "no-fill" }""");
        var run = ProgramRunner.Run(["--headless", "--seconds", "3", "--data-dir", dir.Path, "--trace", dir.File("t.jsonl")]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var events = ProgramTests.ReadTrace(dir.File("t.jsonl"));
        Assert.Contains(events, e => Name(e) == "consent" && Field(e, "window") == "consentWindow" && Field(e, "rules") == "applies");
        // While the consent window waits for an answer, no ad may even begin to load.
        Assert.DoesNotContain(events, e => Name(e) == "ad" && Field(e, "action") == "load");
        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);
        using var saved = JsonDocument.Parse(prefs.Output);
        Assert.Equal(1, saved.RootElement.GetProperty("isGDPRApplicable").GetInt32());
        // The key must be missing altogether: a stored 0 would already be a decision.
        Assert.False(saved.RootElement.TryGetProperty("isGDPRVerified", out _));
    }

    [Fact]
    public void FirstStart_OutsideTheRules_StoresConsentAndLoadsTheAds()
    {
        using var dir = new TempDataDir();
        var run = ProgramRunner.Run(["--headless", "--seconds", "3", "--network", "online", "--consent", "not-applies", "--data-dir", dir.Path, "--trace", dir.File("t.jsonl")]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var events = ProgramTests.ReadTrace(dir.File("t.jsonl"));
        Assert.Contains(events, e => Name(e) == "consent" && Field(e, "status") == "consented" && Field(e, "rules") == "not-applies");
        Assert.Contains(events, e => Name(e) == "ad" && Field(e, "format") == "banner" && Field(e, "action") == "loaded");
        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);
        using var saved = JsonDocument.Parse(prefs.Output);
        // The counterpart of the test above: here the rules do not apply, and consent is stored
        // without asking.
        Assert.Equal(0, saved.RootElement.GetProperty("isGDPRApplicable").GetInt32());
        Assert.Equal(1, saved.RootElement.GetProperty("isGDPRVerified").GetInt32());
    }

    /// <summary>
    /// Each row is a full command line. The last one leaves out the option's value, which must be
    /// refused like a wrong one.
    /// </summary>
    [Theory]
    [InlineData("--ads", "sometimes")]
    [InlineData("--consent", "maybe")]
    [InlineData("--network", "wifi")]
    [InlineData("--remote-config", "ftp://example.test/values.json")]
    [InlineData("--remote-config")]
    public void CommandLine_BadServiceOption_PrintsUsageAndExitsWithTwo(params string[] args)
    {
        var run = ProgramRunner.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.Errors);
    }

    [Fact]
    public void Help_ListsTheServiceOptions()
    {
        var run = ProgramRunner.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        // These strings are matched literally, so a change to the choices in the help text has to
        // be made here too.
        foreach (var option in new[] { "--network auto|online|offline", "--consent applies|not-applies|unknown", "--ads fill|no-fill|fail-display", "--remote-config SOURCE" })
        {
            Assert.Contains(option, run.Output);
        }
    }

    [Fact]
    public void ConsentDefault_FollowsTheTimeZone()
    {
        Assert.Equal(Zelquin.Engine.Platform.ConsentApplicability.Applies, ServiceSettings.ConsentFromTimeZone(Zone("Europe/Berlin")));
        // A zone outside the "Europe/" prefix for which the rules still apply, so checking the
        // prefix alone would not be enough.
        Assert.Equal(Zelquin.Engine.Platform.ConsentApplicability.Applies, ServiceSettings.ConsentFromTimeZone(Zone("Atlantic/Canary")));
        Assert.Equal(Zelquin.Engine.Platform.ConsentApplicability.DoesNotApply, ServiceSettings.ConsentFromTimeZone(Zone("America/New_York")));
        Assert.Equal(Zelquin.Engine.Platform.ConsentApplicability.DoesNotApply, ServiceSettings.ConsentFromTimeZone(TimeZoneInfo.Utc));
    }

    /// <summary>
    /// Every zone gets offset zero, so only the id can make a difference, and the test does not
    /// depend on the time zones installed on the machine.
    /// </summary>
    private static TimeZoneInfo Zone(string id) => TimeZoneInfo.CreateCustomTimeZone(id, TimeSpan.Zero, id, id);

    private static int Count(List<JsonElement> events, string name) => events.Count(e => Name(e) == name);

    /// <summary>
    /// Throws if an event has no name, unlike Field, which treats a missing entry as no match.
    /// </summary>
    private static string? Name(JsonElement e) => e.GetProperty("event").GetString();

    /// <summary>
    /// Gives null for a missing or non-string field, so a filter passes over events of another
    /// shape instead of throwing.
    /// </summary>
    private static string? Field(JsonElement e, string field) =>
        e.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
