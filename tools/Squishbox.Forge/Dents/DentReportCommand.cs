/*
 * Turns the command line into a model, a mesh, a cache and a set of squeezer settings, then prints
 * a table of dent measurements. The inputs come either from the three explicit arguments or from
 * CatalogueToy, which also fills in the toy's settings; the --set pairs go on top. Report then
 * loads the mesh and cache once and has DentReport.Measure run each gesture on them. Input the
 * methods here refuse is thrown as BadInputException, which the forge's command line turns into
 * one line on standard error and exit code 2.
 */
using System.CommandLine;
using System.Globalization;
using System.Reflection;
using System.Text;
using Squishbox.Forge.Caches;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Scenes.Game;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Forge.Dents;

/// <summary>
/// <c>forge dent-report MODEL.glb --mesh NAME --cache CACHE.json [--set key=value …] [--dt S]</c>, or
/// <c>forge dent-report --toy N …</c> for a squishy of the toy catalogue at its catalogue settings: presses the toy
/// through the real squeezer with one finger, with four, and with a one-finger drag, and prints for each how its
/// surface bends (the growth of the angle between neighbouring triangles over the moved region: median, 99th
/// percentile, largest, and the worst 99th percentile of any frame), the dent depth as a share of the toy's size,
/// and how long it takes to spring back. Settings start from the squeezer's defaults (or the catalogue's); each
/// <c>--set</c> overrides one. Bad input is exit code 2.
/// </summary>
public sealed class DentReportCommand : IForgeCommand
{
    private const string Usage = "usage: dent-report (MODEL.glb --mesh NAME --cache CACHE.json | --toy INDEX) [--set key=value ...] [--dt SECONDS]";

    public string Name => "dent-report";

    public string Summary => "measure how a toy dents under one finger, four and a drag: MODEL.glb --mesh NAME --cache CACHE.json | --toy N; [--set key=value ...]";

    public Command Build()
    {
        // Optional to the parser, like the options below, because --toy can replace it; the action
        // checks which combination was given.
        var modelArgument = new Argument<string?>("MODEL") { Description = "the glTF model (or give --toy)", Arity = ArgumentArity.ZeroOrOne };
        var meshOption = new Option<string>("--mesh") { Description = "the node or mesh that is squeezed", HelpName = "NAME" };
        var cacheOption = new Option<string>("--cache") { Description = "its vertex cache", HelpName = "CACHE.json" };
        // Taken as text, as --dt is, so that CatalogueToy and Seconds parse the value and word the
        // failure themselves.
        var toyOption = new Option<string>("--toy") { Description = "a squishy of the toy catalogue, at its catalogue settings", HelpName = "N" };
        var setOption = new Option<string[]>("--set") { Description = "a squeezer setting (repeatable; a vector as x,y,z)", HelpName = "key=value" };
        var dtOption = new Option<string>("--dt") { Description = "every frame's length (default 1/60 s)", HelpName = "SECONDS" };
        var command = new Command(Name, Summary) { modelArgument, meshOption, cacheOption, toyOption, setOption, dtOption };
        command.SetAction(r =>
        {
            string? model = r.GetValue(modelArgument), mesh = r.GetValue(meshOption), cachePath = r.GetValue(cacheOption);
            // Keys are case-sensitive, matching the field lookup in Setting.
            var settings = new Dictionary<string, object>(StringComparer.Ordinal);
            if (r.GetValue(toyOption) is string toy)
            {
                if (model != null || mesh != null || cachePath != null)
                {
                    throw new BadInputException($"give MODEL --mesh NAME --cache CACHE.json or --toy N, not both ({Usage})");
                }

                (model, mesh, cachePath) = CatalogueToy(toy, settings);
            }

            // After --toy all three are set, so this catches an explicit call with any of them
            // missing.
            if (model == null || mesh == null || cachePath == null)
            {
                throw new BadInputException(Usage);
            }

            // Must run after CatalogueToy so that --set overrides the catalogue's value; when a
            // key is repeated, the last one wins.
            foreach (string pair in r.GetValue(setOption) ?? [])
            {
                (string key, object value) = Setting(pair);
                settings[key] = value;
            }

            float dt = r.GetValue(dtOption) is string d ? Seconds(d) : 1f / 60f;
            // Report returns the finished text, so input refused while loading leaves no
            // half-printed table.
            Console.Write(Report(model, mesh, cachePath, settings, dt));
            return 0;
        });
        return command;
    }

