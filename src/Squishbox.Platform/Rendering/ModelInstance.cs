namespace Squishbox.Platform;

/// <summary>
/// Shows a model file as scene objects: when created, makes one child object per node of <see cref="model"/>, with
/// the node's name and local pose, under the same parents as in the file. A node with a plain mesh gets a
/// <see cref="MeshFilter"/> and <see cref="MeshRenderer"/>; one whose mesh has blend shapes gets a
/// <see cref="SkinnedMeshRenderer"/>. Children take this object's layer. A copy of an object that already holds
/// the built children (<see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>) keeps the copied ones.
/// </summary>
public sealed class ModelInstance : Component
{
    /// <summary>The model file, from scene data: <c>{"asset": "models/toy0_cat.glb"}</c>.</summary>
    public ModelAsset? model;

    protected internal override void OnCreate() => Build();

    /// <summary>Makes the children, unless the model's first root node is already a child of this object.</summary>
    public void Build()
    {
        if (model == null || model.Nodes.Count == 0 || transform.Find(model.Nodes[0].Name) != null)
        {
            return;
        }

        var made = new Transform[model.Nodes.Count];
        for (int i = 0; i < model.Nodes.Count; i++)
        {
            ModelNode node = model.Nodes[i];
            var o = new SceneObject(gameObject.World, node.Name) { layer = gameObject.layer };
            Transform t = o.transform;
            t.SetParent(node.Parent >= 0 ? made[node.Parent] : transform, false);
            t.localPosition = node.LocalPosition;
            t.localRotation = node.LocalRotation;
            t.localScale = node.LocalScale;
            made[i] = t;
            if (node.Mesh == null)
            {
                continue;
            }

            if (node.Mesh.blendShapeCount > 0)
            {
                SkinnedMeshRenderer skinned = o.AddComponent<SkinnedMeshRenderer>();
                skinned.sharedMesh = node.Mesh;
                skinned.sharedMaterial = node.Material;
            }
            else
            {
                o.AddComponent<MeshFilter>().sharedMesh = node.Mesh;
                o.AddComponent<MeshRenderer>().sharedMaterial = node.Material;
            }
        }
    }
}
