using Squishbox.Engine.Files;
using Squishbox.Engine.Tests.TestSupport;

namespace Squishbox.Engine.Tests.Robustness;

/// <summary>Two files compared block by block: equal only when both are regular files with the same bytes.</summary>
public sealed class SameBytesTests : IDisposable
{
    // Just over two of the comparison's blocks, so a difference in the last, short one is seen.
    private const int Size = (2 * 64 * 1024) + 123;

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("same", true)]
    [InlineData("first byte", false)]
    [InlineData("last byte", false)]
    [InlineData("one byte shorter", false)]
    [InlineData("both empty", true)]
    public void Files_are_the_same_only_byte_for_byte(string change, bool same)
    {
        byte[] bytes = change == "both empty" ? [] : [.. Enumerable.Range(0, Size).Select(i => (byte)(i * 7))];
        byte[] other = (byte[])bytes.Clone();
        switch (change)
        {
            case "first byte":
                other[0] ^= 1;
                break;
            case "last byte":
                other[^1] ^= 1;
                break;
            case "one byte shorter":
                other = other[..^1];
                break;
        }

        File.WriteAllBytes(dir.File("a"), bytes);
        File.WriteAllBytes(dir.File("b"), other);
        Assert.Equal(same, DataFile.SameBytes(dir.File("a"), dir.File("b")));
        Assert.Equal(same, DataFile.SameBytes(dir.File("b"), dir.File("a")));
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    [InlineData("nothing")]
    public void Anything_but_a_regular_file_is_never_the_same(string kind)
    {
        File.WriteAllBytes(dir.File("a"), []);
        if (kind != "nothing")
        {
            SpecialFiles.Make(kind, dir.File("b"));
        }

        // A pipe would block a read forever: it must not be opened at all.
        Assert.False(DataFile.SameBytes(dir.File("a"), dir.File("b")));
        Assert.False(DataFile.SameBytes(dir.File("b"), dir.File("a")));
    }
}
