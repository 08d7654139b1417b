using System.Text.Json.Nodes;
using Squishbox.Forge.Models;
using Squishbox.Game.Squeeze;

namespace Squishbox.Forge.Toys;

/// <summary>
/// A toy the squeezer dents, whatever it is made from (<see cref="SquishyToy"/> from code, <see cref="AddedToy"/>
/// from another tool's model): one node and mesh named <see cref="MeshName"/> with one primitive, the vertex cache
/// baked from it (<see cref="CachePath"/>), a low-poly copy of its surface for its collider in a file of its own so
/// that nothing draws it (<see cref="CollisionPath"/>), and its squeeze settings in its manifest entry.
/// </summary>
public abstract class SqueezableToy : Toy
{
    public const string MeshName = "Body";

    /// <summary>Node and mesh of the collision file.</summary>
    public const string CollisionMeshName = "Collision";

    public override string Kind => "squishy";

    /// <summary>Cache file of the welded vertices, relative to the assets folder.</summary>
    public string CachePath => $"caches/{FileStem}.json";

    /// <summary>The collision model file, relative to the assets folder.</summary>
    public string CollisionPath => $"models/{FileStem}_collision.glb";

    /// <summary>Squeeze settings as the catalogue holds them, rounded to 4 decimals.</summary>
    public static JsonObject SqueezeManifest(SqueezeSettings settings)
    {
        var entry = new JsonObject();
        foreach (KeyValuePair<string, float> field in settings.Fields)
        {
            entry[field.Key] = MathF.Round(field.Value, 4);
        }

        return entry;
    }

    /// <summary>The collision file's scene: one node and mesh named <see cref="CollisionMeshName"/>.</summary>
    protected GlbDocument CollisionDocument(MeshBuilder collision)
    {
        var mesh = new GlbMesh(CollisionMeshName);
        mesh.Primitives.Add(new GlbPrimitive(collision, new GlbMaterial($"{Name}_collision")));
        var document = new GlbDocument();
        document.Roots.Add(new GlbNode(CollisionMeshName) { Mesh = mesh });
        return document;
    }

    /// <summary>The built toy: its body as the model, its collider beside it, and its manifest entry with <paramref name="squeeze"/>.</summary>
    protected ToyModel SqueezableModel(MeshBuilder body, GlbMaterial material, GlbDocument collision, JsonObject squeeze)
    {
        var mesh = new GlbMesh(MeshName);
        mesh.Primitives.Add(new GlbPrimitive(body, material));
        var document = new GlbDocument();
        document.Roots.Add(new GlbNode(MeshName) { Mesh = mesh });

        JsonObject manifest = ManifestBase();
        manifest["meshNode"] = MeshName;
        manifest["cache"] = CachePath;
        manifest["collisionFile"] = CollisionPath;
        manifest["squeeze"] = squeeze;
        return new ToyModel(document, manifest, [new ToyFile(CollisionPath, collision)]);
    }
}
