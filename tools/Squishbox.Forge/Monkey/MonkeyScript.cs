using System.Text.Json.Nodes;

namespace Squishbox.Forge.Monkey;

/// <summary>
/// Random input for the game as a script (the <c>--script</c> format): taps, holds and drags of the pointer anywhere
/// on the screen, and bursts of one to five fingers that press, wander and lift, some never lifting at all, with
/// short pauses between. The same seed gives the same script.
/// </summary>
public static class MonkeyScript
{
    /// <summary>Frame time the scripts are made for (seconds); runs use it as their fixed frame time.</summary>
    public const float FrameSeconds = 0.02f;

    /// <summary>A script of about <paramref name="seconds"/> of game time on a <paramref name="width"/>×<paramref name="height"/> screen.</summary>
    public static JsonArray Make(int seed, double seconds, int width, int height)
    {
        var random = new Random(seed);
        var steps = new JsonArray();
        double planned = 0;
        while (planned < seconds)
        {
            int kind = random.Next(100);
            if (kind < 30)
            {
                steps.Add(new JsonObject { ["tap"] = Point(random, width, height) });
                planned += 2 * FrameSeconds;
            }
            else if (kind < 45)
            {
                float hold = Seconds(random, 0.1, 2.0);
                steps.Add(new JsonObject { ["hold"] = Point(random, width, height), ["seconds"] = hold });
                planned += hold;
            }
            else if (kind < 65)
            {
                float drag = Seconds(random, 0.1, 1.5);
                steps.Add(new JsonObject { ["drag"] = Point(random, width, height), ["to"] = Point(random, width, height), ["seconds"] = drag });
                planned += drag;
            }
            else if (kind < 85)
            {
                planned += Burst(random, steps, width, height);
            }
            else
            {
                float wait = Seconds(random, 0, 0.6);
                steps.Add(new JsonObject { ["wait"] = wait });
                planned += wait;
            }
        }

        return steps;
    }

    // One to five fingers come down together, move or rest for a while, and lift, but now and then one stays down.
    private static double Burst(Random random, JsonArray steps, int width, int height)
    {
        int fingers = random.Next(1, 6);
        var at = new (float X, float Y)[fingers];
        var stays = new bool[fingers];
        for (int f = 0; f < fingers; f++)
        {
            at[f] = (random.NextSingle() * width, random.NextSingle() * height);
            stays[f] = random.Next(4) == 0;
        }

        int frames = random.Next(3, 60);
        for (int frame = 0; frame <= frames; frame++)
        {
            var touches = new JsonArray();
            for (int f = 0; f < fingers; f++)
            {
                string phase;
                if (frame == 0)
                {
                    phase = "began";
                }
                else if (frame == frames)
                {
                    if (stays[f])
                    {
                        continue;
                    }

                    phase = random.Next(8) == 0 ? "canceled" : "ended";
                }
                else if (random.Next(3) == 0)
                {
                    phase = "stationary";
                }
                else
                {
                    phase = "moved";
                    at[f] = (Math.Clamp(at[f].X + ((random.NextSingle() * 2) - 1) * 40, 0, width), Math.Clamp(at[f].Y + ((random.NextSingle() * 2) - 1) * 40, 0, height));
                }

                touches.Add(new JsonObject { ["id"] = f, ["phase"] = phase, ["at"] = new JsonObject { ["point"] = new JsonArray(at[f].X, at[f].Y) } });
            }

            steps.Add(new JsonObject { ["touch"] = touches });
        }

        return (frames + 1) * FrameSeconds;
    }

    private static JsonObject Point(Random random, int width, int height) =>
        new() { ["point"] = new JsonArray(MathF.Round(random.NextSingle() * width, 1), MathF.Round(random.NextSingle() * height, 1)) };

    private static float Seconds(Random random, double min, double max) => (float)Math.Round(min + (random.NextDouble() * (max - min)), 2);
}
