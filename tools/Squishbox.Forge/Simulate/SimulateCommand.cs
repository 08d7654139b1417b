using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Squishbox.Forge.Caches;
using Squishbox.Forge.Commands;
using Squishbox.Platform;

namespace Squishbox.Forge.Simulate;

/// <summary>
/// <c>forge simulate SCENARIO.json --out RESULT.json</c>: runs the squeeze simulation on a scenario file and writes
/// each frame's passes, toy angles, mesh positions and log lines. Bad input is exit code 2 with a one-line reason, and
/// nothing is written.
/// </summary>
public sealed class SimulateCommand : IForgeCommand
{
    private const string Usage = "usage: simulate SCENARIO.json --out RESULT.json";

    // Log lines keep their apostrophes readable.
    private static readonly JsonSerializerOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string Name => "simulate";

    public string Summary => "run the squeeze simulation on a scenario: SCENARIO.json --out RESULT.json";

    public int Run(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? scenarioPath = null, output = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Count:
                    output = args[++i];
                    break;
                case var a when !a.StartsWith('-') && scenarioPath == null:
                    scenarioPath = a;
                    break;
                default:
                    return Fail($"unexpected argument '{args[i]}' ({Usage})");
            }
        }

        if (scenarioPath == null || output == null)
        {
            return Fail(Usage);
        }

        try
        {
            Scenario scenario = ScenarioReader.Read(scenarioPath);
            IReadOnlyList<SimulatedFrame> frames = SqueezeSimulation.Run(scenario, Path.GetDirectoryName(Path.GetFullPath(scenarioPath))!);
            Write(output, frames);
        }
        catch (BadInputException e)
        {
            return Fail(e.Message);
        }

        return 0;
    }

    /// <summary>The result as JSON, floats in round-trip form.</summary>
    public static string ToJson(IReadOnlyList<SimulatedFrame> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var sb = new StringBuilder();
        sb.Append("{ \"frames\": [");
        for (int f = 0; f < frames.Count; f++)
        {
            SimulatedFrame frame = frames[f];
            sb.Append(f == 0 ? "\n  " : ",\n  ");
            sb.Append("{ \"passes\": ").Append(frame.Passes).Append(", \"euler\": ");
            AppendVector(sb, frame.Euler);
            sb.Append(", \"positions\": [");
            for (int i = 0; i < frame.Positions.Length; i++)
            {
                sb.Append(i == 0 ? "" : ", ");
                AppendVector(sb, frame.Positions[i]);
            }

            sb.Append("], \"log\": [");
            for (int i = 0; i < frame.Log.Length; i++)
            {
                sb.Append(i == 0 ? "" : ", ").Append(JsonSerializer.Serialize(frame.Log[i], TextOptions));
            }

            sb.Append("] }");
        }

        sb.Append("\n] }\n");
        return sb.ToString();
    }

    private static void Write(string path, IReadOnlyList<SimulatedFrame> frames)
    {
        string json = ToJson(frames);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BadInputException($"cannot write {path}: {e.Message}");
        }
    }

    private static void AppendVector(StringBuilder sb, Vec3 v)
        => sb.Append('[').Append(ScenarioReader.F(v.x)).Append(", ").Append(ScenarioReader.F(v.y)).Append(", ").Append(ScenarioReader.F(v.z)).Append(']');

    private static int Fail(string reason)
    {
        Console.Error.WriteLine($"simulate: {reason}");
        return 2;
    }
}
