/*
 * Tests the fuzzer, which makes up input for a game, looks for failures and shrinks what it finds
 * to a short script. Most tests plant a fault in a one-screen world through Planted and
 * PlantButton, let Fuzzer.Run find it, and check the kind of failure and the few steps left. The
 * last test uses the real game instead: it records made-up input, turns it into script text and
 * back, and expects the same events on the same frames. The worlds are built from a FuzzStart,
 * which carries the save, window size and seed that a replay needs.
 */
namespace Zelquin.Tools.Tests.Fuzz;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Storage;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;
using Zelquin.Services;
using Zelquin.Services.Ads;
using Zelquin.Tools.Fuzz;

public sealed class FuzzerTests
{
    /// <summary>
    /// 12,000 frames in stretches of 6,000 make two stretches, the number the test of the harmless
    /// screen expects.
    /// </summary>
    private static readonly FuzzSettings Short = new() { Frames = 12_000, Seed = 3, Jobs = 4, StretchFrames = 6_000, ShrinkTime = TimeSpan.FromSeconds(60) };

    /// <summary>A world of one screen built by <paramref name="build"/>, started like the fuzzer's game worlds.</summary>
    private static Func<FuzzStart, World> Planted(Action<World> build) => start =>
    {
        var platform = LocalPlatform.InMemory();
        // The drawn save goes in before the level is checked, so a level it sets is kept and just
        // a value below 1 is raised to 1.
        start.WriteSave(platform.Store);
        if (platform.Store.GetInt(Keys.CurrentLevel) < 1)
        {
            // What the game's boot scene does for a fresh install.
            platform.Store.SetInt(Keys.CurrentLevel, 1);
        }

        platform.Screen.Width = start.Width;
        platform.Screen.Height = start.Height;
        var world = new World([new SceneDefinition("Planted", build)], platform, start.GameSeed);
        world.LoadScene(0);
        return world;
    };

    /// <summary>
    /// The first button creates the canvas and later ones share it. Positions count from the
    /// centre, so 200-high buttons at 300 and -300 do not overlap.
    /// </summary>
    private static Button PlantButton(World world, string name, Vector2 position)
    {
        var canvas = world.FindByName("Canvas") ?? Widgets.CreateCanvas(world, "Canvas").SceneObject;
        return Widgets.CreateButton(canvas.Transform, name, name, Sprite.RoundedRect(30), Color.White, new Vector2(300, 200), AnchorPreset.Center, position);
    }

    /// <summary>
    /// Takes script text instead of steps, so formatting and parsing are tested along with the
    /// replay. The result is null when the script brings no failure.
    /// </summary>
    private static FuzzFailure? Replay(Func<FuzzStart, World> make, FuzzFinding found, string script) =>
        FuzzEpisode.Replay(make, found.Start, InputScript.Parse(script, "fuzz-repro.txt"), 100_000, FuzzChecks.StuckSeconds + 1).Failure;

    [Fact]
    public void Fuzzer_ButtonThatThrowsOnItsThirdClick_FindsItAndShrinksToThreeTaps()
    {
        var make = Planted(w =>
        {
            // The counter belongs to one build of the screen, so a new world starts again from
            // zero. Sharing it between worlds would let clicks from earlier attempts or other jobs
            // set off the fault, and replays would not repeat.
            var clicks = 0;
            PlantButton(w, "Trap", new Vector2(0, 300)).OnClick += () =>
            {
                if (++clicks == 3)
                {
                    throw new InvalidOperationException("the third click");
                }
            };
            PlantButton(w, "Other", new Vector2(0, -300));
        });

        var report = Fuzzer.Run(Short, make);

        var found = Assert.IsType<FuzzFinding>(report.Finding);
        Assert.True(found.Replays);
        Assert.Equal("exception", found.ShrunkFailure.Kind);
        Assert.StartsWith("InvalidOperationException at ", found.ShrunkFailure.Detail, StringComparison.Ordinal);
        // Three taps on the button. A tap in the very first frame lands before the screen is there, so a wait or a
        // fourth tap that misses may stand in front of them, and the window size the taps were aimed at.
        Assert.InRange(found.Steps.Count(s => s.Kind == ScriptStepKind.TapAt), 3, 4);
        Assert.All(found.Steps, s => Assert.True(s.Kind is ScriptStepKind.TapAt or ScriptStepKind.Wait or ScriptStepKind.Window, FuzzScript.Format(found.Steps)));
        // Four taps, a wait and a window step make the six allowed.
        Assert.True(found.Steps.Count <= 6, FuzzScript.Format(found.Steps));

        // The script printed for the player brings the same fault back.
        var again = Replay(make, found, FuzzScript.Format(found.Steps));
        Assert.Equal(found.ShrunkFailure.Signature, again?.Signature);
    }

    [Fact]
    public void Fuzzer_ButtonThatSpendsCoinsItDoesNotHave_ReportsTheSaveWithOneTap()
    {
        var make = Planted(w =>
        {
            // Any balance under 200,000 falls below zero with one click, so the shrunk case needs
            // neither more taps nor a special save.
            PlantButton(w, "Spend", Vector2.Zero).OnClick += () => w.Store.SetInt(Keys.Coin, w.Store.GetInt(Keys.Coin) - 200_000);
        });

        var found = Assert.IsType<FuzzFinding>(Fuzzer.Run(Short, make).Finding);

        Assert.Equal("save: coins below 0", found.ShrunkFailure.Signature);
        Assert.Contains("Coin = -", found.ShrunkFailure.Report, StringComparison.Ordinal);
        Assert.Single(found.Steps, s => s.Kind == ScriptStepKind.TapAt);
        Assert.True(found.Steps.Count <= 2, FuzzScript.Format(found.Steps));
        // Shrinking must also strip the starting save, since the fault does not depend on it.
        Assert.Empty(found.Start.Save);
    }

