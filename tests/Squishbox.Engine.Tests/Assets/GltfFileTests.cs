/*
 * Builds small triangle models in a temporary folder and checks which buffer files the glTF loader
 * agrees to read for them. GlbReader.ReadMesh is tested from a path, and GltfFile.Load also from
 * bytes already in memory, where the path still decides which folder counts as beside the model.
 * Refusals must be an InvalidDataException that starts with the model's path and gives the reason.
 * The refused targets mostly exist and hold valid data, so a refusal is about where or what they
 * are.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Assets;

/// <summary>A model reads the files it names only beside it: in its folder or below, never through ../, an absolute path or a link out.</summary>
public sealed class GltfFileTests
{
    [Theory]
    [InlineData("tri.bin")]
    [InlineData("buffers/tri.bin")]
    [InlineData("buffers%2Ftri.bin")]
    public void ABufferBesideTheModelIsRead(string uri)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("models/buffers"));
        // The file gets its decoded name while the model keeps the URI as given, so
        // buffers%2Ftri.bin is found only if the reader decodes it first.
        File.WriteAllBytes(dir.File("models/" + Uri.UnescapeDataString(uri)), CraftedFiles.TriangleBuffer());
        File.WriteAllBytes(dir.File("models/tri.glb"), CraftedFiles.TriangleGlb("Tri", uri));

        Mesh mesh = GlbReader.ReadMesh(dir.File("models/tri.glb"), "Tri");

        Assert.Equal(3, mesh.vertexCount);
        // The indices come out in the order they were stored, so the winding of the triangle is
        // kept.
        Assert.Equal([0, 1, 2], mesh.triangles);
    }

    [Theory]
    [InlineData("../outside.bin", "outside")]
    [InlineData("..%2Foutside.bin", "outside")]
    [InlineData("ABSOLUTE", "outside")]
    [InlineData("linked/tri.bin", "outside")]
    [InlineData("https://example.invalid/tri.bin", "not a file beside it")]
    [InlineData("file:///etc/hostname", "not a file beside it")]
    [InlineData("missing.bin", "no such file")]
    [InlineData("pipe.bin", "not a regular file")]
    public void AnythingElseIsRefusedNamingTheModelAndWhatItNamed(string uri, string reason)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("models"));
        // A valid buffer one level above the model: if the reader followed ../ it would succeed,
        // and the test would notice.
        File.WriteAllBytes(dir.File("outside.bin"), CraftedFiles.TriangleBuffer());
        Directory.CreateDirectory(dir.File("elsewhere"));
        File.WriteAllBytes(dir.File("elsewhere/tri.bin"), CraftedFiles.TriangleBuffer());
        // The URI linked/tri.bin looks like a path below the model's folder; only following the
        // link shows that it leads out, so comparing path text is not enough.
        File.CreateSymbolicLink(dir.File("models/linked"), dir.File("elsewhere"));
        // This must be turned down by its kind before it is opened, since reading a named pipe can
        // wait forever for a writer.
        SpecialFiles.Make("pipe", dir.File("models/pipe.bin"));
        // Attribute arguments must be constants and the temporary folder is known only at run
        // time, so the row holds a marker that is swapped for the real path here.
        string named = uri == "ABSOLUTE" ? dir.File("outside.bin") : uri;
        string model = dir.File("models/evil.glb");
        File.WriteAllBytes(model, CraftedFiles.TriangleGlb("Tri", named));

        var e = Assert.Throws<InvalidDataException>(() => GlbReader.ReadMesh(model, "Tri"));

        Assert.StartsWith(model + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATextModelSavedWithAByteOrderMarkIsRead()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("tri.bin"), CraftedFiles.TriangleBuffer());
        // The binary model's JSON chunk (after the 12-byte header and the chunk's length and type) is the text model.
        byte[] glb = CraftedFiles.TriangleGlb("Tri", "tri.bin");
        int length = BitConverter.ToInt32(glb, 12);
        // The first three bytes are the UTF-8 byte order mark, which a JSON parser may reject
        // unless the reader strips it. The chunk may end in padding spaces, which JSON allows.
        File.WriteAllBytes(dir.File("tri.gltf"), [0xEF, 0xBB, 0xBF, .. glb.AsSpan(20, length)]);

        Mesh mesh = GlbReader.ReadMesh(dir.File("tri.gltf"), "Tri");

        Assert.Equal(3, mesh.vertexCount);
    }

    [Fact]
    public void BytesAlreadyReadAreNotReadAgainButWhatTheyNameIsHeldToTheSameRules()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("models"));
        File.WriteAllBytes(dir.File("models/tri.bin"), CraftedFiles.TriangleBuffer());
        File.WriteAllBytes(dir.File("outside.bin"), CraftedFiles.TriangleBuffer());
        string model = dir.File("models/tri.glb");
        byte[] good = CraftedFiles.TriangleGlb("Tri", "tri.bin");

        // No model file at all: only its bytes, and the buffer read beside where it was.
        var read = new List<string>();
        SharpGLTF.Schema2.ModelRoot root = GltfFile.Load(model, good, (path, _) => read.Add(Path.GetFileName(path)));
        Assert.Equal(3, root.LogicalMeshes[0].Primitives[0].GetVertexAccessor("POSITION").Count);
        // The callback must see the model's own bytes first and then the buffer, once each, even
        // though the model was never read from disk.
        Assert.Equal(["tri.glb", "tri.bin"], read);

        // Handing over bytes does not loosen the rule: outside.bin exists one level up and must
        // still be refused.
        var e = Assert.Throws<InvalidDataException>(() => GltfFile.Load(model, CraftedFiles.TriangleGlb("Tri", "../outside.bin")));
        Assert.StartsWith(model + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains("outside", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingModelIsNotFound()
    {
        using var dir = new TempDir();
        // A missing model keeps the usual file exception, while a missing buffer that a model
        // names counts as a fault in the model and gives InvalidDataException.
        Assert.Throws<FileNotFoundException>(() => GltfFile.Load(dir.File("none.glb")));
    }
}
