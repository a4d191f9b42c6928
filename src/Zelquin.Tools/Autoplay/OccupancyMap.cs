namespace Zelquin.Tools.Autoplay;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// Where along the road the player would touch a hazard, frame by frame: the road is cut into short cells, and a
/// cell is blocked at a frame when the player's box (grown by the safety inflation and stretched over the whole
/// cell) overlaps a hazard there. Physics tests the pair at the pose of each frame and, in frames of two physics
/// steps, halfway between two frames, so both are kept: at the end of a frame, and halfway between a frame and the
/// one before it. Each cell keeps the runs of frames in which it is blocked, so that the map can tell how many
/// frames away the nearest blocked frame is (the clearance): a schedule that only passes cells whose clearance is
/// above n still wins when all its switch times move together by up to n frames either way. Frames are worked out
/// when first asked for.
/// </summary>
internal sealed class OccupancyMap
{
    private const float HashCell = 1f;

    private readonly HazardTimeline timeline;
    private readonly HazardShape[] cells;
    private readonly float cellReach;
    private readonly Dictionary<(int, int, int), int[]> hash = new();
    private readonly Runs?[] atFrame;
    private readonly Runs?[] atHalfway;
    private readonly List<HazardShape> between = new();
    private readonly ulong[] row;
    private int framesDone = -2;
    private int halvesDone = -1;

    public OccupancyMap(HazardTimeline timeline, float cellSize, float inflation)
    {
        this.timeline = timeline;
        CellSize = cellSize;
        Inflation = inflation;
        var rig = timeline.Rig;
        CellCount = (int)MathF.Ceiling((rig.Length + 0.5f) / cellSize);
        row = new ulong[(CellCount + 63) / 64];
        atFrame = new Runs?[CellCount];
        atHalfway = new Runs?[CellCount];
        cells = new HazardShape[CellCount];
        var lists = new Dictionary<(int, int, int), List<int>>();
        for (var j = 0; j < CellCount; j++)
        {
            cells[j] = rig.BoxAt((j + 0.5f) * cellSize, inflation, cellSize / 2f);
            var key = Key(cells[j].Center);
            if (!lists.TryGetValue(key, out var list))
            {
                lists[key] = list = new List<int>();
            }

            list.Add(j);
        }

        foreach (var (key, list) in lists)
        {
            hash[key] = list.ToArray();
        }

        cellReach = cells.Length > 0 ? cells[0].HalfExtents.Length() : 0f;
    }

    public float CellSize { get; }

    public float Inflation { get; }

    public int CellCount { get; }

    /// <summary>The cell a distance falls in.</summary>
    public int CellOf(float distance)
    {
        var j = (int)(distance / CellSize);
        return j < 0 ? 0 : j >= CellCount ? CellCount - 1 : j;
    }

    /// <summary>
    /// How many frames from <paramref name="frame"/> the nearest frame is in which the cell is blocked (0: blocked
    /// now), at most <paramref name="cap"/>; <paramref name="halfway"/> asks about the moment halfway into the frame.
    /// </summary>
    public int Clearance(int frame, int cell, bool halfway, int cap)
    {
        var runs = halfway ? atHalfway[cell] : atFrame[cell];
        if (frame + cap > framesDone || frame + cap > halvesDone)
        {
            Extend(frame + cap);
            runs = halfway ? atHalfway[cell] : atFrame[cell];
        }

        return runs is null ? cap : runs.Distance(frame, cap);
    }

    /// <summary>
    /// The distance at which a stretch of road at least <paramref name="stretch"/> long is blocked in every frame from
    /// the start to <paramref name="lastFrame"/>, too long for a run to hop over between two looks; or null.
    /// </summary>
    public float? BlockedForGood(int lastFrame, float stretch)
    {
        Extend(lastFrame);
        var need = Math.Max(1, (int)MathF.Ceiling(stretch / CellSize));
        var count = 0;
        for (var j = 0; j < CellCount; j++)
        {
            if (Runs.Covers(atFrame[j], -1, lastFrame) && Runs.Covers(atHalfway[j], 0, lastFrame))
            {
                if (++count >= need)
                {
                    return (j - need + 1) * CellSize;
                }
            }
            else
            {
                count = 0;
            }
        }

        return null;
    }

