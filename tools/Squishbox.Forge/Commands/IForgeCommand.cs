namespace Squishbox.Forge.Commands;

/// <summary>One verb of the forge command line (<c>forge NAME ARGS…</c>). Found by reflection, so a new verb is one new file.</summary>
public interface IForgeCommand
{
    /// <summary>The verb, for instance "bake-cache".</summary>
    string Name { get; }

    /// <summary>One line for <c>forge --help</c>.</summary>
    string Summary { get; }

    /// <summary>Runs the verb; returns the process exit code (0 ok, 2 bad input).</summary>
    int Run(IReadOnlyList<string> args);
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
