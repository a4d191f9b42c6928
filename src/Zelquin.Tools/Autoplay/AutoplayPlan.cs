namespace Zelquin.Tools.Autoplay;

using System.Globalization;
using System.Text;

/// <summary>
/// A schedule of holds and releases for one level: the frames (at 60 a second, frame 0 being the frame in which the
/// level scene loaded) at which the pointer goes down or up, alternately, starting with a press. After the last switch
/// the pointer stays as it is.
/// </summary>
public sealed class AutoplayPlan : IEquatable<AutoplayPlan>
{
    /// <summary>The frame rate the frames of a plan count in.</summary>
    public const int FrameRate = 60;

    private readonly int[] switches;

    /// <summary>Makes a plan from its switch frames; they must rise strictly and not be negative.</summary>
    public AutoplayPlan(IEnumerable<int> switchFrames)
    {
        switches = switchFrames.ToArray();
        for (var i = 0; i < switches.Length; i++)
        {
            if (switches[i] < 0 || (i > 0 && switches[i] <= switches[i - 1]))
            {
                throw new ArgumentException("Switch frames must rise strictly from 0 or later.", nameof(switchFrames));
            }
        }
    }

    /// <summary>The frames at which the pointer goes down (even places) and up (odd places).</summary>
    public IReadOnlyList<int> Switches => switches;

    /// <summary>True when the pointer is down during frame <paramref name="frame"/> of the level.</summary>
    public bool IsHeld(int frame)
    {
        var n = 0;
        while (n < switches.Length && switches[n] <= frame)
        {
            n++;
        }

        return (n & 1) == 1;
    }

    /// <summary>True when the pointer is down at <paramref name="seconds"/> of game time since the level loaded (to the nearest frame).</summary>
    public bool IsHeldAt(double seconds) => IsHeld((int)Math.Round(seconds * FrameRate, MidpointRounding.AwayFromZero));

    /// <summary>The same schedule moved <paramref name="frames"/> later (or earlier when negative); switches cannot move before the level starts.</summary>
    public AutoplayPlan Shifted(int frames)
    {
        if (switches.Length > 0 && switches[0] + frames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), $"The first press is at frame {switches[0]}: the plan cannot start {-frames} frames earlier.");
        }

        return new AutoplayPlan(switches.Select(s => s + frames));
    }

    /// <summary>The plan as a line of steps, as in "press 0.00 s, release 1.25 s".</summary>
    public override string ToString()
    {
        if (switches.Length == 0)
        {
            return "never press";
        }

        var text = new StringBuilder();
        for (var i = 0; i < switches.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            text.Append(i % 2 == 0 ? "press " : "release ");
            text.Append((switches[i] / (double)FrameRate).ToString("0.00", CultureInfo.InvariantCulture)).Append(" s");
        }

        return text.ToString();
    }

    public bool Equals(AutoplayPlan? other) => other is not null && switches.AsSpan().SequenceEqual(other.switches);

    public override bool Equals(object? obj) => Equals(obj as AutoplayPlan);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var s in switches)
        {
            hash.Add(s);
        }

        return hash.ToHashCode();
    }
}
