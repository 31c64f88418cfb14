using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// The ground ray of the step, kept so that the per-frame visuals can take its hit instead of casting the same ray
// again: a parked truck, or a frame that shows the pose of the last step, asks the same question of the same world.
public sealed partial class Wheel
{
    /// <summary>The step's ground ray and what it hit; valid while <see cref="stepRayVersion"/> is the world's cast version.</summary>
    private Vector3 stepRayOrigin;

    private Vector3 stepRayDirection;

    private float stepRayLength;

    private int stepRayMask;

    /// <summary>Cast version of the physics world when the step's ray was cast; −2 when there is no such ray.</summary>
    private long stepRayVersion = -2;

    private bool stepRayFound;

    /// <summary>The step ray's hit as the cast returned it (before the step's steep-ground correction).</summary>
    private RaycastHit stepRayHit;

    /// <summary>Number of per-frame ground rays that took the step's hit instead of casting (read by tests and benchmarks).</summary>
    internal long FrameRaysReused { get; private set; }

    /// <summary>Number of per-frame ground rays cast.</summary>
    internal long FrameRaysCast { get; private set; }

    /// <summary>The step's ground ray: cast it and keep the question, the answer and the world's cast version.</summary>
    private bool CastStepRay(in Vector3 origin, in Vector3 direction, float length, out RaycastHit hit)
    {
        bool found = Physics.Raycast(origin, direction, out hit, length, layerMask, QueryTriggers.Ignore);
        stepRayOrigin = origin;
        stepRayDirection = direction;
        stepRayLength = length;
        stepRayMask = layerMask;
        stepRayFound = found;
        stepRayHit = hit;
        stepRayVersion = Physics.CastVersion(layerMask);
        return found;
    }

    /// <summary>
    /// The per-frame ground ray: the step's hit when the ray is bit for bit the step's (origin, direction, length,
    /// layer mask) and nothing a cast can see has changed since (the world's cast version is the same), otherwise a
    /// new cast. Equal questions to an unchanged world have equal answers, so the result is the same either way.
    /// </summary>
    private bool CastFrameRay(in Vector3 origin, in Vector3 direction, float length, out RaycastHit hit)
    {
        if (stepRayMask == layerMask && stepRayVersion == Physics.CastVersion(layerMask)
            && SameBits(length, stepRayLength) && SameBits(origin, stepRayOrigin) && SameBits(direction, stepRayDirection))
        {
            FrameRaysReused++;
            hit = stepRayHit;
            return stepRayFound;
        }

        FrameRaysCast++;
        return Physics.Raycast(origin, direction, out hit, length, layerMask, QueryTriggers.Ignore);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(in Vector3 a, in Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);
}
