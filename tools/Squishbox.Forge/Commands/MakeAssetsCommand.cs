using Squishbox.Engine.Assets;

namespace Squishbox.Forge.Commands;

/// <summary><c>forge make-assets [--out DIR] [--only NAME]</c>: regenerates every asset family except the scene files.</summary>
public sealed class MakeAssetsCommand : IForgeCommand
{
    public string Name => "make-assets";

    public string Summary => "regenerate assets/ (all but the scenes) deterministically; --out DIR, --only MAKER";

    public int Run(IReadOnlyList<string> args)
    {
        string root = AssetLocator.RepoAssets();
        string? only = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Count:
                    root = Path.GetFullPath(args[++i]);
                    break;
                case "--only" when i + 1 < args.Count:
                    only = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"make-assets: unknown argument '{args[i]}'");
                    return 2;
            }
        }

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
        typeof(MakeAssetsCommand).Assembly.GetTypes()
            .Where(t => typeof(IAssetMaker).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IAssetMaker)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order).ThenBy(m => m.Name, StringComparer.Ordinal)
            .ToList();
}
