namespace Zelquin.Game.Core;

/// <summary>
/// How the runner's speed and distance change in one frame: the single rule that the path follower plays and the
/// autoplay's planner predicts with, so a tuning change reaches both at once.
/// </summary>
public static class RunnerMotion
{
    /// <summary>
    /// One frame before the finish: while held the speed rises by the acceleration up to the top speed; once the
    /// run has begun and the touch is released it falls by the slow-down rate to the minimum; before the first
    /// touch nothing moves. Speed changes first, then the distance grows by the new speed.
    /// </summary>
    /// <returns>True when the runner moved this frame.</returns>
    public static bool Step(ref float speed, ref float distance, bool held, bool started, float maxSpeed, float acceleration, float minSpeed, float deceleration, float dt)
    {
        if (held)
        {
            speed += acceleration * dt;
            if (speed >= maxSpeed)
            {
                speed = maxSpeed;
            }
        }
        else if (started)
        {
            speed -= deceleration * dt;
            if (speed <= minSpeed)
            {
                speed = minSpeed;
            }
        }
        else
        {
            return false;
        }

        distance += speed * dt;
        return true;
    }

    /// <summary>After the finish the runner goes on to the end of the road at a third of its top speed.</summary>
    public static float FinishSpeed(float maxSpeed) => maxSpeed / 3f;

    /// <summary>The creep of the runner's very first frame, at the minimum speed, that sets it on the road.</summary>
    public static float FirstFrameDistance(float minSpeed, float dt) => minSpeed * dt;
}
