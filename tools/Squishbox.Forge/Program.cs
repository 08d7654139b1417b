using Squishbox.Forge.Commands;

namespace Squishbox.Forge;

/// <summary>The content tool: <c>forge VERB ARGS…</c>. Every verb is an <see cref="IForgeCommand"/>; <c>forge --help</c> lists them.</summary>
public static class Program
{
    public static int Main(string[] args) => ForgeCommandLine.Run(ForgeCommandLine.AllVerbs(), args);
}
