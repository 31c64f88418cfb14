/*
 * Checks that a camera's custom culling matrix selects the meshes to draw while the pass keeps the
 * camera's own view and projection.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class CameraCullingTests
{
    [Fact]
    public void A_culling_matrix_decides_what_is_drawn_but_not_how_and_cube_faces_ignore_it()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        var cam = RenderTestScene.Camera("cam", Vector3.Zero);
        RenderTestScene.Box("left", new Vector3(-4, 0, 10));
        RenderTestScene.Box("right", new Vector3(4, 0, 10));
        // Cull to the right half of the picture: x' = 2x − w maps 0…1 onto −1…1.
        var crop = Matrix4x4.Identity;
        // With row vectors M41 multiplies w, so x = 0 maps to −w and x = w stays at w. The left
        // box has negative x and falls below −w.
        crop.M11 = 2f;
        crop.M41 = -1f;
        var viewProjection = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        cam.CullingMatrix = viewProjection * crop;

        host.Frame();

        var drawn = Assert.Single(backend.Meshes);
        Assert.Equal("right", drawn.Mesh);
        Assert.Equal(viewProjection, drawn.Pass.ViewProjection);

        backend.Clear();
        var cube = new RenderTexture(16, 16) { IsCube = true };
        // The last argument is a bit mask of faces, here only the one looking along +z at both
        // boxes.
        cam.RenderToCubemap(cube, 1 << (int)CubemapFace.PositiveZ);
        Assert.Equal(["left", "right"], backend.Meshes.ConvertAll(m => m.Mesh));

        backend.Clear();
        cam.ResetCullingMatrix();
        Assert.False(cam.HasCustomCullingMatrix);
        host.Frame();
        Assert.Equal(2, backend.Meshes.Count);
    }
}
