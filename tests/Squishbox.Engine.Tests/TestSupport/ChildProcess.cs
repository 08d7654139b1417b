/*
 * Starts built programs through dotnet with an environment that points at the test fixtures and
 * keeps state, data and cache below a given folder. RunGame uses StartInfo for a run to the end in
 * a temporary folder, while callers that need a live process start it themselves.
 */
using System.Diagnostics;

namespace Squishbox.Engine.Tests.TestSupport;

/// <summary>Runs built programs of the solution (the game's executable, test helpers) with <c>dotnet</c>.</summary>
internal static class ChildProcess
{
    public static ProcessStartInfo StartInfo(string dll, IEnumerable<string> args, string stateHome)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["SQUISHBOX_ASSETS"] = Fixtures.Root;
        psi.Environment["XDG_STATE_HOME"] = stateHome;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(stateHome, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(stateHome, "cache");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return psi;
    }

    /// <summary>Runs the game's executable to its end: exit code, standard output and error.</summary>
    public static (int Code, string Out, string Err) RunGame(params string[] args)
    {
        using var state = new TempDir();
        using Process p = Process.Start(StartInfo(BuiltPrograms.Game, args, state.Path))!;
        // Standard error is drained in the background while standard output is read; read one
        // after the other, a child that fills the second pipe would block and neither side would
        // finish.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }
}
