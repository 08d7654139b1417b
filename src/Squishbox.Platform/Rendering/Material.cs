/*
 * Keeps a shader's per-draw values in four tables, one per value type, while the tint sits in a
 * property of its own. Setters add or overwrite an entry, and getters fall back to a neutral value
 * when the name is absent. Renderer.material relies on the copying constructor to give an object
 * tables it can change without touching the shared asset.
 */
namespace Squishbox.Platform;

/// <summary>A shader with named properties (textures, floats, vectors, matrices) set per draw. Copies are independent.</summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Ordinal keys match by exact case, and the same name may exist in several tables at once with
    /// unrelated values.
    /// </summary>
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vec4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mat4> matrices = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        color = Color.white;
    }

    /// <summary>A copy with every property of <paramref name="source"/> as it stands now.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        color = source.color;
        foreach (KeyValuePair<string, Texture?> kv in source.textures)
        {
            // Only the reference is copied, so both materials show the same Texture object;
            // replacing the entry in one leaves the other as it was.
            textures[kv.Key] = kv.Value;
        }

        foreach (KeyValuePair<string, float> kv in source.floats)
        {
            floats[kv.Key] = kv.Value;
        }

        foreach (KeyValuePair<string, Vec4> kv in source.vectors)
        {
            vectors[kv.Key] = kv.Value;
        }

        foreach (KeyValuePair<string, Mat4> kv in source.matrices)
        {
            matrices[kv.Key] = kv.Value;
        }
    }

    public Shader shader { get; set; }

    public string name { get; set; } = "";

    /// <summary>The "_Color" tint.</summary>
    public Color color { get; set; }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>
    /// A live view of the table, not a snapshot: later SetTexture calls show through it, and adding
    /// a new name while enumerating it makes the enumerator throw.
    /// </summary>
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vec4> Vectors => vectors;

    public IReadOnlyDictionary<string, Mat4> Matrices => matrices;

    /// <summary>
    /// Storing null keeps the key, so HasProperty then returns true although GetTexture returns
    /// null, just as for a missing name.
    /// </summary>
    public void SetTexture(string property, Texture? value) => textures[property] = value;

    public void SetFloat(string property, float value) => floats[property] = value;

    public void SetVector(string property, Vec4 value) => vectors[property] = value;

    public void SetMatrix(string property, Mat4 value) => matrices[property] = value;

    public Texture? GetTexture(string property) => textures.TryGetValue(property, out Texture? t) ? t : null;

    public float GetFloat(string property) => floats.TryGetValue(property, out float v) ? v : 0f;

    public Vec4 GetVector(string property) => vectors.TryGetValue(property, out Vec4 v) ? v : default;

    /// <summary>
    /// Falls back to identity, so an unset matrix transforms nothing.
    /// </summary>
    public Mat4 GetMatrix(string property) => matrices.TryGetValue(property, out Mat4 m) ? m : Mat4.identity;

    /// <summary>
    /// Looks only in the tables, so setting color does not make "_Color" present here.
    /// </summary>
    public bool HasProperty(string property) =>
        textures.ContainsKey(property) || floats.ContainsKey(property) || vectors.ContainsKey(property) || matrices.ContainsKey(property);
}
