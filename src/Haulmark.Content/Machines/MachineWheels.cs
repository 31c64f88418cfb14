using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Machines;

/// <summary>The work machines' wheels: a mount node on the wheel layer with a physics wheel sprung for a quarter of the machine's weight.</summary>
internal static class MachineWheels
{
    /// <summary>
    /// A wheel mount named <paramref name="name"/> at <paramref name="position"/> under <paramref name="root"/>: a
    /// quarter of <paramref name="machineMass"/> (kg) compresses its spring by <paramref name="sag"/> m, damped at
    /// <paramref name="dampingRatio"/> of critical.
    /// </summary>
    public static PhysicsWheel Mount(Node root, string name, Vector3 position, float radius, float travel, float sag,
        float dampingRatio, float wheelMass, float machineMass)
    {
        var mount = new Node(name, root) { LocalPosition = position, Layer = Layers.Wheel };
        var w = mount.AddComponent<PhysicsWheel>();
        w.Radius = radius;
        w.SuspensionDistance = travel;
        w.Spring = machineMass * 9.81f / 4f / sag;
        w.Damper = dampingRatio * 2f * MathF.Sqrt(w.Spring * machineMass / 4f);
        w.Mass = wheelMass;
        return w;
    }
}
