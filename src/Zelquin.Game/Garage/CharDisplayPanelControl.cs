/*
 * Drives the garage preview. A button painting itself as selected calls ChangeModel, which reads
 * the stored choice, hides and resets the models, then shows the chosen one shrinking from 1.2
 * times its size to normal. When that tween completes, permitRotation lets OnFrame spin it. The
 * arrays run in parallel, indexed by character id, so the scale, angle and axis arrays must be at
 * least as long as CharModelNormal.
 */
namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Game.Core;

/// <summary>The garage's 3-D preview: pops the selected character's model in, then spins it a fixed step a frame.</summary>
public sealed class CharDisplayPanelControl : SceneController<CharDisplayPanelControl>
{
    public SceneObject?[] CharModelNormal = new SceneObject?[18];
    public float[] CharModelNormalScale = new float[18];
    public Vector3[] CharModelNormalAngle = new Vector3[18];

    /// <summary>Spin axis per model: 1 forward, 2 down, anything else up.</summary>
    public int[] CharNormalRotateDirection = new int[18];

    /// <summary>Degrees per frame.</summary>
    public float rotateSpeed = 1f;

    public int selectedChar;
    public string CharType = "";
    public bool permitRotation;

    /// <summary>Resets every preview model and pops in the selected one.</summary>
    public void ChangeModel()
    {
        permitRotation = false;
        for (var i = 0; i < CharModelNormal.Length; i++)
        {
            var model = CharModelNormal[i];
            if (model is null)
            {
                continue;
            }

            model.SetActive(false);
            model.Transform.LocalScale = new Vector3(1.2f * CharModelNormalScale[i]);
            // OnFrame's spin accumulates in the transform, so the starting pose has to be put back
            // here.
            model.Transform.EulerAngles = CharModelNormalAngle[i];
        }

        selectedChar = World.Store.GetInt(Keys.CharId);
        CharType = World.Store.GetString(Keys.CharType);
        // By now the models are hidden, so an unknown type or id leaves the preview empty and
        // still.
        if (CharType != "NormalChar" || selectedChar < 0 || selectedChar >= CharModelNormal.Length)
        {
            return;
        }

        var shown = CharModelNormal[selectedChar];
        if (shown is null)
        {
            return;
        }

        Tween.Scale(shown.Transform, CharModelNormalScale[selectedChar], 0.25f).OnComplete(() => permitRotation = true);
        shown.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!permitRotation || CharType != "NormalChar" || selectedChar < 0 || selectedChar >= CharModelNormal.Length)
        {
            return;
        }

        var axis = CharNormalRotateDirection[selectedChar] switch
        {
            1 => Vector3.UnitZ,
            2 => -Vector3.UnitY,
            _ => Vector3.UnitY,
        };
        // The step is per frame, not per second: at 1 degree a full turn takes 360 frames.
        CharModelNormal[selectedChar]?.Transform.RotateAround(axis, rotateSpeed);
    }
}
