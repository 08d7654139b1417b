using System.Collections.Concurrent;
using System.Reflection;

namespace Squishbox.Platform;

/// <summary>Finds the parameterless operations that messages, delayed calls and bindings name.</summary>
public static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();

    /// <summary>A method named <paramref name="name"/> with no parameters, declared on the type or a base type.</summary>
    public static MethodInfo? Find(Type type, string name) => Find(type, name, 0);

    /// <summary>A method named <paramref name="name"/> with <paramref name="arity"/> parameters (0 or 1).</summary>
    public static MethodInfo? Find(Type type, string name, int arity) =>
        Cache.GetOrAdd((type, name, arity), k =>
        {
            for (Type? t = k.Item1; t != null; t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == k.Item2 && m.GetParameters().Length == k.Item3 && !m.ContainsGenericParameters)
                    {
                        return m;
                    }
                }
            }

            return null;
        });
}
