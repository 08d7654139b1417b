using Squishbox.Engine.Assets;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Scenes.Game;

namespace Squishbox.Forge.Scenes;

/// <summary><c>forge make-scenes [--out DIR]</c>: writes the game's three scene files from their descriptions in code.</summary>
public sealed class MakeScenesCommand : IForgeCommand
{
    public string Name => "make-scenes";

    public string Summary => "write assets/scenes/0-splash.json, 1-main.json, 2-gallery-play.json from their descriptions; --out DIR";

    public int Run(IReadOnlyList<string> args)
    {
        string folder = Path.Combine(AssetLocator.RepoAssets(), "scenes");
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Count)
            {
                folder = Path.GetFullPath(args[++i]);
            }
            else
            {
                Console.Error.WriteLine($"make-scenes: unknown argument '{args[i]}'");
                return 2;
            }
        }

        foreach (SceneSpec scene in GameScenes.All())
        {
            SceneWriter.Write(scene, folder);
            Console.WriteLine($"wrote {scene.FileName}");
        }

        return 0;
    }
}
