using Squishbox.Engine.Assets;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Previews;
using Squishbox.Forge.Tests.Support;
using Squishbox.Forge.Toys;

namespace Squishbox.Forge.Tests.Toys;

/// <summary>The software previews of the committed toys come out as pictures with the toy in them.</summary>
[Collection(ConsoleCapture.Name)]
public class PreviewToysCommandTests
{
    [Fact]
    public void Renders_one_strip_per_toy_with_the_toy_on_the_background()
    {
        using var temp = new TempFolder();
        TextWriter old = Console.Out;
        Console.SetOut(TextWriter.Null);
        int code;
        try
        {
            code = new PreviewToysCommand().Run(["--out", temp.Path, "--size", "48"]);
        }
        finally
        {
            Console.SetOut(old);
        }

        Assert.Equal(0, code);
        foreach (Toy toy in ToyCatalog.All)
        {
            (int w, int h, byte[] rgba) = ImageDecoder.Decode(File.ReadAllBytes(temp.File(toy.FileStem + ".png")), toy.FileStem);
            Assert.Equal((toy is PopItToy ? 4 * 48 : 3 * 48, 48), (w, h));
            // The centre of the first view shows the toy, not the pale background.
            int at = (h / 2 * w + 24) * 4;
            Assert.True(rgba[at] + rgba[at + 1] + rgba[at + 2] < 3 * 235, $"{toy.Name}: nothing drawn in the middle of the view");
        }
    }
}
