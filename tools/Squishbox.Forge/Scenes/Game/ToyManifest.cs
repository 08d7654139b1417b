using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Forge.Scenes.Game;

/// <summary>A node of a pop-it model: its name, local pose, and the half size and centre of its mesh (for a box collider).</summary>
public sealed record ToyNode(string Name, Vec3 Position, Vec3 Euler, Vec3 Scale, Vec3 BoundsCentre, Vec3 BoundsSize, List<ToyNode> Children);

/// <summary>
/// One toy of <c>assets/models/toys.json</c>, with the node tree of a pop-it read from its model file, and the files
/// of its own sounds (a board's pops, a squishy's squeezes; empty when it plays the game's shared set).
/// </summary>
/// <remarks><see cref="Squeeze"/>: a squishy's squeezer settings by field name (empty for a pop-it).</remarks>
public sealed record ToyEntry(int Index, string Name, bool IsPopIt, string File, string? MeshNode, string? Cache, string? CollisionFile, ToyNode? Board, IReadOnlyList<IReadOnlyList<string>> Sides, IReadOnlyList<string> Sounds)
{
    public IReadOnlyList<KeyValuePair<string, float>> Squeeze { get; init; } = [];
}

/// <summary>Reads the toy manifest and the pop-it models' node trees, so the scenes follow whatever the toy files hold.</summary>
public static class ToyManifest
{
    public static IReadOnlyList<ToyEntry> Load()
    {
        string assets = GameScenes.AssetsRoot;
        JsonNode manifest = JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(assets, "models", "toys.json")))!;
        var toys = new List<ToyEntry>();
        foreach (JsonNode? t in manifest["toys"]!.AsArray())
        {
            int index = (int)t!["index"]!;
            string file = (string)t["file"]!;
            bool popIt = (string?)t["kind"] == "popit";
            ToyNode? board = null;
            var sides = new List<IReadOnlyList<string>>();
            if (popIt)
            {
                ModelRoot model = ModelRoot.Load(Path.Combine(assets, file));
                Node root = model.LogicalNodes.First(n => n.Name == (string)t["rootNode"]!);
                board = Read(root);
                foreach (JsonNode? side in t["sides"]!.AsArray())
                {
                    sides.Add(side!["bubbles"]!.AsArray().Select(b => (string)b!).ToList());
                }
            }

            var squeeze = new List<KeyValuePair<string, float>>();
            if (t["squeeze"] is JsonObject settings)
            {
                foreach (KeyValuePair<string, JsonNode?> s in settings)
                {
                    squeeze.Add(new(s.Key, (float)s.Value!));
                }
            }

            List<string> sounds = t["sounds"]?.AsArray().Select(s => (string)s!).ToList() ?? [];
            toys.Add(new ToyEntry(index, (string)t["name"]!, popIt, file, (string?)t["meshNode"], (string?)t["cache"], (string?)t["collisionFile"], board, sides, sounds) { Squeeze = squeeze });
        }

        return toys.OrderBy(t => t.Index).ToList();
    }

    private static ToyNode Read(Node n)
    {
        var local = n.LocalTransform;
        Vector3 p = local.Translation, s = local.Scale;
        Quaternion r = local.Rotation;
        Vec3 euler = new Quat(r.X, r.Y, r.Z, r.W).eulerAngles;
        (Vec3 centre, Vec3 size) = Bounds(n.Mesh);
        return new ToyNode(n.Name, new Vec3(p.X, p.Y, p.Z), Round(euler), new Vec3(s.X, s.Y, s.Z), centre, size, n.VisualChildren.Select(Read).ToList());
    }

    private static (Vec3, Vec3) Bounds(SharpGLTF.Schema2.Mesh? mesh)
    {
        if (mesh == null)
        {
            return (Vec3.zero, Vec3.zero);
        }

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshPrimitive prim in mesh.Primitives)
        {
            foreach (Vector3 v in prim.GetVertexAccessor("POSITION").AsVector3Array())
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }

        Vector3 c = (min + max) / 2, size = max - min;
        return (new Vec3(c.X, c.Y, c.Z), new Vec3(size.X, size.Y, size.Z));
    }

    // Identity rotations come out as tiny non-zero angles or 360; keep the written scene clean.
    private static Vec3 Round(Vec3 e)
    {
        static float R(float a)
        {
            float r = MathF.Round(a, 3) % 360f;
            return MathF.Abs(r) < 1e-3f ? 0 : r;
        }

        return new Vec3(R(e.x), R(e.y), R(e.z));
    }
}
