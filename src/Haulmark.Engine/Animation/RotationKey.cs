using System.Numerics;

namespace Haulmark.Engine;

/// <summary>A keyframe of the local rotation.</summary>
/// <param name="Time">Clip time, s.</param>
/// <param name="Value">Rotation at that time (unit quaternion).</param>
public readonly record struct RotationKey(float Time, Quaternion Value);
