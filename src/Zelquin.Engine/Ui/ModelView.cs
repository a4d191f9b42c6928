namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// A widget that shows 3-D objects inside its rect, drawn where the widget falls in the draw order of its canvas:
/// the garage's spinning preview and the character pictures on its buttons. It shows <see cref="Subject"/> and
/// every object under it as a small camera sees them: the camera looks at the subject's position plus
/// <see cref="Focus"/> from <see cref="Yaw"/> and <see cref="Pitch"/>, so that <see cref="ViewHeight"/> world
/// units fill the rect's height. Put the shown objects on <see cref="Layer"/> (<see cref="PutOnLayer"/>): the
/// scene's cameras skip that layer, so the objects appear only here. A <see cref="Static"/> view is drawn once and
/// kept until <see cref="Refresh"/> or a change of its size on screen; any other is drawn again every frame.
/// </summary>
public sealed class ModelView : Component, ITintable
{
    /// <summary>The object layer drawn only by model views, never by the scene's cameras.</summary>
    public const int Layer = 5;

    /// <summary>The root of what is shown; null shows nothing.</summary>
    public SceneObject? Subject { get; set; }

    /// <summary>The point looked at, as an offset in world units from the subject's position.</summary>
    public Vector3 Focus { get; set; }

    /// <summary>How many world units the rect's height spans at the focus.</summary>
    public float ViewHeight { get; set; } = 1f;

    /// <summary>The camera's turn about the vertical, in degrees: 0 stands it on the +Z side, looking back along −Z.</summary>
    public float Yaw { get; set; }

    /// <summary>How far the camera looks down on the focus, in degrees.</summary>
    public float Pitch { get; set; } = 15f;

    /// <summary>The camera's vertical field of view in degrees; small values flatten the picture.</summary>
    public float FieldOfView { get; set; } = 30f;

    /// <summary>Multiplies the picture: white shows it as lit, a dark colour makes a silhouette, alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture does not change by itself: draw it once and keep it.</summary>
    public bool Static { get; set; }

    /// <summary>Bumped by <see cref="Refresh"/>; a static view is drawn again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The point the camera looks at, in world space.</summary>
    public Vector3 Target => (Subject?.Transform.Position ?? Vector3.Zero) + Focus;

    /// <summary>How far the camera stands from <see cref="Target"/> for the view height to fill the rect.</summary>
    public float Distance => ViewHeight / 2f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 170f) * MathF.PI / 360f);

    /// <summary>Where the camera stands, in world space.</summary>
    public Vector3 Eye
    {
        get
        {
            var yaw = Yaw * MathF.PI / 180f;
            var pitch = Pitch * MathF.PI / 180f;
            var back = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
            return Target + back * Distance;
        }
    }

    /// <summary>Asks for a static view to be drawn again, after what it shows has changed.</summary>
    public void Refresh() => Version++;

    /// <summary>Puts an object and everything under it on <see cref="Layer"/>.</summary>
    public static void PutOnLayer(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Layer = Layer;
        foreach (var child in root.Transform.Children)
        {
            PutOnLayer(child.Owner);
        }
    }
}