    /// <summary>Works out the frames up to <paramref name="frame"/>.</summary>
    public void Extend(int frame)
    {
        while (framesDone < frame)
        {
            framesDone++;
            Mark(timeline.At(framesDone), framesDone, atFrame);
        }

        while (halvesDone < frame)
        {
            halvesDone++;
            Mark(Halfway(halvesDone), halvesDone, atHalfway);
        }
    }

    private List<HazardShape> Halfway(int frame)
    {
        var before = timeline.At(frame - 1);
        var after = timeline.At(frame);
        between.Clear();
        foreach (var a in before)
        {
            var paired = false;
            foreach (var b in after)
            {
                if (b.Owner == a.Owner && b.Kind == a.Kind)
                {
                    between.Add(HazardShape.Between(a, b, 0.5f));
                    paired = true;
                    break;
                }
            }

            if (!paired)
            {
                between.Add(a);
            }
        }

        foreach (var b in after)
        {
            if (!Array.Exists(before, a => a.Owner == b.Owner && a.Kind == b.Kind))
            {
                between.Add(b);
            }
        }

        return between;
    }

    private void Mark(IReadOnlyList<HazardShape> shapes, int frame, Runs?[] runs)
    {
        if (shapes.Count == 0)
        {
            return;
        }

        Array.Clear(row);
        Fill(shapes);
        for (var w = 0; w < row.Length; w++)
        {
            var bits = row[w];
            while (bits != 0)
            {
                var j = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                (runs[j] ??= new Runs()).Add(frame);
            }
        }
    }

    /// <summary>The name of a hazard that blocks the cell of <paramref name="distance"/> at the end of a frame, or null.</summary>
    public string? BlockerAt(int frame, float distance)
    {
        var cell = cells[CellOf(distance)];
        foreach (var shape in timeline.At(frame))
        {
            if (shape.Overlaps(cell))
            {
                return timeline.Names[shape.Owner];
            }
        }

        return null;
    }

    private void Fill(IReadOnlyList<HazardShape> shapes)
    {
        foreach (var shape in shapes)
        {
            var reach = shape.Reach + cellReach;
            var lo = Key(shape.Center - new Vector3(reach));
            var hi = Key(shape.Center + new Vector3(reach));
            for (var x = lo.Item1; x <= hi.Item1; x++)
            {
                for (var y = lo.Item2; y <= hi.Item2; y++)
                {
                    for (var z = lo.Item3; z <= hi.Item3; z++)
                    {
                        if (!hash.TryGetValue((x, y, z), out var list))
                        {
                            continue;
                        }

                        foreach (var j in list)
                        {
                            if ((row[j >> 6] & (1UL << (j & 63))) != 0 ||
                                Vector3.DistanceSquared(cells[j].Center, shape.Center) > reach * reach)
                            {
                                continue;
                            }

                            if (shape.Overlaps(cells[j]))
                            {
                                row[j >> 6] |= 1UL << (j & 63);
                            }
                        }
                    }
                }
            }
        }
    }

    private static (int, int, int) Key(Vector3 p) =>
        ((int)MathF.Floor(p.X / HashCell), (int)MathF.Floor(p.Y / HashCell), (int)MathF.Floor(p.Z / HashCell));
}

/// <summary>The runs of frames in which one cell is blocked, in order.</summary>
internal sealed class Runs
{
    private readonly List<int> starts = new();
    private readonly List<int> ends = new();

    /// <summary>Marks a frame blocked; frames come in rising order.</summary>
    public void Add(int frame)
    {
        var last = ends.Count - 1;
        if (last >= 0 && ends[last] >= frame - 1)
        {
            ends[last] = Math.Max(ends[last], frame);
            return;
        }

        starts.Add(frame);
        ends.Add(frame);
    }

    /// <summary>True when the cell is blocked in every frame from <paramref name="first"/> to <paramref name="last"/>.</summary>
    public static bool Covers(Runs? runs, int first, int last) =>
        runs is not null && runs.starts[0] <= first && runs.ends[0] >= last;

    /// <summary>Frames from <paramref name="frame"/> to the nearest blocked frame, at most <paramref name="cap"/>.</summary>
    public int Distance(int frame, int cap)
    {
        int lo = 0, hi = starts.Count - 1, at = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (starts[mid] <= frame)
            {
                at = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        var best = cap;
        if (at >= 0)
        {
            if (ends[at] >= frame)
            {
                return 0;
            }

            best = Math.Min(best, frame - ends[at]);
        }

        if (at + 1 < starts.Count)
        {
            best = Math.Min(best, starts[at + 1] - frame);
        }

        return best;
    }
}
