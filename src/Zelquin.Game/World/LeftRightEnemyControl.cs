namespace Zelquin.Game.World;

using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;

/// <summary>A hazard that sweeps across the road along its local x and back, for ever.</summary>
public sealed class LeftRightEnemyControl : Component
{
    public bool moveLeftRight;
    public bool moveMiddle;

    /// <summary>Offset of the sweep along local x; its sign picks the side.</summary>
    public float moveDistance;

    /// <summary>Pause unit in seconds.</summary>
    public float delay = 0.25f;

    /// <summary>Tempo: a full stroke lasts 1 ÷ speed seconds.</summary>
    public float speed = 1f;

    public float StartPositionX;

    protected override void OnFirstFrame()
    {
        StartPositionX = Transform.LocalPosition.X;
        if (moveLeftRight)
        {
            Tween.Sequence()
                .AppendInterval(delay)
                .Append(Tween.MoveLocalX(Transform, StartPositionX + moveDistance, 1f / speed).SetEase(Ease.OutQuint))
                .AppendInterval(delay)
                .Append(Tween.MoveLocalX(Transform, StartPositionX, 1f / speed).SetEase(Ease.OutQuint))
                .SetLoops(-1, LoopType.Restart);
        }

        if (moveMiddle)
        {
            Tween.Sequence()
                .AppendInterval(delay)
                .Append(Tween.MoveLocalX(Transform, StartPositionX + moveDistance, 0.5f / speed).SetEase(Ease.OutQuint))
                .AppendInterval(3f * delay)
                .Append(Tween.MoveLocalX(Transform, StartPositionX, 1f / speed).SetEase(Ease.OutQuint))
                .SetLoops(-1, LoopType.Restart);
        }
    }
}
