namespace Zelquin.Tools.Autoplay;

using Zelquin.Engine.Core;
using Zelquin.Game.Core;
using Zelquin.Game.World;

/// <summary>
/// Finds schedules through an occupancy: a search over the player's state (distance, speed) frame by frame, choosing
/// to hold or release every few frames. States that land in the same small cell of distance and speed are merged,
/// and a state that could not reach the finish by the frame limit even at top speed is dropped. The player's motion
/// follows the game's follower exactly, in the same float arithmetic. Each state carries its clearance: the
/// smallest number of frames by which it missed a hazard on its way, which bounds how far its schedule can be moved
/// in time and still win (a schedule cannot move earlier than its first press either).
/// </summary>
internal sealed class ScheduleSearch
{
    private const float Dt = HazardTimeline.FrameTime;

    private readonly PlayerRig rig;
    private readonly OccupancyMap map;
    private readonly FinishLine finish;
    private readonly PlannerSettings settings;
    private readonly float startDistance;
    private Outcome[] outcomes = [];
    private PieceResult[] pieceResults = [];

    public ScheduleSearch(PlayerRig rig, OccupancyMap map, FinishLine finish, PlannerSettings settings)
    {
        this.rig = rig;
        this.map = map;
        this.finish = finish;
        this.settings = settings;
        startDistance = 0f + RunnerMotion.FirstFrameDistance(rig.MinSpeed, Dt);
    }

    /// <summary>The first frame of a run that holds from frame 0 to the end, hazards aside: the bound no schedule beats.</summary>
    public static int IdealFinishFrame(PlayerRig rig, FinishLine finish)
    {
        var d = 0f + RunnerMotion.FirstFrameDistance(rig.MinSpeed, Dt);
        var v = rig.StartSpeed;
        var moved = false;
        for (var t = 0; t < 1_000_000; t++)
        {
            Move(rig, ref d, ref v, ref moved, true);
            if (d >= finish.Enter)
            {
                return t + 1;
            }
        }

        return int.MaxValue;
    }

    /// <summary>The fastest win finishing no later than <paramref name="lastFinishFrame"/>.</summary>
    public SearchResult Fastest(int lastFinishFrame) => Run(1, 0, false, lastFinishFrame);

    /// <summary>
    /// The win that stands the largest shift, up to <paramref name="shiftFrames"/>, finishing no later than
    /// <paramref name="lastFinishFrame"/>; the fastest among equals.
    /// </summary>
    public SearchResult Widest(int shiftFrames, int lastFinishFrame) => Run(shiftFrames + 1, 0, true, lastFinishFrame);

