/*
 * Writes a one-triangle model with GlbWriter and reads it back with the game's GlbReader.
 * Positions must come back unchanged, while V must come back as 1 - V, since glTF counts it from
 * the top of the image and the game from the bottom.
 */
using System.Numerics;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Tests.Models;

/// <summary>What the Forge writes reaches the game as meant: positions as stored, texture rows the right way up.</summary>
public sealed class GlbRoundTripThroughGameReaderTests
{
    [Fact]
    public void The_game_reads_texture_coordinates_from_the_bottom_of_the_image()
    {
        var mesh = new MeshBuilder();
        int a = mesh.AddVertex(new Vector3(0, 0, 0), Vector3.UnitZ, new Vector2(0, 0)); // glTF: top-left of the image
        int b = mesh.AddVertex(new Vector3(1, 0, 0), Vector3.UnitZ, new Vector2(1, 0));
        // A quarter down from the top is three quarters up from the bottom, hence the 0.75
        // expected below.
        int c = mesh.AddVertex(new Vector3(0, 1, 0), Vector3.UnitZ, new Vector2(0, 0.25f));
        mesh.AddTriangle(a, b, c);
        var doc = new GlbDocument();
        // The random name keeps test runs at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "uv-" + Guid.NewGuid().ToString("N") + ".glb");
        try
        {
            var tri = new GlbNode("Tri") { Mesh = new GlbMesh("Tri") };
            tri.Mesh.Primitives.Add(new GlbPrimitive(mesh, new GlbMaterial("m")));
            doc.Roots.Clear();
            doc.Roots.Add(tri);
            GlbWriter.WriteFile(path, doc);

            Platform.Mesh read = GlbReader.ReadMesh(path, "Tri");
            // Looking up by index relies on the vertices keeping the order they were added in.
            Assert.Equal(new Platform.Vec2(0, 1), read.uv[0]);
            Assert.Equal(new Platform.Vec2(1, 1), read.uv[1]);
            Assert.Equal(0.75f, read.uv[2].y, 6);
            Assert.Equal(new Platform.Vec3(1, 0, 0), read.vertices[1]);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
