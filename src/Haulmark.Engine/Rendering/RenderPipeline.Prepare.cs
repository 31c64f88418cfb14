namespace Haulmark.Engine;

// Making the GPU resources of a scene before they are first drawn.
public sealed partial class RenderPipeline
{
    private Scene? _preparedScene;
    private readonly List<Texture> _overlayTextures = new();

    /// <summary>
    /// The first render of a scene walks all of its nodes, active or not, and has the backend prepare every mesh
    /// renderer's meshes and materials, every image's texture and the textures of overlay components (<see cref="IOverlayTextures"/>): what a game event shows later (a job's next
    /// checkpoint, the cab of the truck the player is switched to) is then drawn without making anything. Textures
    /// asked for with <see cref="World.PrepareTexture"/> follow.
    /// </summary>
    private void PrepareForDrawing(World world)
    {
        if (world.ActiveScene != _preparedScene)
        {
            _preparedScene = world.ActiveScene;
            PrepareRoots(world.ActiveScene.Roots);
            PrepareRoots(world.Survivors.Roots);
        }
        var pending = world.Rendering.PendingTextures;
        for (var i = 0; i < pending.Count; i++)
        {
            if (!pending[i].IsDestroyed) Backend.Prepare(pending[i]);
        }
        pending.Clear();
    }

    private void PrepareRoots(IReadOnlyList<Node> roots)
    {
        for (var i = 0; i < roots.Count; i++) PrepareNode(roots[i]);
    }

    private void PrepareNode(Node node)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Mesh: { IsDestroyed: false } mesh } r:
                    for (var s = 0; s < mesh.SubMeshCount; s++)
                    {
                        if (r.MaterialFor(s) is { } material) Backend.Prepare(mesh, material);
                    }
                    break;
                case UiImage { Texture: { IsDestroyed: false } texture }:
                    Backend.Prepare(texture);
                    break;
                case IOverlayTextures overlay:
                    _overlayTextures.Clear();
                    overlay.CollectOverlayTextures(_overlayTextures);
                    for (var t = 0; t < _overlayTextures.Count; t++)
                    {
                        if (!_overlayTextures[t].IsDestroyed) Backend.Prepare(_overlayTextures[t]);
                    }
                    _overlayTextures.Clear();
                    break;
            }
        }
        for (var i = 0; i < node.ChildCount; i++) PrepareNode(node.GetChild(i));
    }
}
