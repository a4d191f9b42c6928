/*
 * Checks where a ModelView places its camera and how a model hierarchy is moved to the layer it
 * uses. The camera test sets the view up on a subject away from the origin, then compares
 * Distance, Target and Eye with hand-worked values. The layer test needs no view, since PutOnLayer
 * is static and works on scene objects directly.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

public class ModelViewTests
{
    /// <summary>
    /// Yaw 90 swings the eye from +Z to +X, and pitch 30 lifts it to (0, sin 30, cos 30) = (0, 0.5,
    /// 0.866).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 30f, 0f, 0.5f, 0.8660254f)]
    public void Eye_StandsOffTheFocusSoTheViewHeightFillsTheRect(float yaw, float pitch, float x, float y, float z)
    {
        var ui = new UiFixture();
        var subject = ui.World.CreateObject("Subject");
        subject.Transform.Position = new Vector3(10, 20, 30);
        var view = Widgets.CreatePanel(ui.Root, "Picture", AnchorPreset.Center, new Vector2(200, 200)).SceneObject.AddComponent<ModelView>();
        view.Subject = subject;
        view.Focus = new Vector3(0, 1, 0);
        view.ViewHeight = 2f;
        view.FieldOfView = 90f;
        view.Yaw = yaw;
        view.Pitch = pitch;

        // Two units at 90 degrees: the camera stands one unit away.
        UiFixture.Near(1f, view.Distance, 1e-5f);
        // Target is the subject's position plus Focus, so subtracting it leaves the bare orbit
        // offset.
        var eye = view.Eye - view.Target;
        Assert.Equal(new Vector3(10, 21, 30), view.Target);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), eye) < 1e-5f, $"eye offset {eye}");
    }

    [Fact]
    public void PutOnLayer_TakesTheWholeHierarchy()
    {
        var ui = new UiFixture();
        var root = ui.World.CreateObject("Models");
        var child = ui.World.CreateObject("Model", root.Transform);
        var grandchild = ui.World.CreateObject("Part", child.Transform);

        ModelView.PutOnLayer(root);

        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(ModelView.Layer, o.Layer));
    }
}
