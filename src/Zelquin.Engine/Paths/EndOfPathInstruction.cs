namespace Zelquin.Engine.Paths;

/// <summary>What a path query does with a distance or time outside the path; passed to every query of a <see cref="VertexPath"/>.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wrap around: past the end starts again at the start, before the start comes in from the end.</summary>
    Loop,

    /// <summary>Ping-pong: run to the end, come back to the start, and so on.</summary>
    Reverse,

    /// <summary>Clamp: stay at the start or at the end.</summary>
    Stop,
}
