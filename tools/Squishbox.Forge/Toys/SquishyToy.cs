using System.Numerics;
using System.Text.Json.Nodes;
using Squishbox.Forge.Models;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// A squeezable toy: a smooth function pushes the sphere into shape, scaled to fit a sphere of radius
/// <see cref="FitRadius"/>; its mesh is an even triangle mesh of that surface (<see cref="EvenSurfaceMesh"/>, about
/// <see cref="MeshVertices"/> vertices), so a dent spreads round and smooth across it, with welded smooth normals and
/// a base-colour texture painted over the sphere's directions (its seam at the back).
/// Its collider is a low-poly copy of the same surface.
/// </summary>
public abstract class SquishyToy : SqueezableToy
{
    /// <summary>
    /// Columns and rows of the collision mesh's sphere grid: 24 × 22 = 528 triangles. Rays and falling pieces test
    /// every triangle of a static mesh, so the full body (18k triangles) would make each physics step crawl.
    /// </summary>
    public const int CollisionSegments = 24;
    public const int CollisionRings = 12;

    /// <summary>Farthest distance of the surface from the origin, model units.</summary>
    public const float FitRadius = 0.97f;

    /// <summary>Columns and rows of the sphere grid the surface's size is sampled on.</summary>
    public const int FitSegments = 128;
    public const int FitRings = 72;

    /// <summary>Welded vertices of the body mesh (a geodesic sphere of frequency 32: 10,242), before seam copies.</summary>
    public const int MeshVertices = 10_242;

    public const int TextureWidth = 2048;
    public const int TextureHeight = 1024;

    /// <summary>The voice of the toy's own squeezes; none for a toy that squeezes with the game's shared set.</summary>
    protected virtual SqueezeVoice? Voice => null;

    /// <summary>Three squeezes in the toy's voice, <c>squeeze_NAME_N</c>, when it has one.</summary>
    public override IReadOnlyList<SoundRecipe> Sounds =>
        Voice is SqueezeVoice voice
            ? [.. Enumerable.Range(0, Squeezes.SetSize).Select(i => new SoundRecipe(
                $"squeeze_{Name}_{i}", SoundFamily.Squeeze, 1, () => Squeezes.Make(voice.Variant(i), 0x5C5C + 0x100 * (ulong)Index + (ulong)i)))]
            : [];

    /// <summary>The colour the texture starts from.</summary>
    protected abstract Vector4 BodyColour { get; }

    /// <summary>Surface roughness: soft silicone.</summary>
    protected virtual float Roughness => 0.6f;

    /// <summary>The unscaled surface point for unit direction <paramref name="d"/>; smooth, and star-shaped about the origin.</summary>
    protected abstract Vector3 Shape(Vector3 d);

    /// <summary>Paints the body's colours and face.</summary>
    protected abstract void Paint(TexturePainter painter, SquishyBody body);

    /// <summary>The body surface at its final size.</summary>
    public SquishyBody Body()
    {
        MeshBuilder sphere = UvSphere.Build(FitSegments, FitRings);
        float far = sphere.Positions.Max(d => Shape(d).Length());
        return new SquishyBody(Shape, FitRadius / far);
    }

    /// <summary>The body mesh: an even mesh of the surface, unwrapped onto the sphere's texture, normals smoothed across seams.</summary>
    public static MeshBuilder BuildMesh(SquishyBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        EvenSurfaceMesh even = EvenSurfaceMesh.Build(d => ToVec3(body.Point(ToVector3(d))), EvenSurfaceMesh.FrequencyFor(MeshVertices));
        MeshBuilder mesh = SphereUnwrap.Build(even.Directions.Select(ToVector3).ToList(), even.Positions.Select(ToVector3).ToList(), even.Triangles);
        mesh.RecalculateSmoothNormals(PositionWelder.ToleranceFor(mesh.Positions));
        return mesh;
    }

    /// <summary>
    /// The toy's squeeze settings for the catalogue (the scenes' squeezers take them): chosen from its mesh by
    /// <see cref="SqueezeSettingsRule"/>, as the game chooses them for a model a player brings, rounded to 4 decimals.
    /// </summary>
    public static JsonObject SqueezeManifest(MeshBuilder mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return SqueezeManifest(SqueezeSettingsRule.For(mesh.Positions.Select(ToVec3).ToArray(), mesh.Indices.ToArray()));
    }

    private static Vector3 ToVector3(Vec3 v) => new(v.x, v.y, v.z);

    private static Vec3 ToVec3(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// The collision mesh: the same surface sampled on a coarse sphere grid, seam and pole copies welded so it is
    /// closed, wound counter-clockwise seen from outside like the body.
    /// </summary>
    public static MeshBuilder BuildCollisionMesh(SquishyBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        MeshBuilder sphere = UvSphere.Build(CollisionSegments, CollisionRings);
        int[] primary = PositionWelder.PrimaryOf(sphere.Positions, PositionWelder.ToleranceFor(sphere.Positions));
        var mesh = new MeshBuilder();
        var index = new Dictionary<int, int>();
        for (int i = 0; i < sphere.VertexCount; i++)
        {
            if (primary[i] == i)
            {
                Vector3 d = sphere.Positions[i];
                index[i] = mesh.AddVertex(body.Point(d), body.Normal(d), Vector2.Zero);
            }
        }

        for (int t = 0; t < sphere.Indices.Count; t += 3)
        {
            mesh.AddTriangle(index[primary[sphere.Indices[t]]], index[primary[sphere.Indices[t + 1]]], index[primary[sphere.Indices[t + 2]]]);
        }

        mesh.Uvs.Clear();
        return mesh;
    }

    /// <summary>The collision file's scene: one node and mesh named <see cref="CollisionMeshName"/>.</summary>
    public GlbDocument BuildCollision(SquishyBody body) => CollisionDocument(BuildCollisionMesh(body));

    /// <summary>The painted texture, as PNG.</summary>
    public byte[] PaintTexture(SquishyBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var painter = new TexturePainter(TextureWidth, TextureHeight,
            uv => body.Point(UvSphere.Direction(uv.X, uv.Y)), edgeWidth: 0.006f, BodyColour);
        Paint(painter, body);
        return painter.Canvas.ToPng();
    }

    public override ToyModel Build()
    {
        SquishyBody body = Body();
        var material = new GlbMaterial($"{Name}_body")
        {
            BaseColorPng = PaintTexture(body),
            Roughness = Roughness,
        };
        MeshBuilder built = BuildMesh(body);
        return SqueezableModel(built, material, BuildCollision(body), SqueezeManifest(built));
    }

    /// <summary>Gaussian bump of height 1 at angular distance 0 from <paramref name="centre"/>, width <paramref name="sigma"/> radians.</summary>
    protected static float Bump(Vector3 d, Vector3 centre, float sigma)
    {
        float cos = Math.Clamp(Vector3.Dot(d, Vector3.Normalize(centre)), -1, 1);
        float angle = MathF.Acos(cos);
        return MathF.Exp(-angle * angle / (2 * sigma * sigma));
    }

    /// <summary>A flat-topped bump of height 1 about <paramref name="centre"/>, falling off steeply at about <paramref name="width"/> radians: a lobe with defined edges.</summary>
    protected static float Plateau(Vector3 d, Vector3 centre, float width)
    {
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, Vector3.Normalize(centre)), -1, 1)) / width;
        return MathF.Exp(-angle * angle * angle * angle);
    }

    protected static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
