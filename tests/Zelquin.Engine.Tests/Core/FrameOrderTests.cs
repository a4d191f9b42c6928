/*
 * Pins the order in which a world's tick calls its components, and what loading, destroying,
 * activating and enabling do to that order. A test builds a scene through Worlds, with Recorder
 * components that write "name.call" lines to the world's CallLog, then compares those lines.
 * TickAndTake returns the lines of one tick alone: earlier lines are dropped first and the log is
 * left empty afterwards. Worlds.Loaded hands over a world whose first frame is already past, while
 * Make leaves loading to the test. WithSteps also logs the world's own phases, such as "route" and
 * "physics".
 */
namespace Zelquin.Engine.Tests.Core;

using Zelquin.Engine.Core;

public sealed class FrameOrderTests
{
    /// <summary>
    /// The full frame: a pending scene is created, enabled and announced before the first-frame
    /// calls, then come physics, frame calls, delayed calls and routines, tweens and after-frame
    /// calls. Game code relies on this sequence, so a changed expectation here is a change of
    /// behaviour.
    /// </summary>
    [Fact]
    public void Tick_FirstFrameOfAScene_RunsEveryStepInOrder()
    {
        var world = Worlds.WithSteps(w =>
        {
            var x = w.Recorded("x");
            x.WhenFirstFrame = r =>
            {
                // A delay of zero does not run the call on the spot: "x.ping" appears later in the
                // same frame, after the frame calls of both components.
                r.CallLater(nameof(Recorder.Ping), 0f);
                // The routine runs up to its first yield inside this call, so "x.step 1" lands
                // between "x.first" and "y.first".
                r.StartRoutine(TwoSteps(r));
            };
            w.Recorded("y");
        });
        // LoadScene only asks for the load; the next tick carries it out, so a handler added
        // before the tick still hears "loaded 0".
        world.SceneLoaded += index => CallLog.Of(world).Add($"loaded {index}");
        world.LoadScene(0);

        Assert.Equal(
            [
                "route", "pump",
                "x.create", "y.create", "x.enable", "y.enable", "loaded 0",
                "x.first", "x.step 1", "y.first",
                "physics",
                "x.frame", "y.frame",
                "x.ping",
                "tweens",
                "x.after", "y.after",
            ],
            world.TickAndTake());
        // The second frame has no first-frame calls, and the routine resumes after the frame calls
        // and before the tweens, where the ping ran a frame earlier.
        Assert.Equal(
            ["route", "pump", "physics", "x.frame", "y.frame", "x.step 2", "tweens", "x.after", "y.after"],
            world.TickAndTake());
    }

    /// <summary>
    /// A load asked for during a frame lets that frame finish with the old scene whole; the swap
    /// happens near the start of the next tick, after "route" and "pump".
    /// </summary>
    [Fact]
    public void LoadScene_RequestedDuringAFrame_OldSceneGoesThenNewIsCreatedThenEnabledNextFrame()
    {
        var world = Worlds.WithSteps(
            w =>
            {
                var keeper = w.Recorded("keeper");
                // Only the parent is marked as kept; this child survives the load because it hangs
                // under it.
                w.Recorded("inner", keeper.Transform);
                w.KeepAcrossLoads(keeper.SceneObject);
                var old = w.Recorded("old");
                w.Recorded("oldchild", old.Transform);
                // Inactive since it was built, so its component is never created and hears no
                // destroy when the scene goes.
                w.Recorded("sleeper").SceneObject.SetActive(false);
                // Disabled on an active object: it is created but not enabled, so it later logs
                // "off.destroy" with no "off.disable" before it.
                w.Recorded("off").Enabled = false;
            },
            w =>
            {
                w.Recorded("new1");
                w.Recorded("new2");
            });
        world.LoadScene(0);
        world.Tick(1f / 60f);
        // Added after scene 0 has loaded, so only "loaded 1" can reach the log.
        world.SceneLoaded += index => CallLog.Of(world).Add($"loaded {index}");
        world.FindByName("old")!.GetComponent<Recorder>()!.WhenFrame = r => r.World.LoadScene(1);

        Assert.Equal(
            [
                "route", "pump", "physics",
                "keeper.frame", "inner.frame", "old.frame", "oldchild.frame",
                "tweens",
                "keeper.after", "inner.after", "old.after", "oldchild.after",
            ],
            world.TickAndTake());
        // The old objects go before the new ones are created. The kept pair hears no second
        // first-frame call and runs ahead of the new objects.
        Assert.Equal(
            [
                "route", "pump",
                "old.disable", "old.destroy", "oldchild.disable", "oldchild.destroy", "off.destroy",
                "new1.create", "new2.create", "new1.enable", "new2.enable", "loaded 1",
                "new1.first", "new2.first",
                "physics",
                "keeper.frame", "inner.frame", "new1.frame", "new2.frame",
                "tweens",
                "keeper.after", "inner.after", "new1.after", "new2.after",
            ],
            world.TickAndTake());
        Assert.Equal(1, world.ActiveSceneIndex);
        Assert.Equal(["keeper", "inner", "new1", "new2"], world.Objects.Select(o => o.Name));
    }

