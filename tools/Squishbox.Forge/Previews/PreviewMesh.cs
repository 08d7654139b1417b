/*
 * Loads the default scene of a glTF file and bakes each mesh node into one set of shared lists.
 * For each primitive it reads the vertices, blends in morph target 0 by the weight the caller
 * gives for the node's name, moves the result to world space and appends it with shifted indices.
 * ToRaster then hands the lists to the software renderer, so node and primitive boundaries are
 * gone by that point.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Squishbox.Engine.Assets;
using Squishbox.Import.Thumbnails;

namespace Squishbox.Forge.Previews;

/// <summary>
/// A glTF scene flattened for the software renderer: world-space triangles (positions, normals, uvs) with their
/// materials, node transforms applied and morph targets blended with the weights asked for.
/// </summary>
public sealed class PreviewMesh
{
    /// <summary>
    /// Positions, Normals and Uvs run in parallel, one entry per vertex. Indices holds three
    /// entries per triangle and TriangleMaterials one, so triangle t uses Indices[3t] to Indices[3t
    /// + 2].
    /// </summary>
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<int> Indices { get; } = [];
    public List<RasterMaterial> TriangleMaterials { get; } = [];

    /// <summary>The triangles as the software renderer takes them.</summary>
    public RasterMesh ToRaster() => new(Positions, Normals, Uvs, Indices, TriangleMaterials);

    /// <summary>Loads <paramref name="path"/>; <paramref name="weightOf"/> gives the weight of blend shape 0 for a node name.</summary>
    public static PreviewMesh Load(string path, Func<string, float> weightOf)
    {
        ArgumentNullException.ThrowIfNull(weightOf);
        ModelRoot model = ModelRoot.Load(path);
        var result = new PreviewMesh();
        var materials = new Dictionary<Material, RasterMaterial>();
        foreach (Node node in model.DefaultScene.VisualChildren.SelectMany(n => Node.Flatten(n)))
        {
            if (node.Mesh == null)
            {
                continue;
            }

            Matrix4x4 world = node.WorldMatrix;
            // Normals need the inverse transpose to stay perpendicular to their surface under
            // uneven scale: stretching x by 2 must halve a normal's x before it is normalized.
            Matrix4x4.Invert(world, out Matrix4x4 inv);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inv);
            float weight = weightOf(node.Name ?? "");
            foreach (MeshPrimitive prim in node.Mesh.Primitives)
            {
                var pos = prim.GetVertexAccessor("POSITION").AsVector3Array().ToArray();
                var nrm = prim.GetVertexAccessor("NORMAL").AsVector3Array().ToArray();
                Accessor? uvAccessor = prim.GetVertexAccessor("TEXCOORD_0");
                // Without texture coordinates every vertex gets (0, 0), which keeps Uvs as long as
                // Positions.
                Vector2[] uv = uvAccessor != null ? uvAccessor.AsVector2Array().ToArray() : new Vector2[pos.Length];
                // Morph deltas are in the mesh's own space, so they are added before the world
                // transform. A weight of 0 skips the work, and targets after the first are not
                // used.
                if (weight != 0 && prim.MorphTargetsCount > 0)
                {
                    IReadOnlyDictionary<string, Accessor> target = prim.GetMorphTargetAccessors(0);
                    var dp = target["POSITION"].AsVector3Array();
                    for (int i = 0; i < pos.Length; i++)
                    {
                        pos[i] += dp[i] * weight;
                    }

                    // A morph target may move positions without supplying normal deltas; the base
                    // normals then stay.
                    if (target.TryGetValue("NORMAL", out Accessor? dnAccessor))
                    {
                        var dn = dnAccessor.AsVector3Array();
                        for (int i = 0; i < nrm.Length; i++)
                        {
                            nrm[i] += dn[i] * weight;
                        }
                    }
                }

                // Primitives that share a glTF material share one RasterMaterial, so its texture
                // is loaded once per call.
                if (!materials.TryGetValue(prim.Material, out RasterMaterial? material))
                {
                    MaterialChannel baseColor = prim.Material.FindChannel("BaseColor")!.Value;
                    Image? image = baseColor.Texture?.PrimaryImage;
                    RasterTexture? texture = image != null ? RasterTexture.FromFile(image.Content.Content.Span, "preview texture") : null;
                    float roughness = prim.Material.FindChannel("MetallicRoughness")?.GetFactor("RoughnessFactor") ?? 0.5f;
                    material = new RasterMaterial(baseColor.Color, texture, roughness);
                    materials.Add(prim.Material, material);
                }

                // A primitive numbers its vertices from 0, so its indices are shifted by the
                // vertices already stored: after 24 vertices, index 3 becomes 27.
                int start = result.Positions.Count;
                for (int i = 0; i < pos.Length; i++)
                {
                    result.Positions.Add(Vector3.Transform(pos[i], world));
                    // Blending and scale both change a normal's length, so it is brought back to 1
                    // here.
                    result.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(nrm[i], normalMatrix)));
                    result.Uvs.Add(uv[i]);
                }

                foreach ((int a, int b, int c) in prim.GetTriangleIndices())
                {
                    result.Indices.Add(start + a);
                    result.Indices.Add(start + b);
                    result.Indices.Add(start + c);
                    result.TriangleMaterials.Add(material);
                }
            }
        }

        return result;
    }
}
