using System.Numerics;
using Raylib_cs;
using Squishbox.Desktop.Native;
using Squishbox.Platform;
using RMaterial = Raylib_cs.Material;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// One GLSL 330 program (<c>assets/shaders/NAME.vs</c> + <c>NAME.fs</c>) with a raylib material to draw through,
/// and the locations of its uniforms by name. A material's named properties are set per draw: floats as
/// <c>float</c>, vectors as <c>vec4</c>, matrices as <c>mat4</c>, textures as samplers on units 0..10 (the main
/// texture always on unit 0), <c>_Color</c> as <c>vec4</c>. Names the program lacks are skipped. Main thread only.
/// </summary>
public sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>Texture units raylib binds from a material's maps without touching the bone uniforms' locations.</summary>
    private const int MaxTextureUnits = 11;
    private const int FirstMapLocation = (int)ShaderLocationIndex.MapAlbedo;

    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly int mainTextureLocation;
    private readonly int colorLocation;
    private readonly int viewPosLocation;
    private readonly int lightDirLocation;
    private readonly int lightColorLocation;
    private readonly int skyLocation;
    private readonly int groundLocation;
    private RMaterial material;
    private long sceneUniformsFrame = -1;

    public ShaderProgram(string name, Raylib_cs.Shader shader)
    {
        Name = name;
        Shader = shader;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        mainTextureLocation = Location("_MainTex");
        if (mainTextureLocation < 0)
        {
            mainTextureLocation = Location("texture0");
        }

        colorLocation = Location("_Color");
        viewPosLocation = Location("viewPos");
        lightDirLocation = Location("lightDir");
        lightColorLocation = Location("lightColor");
        skyLocation = Location("skyColor");
        groundLocation = Location("groundColor");
    }

    public string Name { get; }

    public Raylib_cs.Shader Shader { get; }

    /// <summary>
    /// Loads NAME.vs and NAME.fs from a folder; null if it fails to compile. A fragment stage whose text says
    /// "vertex: OTHER" shares OTHER.vs (the lit surface shaders all take the toy shader's vertex stage); a stage
    /// that is missing otherwise uses raylib's default. Both stages have their "// include: NAME" lines expanded
    /// (<see cref="ShaderSource"/>); an include that is missing or names a path fails the load, with the reason logged.
    /// </summary>
    public static ShaderProgram? Load(string folder, string name)
    {
        string fs = Path.Combine(folder, name + ".fs");
        string? vsText = null, fsText = null;
        try
        {
            // The fragment stage is read once, as written, both for the vertex stage it names and for its text.
            string vertex = name;
            if (File.Exists(fs))
            {
                fsText = ShaderSource.Read(fs, out string written);
                vertex = VertexStageOf(written, name);
            }

            string vs = Path.Combine(folder, vertex + ".vs");
            vsText = File.Exists(vs) ? ShaderSource.Read(vs) : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"shader '{name}': {e.Message}");
            return null;
        }

        // A null stage is raylib's default one, as a missing file is for LoadShader.
        Raylib_cs.Shader s = Raylib.LoadShaderFromMemory(vsText!, fsText!);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        return new ShaderProgram(name, s);
    }

    /// <summary>The vertex stage a fragment stage's text names in its first lines ("// vertex: toy"), else its own name.</summary>
    public static string VertexStageOf(string fragmentText, string name)
    {
        ArgumentNullException.ThrowIfNull(fragmentText);
        const string mark = "vertex: ";
        using var lines = new StringReader(fragmentText);
        for (int i = 0; i < 8 && lines.ReadLine() is string line; i++)
        {
            int at = line.IndexOf(mark, StringComparison.Ordinal);
            if (line.TrimStart().StartsWith("//", StringComparison.Ordinal) && at >= 0)
            {
                string other = line[(at + mark.Length)..].Trim();
                if (ShaderSource.IsPlainName(other))
                {
                    return other;
                }
            }
        }

        return name;
    }

    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            locations[uniform] = loc;
        }

        return loc;
    }

    /// <summary>The frame's camera and lights, set once per frame per program.</summary>
    public void SetScene(SceneLighting light, long frame)
    {
        if (sceneUniformsFrame == frame)
        {
            return;
        }

        sceneUniformsFrame = frame;
        SetVec3(viewPosLocation, light.ViewPosition);
        if (lightDirLocation >= 0)
        {
            fixed (Vector3* d = light.Directions)
            {
                Raylib.SetShaderValueV(Shader, lightDirLocation, d, ShaderUniformDataType.Vec3, SceneLighting.Count);
            }
        }

        if (lightColorLocation >= 0)
        {
            fixed (Vector3* c = light.Colors)
            {
                Raylib.SetShaderValueV(Shader, lightColorLocation, c, ShaderUniformDataType.Vec3, SceneLighting.Count);
            }
        }

        SetVec3(skyLocation, light.Sky);
        SetVec3(groundLocation, light.Ground);
    }

    /// <summary>Sets a material's properties on this program and returns the raylib material to draw with.</summary>
    public RMaterial Apply(Platform.Material m, TextureCache textures)
    {
        for (int i = 0; i < MaxTextureUnits; i++)
        {
            material.Maps[i].Texture = default;
            Shader.Locs[FirstMapLocation + i] = -1;
        }

        material.Maps[0].Texture = textures.Get(m.mainTexture);
        Shader.Locs[FirstMapLocation] = mainTextureLocation;
        if (colorLocation >= 0)
        {
            Vector4 c = RaylibConvert.ToVector4(m.color);
            Raylib.SetShaderValue(Shader, colorLocation, &c, ShaderUniformDataType.Vec4);
        }

        int unit = 1;
        if (m.Textures is Dictionary<string, Texture?> texs)
        {
            foreach (KeyValuePair<string, Texture?> kv in texs)
            {
                if (kv.Key == "_MainTex" || unit >= MaxTextureUnits)
                {
                    continue;
                }

                int loc = Location(kv.Key);
                if (loc >= 0)
                {
                    material.Maps[unit].Texture = textures.Get(kv.Value);
                    Shader.Locs[FirstMapLocation + unit] = loc;
                    unit++;
                }
            }
        }

        if (m.Floats is Dictionary<string, float> floats)
        {
            foreach (KeyValuePair<string, float> kv in floats)
            {
                int loc = Location(kv.Key);
                if (loc >= 0)
                {
                    float v = kv.Value;
                    Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
                }
            }
        }

        if (m.Vectors is Dictionary<string, Vec4> vectors)
        {
            foreach (KeyValuePair<string, Vec4> kv in vectors)
            {
                int loc = Location(kv.Key);
                if (loc >= 0)
                {
                    var v = new Vector4(kv.Value.x, kv.Value.y, kv.Value.z, kv.Value.w);
                    Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
                }
            }
        }

        if (m.Matrices is Dictionary<string, Mat4> matrices)
        {
            foreach (KeyValuePair<string, Mat4> kv in matrices)
            {
                int loc = Location(kv.Key);
                if (loc >= 0)
                {
                    Raylib.SetShaderValueMatrix(Shader, loc, RaylibConvert.ToRaylib(kv.Value));
                }
            }
        }

        return material;
    }

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
        }
    }

    public void Dispose()
    {
        // The material's maps hold textures owned by the texture cache; only the program and the map array go.
        Raylib.UnloadShader(Shader);
        Raylib.MemFree(material.Maps);
    }
}