    /// <summary>
    /// The key names the call in which x destroys y, and the lines are those after the six creation
    /// lines. With "frame", y and yc have had their first-frame calls but get neither frame nor
    /// after-frame calls; their disable and destroy lines still wait until "x.after" has run.
    /// </summary>
    public static TheoryData<string, string[]> DestroyedMidFrameCases => new()
    {
        {
            "first",
            ["x.first", "x.frame", "x.after", "y.disable", "y.destroy", "yc.disable", "yc.destroy"]
        },
        {
            "frame",
            ["x.first", "y.first", "yc.first", "x.frame", "x.after", "y.disable", "y.destroy", "yc.disable", "yc.destroy"]
        },
        {
            "after",
            [
                "x.first", "y.first", "yc.first", "x.frame", "y.frame", "yc.frame", "x.after",
                "y.disable", "y.destroy", "yc.disable", "yc.destroy",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(DestroyedMidFrameCases))]
    public void Destroy_ByAnEarlierComponentMidFrame_ObjectAndChildrenStopAtOnceAndGoAtTheEnd(string step, string[] expected)
    {
        var world = Worlds.Make(w =>
        {
            var x = w.Recorded("x");
            var y = w.Recorded("y");
            w.Recorded("yc", y.Transform);
            // Captures y, which is built after x. Objects run in the order they were built, so x
            // always acts before y's turn in the same phase.
            Action<Recorder> destroyY = r => r.World.Destroy(y.SceneObject);
            switch (step)
            {
                case "first":
                    x.WhenFirstFrame = destroyY;
                    break;
                case "frame":
                    x.WhenFrame = destroyY;
                    break;
                default:
                    x.WhenAfterFrame = destroyY;
                    break;
            }
        });
        world.LoadScene(0);

        var lines = world.TickAndTake();

        // Creation and enabling finish for all three objects before any first-frame call, so they
        // are checked apart from the lines that depend on the case.
        Assert.Equal(["x.create", "y.create", "yc.create", "x.enable", "y.enable", "yc.enable"], lines.Take(6));
        Assert.Equal(expected, lines.Skip(6));
        Assert.Equal(["x"], world.Objects.Select(o => o.Name));
        Assert.Equal(["x.frame", "x.after"], world.TickAndTake());
    }

    /// <summary>
    /// Destroying works in two stages: the whole hierarchy counts as destroyed as soon as Destroy
    /// returns, but the components hear of it, and the objects leave the world's list, only in the
    /// next tick.
    /// </summary>
    [Fact]
    public void Destroy_Parent_ChildrenAreDestroyedAtOnceAndRemovedAtTheEndOfTheFrame()
    {
        SceneObject? parent = null;
        SceneObject? child = null;
        var world = Worlds.Loaded(w =>
        {
            parent = w.Recorded("p").SceneObject;
            child = w.Recorded("c", parent.Transform).SceneObject;
            w.Recorded("grandchild", child.Transform);
        });

        world.Destroy(parent!);

        Assert.True(child!.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(child.GetComponent<Recorder>());
        Assert.Null(world.FindByName("grandchild"));
        // Parents come before children, and each component is disabled and then destroyed before
        // the next one's turn. No frame calls appear, since the objects were already marked when
        // the tick began.
        Assert.Equal(
            ["p.disable", "p.destroy", "c.disable", "c.destroy", "grandchild.disable", "grandchild.destroy"],
            world.TickAndTake());
        Assert.Empty(world.Objects);
    }

    /// <summary>
    /// The calls follow the order in which the objects were destroyed, so the child comes first
    /// here; neither the repeated call nor the parent's own destruction makes it hear again.
    /// </summary>
    [Fact]
    public void Destroy_TwiceOrParentAfterChild_EachComponentHearsOnce()
    {
        SceneObject? parent = null;
        SceneObject? child = null;
        var world = Worlds.Loaded(w =>
        {
            parent = w.Recorded("p").SceneObject;
            child = w.Recorded("c", parent.Transform).SceneObject;
        });

        world.Destroy(child!);
        world.Destroy(child!);
        world.Destroy(parent!);

        Assert.Equal(["c.disable", "c.destroy", "p.disable", "p.destroy"], world.TickAndTake());
    }

    /// <summary>
    /// Creation is put off until the object first becomes active, and happens once: the second
    /// activation logs only "c.enable" and brings no further "c.first".
    /// </summary>
    [Fact]
    public void SetActive_ObjectBuiltInactive_CreatedWhenFirstActivatedAndStartsNextFrame()
    {
        SceneObject? holder = null;
        var world = Worlds.Loaded(w =>
        {
            holder = w.CreateObject("holder");
            w.Recorded("c", holder.Transform);
            holder.SetActive(false);
        });
        Assert.Empty(world.TickAndTake());

        holder!.SetActive(true);
        // Activation acts at once, outside a tick; only the first-frame call waits for the next
        // one.
        Assert.Equal(["c.create", "c.enable"], CallLog.Of(world));
        Assert.Equal(["c.first", "c.frame", "c.after"], world.TickAndTake());

        holder.SetActive(false);
        Assert.Equal(["c.disable"], CallLog.Of(world));
        Assert.Empty(world.TickAndTake());

        holder.SetActive(true);
        Assert.Equal(["c.enable"], CallLog.Of(world));
        Assert.Equal(["c.frame", "c.after"], world.TickAndTake());
    }

    /// <summary>
    /// The first-frame call stays owed while the object is inactive, and is paid once however often
    /// the object is switched in between.
    /// </summary>
    [Fact]
    public void SetActive_DeactivatedBeforeItsFirstFrame_FirstFrameCallWaitsUntilActiveAgain()
    {
        var world = Worlds.Loaded(_ => { });
        var c = world.Recorded("c");
        c.SceneObject.SetActive(false);
        // Outside a build, a component on an active object is created and enabled as it is added,
        // so deactivating it straight away logs all three lines with no tick.
        Assert.Equal(["c.create", "c.enable", "c.disable"], CallLog.Of(world));
        Assert.Empty(world.TickAndTake());

        c.SceneObject.SetActive(true);
        c.SceneObject.SetActive(false);
        c.SceneObject.SetActive(true);

        Assert.Equal(["c.first", "c.frame", "c.after"], world.TickAndTake());
        Assert.Equal(["c.frame", "c.after"], world.TickAndTake());
    }

    /// <summary>
    /// A component's own switch differs from its object's: a disabled component on an active object
    /// is still created, but enabling and the first-frame call wait until it is switched on.
    /// </summary>
    [Fact]
    public void Enabled_DisabledComponentOnActiveObject_CreatedButNotEnabledOrUpdatedUntilEnabled()
    {
        Recorder? c = null;
        var world = Worlds.Make(w =>
        {
            c = w.Recorded("c");
            c.Enabled = false;
        });
        world.LoadScene(0);

        Assert.Equal(["c.create"], world.TickAndTake());
        Assert.Empty(world.TickAndTake());
        Assert.False(c!.IsActiveAndEnabled);

        c.Enabled = true;
        Assert.Equal(["c.enable"], CallLog.Of(world));
        Assert.Equal(["c.first", "c.frame", "c.after"], world.TickAndTake());

        c.Enabled = false;
        Assert.Equal(["c.disable"], CallLog.Of(world));
        Assert.Empty(world.TickAndTake());
    }

    [Fact]
    public void Enabled_DisabledByAnEarlierComponentMidFrame_SkipsTheRestOfTheFrame()
    {
        var world = Worlds.Loaded(w =>
        {
            w.Recorded("x");
            w.Recorded("y");
        });
        var y = world.FindByName("y")!.GetComponent<Recorder>()!;
        // x was built first, so y is disabled before its turn: "y.disable" is logged inside x's
        // frame call, and y gets neither a frame nor an after-frame call.
        world.FindByName("x")!.GetComponent<Recorder>()!.WhenFrame = _ => y.Enabled = false;

        Assert.Equal(["x.frame", "y.disable", "x.after"], world.TickAndTake());
    }

    /// <summary>
    /// A component added mid-frame takes no part in the rest of that frame, not even the
    /// after-frame calls; its first-frame call opens the next one, ahead of "x.frame".
    /// </summary>
    [Fact]
    public void AddComponent_DuringAFrame_CreatedAndEnabledAtOnceFirstUpdatedNextFrame()
    {
        var world = Worlds.Loaded(w => w.Recorded("x"));
        world.FindByName("x")!.GetComponent<Recorder>()!.WhenFrame = r =>
        {
            // Cleared so that x adds "n" once only; otherwise the second tick would add another.
            r.WhenFrame = null;
            r.World.Recorded("n");
        };

        Assert.Equal(["x.frame", "n.create", "n.enable", "x.after"], world.TickAndTake());
        Assert.Equal(["n.first", "x.frame", "n.frame", "x.after", "n.after"], world.TickAndTake());
    }

    /// <summary>
    /// The template's code runs to its end before any component is created, so the first
    /// component's creation call can count on the second being there.
    /// </summary>
    [Fact]
    public void Instantiate_Template_CreationCallsRunOnceTheTemplateIsApplied()
    {
        var world = Worlds.Loaded(_ => { });
        var template = new ObjectTemplate("t", o =>
        {
            o.AddComponent<Recorder>();
            CallLog.Of(o.World).Add("built first");
            o.AddComponent<Recorder>();
        });

        world.Instantiate(template);
        var inactive = world.CreateObject("inactive");
        inactive.SetActive(false);
        // Under an inactive parent the template is still applied, which logs the last "built
        // first", but its components are not created.
        world.Instantiate(template, inactive.Transform);

        Assert.Equal(["built first", "t.create", "t.create", "t.enable", "t.enable", "built first"], CallLog.Of(world));
    }

    [Fact]
    public void SetParent_UnderAnInactiveParentAndBack_DisablesAndEnables()
    {
        var world = Worlds.Loaded(_ => { });
        var off = world.CreateObject("off");
        off.SetActive(false);
        var c = world.Recorded("c");
        // Drops the create and enable lines of "c", so that the checks below see only what
        // changing the parent does.
        CallLog.Of(world).Clear();

        c.Transform.SetParent(off.Transform);
        Assert.Equal(["c.disable"], CallLog.Of(world));
        Assert.Empty(world.TickAndTake());

        c.Transform.SetParent(null);
        Assert.Equal(["c.enable"], CallLog.Of(world));
    }

    /// <summary>
    /// Inside Build, changes to objects that already exist are held back like the creation of new
    /// ones, and all are settled by the time it returns.
    /// </summary>
    [Fact]
    public void Build_ExistingObjectsChangedInside_CatchUpWhenTheBuildReturns()
    {
        SceneObject? dormant = null;
        Recorder? running = null;
        var world = Worlds.Loaded(w =>
        {
            dormant = w.Recorded("dormant").SceneObject;
            dormant.SetActive(false);
            running = w.Recorded("running");
        });

        world.Build(() =>
        {
            dormant!.SetActive(true);
            running!.Enabled = false;
            world.Recorded("fresh");
        });

        // Lines are filtered by object because the order among the three is left open; only the
        // order within one object is checked.
        Assert.Equal(["fresh.create", "fresh.enable"], CallLog.Of(world).Where(l => l.StartsWith("fresh", StringComparison.Ordinal)));
        Assert.Equal(["dormant.create", "dormant.enable"], CallLog.Of(world).Where(l => l.StartsWith("dormant", StringComparison.Ordinal)));
        Assert.Equal(["running.disable"], CallLog.Of(world).Where(l => l.StartsWith("running", StringComparison.Ordinal)));
        Assert.DoesNotContain("running.frame", world.TickAndTake());
    }

    [Fact]
    public void Find_ByTagAndByComponent_SeesOnlyActiveObjectsThatAreNotDestroyed()
    {
        var world = Worlds.Loaded(w =>
        {
            var hidden = w.Recorded("hidden").SceneObject;
            hidden.SetActive(false);
            var closed = w.CreateObject("closed");
            closed.SetActive(false);
            w.Recorded("under closed", closed.Transform);
            w.Recorded("doomed");
            w.Recorded("shown");
            w.Recorded("also shown");
            // Inactive objects get the tag as well, so only their state can keep them out of the
            // results below.
            foreach (var o in w.Objects)
            {
                o.Tag = "Coin";
            }
        });
        // No tick follows, so the object is destroyed but not yet removed, and the searches must
        // already pass over it.
        world.Destroy(world.Objects.Single(o => o.Name == "doomed"));

        Assert.Equal("shown", world.FindWithTag("Coin")?.Name);
        Assert.Equal(["shown", "also shown"], world.FindAllWithTag("Coin").Select(o => o.Name));
        Assert.Equal("shown", world.FindComponent<Recorder>()?.SceneObject.Name);
        Assert.Equal(["shown", "also shown"], world.FindComponents<Recorder>().Select(r => r.SceneObject.Name));
        Assert.Null(world.FindWithTag("Untagged"));

        world.Destroy(world.FindWithTag("Coin")!);

        Assert.Equal("also shown", world.FindWithTag("Coin")?.Name);
        Assert.Equal("also shown", world.FindComponent<Recorder>()?.SceneObject.Name);
    }

    /// <summary>
    /// Keeping a child keeps everything from its root down, since a child cannot outlive a parent
    /// that goes with the scene. Delayed calls of kept objects carry on, and those of destroyed
    /// objects are dropped.
    /// </summary>
    [Fact]
    public void KeepAcrossLoads_OnAChild_KeepsTheWholeHierarchyWithItsPendingCalls()
    {
        var world = Worlds.Loaded(
            w =>
            {
                var root = w.Recorded("root");
                var child = w.Recorded("child", root.Transform);
                w.KeepAcrossLoads(child.SceneObject);
                child.CallLater(nameof(Recorder.Ping), 0.1f);
                w.Recorded("gone").CallLater(nameof(Recorder.Ping), 0.1f);
            },
            _ => { });

        world.LoadScene(1);
        var lines = world.TickAndTake();

        Assert.Equal(["gone.disable", "gone.destroy", "root.frame", "child.frame", "root.after", "child.after"], lines);
        // The mark is set on the root, not on the child that was passed in.
        Assert.True(world.FindByName("root")!.KeptAcrossLoads);
        Assert.False(world.FindByName("child")!.KeptAcrossLoads);
        // Six ticks of 1/60 s make 0.1 s, on top of the tick taken above, so both delays would
        // have run out by the end; "gone" is silent because it was destroyed, not because its time
        // had not come.
        for (var i = 0; i < 6; i++)
        {
            world.Tick(1f / 60f);
        }

        Assert.Equal(["child.ping"], CallLog.Of(world).Where(l => l.EndsWith("ping", StringComparison.Ordinal)));
    }

    private static IEnumerator<Wait> TwoSteps(Recorder r)
    {
        r.Write("step 1");
        // Hands control back until the next frame, which splits the two lines across two ticks.
        yield return Wait.Frame;
        r.Write("step 2");
    }
}
