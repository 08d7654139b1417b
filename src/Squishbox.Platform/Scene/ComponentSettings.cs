/*
 * Works out by reflection which public members of a component count as settings, and duplicates
 * object trees with the help of that list. ComponentSettings builds a name-to-member table per
 * type and caches it; a SettingMember then reads or writes its member on a given instance.
 * ObjectCopier builds the new objects, then their components, noting template-to-copy pairs in one
 * identity map, and only then copies settings, passing each value through the map. The world is
 * flagged as loading meanwhile, and the new objects go to CreateAll last, unless a load was
 * already under way.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Squishbox.Platform;

/// <summary>Marks a public member that is run-time state, not a setting: scene data does not set it and copies do not carry it.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class NotSettingAttribute : Attribute
{
}

/// <summary>One setting of a component: a public field, or a public property with a setter.</summary>
public sealed class SettingMember
{
    /// <summary>
    /// Exactly one of field and property is set, by whichever constructor ran; Get and Set test
    /// field and otherwise rely on property.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    internal SettingMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    internal SettingMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>
    /// The value must already fit Type: reflection does not parse, so the string "1" for a float
    /// member throws ArgumentException.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (field != null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }
}

/// <summary>Finds the settings of component types (what scene files set by name and copies carry over).</summary>
public static class ComponentSettings
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SettingMember>> Cache = new();

    /// <summary>
    /// Names are case-sensitive. Threads racing on a new type may each build a table, but GetOrAdd
    /// keeps one and returns it to all of them.
    /// </summary>
    public static IReadOnlyDictionary<string, SettingMember> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var d = new Dictionary<string, SettingMember>(StringComparer.Ordinal);
        foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!f.IsInitOnly && f.GetCustomAttribute<NotSettingAttribute>() == null)
            {
                d[f.Name] = new SettingMember(f);
            }
        }

        foreach (PropertyInfo p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(EngineObject) || p.GetIndexParameters().Length > 0)
            {
                continue;
            }

            // Both accessors must be public because copying reads as well as writes. Fields went
            // in first, so a field wins over a property of the same name.
            if (p.SetMethod is { IsPublic: true } && p.GetMethod is { IsPublic: true } && p.GetCustomAttribute<NotSettingAttribute>() == null && !d.ContainsKey(p.Name))
            {
                d[p.Name] = new SettingMember(p);
            }
        }

        return d;
    });
}

/// <summary>Copies an object hierarchy: new objects, new components with the template's settings; references inside the template point at the copy.</summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject template, Transform? parent)
    {
        World world = template.World;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var built = new List<SceneObject>();
        bool wasLoading = world.Loading;
        world.Loading = true;
        SceneObject root;
        try
        {
            root = CopyObjects(template, parent, map, built, world);
            foreach (SceneObject src in Flatten(template))
            {
                var dst = (SceneObject)map[src];
                foreach (Component c in src.Components)
                {
                    if (c.IsDestroyed)
                    {
                        continue;
                    }

                    // Deferred, so AddComponent does not call RefreshLive on a component that has
                    // no settings yet. The component type needs a public parameterless
                    // constructor.
                    Component n = dst.AddComponent((Component)Activator.CreateInstance(c.GetType())!, deferCreate: true);
                    n.enabled = c.enabled;
                    map[c] = n;
                }
            }

            // A second pass, because a setting on the root may point at a component on a child,
            // whose copy must already be in map. The destroyed test must match the first pass, or
            // map[c] throws.
            foreach (SceneObject src in Flatten(template))
            {
                foreach (Component c in src.Components)
                {
                    if (!c.IsDestroyed)
                    {
                        CopySettings(c, (Component)map[c], map);
                    }
                }
            }
        }
        finally
        {
            // Restores the earlier value rather than false, so a copy made during a load leaves
            // the flag on.
            world.Loading = wasLoading;
        }

        if (!wasLoading)
        {
            world.CreateAll(built);
        }

        return root;
    }

    private static SceneObject CopyObjects(SceneObject src, Transform? parent, Dictionary<object, object> map, List<SceneObject> built, World world)
    {
        var dst = new SceneObject(world, src.name) { tag = src.tag, layer = src.layer };
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        if (parent != null)
        {
            // False keeps the local pose set above, now relative to the new parent, so the world
            // pose may differ from the template's.
            dst.transform.SetParent(parent, false);
        }

        dst.SetActive(src.activeSelf);
        map[src] = dst;
        map[src.transform] = dst.transform;
        built.Add(dst);
        foreach (Transform child in src.transform.Children)
        {
            CopyObjects(child.gameObject, dst.transform, map, built, world);
        }

        return dst;
    }

    /// <summary>
    /// Yields parents before children over the same Children lists as CopyObjects, so each object
    /// yielded has an entry in map.
    /// </summary>
    private static IEnumerable<SceneObject> Flatten(SceneObject o)
    {
        yield return o;
        foreach (Transform c in o.transform.Children)
        {
            foreach (SceneObject d in Flatten(c.gameObject))
            {
                yield return d;
            }
        }
    }

    private static void CopySettings(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (SettingMember m in ComponentSettings.Of(src.GetType()).Values)
        {
            m.Set(dst, Remap(m.Get(src), map));
        }
    }

    /// <summary>
    /// Values outside the cases below, such as an int[], are returned as they are, so template and
    /// copy share the instance.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                // An object outside the template has no entry and stays referenced directly.
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            // Fills a new array, since writing into the old one would redirect the template:
            // [child, outsider, null] becomes [copy of child, outsider, null].
            case Array a when a.GetType().GetElementType() is { } et && NeedsRemap(et):
                var arr = Array.CreateInstance(et, a.Length);
                for (int i = 0; i < a.Length; i++)
                {
                    arr.SetValue(Remap(a.GetValue(i), map), i);
                }

                return arr;
            case IList list when value.GetType().IsGenericType && NeedsRemap(value.GetType().GetGenericArguments()[0]):
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? item in list)
                {
                    copy.Add(Remap(item, map));
                }

                return copy;
            default:
                return value;
        }
    }

    /// <summary>
    /// Judges the declared element type, not the items: a Component[] qualifies, an object[]
    /// holding components does not.
    /// </summary>
    private static bool NeedsRemap(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);
}
