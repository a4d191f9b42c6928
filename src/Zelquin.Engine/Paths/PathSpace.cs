namespace Zelquin.Engine.Paths;

/// <summary>Which coordinates a path may use; chosen when a path is laid out, a planar space pins the third axis to 0.</summary>
public enum PathSpace
{
    /// <summary>Free 3-D path, for roads that climb, dip and bank.</summary>
    Xyz,

    /// <summary>Flat path in the XY plane (z forced to 0), for side-view tracks.</summary>
    Xy,

    /// <summary>Flat path on the ground plane (y forced to 0), for level roads seen from above.</summary>
    Xz,
}