    /// <summary>The printed report: a heading and one line per gesture.</summary>
    public static string Report(string modelPath, string meshName, string cachePath, IReadOnlyDictionary<string, object> settings, float dt)
    {
        ArgumentNullException.ThrowIfNull(settings);
        (WeldedSurface surface, VertexCacheFile.Contents cache) = Load(modelPath, meshName, cachePath);
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine(c, $"{Path.GetFileName(modelPath)} #{meshName}: {cache.MeshVertexCount} mesh vertices, {cache.Entries.Length} welded, {surface.Triangles.Length / 3} triangles; size {surface.Size:0.###}; frame {dt:0.####} s");
        text.AppendLine(settings.Count == 0 ? "settings: the squeezer's defaults" : "settings: " + string.Join(", ", settings.Select(kv => $"{kv.Key}={Text(kv.Value)}")));
        text.AppendLine("angle growth between neighbouring triangles over the moved region, degrees; depth: share of the toy's size");
        // The headings are spaced by hand to fit the column widths in the row format below; change
        // both together.
        text.AppendLine("gesture          median     p99     max  worst p99   depth   spring-back to 1 %");
        foreach (DentGesture gesture in Enum.GetValues<DentGesture>())
        {
            // Each call builds its own squeeze session, so one gesture's dent doesn't carry over
            // into the next.
            DentFigures f = DentReport.Measure(surface, cache, settings, gesture, dt);
            // Null means the toy was still not back when the followed release time ran out, so the
            // row gives that limit instead.
            string back = f.SpringBackSeconds is { } s ? $"{s:0.00} s" : $"over {DentReport.ReleaseSeconds:0} s";
            text.AppendLine(c, $"{Label(gesture),-15} {f.Held.MedianGrowth,7:0.0} {f.Held.P99Growth,7:0.0} {f.Held.MaxGrowth,7:0.0} {f.WorstP99,10:0.0} {f.DepthShare * 100,6:0.0} %  {back}");
        }

        return text.ToString();
    }

    /// <summary>The welded surface and the cache of a model's mesh; bad input is a <see cref="BadInputException"/>.</summary>
    public static (WeldedSurface Surface, VertexCacheFile.Contents Cache) Load(string modelPath, string meshName, string cachePath)
    {
        // Stays outside the try because MeshPositions already reports a bad model as
        // BadInputException.
        System.Numerics.Vector3[] positions = BakeCacheCommand.MeshPositions(modelPath, meshName, out int[] triangles);
        VertexCacheFile.Contents cache;
        try
        {
            cache = VertexCacheFile.Read(cachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new BadInputException($"cannot use the cache {cachePath}: {e.Message}");
        }

        // Cache entries refer to mesh vertices by index, so a cache baked for a different vertex
        // count can't be applied to this mesh.
        if (cache.MeshVertexCount != positions.Length)
        {
            throw new BadInputException($"the cache {cachePath} is for {cache.MeshVertexCount} mesh vertices, the mesh has {positions.Length}");
        }

        return (new WeldedSurface(cache, triangles), cache);
    }

    // A squishy of the repository's toy catalogue: its model, mesh and cache, its squeeze settings into `settings`.
    private static (string, string, string) CatalogueToy(string text, Dictionary<string, object> settings)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            throw new BadInputException($"--toy wants a toy index, not '{text}'");
        }

        // Looks for the toy's own Index value, not its position in the list.
        ToyEntry toy = ToyManifest.Load().FirstOrDefault(t => t.Index == index) ?? throw new BadInputException($"the toy catalogue has no toy {index}");
        // A squeeze needs both a mesh node and a cache, so a toy lacking either is refused along
        // with the pop-its.
        if (toy.IsPopIt || toy.MeshNode == null || toy.Cache == null)
        {
            throw new BadInputException($"toy {index} ({toy.Name}) is not a squishy toy");
        }

