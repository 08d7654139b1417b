/*
 * Scans the assemblies once, in the constructor, into a table from simple class name to type,
 * which Find then reads without further reflection.
 */
using System.Reflection;
using Squishbox.Platform;

namespace Squishbox.Engine.Scenes;

/// <summary>Finds component classes by their simple name ("SqueezerOpt") in the platform and the registered game assemblies.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        // The platform's own assembly goes first and is filtered from the given ones, so its
        // components can be found even when the caller leaves it out.
        var all = new List<Assembly> { typeof(Component).Assembly };
        all.AddRange(assemblies.Where(a => a != typeof(Component).Assembly));
        Assemblies = all.Distinct().ToList();
        foreach (Assembly a in Assemblies)
        {
            foreach (Type t in a.GetTypes())
            {
                if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                {
                    // Names carry no namespace, so A.Door and B.Door collide; construction then
                    // fails instead of letting scan order choose between them.
                    if (types.TryGetValue(t.Name, out Type? other) && other != t)
                    {
                        throw new InvalidOperationException($"two component classes are named {t.Name}: {other.FullName} and {t.FullName}");
                    }

                    types[t.Name] = t;
                }
            }
        }
    }

    public IReadOnlyList<Assembly> Assemblies { get; }

    public IReadOnlyCollection<Type> Types => types.Values;

    public Type? Find(string name) => types.TryGetValue(name, out Type? t) ? t : null;
}
