/*
 * Records the paths of the built objects once, in the constructor, so it must be made after they
 * are named and parented; Resolve then prefers them to objects elsewhere in the world.
 */
using Squishbox.Platform;

namespace Squishbox.Engine.Scenes;

/// <summary>Resolves <c>{"ref": "/Root/Child"}</c> paths: first among the objects of the scene being built, then the whole world.</summary>
public sealed class ReferenceResolver
{
    private readonly Dictionary<string, SceneObject> byPath = new(StringComparer.Ordinal);
    private readonly World world;
    private readonly string file;

    public ReferenceResolver(World world, IEnumerable<SceneObject> built, string file)
    {
        ArgumentNullException.ThrowIfNull(built);
        this.world = world;
        this.file = file;
        foreach (SceneObject o in built)
        {
            // When two objects share a path, the first in build order keeps it and the later one
            // is not reachable here.
            byPath.TryAdd(o.transform.Path, o);
        }
    }

    public SceneObject Resolve(string path)
    {
        if (byPath.TryGetValue(path, out SceneObject? o))
        {
            return o;
        }

        return world.FindByPath(path) ?? throw new InvalidDataException($"broken reference: no object at '{path}' in {file}");
    }
}
