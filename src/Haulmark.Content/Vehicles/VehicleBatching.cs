using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// Merges a truck's rigid static parts into few meshes (<see cref="StaticBatching"/>): the parts fixed to the body
/// into one mesh per layer and material, and each wheel's tire and rim into one mesh under the wheel's spinning
/// model node. Call it on the finished, still inactive truck, so the dent code finds the merged meshes when it
/// takes its rest positions.
/// <para>What stays as it is: the paint material (repainted in place, and shared by the level and the garage) and
/// the brake-light material (its glow rises while braking) keep their own material objects, so parts in them are
/// merged only with parts of that very material; the dashboard (shown and hidden with the driven truck) and the
/// nodes named by the caller (parts a job moves or swaps); tagged nodes (game code finds them by tag), switched-off
/// nodes and disabled renderers (loads shown later); every node that carries a behaviour (wheels, gauges) with
/// everything under it; the tire node a wheel scales by its deflection.</para>
/// </summary>
internal static class VehicleBatching
{
    /// <summary>Merges <paramref name="root"/>'s static parts, leaving the nodes named in <paramref name="keepSeparate"/> alone.</summary>
    public static void Apply(Node root, params string[] keepSeparate)
    {
        StaticBatching.Combine(root, n => n.Name == VehicleController.DASHBOARD || Array.IndexOf(keepSeparate, n.Name) >= 0, FixedColour);
        foreach (var w in root.GetComponentsInChildren<Wheel>(includeInactive: true))
        {
            if (w.model != null) StaticBatching.Combine(w.model, n => n == w.tireModel, FixedColour);
        }
    }

    /// <summary>Materials whose colour nothing changes while the game runs (all but the paint and the brake lights).</summary>
    private static bool FixedColour(Material m) =>
        m.Name != VehiclePaint.SlotName && m.Name != VehicleFittings.BrakeLightMaterialName;
}
