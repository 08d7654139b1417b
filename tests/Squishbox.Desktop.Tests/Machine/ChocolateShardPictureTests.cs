using System.Text.Json.Nodes;
using Squishbox.Desktop.Tests.Pictures;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Machine;

/// <summary>
/// The egg's fifteen chocolate shards, each turned its own way, in a grid seen from far off through a narrow lens
/// (nearly straight lines of sight), once from the front and once from behind, in a real window (540 × 960). A solid
/// piece shows the same outline from both sides (mirrored); a piece with faces missing or wound the wrong way shows
/// through as a hollow frame from one side and not from the other.
/// </summary>
public sealed class ChocolateShardPictureTests
{
    private const int Columns = 3, Rows = 5;
    private static readonly string[] Layers = ["Upper", "Medium", "Lower"];

    [WindowFact]
    public void Every_shard_shows_the_same_solid_outline_from_the_front_and_from_behind()
    {
        string dir = Path.Combine(Path.GetTempPath(), "squishbox-shards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        int[] front = Outlines(Shoot(dir, behind: false), mirrored: false);
        int[] back = Outlines(Shoot(dir, behind: true), mirrored: true);

        var report = new List<string>();
        bool solid = true;
        for (int i = 0; i < front.Length; i++)
        {
            float mismatch = MathF.Abs(front[i] - back[i]) / (float)Math.Max(1, Math.Max(front[i], back[i]));
            report.Add($"{i}: {front[i]}/{back[i]}");
            solid &= front[i] > 300 && mismatch < 0.2f;
        }

        Assert.True(solid, "outline pixels front/back: " + string.Join(", ", report));
        Directory.Delete(dir, recursive: true);
    }

    private static Texture Shoot(string dir, bool behind)
    {
        string name = behind ? "back" : "front";
        var objects = new JsonArray
        {
            ModelScene.Camera(new JsonArray(0, 0, behind ? 2 : -2), new JsonArray(0, behind ? 180 : 0, 0), new JsonObject { ["fieldOfView"] = 8.5, ["nearClipPlane"] = 0.5 }),
            ModelScene.KeyLight(),
        };
        for (int k = 0; k < Columns * Rows; k++)
        {
            objects.Add(ModelScene.Model($"Shard{k}", new JsonArray((k % Columns - 1) * 0.045, (2 - k / Columns) * 0.045, 0),
                new JsonArray(k * 53 % 360, k * 97 % 360, k * 31 % 360), $"models/egg_open.glb#Shell{Layers[k / 5]}{k % 5}", "toy", "#7A4424"));
        }

        string shot = Path.Combine(dir, name + ".png");
        ModelScene.Run(dir, name, objects, ["--screenshot", shot]);
        return ImageDecoder.DecodeTexture(File.ReadAllBytes(shot), shot);
    }

    /// <summary>
    /// How many pixels of each grid cell differ from the background (the first pixel of their row, which no shard
    /// reaches), by shard: from behind the grid is mirrored left to right.
    /// </summary>
    private static int[] Outlines(Texture t, bool mirrored)
    {
        var counts = new int[Columns * Rows];
        for (int y = 0; y < t.height; y++)
        {
            Color bg = t.GetPixel(0, y);
            for (int x = 0; x < t.width; x++)
            {
                Color c = t.GetPixel(x, y);
                if (MathF.Abs(c.r - bg.r) + MathF.Abs(c.g - bg.g) + MathF.Abs(c.b - bg.b) <= 40f / 255f)
                {
                    continue;
                }

                int column = Math.Clamp((mirrored ? t.width - 1 - x : x) * Columns / t.width, 0, Columns - 1);
                int row = Math.Clamp((t.height - 1 - y) * Rows / t.height, 0, Rows - 1);
                counts[row * Columns + column]++;
            }
        }

        return counts;
    }
}
