/*
 * Runs a squeeze simulation from the command line and stores its frames as JSON. The action set in
 * Build goes through three steps: ScenarioReader.Read checks the input, SqueezeSimulation.Run
 * produces the frames, and Write saves them through OutputFile. Saving comes last, so an exception
 * in either earlier step means Write is never reached. ToJson builds the text by hand, with
 * vectors formatted by ScenarioReader.F, and only log lines go through the JSON serializer.
 */
using System.CommandLine;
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
    // Log lines keep their apostrophes readable.
    private static readonly JsonSerializerOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string Name => "simulate";

    public string Summary => "run the squeeze simulation on a scenario: SCENARIO.json --out RESULT.json";

    public Command Build()
    {
        var scenario = new Argument<string>("SCENARIO") { Description = "the scenario file (settings, toy, camera, cache, frames of touch calls)" };
        var output = new Option<string>("--out") { Description = "the result file to write", HelpName = "RESULT.json", Required = true };
        var command = new Command(Name, Summary) { scenario, output };
        command.SetAction(r =>
        {
            string scenarioPath = r.GetRequiredValue(scenario);
            Scenario read = ScenarioReader.Read(scenarioPath);
            // The second argument is the scenario file's own folder; the path is made absolute
            // first because a bare name like "s.json" would have an empty directory part.
            IReadOnlyList<SimulatedFrame> frames = SqueezeSimulation.Run(read, Path.GetDirectoryName(Path.GetFullPath(scenarioPath))!);
            Write(r.GetRequiredValue(output), frames);
            return 0;
        });
        return command;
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
            // The comma goes before each frame but the first, so none trails after the last; an
            // empty list still gives valid JSON with an empty frames array.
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
                // Serialize adds the surrounding quotes and escapes quotes, backslashes and line
                // breaks inside the text.
                sb.Append(i == 0 ? "" : ", ").Append(JsonSerializer.Serialize(frame.Log[i], TextOptions));
            }

            sb.Append("] }");
        }

        sb.Append("\n] }\n");
        return sb.ToString();
    }

    private static void Write(string path, IReadOnlyList<SimulatedFrame> frames)
    {
        // The whole text is built before OutputFile is called, so a failure while formatting comes
        // before any writing. The callback writes to the path p it receives, not to path.
        string json = ToJson(frames);
        OutputFile.Write(path, p => File.WriteAllText(p, json));
    }

    private static void AppendVector(StringBuilder sb, Vec3 v)
        => sb.Append('[').Append(ScenarioReader.F(v.x)).Append(", ").Append(ScenarioReader.F(v.y)).Append(", ").Append(ScenarioReader.F(v.z)).Append(']');
}
