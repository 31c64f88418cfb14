using System.Numerics;

namespace Haulmark.Engine;

/// <summary>A keyframe of a vector property (local position in m, or local scale).</summary>
/// <param name="Time">Clip time, s.</param>
/// <param name="Value">Value at that time.</param>
public readonly record struct VectorKey(float Time, Vector3 Value);
