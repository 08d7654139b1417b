/*
 * Turns the command line into one settings object that the rest of the run reads. Parse walks the
 * arguments once from left to right, fills a fresh GameOptions whose defaults stand for options
 * not given, and stops at the first bad argument by throwing. A nullable property left null means
 * "not given", so its reader picks the fallback. GameSession consumes the result: it passes the
 * options to PathOptions.Check, then applies the screen size, seed, preferences and script, and
 * later reads the scene, frame length and frame limit. Paths are kept here as plain text; no file
 * is opened.
 */
using System.Globalization;

namespace Squishbox.Engine.Hosting;

/// <summary>The executable's options (see the README); <see cref="Parse"/> refuses anything it does not know.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Used by GameSession.Start only when SceneFile is null; a scene file wins over the index,
    /// whatever their order on the command line.
    /// </summary>
    public int Scene { get; set; }

    public string? SceneFile { get; set; }

    public int? Toy { get; set; }

    public bool Headless { get; set; }

    /// <summary>
    /// Parse sets width and height together, and GameSession applies them only when both are
    /// present.
    /// </summary>
    public int? ScreenWidth { get; set; }

    public int? ScreenHeight { get; set; }

    /// <summary>
    /// Null lets GameSession.RunHeadless fall back to 1/60 s.
    /// </summary>
    public float? FixedDt { get; set; }

    public int Seed { get; set; }

    /// <summary>
    /// Tells an explicit seed of 0 from no seed at all; without it GameSession seeds from the tick
    /// count, so runs differ.
    /// </summary>
    public bool SeedGiven { get; set; }

    /// <summary>
    /// Null means no frame limit, though a headless run with no script either still stops at 600
    /// frames.
    /// </summary>
    public long? Frames { get; set; }

    public string? Script { get; set; }

    /// <summary>
    /// Setting this also makes GameSession keep every log line in memory rather than the latest
    /// 1000, because the dump lists them all.
    /// </summary>
    public string? StateOut { get; set; }

    public string? Screenshot { get; set; }

    public string? Prefs { get; set; }

    public bool Fullscreen { get; set; }

    public bool Mute { get; set; }

    /// <summary>Models to import as the player's own toys (<c>--toy-file</c>, repeatable), in the order given.</summary>
    public List<string> ToyFiles { get; } = [];

    /// <summary>The node or mesh of those models to take (<c>--toy-mesh</c>); the largest mesh when not given.</summary>
    public string? ToyMesh { get; set; }

    public bool Help { get; set; }

    public bool Version { get; set; }

    /// <summary>
    /// The shortest frame <c>--fixed-dt</c> takes (seconds): the game clock counts microseconds, so a much shorter
    /// frame would be rounded to no time at all and the game would never move on.
    /// </summary>
    public const float MinFixedDt = 0.0001f;

    /// <summary>The longest frame <c>--fixed-dt</c> takes (seconds).</summary>
    public const float MaxFixedDt = 1f;

    /// <summary>
    /// Maintained by hand beside the switch in Parse: a new option needs both a case there and a
    /// line here.
    /// </summary>
    public const string Usage = """
        usage: squishbox [options]
          --scene N            start in scene N (0 splash, 1 main, 2 gallery play)
          --scene-file PATH    start in a scene file that is not one of the game's scenes
          --toy N              the gallery's chosen toy before the first scene starts
          --toy-file PATH      make a glTF model a squishy toy for this run (repeatable; with --scene 2 the first is played)
          --toy-mesh NAME      the node or mesh of those models to take (default: the largest mesh)
          --headless           no window, no sound device
          --screen WxH         screen size in pixels (default: a 9:16 window that fits the display)
          --fixed-dt S         every frame lasts S seconds of game time (0.0001 to 1)
          --seed N             seed of the game's random numbers
          --frames N           quit after N frames
          --script FILE        drive the game by a script
          --state-out FILE     on exit, write the state dump
          --screenshot FILE    on exit, save the last frame as PNG (windowed)
          --prefs PATH         preference file
          --fullscreen         start full screen
          --mute               no sound
          --help, --version
        """;

    /// <summary>Parses the command line; throws <see cref="FormatException"/> with a one-line reason.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the option and moves the loop's own index onto it, so the
            // loop's increment lands on the next option. With "--scene 2 --mute", i goes from 0 to
            // 1 here and then to 2. Call it exactly once per option that takes a value.
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{a} needs a value");
                }

                return args[++i];
            }

            switch (a)
            {
                case "--scene":
                    o.Scene = NonNegative(a, Value());
                    break;
                case "--scene-file":
                    o.SceneFile = Value();
                    break;
                case "--toy":
                    o.Toy = NonNegative(a, Value());
                    break;
                case "--toy-file":
                    string file = Value();
                    // Each use adds to the list, while a repeated single-value option overwrites
                    // its earlier value.
                    o.ToyFiles.Add(file.Length > 0 ? file : throw new FormatException("--toy-file needs a file name, not an empty string"));
                    break;
                case "--toy-mesh":
                    string mesh = Value();
                    o.ToyMesh = mesh.Length > 0 ? mesh : throw new FormatException("--toy-mesh needs a node or mesh name, not an empty string");
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--screen":
                    // All sections of the switch share one scope, so every case's local needs a
                    // name of its own.
                    string s = Value();
                    string[] wh = s.Split('x', 'X');
                    // The length test must come first, since it guards wh[1]. "1080x1920" splits
                    // into two numbers; "1080x" leaves an empty second part, which fails to parse.
                    // NumberStyles.None admits digits only, so signs and spaces are refused.
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 16 || h < 16 || w > 16384 || h > 16384)
                    {
                        throw new FormatException($"--screen wants WxH in pixels (16 to 16384), not '{s}'");
                    }

                    o.ScreenWidth = w;
                    o.ScreenHeight = h;
                    break;
                case "--fixed-dt":
                    string d = Value();
                    // Written as !(dt >= MinFixedDt) because NaN parses as a float and fails every
                    // comparison; dt < MinFixedDt would let it through. Exponents such as "1e-3"
                    // are accepted.
                    if (!float.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= MinFixedDt) || dt > MaxFixedDt)
                    {
                        throw new FormatException($"--fixed-dt wants seconds from {MinFixedDt} to {MaxFixedDt}, not '{d}'");
                    }

                    o.FixedDt = dt;
                    break;
                case "--seed":
                    string sd = Value();
                    // NumberStyles.Integer allows a leading sign, so a negative seed such as -5 is
                    // valid, unlike the scene and toy numbers.
                    o.Seed = int.TryParse(sd, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : throw new FormatException($"--seed wants an integer, not '{sd}'");
                    o.SeedGiven = true;
                    break;
                case "--frames":
                    string f = Value();
                    // Zero is refused along with text that is not a number; a limit of 0 would
                    // meet GameSession.ShouldStop before the first frame.
                    o.Frames = long.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n > 0 ? n : throw new FormatException($"--frames wants a positive number, not '{f}'");
                    break;
                case "--script":
                    o.Script = Value();
                    break;
                case "--state-out":
                    o.StateOut = Value();
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    break;
                case "--prefs":
                    o.Prefs = Value();
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--mute":
                    o.Mute = true;
                    break;
                case "--help" or "-h":
                    // Only raises a flag: parsing goes on, so a bad option later in the line still
                    // throws.
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                default:
                    throw new FormatException($"unknown option '{a}' (--help lists the options)");
            }
        }

        // Checked after the loop because --toy-mesh may come before the --toy-file it refers to.
        if (o.ToyMesh != null && o.ToyFiles.Count == 0)
        {
            throw new FormatException("--toy-mesh names the mesh of the --toy-file models; give one");
        }

        return o;
    }

    /// <summary>
    /// Accepts digits only, so "-1" and "+1" are refused, as is anything above 2147483647. Whether
    /// a scene or toy with that number exists is not checked here.
    /// </summary>
    private static int NonNegative(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException($"{option} wants a non-negative integer, not '{value}'");
}
