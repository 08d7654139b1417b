using System.CommandLine;
using System.Diagnostics;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Forge.Commands;

namespace Squishbox.Forge.Release;

/// <summary>
/// <c>forge release [--out DIR] [--rid RID]…</c>: publishes the game self-contained for each platform (all four by
/// default) into DIR/publish/RID and packs each into DIR/squishbox-VERSION-RID.tar.gz or .zip. The version is the
/// one git gives this build (<see cref="GameVersion"/>). DIR defaults to artifacts/release in the source tree.
/// </summary>
public sealed class ReleaseCommand : IForgeCommand
{
    public string Name => "release";

    public string Summary => "publish the game for linux-x64, win-x64, osx-x64, osx-arm64 and pack each; --out DIR, --rid RID";

    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "where the archives go (default: artifacts/release in the source tree)", HelpName = "DIR" };
        var ridOption = new Option<string[]>("--rid") { Description = "a platform to publish (repeatable; default: all four)", HelpName = "RID" };
        var command = new Command(Name, Summary) { output, ridOption };
        command.SetAction(r =>
        {
            string repo = AssetLocator.RepoRoot();
            return Release(repo, r.GetValue(output) is string o ? Path.GetFullPath(o) : Path.Combine(repo, "artifacts", "release"), r.GetValue(ridOption) ?? []);
        });
        return command;
    }

    private static int Release(string repo, string outDir, IReadOnlyList<string> rids)
    {
        List<ReleaseTarget> targets;
        try
        {
            targets = rids.Count == 0 ? [.. ReleaseTarget.All] : [.. rids.Select(ReleaseTarget.Of)];
        }
        catch (ArgumentException e)
        {
            return ForgeCommandLine.Fail("release", e.Message);
        }

        string version = GameVersion.Plain;
        foreach (ReleaseTarget target in targets)
        {
            string publishDir = Path.Combine(outDir, "publish", target.Rid);
            if (Directory.Exists(publishDir))
            {
                Directory.Delete(publishDir, recursive: true);
            }

            Console.WriteLine($"publishing {target.Rid}");
            int code = Publish(repo, target.Rid, publishDir);
            if (code != 0)
            {
                Console.Error.WriteLine($"release: dotnet publish for {target.Rid} ended with {code}");
                return 1;
            }

            try
            {
                Console.WriteLine("  " + ReleaseArchive.Write(target, publishDir, version, Path.Combine(repo, "packaging"), outDir));
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine("release: " + e.Message);
                return 1;
            }
        }

        return 0;
    }

    /// <summary>The README's publish command for one platform.</summary>
    public static IReadOnlyList<string> PublishArguments(string repo, string rid, string publishDir) =>
        ["publish", Path.Combine(repo, "src", "Squishbox.Desktop"), "-c", "Release", "-r", rid, "--self-contained", "-p:PublishSingleFile=true", "-o", publishDir];

    private static int Publish(string repo, string rid, string publishDir)
    {
        // The dotnet that runs the Forge (`dotnet run` names it), else the one on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet") { UseShellExecute = false };
        foreach (string a in PublishArguments(repo, rid, publishDir))
        {
            info.ArgumentList.Add(a);
        }

        using Process p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
