using System.Numerics;

namespace Haulmark.Engine.Audio;

/// <summary>
/// The positional part of the mixer as pure functions: distance roll-off and stereo panning relative to a listener.
/// The world is y-up, z forward, x right, so a source on the listener's +x side pans right.
/// </summary>
public static class SpatialAudio
{
    /// <summary>Distance below which a source counts as being at the listener and is not panned, m.</summary>
    public const float CoincidentDistance = 1e-4f;

    /// <summary>
    /// Inverse-distance roll-off, clamped: gain = minDistance / clamp(distance, minDistance, maxDistance).
    /// Full level up to <paramref name="minDistance"/>, half at twice that, and beyond
    /// <paramref name="maxDistance"/> the level stays at minDistance / maxDistance (it does not fall further).
    /// </summary>
    /// <param name="distance">Distance from the listener, m.</param>
    /// <param name="minDistance">Radius of full level, m (positive).</param>
    /// <param name="maxDistance">Distance where attenuation stops, m (at least minDistance).</param>
    /// <returns>Gain in (0, 1].</returns>
    public static float DistanceGain(float distance, float minDistance, float maxDistance)
    {
        float d = Math.Clamp(distance, minDistance, maxDistance);
        return minDistance / d;
    }

    /// <summary>
    /// Left/right position of a source as seen by the listener: the x component of the unit direction from the
    /// listener to the source in the listener's frame. −1 = fully left, 0 = ahead / behind / above, +1 = fully right.
    /// </summary>
    /// <param name="listenerPosition">Listener position, world, m.</param>
    /// <param name="listenerRotation">Listener orientation (unit quaternion), world.</param>
    /// <param name="sourcePosition">Source position, world, m.</param>
    public static float Pan(in Vector3 listenerPosition, in Quaternion listenerRotation, in Vector3 sourcePosition)
    {
        Vector3 delta = sourcePosition - listenerPosition;
        float distance = delta.Length();
        if (distance < CoincidentDistance)
            return 0f;
        // Into the listener's frame: rotate by the inverse (the conjugate of a unit quaternion).
        Vector3 local = Vector3.Transform(delta, Quaternion.Conjugate(listenerRotation));
        return Math.Clamp(local.X / distance, -1f, 1f);
    }

    /// <summary>
    /// Channel gains for a pan position. A centred source plays at full level in both channels, so 2D and 3D
    /// playback of a nearby source ahead have the same loudness; moving to one side keeps the near channel at 1 and
    /// lowers the far one along the constant-power curve √2·cos((pan + 1)·π/4), reaching 0 at full pan.
    /// </summary>
    /// <param name="pan">−1 (left) … +1 (right).</param>
    /// <param name="left">Left gain, 0…1.</param>
    /// <param name="right">Right gain, 0…1.</param>
    public static void PanGains(float pan, out float left, out float right)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        left = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
        right = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
        if (left < 0f)
            left = 0f;
        if (right < 0f)
            right = 0f;
    }
}
