using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Models;

/// <summary>
/// The toys' triangles reach the game wound as its meshes are: clockwise seen from the front in our left-handed frame,
/// so (b − a) × (c − a) points out along the surface normals. The renderer's face culling relies on it.
/// </summary>
public sealed class ToyWindingTests
{
    public static TheoryData<string> ToyFiles =>
        [.. Directory.GetFiles(Path.Combine(AssetLocator.RepoAssets(), "models"), "toy*.glb").Select(f => Path.GetFileName(f)).Order()];

    [Theory]
    [MemberData(nameof(ToyFiles))]
    public void Every_triangle_faces_the_way_its_normals_point(string file)
    {
        ModelAsset model = GlbReader.ReadModel(Path.Combine(AssetLocator.RepoAssets(), "models", file), new Shader("toy"));
        int meshes = 0;
        foreach (ModelNode node in model.Nodes)
        {
            if (node.Mesh is not Mesh m)
            {
                continue;
            }

            meshes++;
            int[] t = m.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vec3 a = m.vertices[t[i]], b = m.vertices[t[i + 1]], c = m.vertices[t[i + 2]];
                Vec3 face = Vec3.Cross(b - a, c - a);
                Vec3 normal = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
                Assert.True(Vec3.Dot(face, normal) >= 0, $"{file} {node.Name}: triangle {i / 3} is wound against its normals");
            }
        }

        Assert.True(meshes > 0);
    }
}
