using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// Everything that tells one work truck from another for <see cref="TruckBuilder"/>: node name and job tag, mass,
/// wheel and axle geometry, the box colliders, the body outline the fittings and inertia come from, and the
/// generated meshes of its body.
/// </summary>
internal sealed class TruckLayout
{
    /// <summary>Node name; also names the torque-curve file (blanks as "_", ".ini").</summary>
    public required string Name { get; init; }

    /// <summary>Tag of the truck's colliders, which the job checkpoints test.</summary>
    public required string ColliderTag { get; init; }

    /// <summary>Mass as it drives (with its payload or equipment), kg.</summary>
    public required float Mass { get; init; }

    /// <summary>Loaded tire radius, m.</summary>
    public float WheelRadius { get; init; } = 0.52f;

    /// <summary>Tire width, m.</summary>
    public float WheelWidth { get; init; } = 0.3f;

    /// <summary>
    /// Load the front tires are built for, as a multiple of what the "truck" tire data was made for (about 5 kN):
    /// a single truck tire carries four to five times a pickup tire's load.
    /// </summary>
    public float FrontTireLoadFactor { get; init; } = 4f;

    /// <summary>
    /// The same for one rear wheel position, which carries twin tires: twice the single tire's factor. The twin
    /// pair gives the more heavily loaded rear axle more cornering stiffness per newton than the front, so the truck
    /// understeers as a truck does.
    /// </summary>
    public float RearTireLoadFactor { get; init; } = 8f;

    /// <summary>Each rear wheel shows two tires side by side (its tire data is <see cref="RearTireLoadFactor"/>'s).</summary>
    public bool TwinRearTires { get; init; } = true;

    /// <summary>Mass of one wheel with its tire, kg.</summary>
    public float WheelMass { get; init; } = 90f;

    /// <summary>Half the track width, m.</summary>
    public float HalfTrack { get; init; } = 1.0f;

    /// <summary>Front axle ahead of the body origin, m.</summary>
    public required float FrontAxleZ { get; init; }

    /// <summary>Rear axle behind the body origin (negative), m.</summary>
    public required float RearAxleZ { get; init; }

    /// <summary>Height of the wheel pivots above the body origin, m.</summary>
    public float PivotY { get; init; } = 0.05f;

    /// <summary>Front wheel steering lock, degrees.</summary>
    public float MaxSteer { get; init; } = 30f;

    /// <summary>Suspension travel, m.</summary>
    public float SuspensionTravel { get; init; } = 0.24f;

    /// <summary>Centre of gravity in the body frame, m.</summary>
    public required Vector3 CenterOfGravity { get; init; }

    /// <summary>Overall body size (width, height above the ground, length), m; the inertia is that of a box this size.</summary>
    public required Vector3 Size { get; init; }

    /// <summary>Box colliders: node name, centre and size in the body frame, m.</summary>
    public required (string Name, Vector3 Centre, Vector3 Size)[] Colliders { get; init; }

    /// <summary>Where the fittings go.</summary>
    public required VehicleFrame Frame { get; init; }

    /// <summary>Drag coefficient.</summary>
    public float Cx { get; init; } = 0.7f;

    /// <summary>Frontal area, m².</summary>
    public float Area { get; init; } = 6.5f;

    /// <summary>
    /// Adds the visible body under the "Body" node (painted parts use the paint material passed in) and any
    /// job-specific nodes to the root.
    /// </summary>
    public required Action<Node, Node, Material> BuildBody { get; init; }

    /// <summary>
    /// Names of parts that keep their own renderers when the truck's static parts are merged (parts a job will move,
    /// such as the sweeper's brushes).
    /// </summary>
    public string[] KeepSeparate { get; init; } = [];
}
