using System.CommandLine;

namespace Squishbox.Forge.Commands;

/// <summary>
/// One verb of the forge command line (<c>forge NAME ARGS…</c>). Found by reflection, so a new verb is one new file.
/// Its options and arguments are declared on a System.CommandLine <see cref="Command"/>, so every verb answers
/// <c>--help</c>; bad usage is exit code 2 with one line on standard error naming the verb.
/// </summary>
public interface IForgeCommand
{
    /// <summary>The verb, for instance "bake-cache".</summary>
    string Name { get; }

    /// <summary>One line for <c>forge --help</c>.</summary>
    string Summary { get; }

    /// <summary>
    /// The verb's command: its options and arguments, and the action that runs it (returning the exit code: 0 ok, 2
    /// bad input; a <see cref="Caches.BadInputException"/> it throws is exit code 2 with its reason).
    /// </summary>
    Command Build();
}

/// <summary>Running one verb on its own.</summary>
public static class ForgeCommandRun
{
    /// <summary>Runs the verb on its arguments (the words after the verb) as <c>forge</c> would; returns the exit code.</summary>
    public static int Run(this IForgeCommand verb, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(verb);
        return ForgeCommandLine.Run([verb], [verb.Name, .. args]);
    }
}

/// <summary>
/// Writes one family of files under <c>assets/</c> (sounds, toy models, textures…). <c>forge make-assets</c> runs every
/// maker it finds, in <see cref="Order"/>; each must write the same bytes on every run.
/// </summary>
public interface IAssetMaker
{
    /// <summary>Short name shown while making.</summary>
    string Name { get; }

    /// <summary>Makers with a lower order run first (models before the caches baked from them).</summary>
    int Order { get; }

    /// <summary>Writes the family's files below <paramref name="assetsRoot"/>.</summary>
    void Make(string assetsRoot);
}
