using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// A reusable builder of a node tree. Every instantiation builds a fresh copy; the tree is
/// built inactive and activated at the end, so its components are created with all their fields and
/// partners in place.
/// </summary>
public sealed class Template(string name, Func<Node> build)
{
    /// <summary>Template name.</summary>
    public string Name { get; } = name;

    /// <summary>Builds a fresh copy under <paramref name="parent"/> (or as a root) at a world pose.</summary>
    public Node Instantiate(Node? parent, Vector3 position, Quaternion rotation)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is current.");
        var holding = new Scene("template", false);
        var previous = world.SwapBuildTarget(holding);
        Node node;
        try
        {
            node = build();
        }
        finally
        {
            // Restore the outer target: a template used inside a scene builder leaves it building that scene.
            world.SwapBuildTarget(previous);
        }
        node.Position = position;
        node.Rotation = rotation;
        if (parent != null)
        {
            node.SetParent(parent, true);
        }
        else if (node.Scene == holding)
        {
            node.MoveToScene(world.BuildTarget);
        }
        // Other roots the builder made go where new roots go now, instead of staying in the holding scene.
        while (holding.Roots.Count > 0) holding.Roots[0].MoveToScene(world.BuildTarget);
        return node;
    }

    /// <summary>Builds a fresh copy as a root at the origin.</summary>
    public Node Instantiate() => Instantiate(null, Vector3.Zero, Quaternion.Identity);
}
