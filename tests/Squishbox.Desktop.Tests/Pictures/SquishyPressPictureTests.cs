using System.Text.Json;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// Each squishy toy in gallery play (the real scene, 540 × 960) pictured untouched, a second into a one-finger press
/// on its middle, after springing back, and a second into a four-finger press (Fixtures/press-script.json).
/// </summary>
public sealed class SquishyPressPictures : IDisposable
{
    /// <summary>The squishy toys of the catalogue, by index.</summary>
    public static readonly int[] Toys = ReadSquishies();

    public SquishyPressPictures()
    {
        if (DesktopProcess.Unavailable != null)
        {
            return;
        }

        Parallel.ForEach(Toys, toy =>
        {
            string folder = Path.Combine(Folder, $"toy{toy}");
            Directory.CreateDirectory(folder);
            (int code, string errors) = DesktopProcess.Run(folder,
            [
                "--scene", "2", "--toy", toy.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--script", Path.Combine(DesktopProcess.Fixtures, "press-script.json"),
                "--screen", "540x960", "--fixed-dt", "0.02", "--mute", "--prefs", Path.Combine(folder, "prefs.json"),
            ]);
            lock (Runs)
            {
                Runs[toy] = (code, errors);
            }
        });
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("squishbox-press-").FullName;

    public Dictionary<int, (int Code, string Errors)> Runs { get; } = [];

    public Texture Picture(int toy, string name)
    {
        (int code, string errors) = Runs[toy];
        Assert.True(code == 0, $"the game exited with {code}: {errors[..Math.Min(errors.Length, 2000)]}");
        string file = Path.Combine(Folder, $"toy{toy}", name);
        Assert.True(File.Exists(file), $"no screenshot {name} was saved");
        return ImageDecoder.DecodeTexture(File.ReadAllBytes(file), name);
    }

    public void Dispose() => Directory.Delete(Folder, true);

    private static int[] ReadSquishies()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetLocator.RepoAssets(), "models", "toys.json")));
        return [.. doc.RootElement.GetProperty("toys").EnumerateArray()
            .Where(t => t.GetProperty("kind").GetString() == "squishy")
            .Select(t => t.GetProperty("index").GetInt32())];
    }
}

/// <summary>
/// A press dents a squishy like soft foam: the picture changes round the fingers (the dent and its glow), but gains
/// no fine structure there, which the crumpled crater of the squeezer's default settings on the old sphere-grid
/// meshes did (its creases, dark streaks and facets measured 0.013 to 0.038 at the 99th percentile against 0.002
/// to 0.008 now), and four fingers leave the painted eyes their shape (they smeared to correlations of 0.83 to 0.95).
/// </summary>
public sealed class SquishyPressPictureTests : IClassFixture<SquishyPressPictures>
{
    private static readonly (int X, int Y)[] One = [(270, 480)];
    private static readonly (int X, int Y)[] Four = [(230, 520), (310, 520), (230, 440), (310, 440)];

    private readonly SquishyPressPictures pictures;

    public SquishyPressPictureTests(SquishyPressPictures pictures) => this.pictures = pictures;

    public static TheoryData<int> Toys() => new(SquishyPressPictures.Toys);

    [WindowTheory]
    [MemberData(nameof(Toys))]
    public void One_finger_dents_the_toy_without_creases(int toy)
    {
        Texture plain = pictures.Picture(toy, "plain.png"), pressed = pictures.Picture(toy, "one.png");
        int changed = PressMeasures.Changed(plain, pressed, One);
        (float p99, float share) = PressMeasures.FreshCreases(plain, pressed, One);
        Assert.True(changed > 3000, $"only {changed} pixels changed round the finger");
        Assert.True(p99 < 0.011f && share < 0.003f, $"fresh fine structure round the finger: 99th percentile {p99:0.0000}, {share:P2} of pixels above 0.02");
    }

    [WindowTheory]
    [MemberData(nameof(Toys))]
    public void Four_fingers_dent_the_toy_without_creases_or_smearing_its_face(int toy)
    {
        Texture plain = pictures.Picture(toy, "plain.png"), pressed = pictures.Picture(toy, "four.png");
        int changed = PressMeasures.Changed(plain, pressed, Four);
        (float p99, float share) = PressMeasures.FreshCreases(plain, pressed, Four);
        float eyes = PressMeasures.EyesKept(plain, pressed);
        Assert.True(changed > 8000, $"only {changed} pixels changed round the fingers");
        Assert.True(p99 < 0.011f && share < 0.003f, $"fresh fine structure round the fingers: 99th percentile {p99:0.0000}, {share:P2} of pixels above 0.02");
        Assert.True(eyes > 0.94f, $"the eyes correlate {eyes:0.000} with their untouched shape");
    }

    [WindowTheory]
    [MemberData(nameof(Toys))]
    public void The_toy_springs_back_to_its_untouched_look(int toy)
    {
        Texture plain = pictures.Picture(toy, "plain.png"), back = pictures.Picture(toy, "back.png");
        Assert.True(PressMeasures.Changed(plain, back, One) < 50, "2.5 s after the finger lifted, the dent still shows");
    }
}
