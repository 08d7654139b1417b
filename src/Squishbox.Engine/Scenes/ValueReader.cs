/*
 * Converts one JSON element into an object of a requested .NET type, choosing the conversion by
 * that type rather than by the JSON. Read is the centre: it tries null, primitives, engine
 * structs, object references, materials and assets in a fixed order, then calls itself for array
 * items, list items and fields of plain objects. A reader works in one of two modes, set by its
 * constructor: with a resolver it produces real references and loaded assets, with an assetFound
 * callback it reports asset names and returns null for them. Bad input ends in an exception, which
 * callers catch or report.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Engine.Scenes;

/// <summary>Turns a JSON value of a scene file into a value of a component field's type.</summary>
public sealed class ValueReader
{
    /// <summary>
    /// Null in an asset finder, and Read uses that to tell whether references to objects can be
    /// resolved.
    /// </summary>
    private readonly ReferenceResolver? refs;
    private readonly AssetCache assets;
    private readonly ComponentRegistry registry;
    /// <summary>
    /// Set just in an asset finder; when it is null, Read loads assets through the cache.
    /// </summary>
    private readonly Action<Type, string>? assetFound;

    public ValueReader(ReferenceResolver refs, AssetCache assets, ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(refs);
        this.refs = refs;
        this.assets = assets;
        this.registry = registry;
    }

    private ValueReader(AssetCache assets, ComponentRegistry registry, Action<Type, string> assetFound)
    {
        this.assets = assets;
        this.registry = registry;
        this.assetFound = assetFound;
    }

    /// <summary>
    /// A reader that only looks for the assets a value names: each one it meets (type and reference) goes to
    /// <paramref name="assetFound"/> instead of being loaded, and references to objects read as null. Touches no
    /// world, so any thread may use it (to prepare a scene's assets ahead of its load).
    /// </summary>
    public static ValueReader AssetFinder(AssetCache assets, ComponentRegistry registry, Action<Type, string> assetFound)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(assetFound);
        return new ValueReader(assets, registry, assetFound);
    }

    /// <summary>
    /// Branch order matters: the specific types come first, because the array, list and
    /// plain-object branches at the end would try to build a new instance from JSON that only names
    /// something existing.
    /// </summary>
    public object? Read(Type type, JsonElement v)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // JSON null becomes a default instance for a plain value type and null for the rest:
            // an int reads as 0, an int? or a string as null. Callers can therefore unbox the
            // result for a struct type without a null check.
            return type.IsValueType && Nullable.GetUnderlyingType(type) == null ? Activator.CreateInstance(type) : null;
        }

        Type? under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            // A boxed T and a boxed T? are the same thing, so the value read for the underlying
            // type also fits the nullable field.
            return Read(under, v);
        }

        if (type == typeof(float))
        {
            return Single(v);
        }

        if (type == typeof(double))
        {
            double d = v.GetDouble();
            // A number too large for a double, such as 1e400, can parse as infinity instead of
            // failing, hence the test after parsing.
            return double.IsFinite(d) ? d : throw new FormatException($"{v.GetRawText()} is not a finite number");
        }

        if (type == typeof(int))
        {
            // Throws for a fraction such as 1.5 and for a number outside the 32-bit range; nothing
            // is rounded or clipped.
            return v.GetInt32();
        }

        if (type == typeof(long))
        {
            return v.GetInt64();
        }

        if (type == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException("expected true or false"),
            };
        }

        if (type == typeof(string))
        {
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException("expected a string");
        }

        if (type.IsEnum)
        {
            // Numbers are converted without checking that the enum defines them, while an unknown
            // name throws ArgumentException.
            return v.ValueKind == JsonValueKind.Number
                ? Enum.ToObject(type, v.GetInt32())
                : Enum.Parse(type, v.GetString() ?? "", ignoreCase: true);
        }

        if (type == typeof(Vec2))
        {
            float[] a = Floats(v, 2);
            return new Vec2(a[0], a[1]);
        }

        if (type == typeof(Vec3))
        {
            return ReadVec3(v);
        }

        if (type == typeof(Vec4))
        {
            float[] a = Floats(v, 4);
            return new Vec4(a[0], a[1], a[2], a[3]);
        }

        if (type == typeof(Quat))
        {
            // Rotations are written as three Euler angles, not as four quaternion components.
            return Quat.Euler(ReadVec3(v));
        }

        // Either a hex string or an array of three or four numbers: [1, 0.5, 0] gets alpha 1. Five
        // numbers are checked against a length of 4 and so refused.
        if (type == typeof(Platform.Color))
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                return Platform.Color.FromHex(v.GetString()!);
            }

            float[] a = Floats(v, v.GetArrayLength() == 3 ? 3 : 4);
            return new Platform.Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
        }

        if (type == typeof(Mat4))
        {
            float[] a = Floats(v, 16);
            var m = default(Mat4);
            for (int i = 0; i < 16; i++)
            {
                // The first index changes slowest: element 6 of the flat array goes to m[1, 2],
                // since 6 / 4 is 1 and 6 % 4 is 2.
                m[i / 4, i % 4] = a[i];
            }

            return m;
        }

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            // An asset finder leaves references to objects alone.
            if (refs == null)
            {
                return null;
            }

            if (type == typeof(SceneObject))
            {
                return refs.Resolve(RefPath(v));
            }

            // A Transform is reached through its object and ignores any "component" name; other
            // component types are looked up on the object by ReadComponent.
            return type == typeof(Transform) ? refs.Resolve(RefPath(v)).transform : ReadComponent(refs, type, v);
        }

        if (type == typeof(Material))
        {
            return ReadMaterial(v);
        }

        // Has to come before the asset branch, where AssetPath would refuse an object that has no
        // "asset".
        if (type == typeof(Sprite) && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("color", out _) && !v.TryGetProperty("asset", out _))
        {
            return new Sprite(null, "colour");
        }

        if (assets.CanLoad(type))
        {
            if (assetFound != null)
            {
                // AssetPath runs in both modes, so a malformed asset value throws in a finder too.
                // The null returned here means a finder's results are of no use as values; what
                // counts is the callback.
                assetFound(type, AssetPath(v));
                return null;
            }

            return assets.Load(type, AssetPath(v));
        }

        if (type.IsArray)
        {
            Type et = type.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"expected an array of {et.Name}");
            }

            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (JsonElement e in v.EnumerateArray())
            {
                // Items go through Read, so nested arrays, references and assets work inside
                // arrays, and one bad item fails the whole array.
                arr.SetValue(Read(et, e), i++);
            }

            return arr;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type et = type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"expected an array of {et.Name}");
            }

            // The non-generic IList lets items be added although T is known only at run time. Just
            // List<T> itself is accepted, not other collection types.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (JsonElement e in v.EnumerateArray())
            {
                list.Add(Read(et, e));
            }

            return list;
        }

        // Last resort, for concrete classes and structs written as JSON objects. Interfaces and
        // abstract types cannot be created and fall through to the exception.
        if (v.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract)
        {
            return ReadPlainObject(type, v);
        }

        throw new FormatException($"cannot read a value of type {type.Name} from {v.ValueKind}");
    }

    public static Vec3 ReadVec3(JsonElement v)
    {
        float[] a = Floats(v, 3);
        return new Vec3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// The length must match exactly: [1, 2] for a Vec3 throws instead of being padded with zero.
    /// Items pass through Single, so vectors, colours and matrices cannot hold infinity.
    /// </summary>
    private static float[] Floats(JsonElement v, int n)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
        {
            throw new FormatException($"expected an array of {n} numbers");
        }

        var r = new float[n];
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            r[i++] = Single(e);
        }

        return r;
    }

    /// <summary>
    /// A 32-bit number, refused unless finite: a value beyond the range of a float (1e39) would be infinity, and an
    /// infinite position or setting spreads into everything computed from it.
    /// </summary>
    public static float Single(JsonElement v)
    {
        float f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new FormatException($"{v.GetRawText()} is not a finite 32-bit number");
    }

    /// <summary>
    /// Checks the shape only; whether an object exists at the path is for the resolver. Other
    /// properties, such as "component", are ignored here.
    /// </summary>
    private static string RefPath(JsonElement v) =>
        v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out JsonElement r) && r.ValueKind == JsonValueKind.String
            ? r.GetString()!
            : throw new FormatException("expected a reference {\"ref\": \"/Path/To/Object\"}");

    /// <summary>
    /// Returns the reference text unchanged, including any "#item" part.
    /// </summary>
    private static string AssetPath(JsonElement v) =>
        v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out JsonElement a) && a.ValueKind == JsonValueKind.String
            ? a.GetString()!
            : throw new FormatException("expected an asset {\"asset\": \"folder/file#item\"}");

    /// <summary>
    /// Finds the object first, then a component on it. Without "component" the field's own type is
    /// searched for; with it, the named type is, and it must be assignable to the field, so a
    /// Collider field accepts the name of a type derived from Collider and refuses an unrelated
    /// one.
    /// </summary>
    private Component ReadComponent(ReferenceResolver refs, Type type, JsonElement v)
    {
        SceneObject o = refs.Resolve(RefPath(v));
        Type want = type;
        if (v.TryGetProperty("component", out JsonElement cn))
        {
            string name = cn.GetString() ?? "";
            want = registry.Find(name) ?? throw new FormatException($"unknown component type '{name}'");
            if (!type.IsAssignableFrom(want))
            {
                throw new FormatException($"component {name} is not a {type.Name}");
            }
        }

        // The JSON is well formed at this point but names something the object lacks, so the
        // exception type differs from the FormatException used for bad values.
        return o.GetComponent(want) ?? throw new InvalidDataException($"broken reference: '{o.transform.Path}' has no {want.Name}");
    }

    /// <summary>An inline material: <c>{"shader": "toy", "color": "#FFB38A", "mainTexture": {"asset": …}, "floats": {…}, "vectors": {…}, "textures": {…}}</c>.</summary>
    private Material ReadMaterial(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("shader", out JsonElement sh))
        {
            throw new FormatException("a material is an object with a \"shader\"");
        }

        string shaderRef = sh.GetString() ?? "";
        // A bare name is looked up under "shaders/": "toy" becomes "shaders/toy", while a
        // reference containing a slash is used as it stands. The shader is loaded in an asset
        // finder as well, because the Material is constructed from it.
        var shader = (Shader)assets.Load(typeof(Shader), shaderRef.Contains('/', StringComparison.Ordinal) ? shaderRef : "shaders/" + shaderRef);
        var m = new Material(shader);
        foreach (JsonProperty p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                // Already used above; without this case the property would reach the default
                // branch and be refused.
                case "shader":
                    break;
                case "name":
                    m.name = p.Value.GetString() ?? "";
                    break;
                case "color":
                    // JSON null gives a default colour rather than null, so this cast holds.
                    m.color = (Platform.Color)Read(typeof(Platform.Color), p.Value)!;
                    break;
                case "mainTexture":
                    // Textures go through Read so that a finder can report them like other assets;
                    // null is accepted as a value here.
                    m.mainTexture = (Texture?)Read(typeof(Texture), p.Value);
                    break;
                case "textures":
                    foreach (JsonProperty t in p.Value.EnumerateObject())
                    {
                        m.SetTexture(t.Name, (Texture?)Read(typeof(Texture), t.Value));
                    }

                    break;
                case "floats":
                    foreach (JsonProperty f in p.Value.EnumerateObject())
                    {
                        m.SetFloat(f.Name, Single(f.Value));
                    }

                    break;
                case "vectors":
                    foreach (JsonProperty f in p.Value.EnumerateObject())
                    {
                        m.SetVector(f.Name, (Vec4)Read(typeof(Vec4), f.Value)!);
                    }

                    break;
                default:
                    // A misspelt property stops the read instead of being silently dropped.
                    throw new FormatException($"unknown material property \"{p.Name}\"");
            }
        }

        return m;
    }

    private object ReadPlainObject(Type type, JsonElement v)
    {
        // A struct stays boxed in o, so the object handed to Set is the one returned. Fields the
        // JSON leaves out keep the values the new instance started with.
        object o = Activator.CreateInstance(type) ?? throw new FormatException($"cannot make a {type.Name}");
        IReadOnlyDictionary<string, SettingMember> members = ComponentSettings.Of(type);
        foreach (JsonProperty p in v.EnumerateObject())
        {
            if (!members.TryGetValue(p.Name, out SettingMember? m))
            {
                // Stricter than the scan in ScenePreparation, which skips unknown names on a
                // component: inside a nested object an unknown field throws.
                throw new FormatException($"{type.Name} has no field \"{p.Name}\"");
            }

            m.Set(o, Read(m.Type, p.Value));
        }

        return o;
    }

    /// <summary>
    /// Round-trip format in the invariant culture: 0.1f gives "0.1" whatever the system's decimal
    /// separator, and parsing the text gives the same float back.
    /// </summary>
    public static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
