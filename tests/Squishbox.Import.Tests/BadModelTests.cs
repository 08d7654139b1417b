/*
 * Runs one table of bad models through two routes: the importer called in-process, and the built
 * game started as a separate process. Both theories take a case name from Cases, have Make write
 * the matching file into a temporary folder, and compare the resulting error with the words in the
 * table. TooMany builds the one model too large to write by hand, and Game starts the process and
 * collects its exit code and standard error. Names in Cases and in Make's switch must match, since
 * the name is their only link.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Squishbox.Import.Tests.Support;

namespace Squishbox.Import.Tests;

/// <summary>
/// Files that cannot become toys: each gets its reason, named with the file, from the import and from the game's
/// executable (<c>--toy-file</c>: exit code 2, the line on standard error; never a fault).
/// </summary>
public sealed class BadModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every case starts with its own
    /// folder and file names can't clash between cases.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>Each case: a name, how the file is made in a folder, what is wrong, and words its message holds.</summary>
    public static TheoryData<string, ToyImportProblem, string> Cases => new()
    {
        { "missing", ToyImportProblem.Unreadable, "no such file" },
        { "text named .glb", ToyImportProblem.NotGltf, "does not begin as a binary glTF file does" },
        { "picture", ToyImportProblem.NotGltf, "only glTF models (.glb or .gltf)" },
        { "json that is not glTF", ToyImportProblem.NotGltf, "no \"asset\"" },
        { "broken json", ToyImportProblem.NotGltf, "not glTF's JSON" },
        { "glTF 1", ToyImportProblem.NotGltf, "glTF 1 file" },
        { "cut short", ToyImportProblem.Truncated, "its header says 35,996" },
        { "accessor past its buffer", ToyImportProblem.Damaged, "exceeds the number of available items" },
        { "index past the vertices", ToyImportProblem.Damaged, "Value[5] is out of bounds 4" },
        { "no mesh", ToyImportProblem.NoMesh, "no mesh" },
        { "points only", ToyImportProblem.NoTriangles, "no triangles" },
        { "no size", ToyImportProblem.NoTriangles, "no size" },
        { "not a number", ToyImportProblem.Damaged, "POSITION[3]: Invalid Position" },
        { "too many vertices", ToyImportProblem.TooManyVertices, "200,001 vertices, more than the 200,000" },
        { "texture not an image", ToyImportProblem.Texture, "image" },
        { "texture missing", ToyImportProblem.Texture, "knot.png" },
        { "texture outside its folder", ToyImportProblem.Texture, "outside" },
        { "buffer missing in a folder named like a picture", ToyImportProblem.Damaged, "knot.bin" },
    };

    /// <summary>
    /// Returns the path to hand to the importer, after writing whatever the case needs. The default
    /// branch serves "texture outside its folder", so a new name in Cases without a branch of its
    /// own would silently get that model.
    /// </summary>
    private string Make(string name)
    {
        string Knot() => Models.CopyKnot(temp.Path);
        // Changes one detail of an otherwise complete model, so that the detail is what the import
        // fails on.
        string EditKnot(Action<JsonObject> edit)
        {
            string path = Knot();
            var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            edit(json);
            File.WriteAllText(path, json.ToJsonString());
            return path;
        }

        switch (name)
        {
            case "missing":
                return temp.File("nothing.glb");
            case "text named .glb":
                File.WriteAllText(temp.File("notes.glb"), "a shopping list, not a model");
                return temp.File("notes.glb");
            case "picture":
                File.Copy(Path.Combine(Models.Folder, "knot.png"), temp.File("picture.png"));
                return temp.File("picture.png");
            case "json that is not glTF":
                File.WriteAllText(temp.File("data.gltf"), """{ "meshes": [] }""");
                return temp.File("data.gltf");
            case "broken json":
                File.WriteAllText(temp.File("broken.gltf"), """{ "asset": { "version": "2.0" }, "meshes": [""");
                return temp.File("broken.gltf");
            case "glTF 1":
                byte[] old = File.ReadAllBytes(Models.Sphere);
                // A binary glTF file starts with a four-byte magic, then a little-endian version
                // number; setting byte 4 to 1 changes the version and leaves the magic intact.
                old[4] = 1;
                File.WriteAllBytes(temp.File("old.glb"), old);
                return temp.File("old.glb");
            case "cut short":
                byte[] whole = File.ReadAllBytes(Models.Sphere);
                // The header survives the cut and still states the full length. The expected
                // message quotes that length, so exchanging the sphere model means updating the
                // number in Cases.
                File.WriteAllBytes(temp.File("half.glb"), whole[..(whole.Length / 2)]);
                return temp.File("half.glb");
            case "accessor past its buffer":
                return EditKnot(j => j["accessors"]![0]!["count"] = 1_000_000);
            case "index past the vertices":
                // The last index, at position 5, is 9, but the four vertices allow only 0 to 3;
                // hence "Value[5] is out of bounds 4".
                return Models.Hand(temp.File("index.gltf"), Models.Tetrahedron, [0, 1, 2, 0, 2, 9]);
            case "no mesh":
                return Models.Hand(temp.File("empty.gltf"), Models.Tetrahedron, Models.TetrahedronFaces, edit: j =>
                {
                    // The node's reference has to go along with the mesh list, or it would point
                    // at a mesh that doesn't exist and the file would be broken in another way.
                    j.Remove("meshes");
                    j["nodes"]![0]!.AsObject().Remove("mesh");
                });
            case "points only":
                // Mode 0 is glTF's point list, so the mesh has vertices and indices but no faces.
                return Models.Hand(temp.File("points.gltf"), Models.Tetrahedron, [0, 1, 2, 3], mode: 0);
            case "no size":
                // All three vertices sit at the origin: the triangle is validly indexed but has no
                // extent.
                return Models.Hand(temp.File("flat.gltf"), [0, 0, 0, 0, 0, 0, 0, 0, 0], [0, 1, 2]);
            case "not a number":
                // The NaN is the y of the fourth vertex, which the message calls POSITION[3]. JSON
                // can't express NaN, so the bounds are set to those of the remaining finite
                // coordinates.
                return Models.Hand(temp.File("nan.gltf"), [0, 1, 0, -1, -1, -1, 1, -1, -1, 0, float.NaN, 1], Models.TetrahedronFaces, edit: j =>
                {
                    j["accessors"]![0]!["min"] = new JsonArray(-1, -1, -1);
                    j["accessors"]![0]!["max"] = new JsonArray(1, 1, 1);
                });
            case "too many vertices":
                return TooMany();
            case "texture not an image":
                string knot = Knot();
                // The first 40 bytes keep the PNG signature, so the file still begins like a
                // picture, but zeros follow where the image data should be.
                File.WriteAllBytes(Path.Combine(temp.Path, "knot.png"), [.. File.ReadAllBytes(Path.Combine(Models.Folder, "knot.png")).Take(40), .. new byte[200]]);
                return knot;
            case "texture missing":
                string alone = Knot();
                File.Delete(Path.Combine(temp.Path, "knot.png"));
                return alone;
            case "buffer missing in a folder named like a picture":
                // The folder name contains ".png" and knot.bin is left out. The expected problem
                // is Damaged, so a picture-like path must not turn a missing buffer into a texture
                // error.
                string renders = temp.File("renders.png-x");
                Directory.CreateDirectory(renders);
                foreach (string f in new[] { "knot.gltf", "knot.png" })
                {
                    File.Copy(Path.Combine(Models.Folder, f), Path.Combine(renders, f));
                }

                return Path.Combine(renders, "knot.gltf");
            default:
                // The picture really exists one level above the model, so the refusal comes from
                // the path leaving the model's folder and not from a missing file.
                Directory.CreateDirectory(temp.File("inner"));
                File.Copy(Path.Combine(Models.Folder, "knot.png"), temp.File("secret.png"));
                foreach (string f in new[] { "knot.gltf", "knot.bin" })
                {
                    File.Copy(Path.Combine(Models.Folder, f), Path.Combine(temp.File("inner"), f));
                }

                string path = Path.Combine(temp.File("inner"), "knot.gltf");
                var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                json["images"]![0]!["uri"] = "../secret.png";
                File.WriteAllText(path, json.ToJsonString());
                return path;
        }
    }

    // 200,001 vertices in a triangle fan: one more than a toy may have, written with the buffer beside the model.
    private string TooMany()
    {
        const int n = 200_001;
        // Positions come first, 200,001 × 12 = 2,400,012 bytes, then 199,999 triangles of three
        // 4-byte indices, 2,399,988 bytes: 4,800,000 in all. The offsets and lengths set in the
        // JSON below must agree with this layout.
        var bytes = new byte[n * 12 + (n - 2) * 3 * 4];
        var span = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, n * 12));
        for (int i = 0; i < n; i++)
        {
            // Cosine and sine stay within -1 to 1 and z runs from 0 to just under 1, which is what
            // the min and max declared below rely on.
            span[3 * i] = MathF.Cos(i);
            span[3 * i + 1] = MathF.Sin(i);
            span[3 * i + 2] = i / (float)n;
        }

        var indices = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bytes.AsSpan(n * 12));
        // Triangle t joins vertices 0, t + 1 and t + 2; the last, t = 199,998, ends at vertex
        // 200,000, so every vertex is used and no index is out of range.
        for (int t = 0; t < n - 2; t++)
        {
            indices[3 * t] = 0;
            indices[3 * t + 1] = (uint)t + 1;
            indices[3 * t + 2] = (uint)t + 2;
        }

        File.WriteAllBytes(temp.File("many.bin"), bytes);
        // The tetrahedron serves as a template whose buffer, views and accessors are redirected to
        // many.bin. Entry 0 describes positions and entry 1 indices, and the index type is left as
        // Hand wrote it, so it has to be 32-bit to match the data.
        return Models.Hand(temp.File("many.gltf"), Models.Tetrahedron, Models.TetrahedronFaces, edit: j =>
        {
            j["buffers"]![0] = new JsonObject { ["byteLength"] = bytes.Length, ["uri"] = "many.bin" };
            j["bufferViews"]![0]!["byteLength"] = n * 12;
            j["bufferViews"]![1]!["byteOffset"] = n * 12;
            j["bufferViews"]![1]!["byteLength"] = (n - 2) * 12;
            j["accessors"]![0]!["count"] = n;
            j["accessors"]![0]!["min"] = new JsonArray(-1, -1, 0);
            j["accessors"]![0]!["max"] = new JsonArray(1, 1, 1);
            j["accessors"]![1]!["count"] = (n - 2) * 3;
        });
    }

    /// <summary>
    /// Checks the parts of the exception separately: Message opens with the full path and stays on
    /// one line, Detail holds the reason, and Note holds at least the file name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_import_names_the_file_and_the_reason(string name, ToyImportProblem problem, string words)
    {
        string file = Make(name);
        var e = Assert.Throws<ToyImportException>(() => new ToyImporter(temp.File("cache")).Import(file));

        Assert.Equal(problem, e.Problem);
        Assert.StartsWith($"cannot make a toy of {file}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(words, e.Detail, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Contains(Path.GetFileName(file), e.Note, StringComparison.Ordinal);
        // The cache folder may exist after a failure, but it must hold no files.
        Assert.False(Directory.Exists(temp.File("cache")) && Directory.EnumerateFiles(temp.File("cache")).Any(), "nothing is kept of a bad model");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_given_it_with_toy_file_exits_2_with_that_line(string name, ToyImportProblem problem, string words)
    {
        // The table is shared with the import test, so this parameter has to be accepted, but a
        // process reports only text and an exit code, not the problem value.
        _ = problem;
        string file = Make(name);
        (int code, string error) = Game("--headless", "--frames", "1", "--prefs", temp.File("prefs.json"), "--toy-file", file);

        Assert.True(code == 2, $"exit {code}: {error}");
        // Other lines may appear on standard error, but exactly one may carry this message; a
        // second report of the same failure would fail the test.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot make a toy", StringComparison.Ordinal));
        Assert.Contains($"cannot make a toy of {file}: ", line, StringComparison.Ordinal);
        Assert.Contains(words, line, StringComparison.Ordinal);
        Assert.False(File.Exists(temp.File("prefs.json")), "nothing else changed");
    }

    /// <summary>
    /// Starts the built game through the dotnet command. ArgumentList passes each argument whole,
    /// so paths with spaces need no quoting.
    /// </summary>
    private (int Code, string Error) Game(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BuiltPrograms.Game);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // Points the per-user folders into the temporary one, so a run neither depends on nor
        // alters the files of whoever runs the tests.
        foreach (string home in new[] { "XDG_STATE_HOME", "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME" })
        {
            psi.Environment[home] = temp.File(home.ToLowerInvariant());
        }

        using Process p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is drained. Reading one
        // to its end before the other could hang, with the game blocked on a full pipe.
        Task<string> error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, error.Result);
    }
}
