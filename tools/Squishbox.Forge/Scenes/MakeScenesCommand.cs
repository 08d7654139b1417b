using System.CommandLine;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Scenes.Game;

namespace Squishbox.Forge.Scenes;

/// <summary><c>forge make-scenes [--out DIR]</c>: writes the game's three scene files from their descriptions in code.</summary>
public sealed class MakeScenesCommand : IForgeCommand
{
    public string Name => "make-scenes";

    public string Summary => "write assets/scenes/0-splash.json, 1-main.json, 2-gallery-play.json from their descriptions; --out DIR";

    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "the folder to write the scenes to (default: the repository's assets/scenes/)", HelpName = "DIR" };
        var command = new Command(Name, Summary) { output };
        command.SetAction(r => Make(r.GetValue(output) is string o ? Path.GetFullPath(o) : Path.Combine(AssetLocator.RepoAssets(), "scenes")));
        return command;
    }

    /// <summary>Writes every scene into <paramref name="folder"/>, described from the repository's assets or <paramref name="assetsRoot"/>.</summary>
    public static int Make(string folder, string? assetsRoot = null)
    {
        foreach (SceneSpec scene in assetsRoot != null ? GameScenes.Of(assetsRoot) : GameScenes.All())
        {
            SceneWriter.Write(scene, folder);
            Console.WriteLine($"wrote {scene.FileName}");
        }

        return 0;
    }
}
