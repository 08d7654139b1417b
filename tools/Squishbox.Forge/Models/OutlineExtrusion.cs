using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// A flat slab cut out along an outline, with rounded edges: the outline extruded along z from −halfThickness
/// (the front face, facing −z) to +halfThickness (the back face), its rim a rounded-rectangle profile. Holes cut
/// both faces only (no wall inside the slab): whatever sits in them closes the surface.
/// </summary>
public static class OutlineExtrusion
{
    /// <summary>
    /// Builds the slab. <paramref name="outline"/> is the outer edge; the faces are flat inside it, inset by
    /// <paramref name="edgeRadius"/> (at most <paramref name="halfThickness"/>), each rounded edge in
    /// <paramref name="edgeSteps"/> steps. The outline must curve no tighter than the edge radius where it is convex.
    /// UVs project the xy plane onto the outline's bounding square.
    /// </summary>
    public static MeshBuilder Build(Outline outline, float halfThickness, float edgeRadius, int edgeSteps, IReadOnlyList<Outline> holes)
    {
        ArgumentNullException.ThrowIfNull(outline);
        ArgumentNullException.ThrowIfNull(holes);
        if (edgeRadius <= 0 || edgeRadius > halfThickness)
        {
            throw new ArgumentOutOfRangeException(nameof(edgeRadius), "the edge radius must lie in (0, halfThickness]");
        }

        float extent = outline.Points.Max(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        Vector2 Uv(Vector2 p) => new(0.5f + p.X / (2 * extent), 0.5f - p.Y / (2 * extent));

        var mesh = new MeshBuilder();
        Outline inner = outline.Offset(-edgeRadius);
        List<int> faceTriangles = PolygonTriangulator.Triangulate(inner, holes, out List<Vector2> faceVertices);
        foreach (float side in new[] { -1f, 1f })
        {
            int start = mesh.VertexCount;
            var normal = new Vector3(0, 0, side);
            foreach (Vector2 p in faceVertices)
            {
                mesh.AddVertex(new Vector3(p, side * halfThickness), normal, Uv(p));
            }

            for (int t = 0; t < faceTriangles.Count; t += 3)
            {
                // Triangles wind counter-clockwise about +z: right for the back face, reversed for the front.
                if (side > 0)
                {
                    mesh.AddTriangle(start + faceTriangles[t], start + faceTriangles[t + 1], start + faceTriangles[t + 2]);
                }
                else
                {
                    mesh.AddTriangle(start + faceTriangles[t], start + faceTriangles[t + 2], start + faceTriangles[t + 1]);
                }
            }
        }

        // The rim profile from the front face (angle −90°) round the edge to the back face (+90°).
        var profile = new List<(float Out, float Z, float Cos, float Sin)>();
        float flat = halfThickness - edgeRadius;
        for (int k = 0; k <= edgeSteps; k++)
        {
            double a = -Math.PI / 2 + Math.PI / 2 * k / edgeSteps;
            profile.Add(((float)(edgeRadius * Math.Cos(a)), (float)(-flat + edgeRadius * Math.Sin(a)), (float)Math.Cos(a), (float)Math.Sin(a)));
        }

        for (int k = flat > 0 ? 0 : 1; k <= edgeSteps; k++)
        {
            double a = Math.PI / 2 * k / edgeSteps;
            profile.Add(((float)(edgeRadius * Math.Cos(a)), (float)(flat + edgeRadius * Math.Sin(a)), (float)Math.Cos(a), (float)Math.Sin(a)));
        }

        // The rim starts and ends exactly on the faces' edge points, so faces and rim share bit-identical positions.
        profile[0] = (0, -halfThickness, 0, -1);
        profile[^1] = (0, halfThickness, 0, 1);

        int n = inner.Count;
        int rimStart = mesh.VertexCount;
        for (int i = 0; i < n; i++)
        {
            Vector2 b = inner.Points[i];
            Vector2 nrm = outline.Normal(i);
            foreach ((float o, float z, float cos, float sin) in profile)
            {
                Vector2 p = b + nrm * o;
                mesh.AddVertex(new Vector3(p, z), new Vector3(nrm * cos, sin), Uv(p));
            }
        }

        int m = profile.Count;
        for (int i = 0; i < n; i++)
        {
            int a = rimStart + i * m, c = rimStart + (i + 1) % n * m;
            for (int k = 0; k < m - 1; k++)
            {
                mesh.AddQuad(a + k, c + k, c + k + 1, a + k + 1);
            }
        }

        return mesh;
    }
}
