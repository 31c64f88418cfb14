using System.Numerics;

namespace Haulmark.Engine;

/// <summary>One touch in the current frame. Positions are window pixels, origin at the top-left corner, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
