using System.Text.RegularExpressions;
using Squishbox.Desktop.Rendering;
using Squishbox.Engine.Assets;

namespace Squishbox.Desktop.Tests.Rendering;

/// <summary>
/// A stage's "// include: NAME" lines become the text of NAME.glsl beside it; anything else about the stage stays
/// as written. A missing chunk, a name with a path in it, or a chunk including another fails with the reason.
/// </summary>
public sealed class ShaderSourceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("squishbox-shader-source-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void An_include_line_becomes_the_chunk_and_every_other_line_stays_as_written()
    {
        File.WriteAllText(Path.Combine(folder, "lit.glsl"), "uniform vec3 viewPos;\nout vec4 finalColor;\n");
        const string stage = "#version 330\r\n// vertex: toy\n  //include:  lit  \nvoid main() {}";

        Assert.Equal("#version 330\r\n// vertex: toy\nuniform vec3 viewPos;\nout vec4 finalColor;\nvoid main() {}",
            ShaderSource.Expand(folder, stage));
        Assert.Equal("void main() {}\n// include nothing here\n", ShaderSource.Expand(folder, "void main() {}\n// include nothing here\n"));

        // A chunk without a final line break still ends its line; included last, it adds none.
        File.WriteAllText(Path.Combine(folder, "tail.glsl"), "float f;");
        Assert.Equal("a\nfloat f;\nb", ShaderSource.Expand(folder, "a\n// include: tail\nb"));
        Assert.Equal("a\nfloat f;", ShaderSource.Expand(folder, "a\n// include: tail"));
    }

    [Theory]
    [InlineData("// include: absent", "absent.glsl")]
    [InlineData("// include: ../lit", "not a plain name")]
    [InlineData("// include: sub/lit", "not a plain name")]
    [InlineData("// include: /tmp/lit", "not a plain name")]
    [InlineData("// include: lit.glsl", "not a plain name")]
    [InlineData("// include:", "not a plain name")]
    [InlineData("// include: nested", "includes another")]
    public void A_missing_chunk_a_path_or_a_nested_include_fails_with_the_reason(string line, string reason)
    {
        File.WriteAllText(Path.Combine(folder, "lit.glsl"), "out vec4 finalColor;\n");
        File.WriteAllText(Path.Combine(folder, "nested.glsl"), "// include: lit\n");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "sub", "lit.glsl"), "out vec4 finalColor;\n");

        Exception e = Assert.ThrowsAny<Exception>(() => ShaderSource.Expand(folder, "#version 330\n" + line + "\nvoid main() {}\n", "s.fs"));
        Assert.True(e is FileNotFoundException or InvalidDataException, e.GetType().Name);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every stage of the game's shaders expands; the lit ones take their lights from the shared chunk, whose
    /// count is the one SceneLighting fills; none of them declares the lights or loops over them by a count of its own.
    /// </summary>
    [Fact]
    public void The_games_stages_expand_and_the_lit_ones_share_the_light_count()
    {
        string shaders = Path.Combine(AssetLocator.RepoAssets(), "shaders");
        string chunk = File.ReadAllText(Path.Combine(shaders, "lit.glsl"));
        Assert.Equal(SceneLighting.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Regex.Match(chunk, @"#define LIGHT_COUNT (\d+)").Groups[1].Value);

        string[] lit = ["chocolate.fs", "foil.fs", "glass.fs", "toy.fs", "water.fs"];
        foreach (string stage in Directory.GetFiles(shaders).Where(f => f.EndsWith(".fs", StringComparison.Ordinal) || f.EndsWith(".vs", StringComparison.Ordinal)))
        {
            string raw = File.ReadAllText(stage);
            string expanded = ShaderSource.Read(stage);
            string name = Path.GetFileName(stage);
            Assert.Equal(lit.Contains(name), raw.Contains("// include: lit", StringComparison.Ordinal));
            Assert.Equal(lit.Contains(name), expanded.Contains("uniform vec3 lightDir[LIGHT_COUNT];", StringComparison.Ordinal));
            Assert.DoesNotMatch(@"uniform\s+vec3\s+light(Dir|Color)", raw);
            if (lit.Contains(name))
            {
                Assert.DoesNotMatch(@"for \(int i = 0; i < \d", raw);
            }

            Assert.StartsWith("#version 330", expanded, StringComparison.Ordinal);
        }
    }
}
