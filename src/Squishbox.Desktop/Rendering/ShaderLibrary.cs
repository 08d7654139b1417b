using Squishbox.Platform;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// Compiled shader programs by name, loaded from <c>assets/shaders/</c> on first use. A program that is missing or
/// fails to compile is logged once and drawn with the default toy program instead. Main thread only.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    public const string DefaultName = "toy";

    private readonly string folder;
    private readonly Dictionary<string, ShaderProgram?> programs = new(StringComparer.Ordinal);

    public ShaderLibrary(string shaderFolder) => folder = shaderFolder;

    /// <summary>The program for a shader name, or the default toy program; null only if even that fails.</summary>
    public ShaderProgram? Get(string name)
    {
        ShaderProgram? p = Find(name);
        return p ?? (name == DefaultName ? null : Find(DefaultName));
    }

    private ShaderProgram? Find(string name)
    {
        if (!programs.TryGetValue(name, out ShaderProgram? p))
        {
            p = ShaderProgram.Load(folder, name);
            if (p == null)
            {
                Log.Error($"shader '{name}' in {folder} is missing or does not compile; drawing with '{DefaultName}'");
            }

            programs[name] = p;
        }

        return p;
    }

    public void Dispose()
    {
        foreach (ShaderProgram? p in programs.Values)
        {
            p?.Dispose();
        }

        programs.Clear();
    }
}