    private SearchResult Run(int cap, int floor, bool widest, int lastFinishFrame)
    {
        var decision = settings.DecisionFrames;
        var speedCells = Math.Max(1, (int)MathF.Ceiling((rig.MaxSpeed - rig.MinSpeed) / settings.SpeedBucket) + 1);
        var distanceCells = (int)MathF.Ceiling((rig.Length + 1f) / settings.DistanceBucket) + 1;
        var keys = 1 + (long)distanceCells * speedCells;
        var stamp = new int[keys];
        var slot = new int[keys];
        Array.Fill(stamp, -1);

        var cur = new List<State>();
        var next = new List<State>();
        var links = new List<int[]>();
        var nextLinks = new List<int>();
        var farthest = startDistance;
        var farthestFrame = 0;
        long expanded = 0;
        Candidate? best = null;

        var start = Math.Min(cap, Clearance(-1, startDistance, startDistance, cap));
        if (start > floor)
        {
            cur.Add(new State(startDistance, rig.StartSpeed, false, start));
        }

        for (var step = 0; ; step++)
        {
            var t0 = step * decision;
            if (t0 > lastFinishFrame || cur.Count == 0 || (best is { } b && (!widest || b.Clearance >= cap)))
            {
                return best is { } winner
                    ? new SearchResult
                    {
                        Plan = Rebuild(links, winner.Step, winner.Parent, winner.Hold, decision),
                        FinishFrame = winner.FinishFrame,
                        CompleteFrame = winner.CompleteFrame,
                        MarginFrames = winner.Clearance - 1,
                        Farthest = rig.Length,
                        FarthestFrame = winner.CompleteFrame,
                        Expanded = expanded,
                    }
                    : new SearchResult { Farthest = farthest, FarthestFrame = farthestFrame, Expanded = expanded };
            }

            next.Clear();
            nextLinks.Clear();
            Candidate? found = null;

            // Every successor of the step is worked out first, in pieces side by side when there are many (the
            // occupancy is made ready for the whole step beforehand, so the pieces only read it); they are then
            // taken in the order of the states, exactly as one thread would, so the result is the same on any number.
            map.Extend(t0 + decision - 1 + cap);
            var count = cur.Count * 2;
            if (outcomes.Length < count)
            {
                outcomes = new Outcome[Math.Max(count, outcomes.Length * 2)];
            }

            var pieces = Pieces(cur.Count);
            if (pieceResults.Length < pieces)
            {
                pieceResults = new PieceResult[pieces];
            }

            var states = cur;
            if (pieces == 1)
            {
                pieceResults[0] = Expand(states, 0, states.Count, t0, floor, cap, lastFinishFrame);
            }
            else
            {
                var per = (states.Count + pieces - 1) / pieces;
                Parallel.For(0, pieces, settings.Threads!.Options, p =>
                    pieceResults[p] = Expand(states, p * per, Math.Min(states.Count, (p + 1) * per), t0, floor, cap, lastFinishFrame));
            }

            for (var p = 0; p < pieces; p++)
            {
                var piece = pieceResults[p];
                expanded += piece.Expanded;
                if (piece.Farthest > farthest)
                {
                    farthest = piece.Farthest;
                    farthestFrame = piece.FarthestFrame;
                }
            }

            for (var n = 0; n < count; n++)
            {
                ref readonly var o = ref outcomes[n];
                var i = n >> 1;
                var a = n & 1;
                if (o.Kind == OutcomeKind.Finish)
                {
                    var end = Finish(o.Frame, o.D, o.V, a == 1, o.Halfway, o.Clearance, floor, cap, out var finishFrame, out var completeFrame);
                    if (end > floor && (found is not { } f || end > f.Clearance ||
                        (end == f.Clearance && (finishFrame < f.FinishFrame || (finishFrame == f.FinishFrame && completeFrame < f.CompleteFrame)))))
                    {
                        found = new Candidate(step, i, a == 1, finishFrame, completeFrame, end);
                    }

                    continue;
                }

                if (o.Kind != OutcomeKind.Live)
                {
                    continue;
                }

                var successor = new State(o.D, o.V, o.Moved, o.Clearance);
                var key = o.Key;
                if (stamp[key] != step)
                {
                    stamp[key] = step;
                    slot[key] = next.Count;
                    next.Add(successor);
                    nextLinks.Add((i << 1) | a);
                }
                else if (Better(successor, next[slot[key]], widest))
                {
                    next[slot[key]] = successor;
                    nextLinks[slot[key]] = (i << 1) | a;
                }
            }

            if (found is { } c && (best is not { } prior || c.Clearance > prior.Clearance))
            {
                best = c;
                if (widest)
                {
                    floor = c.Clearance;
                }
            }

            links.Add(nextLinks.ToArray());
            (cur, next) = (next, cur);
        }
    }

    /// <summary>How many pieces a step over <paramref name="states"/> states is cut into: one unless there are threads to share and enough states to be worth it.</summary>
    private int Pieces(int states)
    {
        var threads = settings.Threads?.Count ?? 1;
        return threads <= 1 || states < 2 * StatesPerPiece ? 1 : Math.Min(threads * 2, states / StatesPerPiece);
    }

    private const int StatesPerPiece = 1024;

