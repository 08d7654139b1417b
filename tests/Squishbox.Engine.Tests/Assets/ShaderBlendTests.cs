using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Assets;

/// <summary>A shader's fragment stage says how it blends: opaque by default, "blend: transparent", or "blend: additive".</summary>
public sealed class ShaderBlendTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("squishbox-shaders-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    [InlineData("void main() {}", false, false)]
    [InlineData("// blend: transparent\nvoid main() {}", true, false)]
    [InlineData("// blend: additive\nvoid main() {}", true, true)]
    public void The_fragment_stage_names_the_blending(string fragment, bool transparent, bool additive)
    {
        Directory.CreateDirectory(Path.Combine(root, "shaders"));
        File.WriteAllText(Path.Combine(root, "shaders", "s.fs"), fragment);
        var shader = (Shader)new AssetCache(root, []).Load(typeof(Shader), "shaders/s");
        Assert.Equal((transparent, additive), (shader.Transparent, shader.Additive));
    }

    [Fact]
    public void The_pressure_mark_adds_its_light()
    {
        var shader = (Shader)new AssetCache(AssetLocator.RepoAssets(), []).Load(typeof(Shader), "shaders/decal");
        Assert.True(shader.Additive && shader.Transparent);
    }

    /// <summary>The lit shaders' shared chunk (lit.glsl) is text they include, never a shader of its own.</summary>
    [Fact]
    public void The_shared_chunk_is_no_shader()
    {
        Assert.True(File.Exists(Path.Combine(AssetLocator.RepoAssets(), "shaders", "lit.glsl")));
        Assert.Throws<FileNotFoundException>(() => new AssetCache(AssetLocator.RepoAssets(), []).Load(typeof(Shader), "shaders/lit"));
    }
}
