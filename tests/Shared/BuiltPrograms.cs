using Squishbox.Engine.Assets;

namespace Squishbox.Tests.Shared;

/// <summary>The solution's built programs (the game's executable, test helpers), run with <c>dotnet</c> by the tests.</summary>
public static class BuiltPrograms
{
    /// <summary>Debug or Release, as the test assembly was built.</summary>
    public static string Configuration { get; } =
        AppContext.BaseDirectory.Replace('\\', '/').Contains("/bin/Release/", StringComparison.Ordinal) ? "Release" : "Debug";

    /// <summary>The game's built executable (squishbox.dll) of the same configuration as the tests.</summary>
    public static string Game => Dll(Path.Combine("src", "Squishbox.Desktop"), "squishbox.dll");

    /// <summary><paramref name="dllName"/> as built in <paramref name="projectDir"/> (relative to the repository).</summary>
    public static string Dll(string projectDir, string dllName) =>
        Path.Combine(AssetLocator.RepoRoot(), projectDir, "bin", Configuration, "net10.0", dllName);
}
