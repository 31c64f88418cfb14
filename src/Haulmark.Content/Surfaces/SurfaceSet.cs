using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Content.Surfaces;

/// <summary>
/// The four drivable surface materials of a level (asphalt "track", grass, sand, off-road) and the grip and
/// friction values that go with them; ground colliders carry the materials and every vehicle's surface table is
/// filled from here, so wheels find the same values on every vehicle.
/// </summary>
internal sealed class SurfaceSet
{
    /// <summary>Asphalt.</summary>
    public readonly PhysicsMaterial Track = new("track") { DynamicFriction = 0.6f, StaticFriction = 1f };

    /// <summary>Grass.</summary>
    public readonly PhysicsMaterial Grass = new("grass") { DynamicFriction = 0.3f, StaticFriction = 0.6f };

    /// <summary>Loose sand.</summary>
    public readonly PhysicsMaterial Sand = new("sand") { DynamicFriction = 0.5f, StaticFriction = 0.8f };

    /// <summary>Gravel and packed dirt.</summary>
    public readonly PhysicsMaterial OffRoad = new("offRoad") { DynamicFriction = 0.5f, StaticFriction = 0.9f };

    /// <summary>Grip on asphalt, dimensionless (the tire data's own peak friction is scaled by it).</summary>
    public float TrackGrip = 1f;

    /// <summary>Grip on grass, dimensionless.</summary>
    public float GrassGrip = 0.5f;

    /// <summary>Grip on sand, dimensionless.</summary>
    public float SandGrip = 0.6f;

    /// <summary>Grip on off-road ground, dimensionless.</summary>
    public float OffRoadGrip = 0.6f;

    /// <summary>Points <paramref name="table"/> at these materials and gives it their grip values.</summary>
    public void Fill(PhysicMaterials table)
    {
        table.track = Track;
        table.grass = Grass;
        table.sand = Sand;
        table.offRoad = OffRoad;
        table.trackGrip = TrackGrip;
        table.grassGrip = GrassGrip;
        table.sandGrip = SandGrip;
        table.offRoadGrip = OffRoadGrip;
    }

    /// <summary>The material's short name for telemetry ("track", "grass", "sand", "offRoad"), or "none".</summary>
    public static string NameOf(PhysicsMaterial? material) => material?.Name ?? "none";
}
