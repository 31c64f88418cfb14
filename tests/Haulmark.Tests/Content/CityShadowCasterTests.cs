using System.Numerics;
using Haulmark.Content.City;
using Haulmark.Engine;

namespace Haulmark.Tests.Content;

public sealed class CityShadowCasterTests
{
    [Fact]
    public void A_chunks_flat_ground_comes_after_its_casting_faces_and_is_left_out_of_the_shadow_map()
    {
        var m = new CityMesh();
        var paint = CityMesh.Paint(Color.White, CityAtlas.Plain);
        m.Ground(0f, 10f, 0f, 10f, 0f, paint);                       // road
        m.Box(new Vector3(5f, 3f, 5f), new Vector3(2f, 6f, 2f), paint); // a building: walls and a roof high up
        m.Ground(0f, 10f, 10f, 12f, Level01City.KerbHeight, paint);  // pavement at kerb height
        int roadAndPavement = 0;
        var mesh = m.ToMesh("chunk");
        var tris = mesh.Triangles;
        int casting = mesh.GetShadowIndexCount(0);

        for (int i = 0; i < tris.Length; i += 3)
        {
            float top = MathF.Max(mesh.Vertices[tris[i]].Y, MathF.Max(mesh.Vertices[tris[i + 1]].Y, mesh.Vertices[tris[i + 2]].Y));
            bool ground = top <= CityMesh.GroundFaceHeight && mesh.Normals[tris[i]].Y > 0.999f;
            if (ground) roadAndPavement++;
            // Every casting index lies before every ground one.
            Assert.Equal(ground, i >= casting);
        }
        Assert.True(roadAndPavement >= 4, $"{roadAndPavement} ground triangles");
        Assert.Equal(tris.Length - 3 * roadAndPavement, casting);

        // A box on the ground casts with every face: its walls, its roof up high and its floor, which faces down.
        var box = new CityMesh();
        box.Box(new Vector3(0f, 3f, 0f), new Vector3(2f, 6f, 2f), paint, bottom: true);
        var boxMesh = box.ToMesh("box");
        Assert.Equal(boxMesh.GetIndexCount(0), boxMesh.GetShadowIndexCount(0));
    }
}
