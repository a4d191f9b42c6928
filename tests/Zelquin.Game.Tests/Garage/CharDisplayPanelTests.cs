/*
 * Checks the garage's preview panel, which shows one character model at a time, pops it in and
 * then spins it. Preview builds a scene with a panel filled by hand, writes the selection to the
 * save and boots the game. Each test then calls ChangeModel itself and reads the models' active
 * flags, scale and rotation, letting time pass where the pop-in or the spin matters.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Game.Garage;

public sealed class CharDisplayPanelTests
{
    /// <summary>
    /// The scene callback assigns the captured panel when the scene is built, so the panel is null
    /// until Boot has run. The selection goes into the save before that, so it is there whenever
    /// the panel reads it.
    /// </summary>
    private static (GameHarness Game, CharDisplayPanelControl Panel) Preview(int selected, string type = "NormalChar")
    {
        CharDisplayPanelControl? panel = null;
        var game = new GameHarness(scenes: [new SceneDefinition("garage", w =>
        {
            panel = w.CreateObject("CharDisplayPanel").AddComponent<CharDisplayPanelControl>();
            for (var id = 0; id < CharacterModels.Count; id++)
            {
                panel.CharModelNormal[id] = CharacterModels.CreateModel(w, id, panel.Transform);
                panel.CharModelNormalScale[id] = 2f;
                panel.CharModelNormalAngle[id] = new Vector3(10, 20, 0);
                // The direction codes repeat 0, 1, 2 by id, so character 5 gets 5 % 3 = 2 and
                // character 3 gets 0.
                panel.CharNormalRotateDirection[id] = id % 3;
            }

            panel.rotateSpeed = 3f;
        })]);
        game.Store.SetInt("CharId", selected);
        game.Store.SetString("CharType", type);
        game.Boot();
        game.Frames(1);
        return (game, panel!);
    }

    [Fact]
    public void ChangeModel_PopsTheSelectedModelInFromATimesOnePointTwoThenSpinsAFixedStepAFrame()
    {
        var (game, panel) = Preview(5);
        panel.ChangeModel();
        var model = panel.CharModelNormal[5]!;

        Assert.True(model.ActiveSelf);
        // The pop-in starts at the resting scale of 2 times 1.2, which is 2.4, and has settled
        // back to 2 by the check 0.3 seconds later.
        Assert.Equal(new Vector3(2.4f), model.Transform.LocalScale);
        Assert.All(panel.CharModelNormal, m => Assert.Equal(m == model, m!.ActiveSelf));
        Assert.False(panel.permitRotation);

        game.Seconds(0.3f);
        Assert.True(panel.permitRotation);
        Assert.Equal(2f, model.Transform.LocalScale.X, 3);

        // Character 5 spins about its own down axis (code 2): three degrees a frame, whatever the frame time.
        var before = model.Transform.LocalRotation;
        game.World.Tick(1f / 30f);
        var turn = Quaternion.Inverse(before) * model.Transform.LocalRotation;
        // A quaternion's angle is twice the arccosine of W. Abs is needed because q and -q are the
        // same rotation, and the clamp keeps a W rounded just above 1 from giving NaN. The result
        // must equal rotateSpeed, 3 degrees.
        Assert.Equal(3f, 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void ChangeModel_AgainWhileSpinning_SnapsBackToTheRestingPoseAndReplaysThePopIn()
    {
        var (game, panel) = Preview(3);
        panel.ChangeModel();
        // One second is long enough for the pop-in to end and the spin to carry the model off its
        // resting angles of 10 and 20 degrees, so the second call has something to undo.
        game.Seconds(1f);
        panel.ChangeModel();

        var model = panel.CharModelNormal[3]!;
        Assert.False(panel.permitRotation);
        Assert.Equal(new Vector3(2.4f), model.Transform.LocalScale);
        var euler = model.Transform.EulerAngles;
        Assert.Equal(10f, euler.X, 2);
        Assert.Equal(20f, euler.Y, 2);
    }

    [Fact]
    public void ChangeModel_OtherType_ShowsNothing()
    {
        var (_, panel) = Preview(2, "Other");
        panel.ChangeModel();

        Assert.All(panel.CharModelNormal, m => Assert.False(m!.ActiveSelf));
    }
}
