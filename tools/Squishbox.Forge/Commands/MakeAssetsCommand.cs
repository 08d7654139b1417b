using System.CommandLine;
using Squishbox.Engine.Assets;

namespace Squishbox.Forge.Commands;

/// <summary><c>forge make-assets [--out DIR] [--only NAME]</c>: regenerates every asset family except the scene files.</summary>
public sealed class MakeAssetsCommand : IForgeCommand
{
    public string Name => "make-assets";

    public string Summary => "regenerate assets/ (all but the scenes) deterministically; --out DIR, --only MAKER";

    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "the assets folder to write (default: the repository's assets/)", HelpName = "DIR" };
        var only = new Option<string>("--only") { Description = "run only the maker of this name (sounds, toys, thumbnails, …)", HelpName = "MAKER" };
        var command = new Command(Name, Summary) { output, only };
        command.SetAction(r => Make(r.GetValue(output) is string o ? Path.GetFullPath(o) : AssetLocator.RepoAssets(), r.GetValue(only)));
        return command;
    }

    /// <summary>Runs every maker (or the one named <paramref name="only"/>) into <paramref name="root"/>.</summary>
    public static int Make(string root, string? only = null)
    {
        foreach (IAssetMaker maker in AllMakers())
        {
            if (only != null && !string.Equals(only, maker.Name, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            Console.WriteLine($"making {maker.Name}");
            maker.Make(root);
        }

        return 0;
    }

    /// <summary>Every asset maker of the forge, in run order.</summary>
    public static IReadOnlyList<IAssetMaker> AllMakers() =>
        ForgeCommandLine.InstancesOf<IAssetMaker>().OrderBy(m => m.Order).ThenBy(m => m.Name, StringComparer.Ordinal).ToList();
}
