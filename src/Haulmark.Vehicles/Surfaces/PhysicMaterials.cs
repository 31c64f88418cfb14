using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Table of the drivable surfaces with their grip and friction values. A wheel compares the surface material under
/// it with <c>track</c>, <c>grass</c>, <c>sand</c> and <c>offRoad</c> in that order and takes the values of the first
/// match; a material not in the table leaves the wheel's values as they were.
/// </summary>
public sealed class PhysicMaterials : Component
{
    /// <summary>Surface material the asphalt colliders carry; none matches nothing.</summary>
    public PhysicsMaterial? track = null;

    /// <summary>Grip on track (asphalt), dimensionless.</summary>
    public float trackGrip = 1f;

    /// <summary>Rolling-resistance coefficient on track.</summary>
    public float trackRollingFriction = 0.018f;

    /// <summary>Dynamic friction coefficient on track.</summary>
    public float trackDynamicFriction = 0.6f;

    /// <summary>Static friction coefficient on track.</summary>
    public float trackStaticFriction = 1f;

    /// <summary>Surface material the grass colliders carry; none matches nothing.</summary>
    public PhysicsMaterial? grass = null;

    /// <summary>Grip on grass, dimensionless.</summary>
    public float grassGrip = 0.5f;

    /// <summary>Rolling-resistance coefficient on grass.</summary>
    public float grassRollingFriction = 0.05f;

    /// <summary>Dynamic friction coefficient on grass.</summary>
    public float grassDynamicFriction = 0.3f;

    /// <summary>Static friction coefficient on grass.</summary>
    public float grassStaticFriction = 0.6f;

    /// <summary>Surface material the sand colliders carry; none matches nothing.</summary>
    public PhysicsMaterial? sand = null;

    /// <summary>Grip on sand, dimensionless.</summary>
    public float sandGrip = 0.6f;

    /// <summary>Rolling-resistance coefficient on sand.</summary>
    public float sandRollingFriction = 0.15f;

    /// <summary>Dynamic friction coefficient on sand.</summary>
    public float sandDynamicFriction = 0.5f;

    /// <summary>Static friction coefficient on sand.</summary>
    public float sandStaticFriction = 0.8f;

    /// <summary>Surface material the off-road colliders carry; none matches nothing.</summary>
    public PhysicsMaterial? offRoad = null;

    /// <summary>Grip off road, dimensionless.</summary>
    public float offRoadGrip = 0.6f;

    /// <summary>Rolling-resistance coefficient off road.</summary>
    public float offRoadRollingFriction = 0.05f;

    /// <summary>Dynamic friction coefficient off road.</summary>
    public float offRoadDynamicFriction = 0.5f;

    /// <summary>Static friction coefficient off road.</summary>
    public float offRoadStaticFriction = 0.9f;
}