    /// <summary>
    /// Works out both successors of the states <paramref name="from"/> to <paramref name="to"/> of a step into
    /// <see cref="outcomes"/> (two a state: release, then hold): whether each dies, touches the finish or lives on,
    /// and where. It reads the occupancy only, so pieces of one step can run side by side.
    /// </summary>
    private PieceResult Expand(List<State> cur, int from, int to, int t0, int floor, int cap, int lastFinishFrame)
    {
        var decision = settings.DecisionFrames;
        var speedCells = Math.Max(1, (int)MathF.Ceiling((rig.MaxSpeed - rig.MinSpeed) / settings.SpeedBucket) + 1);
        var distanceCells = (int)MathF.Ceiling((rig.Length + 1f) / settings.DistanceBucket) + 1;
        var farthest = float.NegativeInfinity;
        var farthestFrame = 0;
        long expanded = 0;
        for (var i = from; i < to; i++)
        {
            var state = cur[i];
            for (var a = 0; a < 2; a++)
            {
                ref var o = ref outcomes[(i << 1) | a];
                o = default;
                var hold = a == 1;
                var m = state.Clearance;
                if (hold && !state.Moved && t0 < settings.FirstPressFrame)
                {
                    // The player is still waiting at the start: the schedule begins later.
                    continue;
                }

                if (hold && !state.Moved)
                {
                    // A schedule cannot start earlier than frame 0: its first press bounds the shift.
                    m = Math.Min(m, t0 + 1);
                }

                if (m <= floor)
                {
                    continue;
                }

                expanded++;
                var d = state.D;
                var v = state.V;
                var moved = state.Moved;
                var alive = true;
                for (var k = 0; k < decision && alive; k++)
                {
                    var t = t0 + k;
                    var before = d;
                    Move(rig, ref d, ref v, ref moved, hold);
                    m = Math.Min(m, Clearance(t, before, d, cap));
                    if (m <= floor)
                    {
                        alive = false;
                        break;
                    }

                    if (d > farthest)
                    {
                        farthest = d;
                        farthestFrame = t;
                    }

                    if (d >= finish.Enter - 0.05f && finish.Touched(before, d, out var halfway))
                    {
                        alive = false;
                        o = new Outcome { Kind = OutcomeKind.Finish, Frame = t, D = d, V = v, Halfway = halfway, Clearance = m };
                    }
                }

                if (!alive)
                {
                    continue;
                }

                var t1 = t0 + decision;
                if (moved && t1 + FramesToFinish(d, v) > lastFinishFrame + 1)
                {
                    continue;
                }

                long key = 0;
                if (moved)
                {
                    var qd = Math.Min(distanceCells - 1, (int)(d / settings.DistanceBucket));
                    var qv = Math.Clamp((int)((v - rig.MinSpeed) / settings.SpeedBucket), 0, speedCells - 1);
                    key = 1 + (long)qd * speedCells + qv;
                }

                o = new Outcome { Kind = OutcomeKind.Live, D = d, V = v, Moved = moved, Clearance = m, Key = key };
            }
        }

        return new PieceResult(farthest, farthestFrame, expanded);
    }

    /// <summary>A lower bound on the frames a player at <paramref name="d"/> going <paramref name="v"/> needs to reach the finish: holding all the way.</summary>
    private float FramesToFinish(float d, float v)
    {
        var distance = finish.Enter - d;
        if (distance <= 0)
        {
            return 0;
        }

        var a = rig.Acceleration;
        var top = rig.MaxSpeed;
        if (a <= 0 || v >= top)
        {
            return distance / MathF.Max(v, top) / Dt;
        }

        var rise = (top - v) / a;
        var rising = (v + top) / 2f * rise;
        var seconds = distance <= rising
            ? (-v + MathF.Sqrt(v * v + 2f * a * distance)) / a
            : rise + (distance - rising) / top;

        // The game adds speed before distance each frame, so a frame can cover a little more than this; allow one frame.
        return seconds / Dt - 1f;
    }

    private static bool Better(in State a, in State b, bool widest) =>
        widest && a.Clearance != b.Clearance ? a.Clearance > b.Clearance : a.D > b.D;

    /// <summary>The follower's motion in one frame before the finish: the game's own rule.</summary>
    internal static void Move(PlayerRig rig, ref float d, ref float v, ref bool moved, bool hold)
    {
        moved |= hold;
        RunnerMotion.Step(ref v, ref d, hold, moved, rig.MaxSpeed, rig.Acceleration, rig.MinSpeed, rig.Deceleration, Dt);
    }

    /// <summary>The clearance of a frame that took the player from <paramref name="before"/> to <paramref name="after"/>: at its end and halfway into it.</summary>
    private int Clearance(int frame, float before, float after, int cap) =>
        Math.Min(
            map.Clearance(frame, map.CellOf(after), false, cap),
            map.Clearance(frame, map.CellOf((before + after) / 2f), true, cap));