        foreach (KeyValuePair<string, float> s in toy.Squeeze)
        {
            settings[s.Key] = s.Value;
        }

        string assets = AssetLocator.RepoAssets();
        // The catalogue's file and cache paths are taken relative to the repository's assets
        // folder.
        return (Path.Combine(assets, toy.File), toy.MeshNode, Path.Combine(assets, toy.Cache));
    }

    /// <summary>
    /// The default arm stands for Drag, so a gesture added to the enum needs its own arm here.
    /// </summary>
    private static string Label(DentGesture g) => g switch
    {
        DentGesture.OneFinger => "one finger",
        DentGesture.FourFingers => "four fingers",
        _ => "one-finger drag",
    };

    // key=value for one of the squeezer's number, switch or vector settings (a vector as x,y,z).
    private static (string, object) Setting(string pair)
    {
        int eq = pair.IndexOf('=', StringComparison.Ordinal);
        // Covers a missing "=" (-1) and an empty key (0). Only the first "=" splits: "a=b=c" gives
        // key "a" and value "b=c".
        if (eq <= 0)
        {
            throw new BadInputException($"--set wants key=value, not '{pair}'");
        }

        string key = pair[..eq], value = pair[(eq + 1)..];
        // The key must be the exact name of a public instance field of SqueezerOpt, whose type
        // then decides how the value is parsed.
        FieldInfo? field = typeof(SqueezerOpt).GetField(key, BindingFlags.Public | BindingFlags.Instance);
        var c = CultureInfo.InvariantCulture;
        // A value that doesn't parse yields null and is refused below; an unknown key has no field
        // type and lands in the null arm. For a bool field "true" is accepted, while "1" gives
        // null.
        object? parsed = field?.FieldType switch
        {
            Type t when t == typeof(float) => float.TryParse(value, NumberStyles.Float, c, out float f) && float.IsFinite(f) ? f : null,
            Type t when t == typeof(int) => int.TryParse(value, NumberStyles.Integer, c, out int n) ? n : null,
            Type t when t == typeof(bool) => bool.TryParse(value, out bool b) ? b : null,
            Type t when t == typeof(Vec3) => Vector(value),
            null => throw new BadInputException($"SqueezerOpt has no setting \"{key}\""),
            _ => throw new BadInputException($"\"{key}\" is not a number, switch or vector setting"),
        };
        return (key, parsed ?? throw new BadInputException($"'{value}' is not a value for {key}"));
    }

    /// <summary>
    /// Wants exactly three numbers: "0,1,0.5" gives (0, 1, 0.5), while "0,1" gives null, which
    /// Setting reports as a bad value.
    /// </summary>
    private static Vec3? Vector(string text)
    {
        string[] parts = text.Split(',');
        var c = CultureInfo.InvariantCulture;
        if (parts.Length == 3 && float.TryParse(parts[0], NumberStyles.Float, c, out float x) && float.TryParse(parts[1], NumberStyles.Float, c, out float y) && float.TryParse(parts[2], NumberStyles.Float, c, out float z))
        {
            return new Vec3(x, y, z);
        }

        return null;
    }

    /// <summary>
    /// Zero and infinity are refused because DentReport.Measure divides by the frame time to count
    /// its frames; NaN already fails s &gt; 0.
    /// </summary>
    private static float Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && float.IsFinite(s) ? s : throw new BadInputException($"--dt wants a positive number of seconds, not '{text}'");

    /// <summary>
    /// Formats a setting for the report's heading with a point as decimal sign in any locale, since
    /// commas separate a vector's parts. Floats are rounded to four decimals, so 0.12346 shows as
    /// 0.1235.
    /// </summary>
    private static string Text(object value) => value switch
    {
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        Vec3 v => string.Create(CultureInfo.InvariantCulture, $"{v.x},{v.y},{v.z}"),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
