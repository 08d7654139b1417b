using System.Reflection;

namespace Squishbox.Engine.Hosting;

/// <summary>
/// The game's version, the one place it is read: what git says at build time (MinVer writes it into every
/// assembly's informational version, e.g. "1.2.0", or "1.2.1-alpha.0.5" five commits after the tag v1.2.0),
/// with the commit it was built from when the build knew it ("+3f2a9c1").
/// </summary>
public static class GameVersion
{
    /// <summary>The version for people: <c>--version</c>, the log's first line, the controls card.</summary>
    public static string Text { get; } = Shorten(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The version without the commit, for file names (release archives).</summary>
    public static string Plain => Text.Split('+')[0];

    /// <summary>"1.2.0+3f2a9c1e…" (a full commit id) as "1.2.0+3f2a9c1"; an absent version as "0.0.0".</summary>
    public static string Shorten(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational))
        {
            return "0.0.0";
        }

        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return informational;
        }

        string meta = informational[(plus + 1)..];
        return informational[..(plus + 1)] + (meta.Length > 7 ? meta[..7] : meta);
    }
}
