using Squishbox.Forge.Commands;

namespace Squishbox.Forge;

/// <summary>The content tool: <c>forge VERB ARGS…</c>. Every verb is an <see cref="IForgeCommand"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        List<IForgeCommand> commands = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IForgeCommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IForgeCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine("usage: forge VERB [ARGS…]");
            foreach (IForgeCommand c in commands)
            {
                Console.WriteLine($"  {c.Name,-14} {c.Summary}");
            }

            return args.Length == 0 ? 2 : 0;
        }

        IForgeCommand? command = commands.FirstOrDefault(c => c.Name == args[0]);
        if (command == null)
        {
            Console.Error.WriteLine($"forge: unknown verb '{args[0]}' (forge --help lists them)");
            return 2;
        }

        return command.Run(args.Skip(1).ToArray());
    }
}