    /// <summary>
    /// Plays out the rest of a run whose player has just touched the finish at the end of frame <paramref name="frame"/>
    /// (or halfway into it): physics hears of it in the next frame or the one after, depending on how the frame's
    /// physics steps fall, and from then on the player runs at a third of top speed to the end of the road and waits
    /// there. Every way it can fall must stay clear; the result is the smallest clearance met (at most
    /// <paramref name="m"/>, and no more than <paramref name="floor"/> once it is clear the run cannot do better).
    /// </summary>
    private int Finish(int frame, float d, float v, bool hold, bool halfway, int m, int floor, int cap, out int finishFrame, out int completeFrame)
    {
        finishFrame = halfway ? frame + 1 : frame + 2;
        completeFrame = 0;
        for (var start = finishFrame; start <= frame + 2 && m > floor; start++)
        {
            m = Math.Min(m, PlayOut(frame, d, v, hold, start, floor, cap, out var complete));
            completeFrame = Math.Max(completeFrame, complete);
        }

        return m;
    }

    private int PlayOut(int frame, float d, float v, bool hold, int autoRunFrom, int floor, int cap, out int completeFrame)
    {
        var moved = true;
        var m = cap;
        completeFrame = -1;
        for (var t = frame + 1; t < frame + 100_000; t++)
        {
            var before = d;
            if (completeFrame < 0)
            {
                if (t < autoRunFrom)
                {
                    Move(rig, ref d, ref v, ref moved, hold);
                }
                else
                {
                    v = RunnerMotion.FinishSpeed(rig.MaxSpeed);
                    d += v * Dt;
                }
            }

            m = Math.Min(m, Clearance(t, before, d, cap));
            if (m <= floor)
            {
                return m;
            }

            if (completeFrame < 0 && d / rig.Length >= 1)
            {
                completeFrame = t;
            }

            if (completeFrame >= 0 && t >= completeFrame + settings.TailFrames)
            {
                return m;
            }
        }

        return 0;
    }

    private static AutoplayPlan Rebuild(List<int[]> links, int step, int parent, bool lastHold, int decision)
    {
        var holds = new bool[step + 1];
        holds[step] = lastHold;
        var index = parent;
        for (var s = step - 1; s >= 0; s--)
        {
            var link = links[s][index];
            holds[s] = (link & 1) == 1;
            index = link >> 1;
        }

        var switches = new List<int>();
        var held = false;
        for (var s = 0; s < holds.Length; s++)
        {
            if (holds[s] != held)
            {
                held = holds[s];
                switches.Add(s * decision);
            }
        }

        return new AutoplayPlan(switches);
    }

    private readonly record struct State(float D, float V, bool Moved, int Clearance);

    private enum OutcomeKind : byte
    {
        None,
        Live,
        Finish,
    }

    /// <summary>What one action does to one state over a step: nothing kept, a state living on (and its merging key), or a touch of the finish.</summary>
    private struct Outcome
    {
        public OutcomeKind Kind;
        public bool Moved;
        public bool Halfway;
        public int Frame;
        public int Clearance;
        public float D;
        public float V;
        public long Key;
    }

    private readonly record struct PieceResult(float Farthest, int FarthestFrame, long Expanded);

    private readonly record struct Candidate(int Step, int Parent, bool Hold, int FinishFrame, int CompleteFrame, int Clearance);
}

/// <summary>The finish line's trigger as the player meets it: where along the road the player's box first touches it.</summary>
internal sealed class FinishLine
{
    private readonly PlayerRig rig;
    private readonly IReadOnlyList<HazardShape> boxes;

    public FinishLine(PlayerRig rig, IReadOnlyList<HazardShape> boxes)
    {
        this.rig = rig;
        this.boxes = boxes;
        Enter = float.PositiveInfinity;
        for (var d = 0f; d <= rig.Length; d += 0.005f)
        {
            if (Touches(d))
            {
                Enter = d;
                break;
            }
        }
    }

    /// <summary>The first distance along the road at which the player touches the finish (infinite when it never does).</summary>
    public float Enter { get; }

    public bool Exists => !float.IsPositiveInfinity(Enter);

    /// <summary>True when a frame that took the player from <paramref name="before"/> to <paramref name="after"/> touched the finish halfway or at its end.</summary>
    public bool Touched(float before, float after, out bool halfway)
    {
        halfway = Touches((before + after) / 2f);
        return halfway || Touches(after);
    }

    private bool Touches(float distance)
    {
        var box = rig.BoxAt(distance);
        foreach (var b in boxes)
        {
            if (Overlap.BoxBox(box, b))
            {
                return true;
            }
        }

        return false;
    }
}
