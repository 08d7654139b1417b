using System.Text.Json.Nodes;
using Squishbox.Platform;

namespace Squishbox.Forge.Scenes;

/// <summary>
/// A scene object described in code: name, tag, layer, active flag, local pose, components and children. Written
/// out as a scene file by <see cref="SceneWriter"/>; fields of components are set by their exact names.
/// </summary>
public sealed class ObjectSpec
{
    public ObjectSpec(string name) => Name = name;

    public string Name { get; }

    public string? Tag { get; set; }

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vec3 Position { get; set; }

    public Vec3 Euler { get; set; }

    public Vec3 Scale { get; set; } = Vec3.one;

    public List<ComponentSpec> Components { get; } = [];

    public List<ObjectSpec> Children { get; } = [];

    public ObjectSpec? Parent { get; private set; }

    /// <summary>"/Root/Child" in the written scene.</summary>
    public string Path => Parent == null ? "/" + Name : Parent.Path + "/" + Name;

    public ObjectSpec At(float x, float y, float z)
    {
        Position = new Vec3(x, y, z);
        return this;
    }

    public ObjectSpec Turned(float x, float y, float z)
    {
        Euler = new Vec3(x, y, z);
        return this;
    }

    public ObjectSpec Scaled(float s)
    {
        Scale = new Vec3(s, s, s);
        return this;
    }

    public ObjectSpec Scaled(float x, float y, float z)
    {
        Scale = new Vec3(x, y, z);
        return this;
    }

    public ObjectSpec Tagged(string tag)
    {
        Tag = tag;
        return this;
    }

    public ObjectSpec Inactive()
    {
        Active = false;
        return this;
    }

    /// <summary>Adds a component with settings given as (field name, value) pairs; values go through <see cref="SceneValues"/>.</summary>
    public ObjectSpec With(string type, params (string Field, object? Value)[] fields)
    {
        var c = new ComponentSpec(type);
        foreach ((string f, object? v) in fields)
        {
            c.Fields[f] = v;
        }

        Components.Add(c);
        return this;
    }

    public ObjectSpec Add(ObjectSpec child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.Parent = this;
        Children.Add(child);
        return this;
    }

    /// <summary>Adds a child and returns it (for building deeper).</summary>
    public ObjectSpec Child(string name)
    {
        var c = new ObjectSpec(name);
        Add(c);
        return c;
    }

    public ComponentSpec Component(string type) => Components.First(c => c.Type == type);
}

/// <summary>A component of an <see cref="ObjectSpec"/>: its class name and the settings to write.</summary>
public sealed class ComponentSpec
{
    public ComponentSpec(string type) => Type = type;

    public string Type { get; }

    public Dictionary<string, object?> Fields { get; } = [];
}

/// <summary>A reference to an object (and optionally one of its components) in the written scene.</summary>
public sealed record Ref(ObjectSpec Target, string? Component = null);

/// <summary>An asset by path inside <c>assets/</c> ("models/toy0_cat.glb#Body").</summary>
public sealed record Asset(string Path);

/// <summary>A button or animation-event binding: an operation by name with an optional integer argument.</summary>
public sealed record Call(Ref Target, string Operation, int? Arg = null);

/// <summary>An inline material.</summary>
public sealed record MaterialSpec(string Shader, string? Color = null, Asset? MainTexture = null, IReadOnlyDictionary<string, float>? Floats = null);

/// <summary>A whole scene: build index, name and root objects.</summary>
public sealed class SceneSpec
{
    public SceneSpec(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public List<ObjectSpec> Roots { get; } = [];

    public ObjectSpec Root(string name)
    {
        var o = new ObjectSpec(name);
        Roots.Add(o);
        return o;
    }

    /// <summary>The file name under assets/scenes/.</summary>
    public string FileName => BuildIndex >= 0 ? $"{BuildIndex}-{Name}.json" : $"{Name}.json";
}

/// <summary>Converts setting values of a scene description to their JSON form.</summary>
public static class SceneValues
{
    public static JsonNode? ToJson(object? v) => v switch
    {
        null => null,
        JsonNode n => n,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => JsonValue.Create(Round(f)),
        double d => JsonValue.Create(Round((float)d)),
        string s => JsonValue.Create(s),
        Enum e => JsonValue.Create(e.ToString()),
        Vec2 p => new JsonArray(Round(p.x), Round(p.y)),
        Vec3 p => new JsonArray(Round(p.x), Round(p.y), Round(p.z)),
        Vec4 p => new JsonArray(Round(p.x), Round(p.y), Round(p.z), Round(p.w)),
        Color c => new JsonArray(Round(c.r), Round(c.g), Round(c.b), Round(c.a)),
        ObjectSpec o => new JsonObject { ["ref"] = o.Path },
        Ref r => r.Component == null ? new JsonObject { ["ref"] = r.Target.Path } : new JsonObject { ["ref"] = r.Target.Path, ["component"] = r.Component },
        Asset a => new JsonObject { ["asset"] = a.Path },
        Call c => Binding(c),
        MaterialSpec m => Material(m),
        System.Collections.IEnumerable list => new JsonArray(list.Cast<object?>().Select(ToJson).ToArray()),
        _ => throw new ArgumentException($"no scene form for a {v.GetType().Name}"),
    };

    private static JsonObject Binding(Call c)
    {
        var o = new JsonObject { ["target"] = ToJson(c.Target), ["call"] = c.Operation };
        if (c.Arg is int a)
        {
            o["arg"] = a;
        }

        return o;
    }

    private static JsonObject Material(MaterialSpec m)
    {
        var o = new JsonObject { ["shader"] = m.Shader };
        if (m.Color != null)
        {
            o["color"] = m.Color;
        }

        if (m.MainTexture != null)
        {
            o["mainTexture"] = ToJson(m.MainTexture);
        }

        if (m.Floats != null)
        {
            var f = new JsonObject();
            foreach (KeyValuePair<string, float> kv in m.Floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                f[kv.Key] = Round(kv.Value);
            }

            o["floats"] = f;
        }

        return o;
    }

    // Six significant decimals keep files short and stable across runs.
    private static double Round(float f) => Math.Round((double)f, 6);
}
