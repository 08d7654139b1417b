using System.Diagnostics;
using Squishbox.Desktop.Rendering;

namespace Squishbox.Desktop.Tests.Rendering;

/// <summary>
/// A shader's stages are read as every data file of the game is: only from regular files. A fragment stage that is
/// something else is refused with its reason before anything is compiled, and its load ends without waiting on it.
/// </summary>
public sealed class ShaderLoadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("squishbox-shader-load-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public async Task A_fragment_stage_that_is_a_pipe_is_refused_without_waiting_for_a_writer()
    {
        string pipe = Path.Combine(folder, "piped.fs");
        using (Process mkfifo = Process.Start("mkfifo", [pipe]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        Task<ShaderProgram?> load = Task.Run(() => ShaderProgram.Load(folder, "piped"));
        bool ended = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))) == load;
        if (!ended)
        {
            // Let the blocked read end so the test run goes on.
            await using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write);
        }

        Assert.True(ended, "the load waited for something to be written into the pipe");
        Assert.Null(await load);
    }

    [Theory]
    [InlineData("#version 330\n// vertex: toy\nvoid main() {}", "toy")]
    [InlineData("#version 330\r\n  //   blend: transparent, vertex: toy  \r\n", "toy")]
    [InlineData("#version 330\n// vertex: ../toy\n", "own")]
    [InlineData("#version 330\nuniform float vertex: toy;\n", "own")]
    [InlineData("1\n2\n3\n4\n5\n6\n7\n8\n// vertex: toy\n", "own")]
    [InlineData("", "own")]
    public void The_vertex_stage_is_the_plain_name_a_comment_in_the_first_eight_lines_gives(string fragment, string vertex) =>
        Assert.Equal(vertex, ShaderProgram.VertexStageOf(fragment, "own"));
}
