using Haulmark.Engine;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// The paint of the player's trucks: the six colours the garage offers and the material slot every painted body
/// mesh shares (a material named <see cref="SlotName"/>), so one call repaints a whole truck.
/// </summary>
internal static class VehiclePaint
{
    /// <summary>Name of the paint material on every painted renderer.</summary>
    public const string SlotName = "Paint";

    /// <summary>
    /// The six paint colours by the persisted colour index: 0 yellow (also when unset), 1 red, 2 blue, 3 purple,
    /// 4 black, 5 white.
    /// </summary>
    public static readonly Color[] Colours =
    [
        new(0.9f, 0.72f, 0.1f), new(0.72f, 0.12f, 0.1f), new(0.12f, 0.25f, 0.62f),
        new(0.42f, 0.16f, 0.55f), new(0.08f, 0.08f, 0.09f), new(0.9f, 0.9f, 0.88f),
    ];

    /// <summary>A fresh paint material in colour <paramref name="index"/> (0–5).</summary>
    public static Material Create(int index) =>
        new(BuiltinShaders.Diffuse) { Name = SlotName, Color = Colours[Math.Clamp(index, 0, Colours.Length - 1)] };

    /// <summary>Strength of the paint's reflection seen head-on (it rises towards grazing angles).</summary>
    public const float Reflectivity = 0.08f;

    /// <summary>
    /// The paint material a scene's trucks share: white, so <paramref name="texture"/> is the colour, drawn by the
    /// reflective "Vehicles/Paint" shader with the fixed surroundings in its "_Cube" until a live cube map replaces them.
    /// </summary>
    public static Material CreateShared(Texture2D texture)
    {
        var paint = new Material(PaintShader.Get()) { Name = SlotName, Color = Color.White, MainTexture = texture };
        paint.SetFloat(PaintShader.Reflectivity, Reflectivity);
        paint.SetTexture(Haulmark.Vehicles.Generate2DReflection.CUBE, Textures.ReflectionCubemap.Shared);
        return paint;
    }

    /// <summary>
    /// Sets every paint slot under <paramref name="vehicle"/> to colour <paramref name="index"/> (clamped to 0–5).
    /// </summary>
    /// <returns>The number of paint slots changed.</returns>
    public static int Apply(Node vehicle, int index)
    {
        Color colour = Colours[Math.Clamp(index, 0, Colours.Length - 1)];
        int count = 0;
        var seen = new HashSet<Material>();
        Visit(vehicle, colour, seen, ref count);
        return count;
    }

    /// <summary>
    /// The colour index of the first paint slot under <paramref name="vehicle"/>: the index of its colour in
    /// <see cref="Colours"/>, or null when the vehicle has no paint slot or the colour is none of the six.
    /// </summary>
    public static int? IndexOf(Node vehicle)
    {
        if (FirstSlot(vehicle) is not { } paint) return null;
        int index = Array.IndexOf(Colours, paint.Color);
        return index >= 0 ? index : null;
    }

    private static Material? FirstSlot(Node node)
    {
        if (node.GetComponent<MeshRenderer>()?.SharedMaterial is { Name: SlotName } m) return m;
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (FirstSlot(node.GetChild(i)) is { } found) return found;
        }
        return null;
    }

    private static void Visit(Node node, Color colour, HashSet<Material> seen, ref int count)
    {
        var renderer = node.GetComponent<MeshRenderer>();
        if (renderer?.SharedMaterial is { Name: SlotName } m && seen.Add(m))
        {
            m.Color = colour;
            count++;
        }
        for (int i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i), colour, seen, ref count);
    }
}