    [Fact]
    public void Fuzzer_ButtonThatHidesTheLastWayOut_ReportsAStuckScreenAfterHalfAMinute()
    {
        var make = Planted(w =>
        {
            var door = PlantButton(w, "Door", Vector2.Zero);
            // The button hides itself, so after one tap the screen has nothing left to press.
            door.OnClick += () => door.SceneObject.SetActive(false);
        });

        var found = Assert.IsType<FuzzFinding>(Fuzzer.Run(Short, make).Finding);

        Assert.Equal("stuck", found.ShrunkFailure.Kind);
        Assert.Single(found.Steps, s => s.Kind == ScriptStepKind.TapAt);
        Assert.True(found.Steps.Count <= 2, FuzzScript.Format(found.Steps));
        // The failure may not come before the limit, and the extra second leaves room for the tap
        // that has to come first.
        Assert.InRange(found.ShrunkFailure.Time, FuzzChecks.StuckSeconds, FuzzChecks.StuckSeconds + 1);
    }

    [Fact]
    public void Fuzzer_SoundScreen_FindsNothingAndCountsItsFrames()
    {
        var make = Planted(w => PlantButton(w, "Harmless", Vector2.Zero));

        var report = Fuzzer.Run(Short, make);

        Assert.Null(report.Finding);
        Assert.Equal(Short.Frames, report.Frames);
        Assert.Equal(2, report.Stretches);
        // Shows that the button was really clicked; a fuzzer that never touched it would find
        // nothing either.
        Assert.True(report.Events.GetValueOrDefault("click Harmless") > 0);
    }

    [Fact]
    public void Fuzzer_SameSeed_SameRunWhateverTheJobs()
    {
        var make = Planted(w =>
        {
            var clicks = 0;
            PlantButton(w, "Trap", Vector2.Zero).OnClick += () =>
            {
                if (++clicks == 5)
                {
                    throw new InvalidOperationException("the fifth click");
                }
            };
        });

        // 40,000 frames in stretches of 2,000 give up to 20 stretches to share among the jobs. The
        // runs differ in the number of jobs alone.
        var one = Fuzzer.Run(new FuzzSettings { Frames = 40_000, Seed = 9, Jobs = 1, StretchFrames = 2_000, ShrinkTime = TimeSpan.FromSeconds(60) }, make);
        var many = Fuzzer.Run(new FuzzSettings { Frames = 40_000, Seed = 9, Jobs = 6, StretchFrames = 2_000, ShrinkTime = TimeSpan.FromSeconds(60) }, make);

        Assert.NotNull(one.Finding);
        // The frame count must match too, so stretches that other jobs happened to run beyond the
        // finding must not show in the report.
        Assert.Equal(one.Frames, many.Frames);
        Assert.Equal(one.Finding!.Stretch, many.Finding!.Stretch);
        Assert.Equal(FuzzScript.Format(one.Finding.Steps), FuzzScript.Format(many.Finding.Steps));
    }

    [Fact]
    public void FuzzInput_WhatItMadeUp_PlaysAgainAsAScriptFrameForFrame()
    {
        // The real game: the made-up run and the replay of its script must see the same events at the same frames.
        static World Make(FuzzStart start)
        {
            var network = new SwitchableNetworkStatus(new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork));
            var platform = new Platform(new MemoryStore(), network, new LocalAdNetwork(network));
            start.WriteSave(platform.Store);
            platform.Screen.Width = start.Width;
            platform.Screen.Height = start.Height;
            var world = GameWorld.Create(platform, start.GameSeed);
            world.LoadScene(0);
            return world;
        }

        // One generator feeds the start, the opening and the later input in turn, so changing the
        // order of these draws changes the whole run.
        var random = new GameRandom(Fuzzer.Mix(5, 0));
        var start = FuzzStart.Draw(random, 77);
        var first = new List<string>();
        var world = Make(start);
        // Listening begins after Make has asked for the first scene. The replay subscribes at the
        // same point, so both lists begin alike.
        world.Trace.Recorded += e => first.Add($"{e.Frame} {e.Name} {e["name"]}");
        var input = new FuzzInput(world, random, FuzzInput.Opening(random));
        var runner = new ScriptRunner(world, input);
        for (var i = 0; i < 4_000; i++)
        {
            // Input is applied before the tick so that the frame sees it; the replay keeps the
            // same order, or its events would shift.
            runner.BeforeFrame();
            world.Tick(FuzzEpisode.FrameTime);
        }

        var script = FuzzScript.Format(input.Steps);
        var parsed = InputScript.Parse(script, "made-up.txt");
        // Parsed steps carry their line in the text, which made-up steps have no reason to share,
        // so Line is set to 0 on both sides.
        Assert.Equal(input.Steps.Select(s => s with { Line = 0 }), parsed.Select(s => s with { Line = 0 }));

        var second = new List<string>();
        var again = Make(start);
        again.Trace.Recorded += e => second.Add($"{e.Frame} {e.Name} {e["name"]}");
        var replay = new ScriptRunner(again, parsed);
        for (var i = 0; i < 4_000; i++)
        {
            replay.BeforeFrame();
            again.Tick(FuzzEpisode.FrameTime);
        }

        // Two empty lists would also be equal, so the first run must have recorded more than 20
        // events for the comparison to mean something.
        Assert.True(first.Count > 20, "the made-up input did too little to compare");
        Assert.Equal(first, second);
    }
}
