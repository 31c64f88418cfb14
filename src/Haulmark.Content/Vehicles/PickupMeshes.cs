using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// Generated meshes of the pickup, in the vehicle's local frame (origin about 0.44 m above the ground when it rests
/// on its wheels, +z forward): a long lower body, a hood, a cab with a glass band, an open bed with side walls and a
/// tailgate, bumpers, and the wheels' tire and rim cylinders.
/// </summary>
internal static class PickupMeshes
{
    /// <summary>Width of the lower body, the hood, the cab's lower half and the tailgate, m.</summary>
    public const float BodyWidth = 1.86f;

    /// <summary>The painted sheet metal: lower body, hood, cab and bed walls, in panels fine enough to dent.</summary>
    public static Mesh Body()
    {
        // The hood and the cab are as wide as the lower body they stand on: a step of a few centimetres there is a
        // strip of upward-facing, sunlit top face that the side views see edge-on, thinner than a pixel, and it
        // showed as a bright one-pixel line along the body.
        var m = new MeshParts();
        m.SubdividedBox(new Vector3(0f, 0.5f, 0f), new Vector3(BodyWidth, 0.4f, 5.3f), TruckMeshes.DentCell);    // lower body from bumper to bumper
        m.SubdividedBox(new Vector3(0f, 0.78f, 1.95f), new Vector3(BodyWidth, 0.16f, 1.4f), TruckMeshes.DentCell); // hood
        m.SubdividedBox(new Vector3(0f, 0.9f, 0.5f), new Vector3(BodyWidth, 0.4f, 1.9f), TruckMeshes.DentCell);    // cab below the windows
        m.SubdividedBox(new Vector3(0f, 1.46f, 0.45f), new Vector3(1.76f, 0.08f, 1.6f), TruckMeshes.DentCell);   // roof
        // The bed walls reach the back of the cab: a gap between them let the side views look through onto the sunlit
        // top of the lower body and the edge of the bed floor.
        m.SubdividedBox(new Vector3(-0.9f, 0.86f, -1.55f), new Vector3(0.06f, 0.32f, 2.2f), TruckMeshes.DentCell); // bed walls
        m.SubdividedBox(new Vector3(0.9f, 0.86f, -1.55f), new Vector3(0.06f, 0.32f, 2.2f), TruckMeshes.DentCell);
        m.SubdividedBox(new Vector3(0f, 0.86f, -2.62f), new Vector3(BodyWidth, 0.32f, 0.06f), TruckMeshes.DentCell); // tailgate
        m.SubdividedBox(new Vector3(0f, 0.71f, -1.55f), new Vector3(1.74f, 0.02f, 2.2f), TruckMeshes.DentCell);  // bed floor
        return m.ToMesh("PickupBody");
    }

    /// <summary>The window band between the cab's lower half and its roof.</summary>
    public static Mesh Glass()
    {
        var m = new MeshParts();
        m.Box(new Vector3(0f, 1.26f, 0.45f), new Vector3(1.74f, 0.32f, 1.62f));
        return m.ToMesh("PickupGlass");
    }

    /// <summary>Bumpers, the frame between the axles and the grille.</summary>
    public static Mesh Trim()
    {
        var m = new MeshParts();
        m.Box(new Vector3(0f, 0.36f, 2.68f), new Vector3(1.92f, 0.22f, 0.14f));
        m.Box(new Vector3(0f, 0.36f, -2.68f), new Vector3(1.92f, 0.22f, 0.14f));
        m.Box(new Vector3(0f, 0.2f, 0f), new Vector3(1.3f, 0.22f, 4.6f));
        m.Box(new Vector3(0f, 0.6f, 2.66f), new Vector3(1.5f, 0.2f, 0.02f));
        return m.ToMesh("PickupTrim");
    }

    /// <summary>A tire: a cylinder along y (the template turns it onto the axle).</summary>
    public static Mesh Tire(float radius, float width) => ProceduralMesh.Cylinder(radius, width, 24);

    /// <summary>A rim a little wider than the tire so its faces show on both sides.</summary>
    public static Mesh Rim(float radius, float width) => ProceduralMesh.Cylinder(radius, width, 16);
}
