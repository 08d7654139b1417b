using System.CommandLine;
using System.CommandLine.Invocation;
using Squishbox.Engine.Hosting;
using Squishbox.Forge.Caches;

namespace Squishbox.Forge.Commands;

/// <summary>
/// The forge's command line on System.CommandLine: one subcommand per <see cref="IForgeCommand"/>, <c>--help</c> on
/// the tool and on every verb, <c>--version</c> printing the version git gave the build (<see cref="GameVersion"/>).
/// Bad usage (an unknown verb or option, a missing or malformed value) is exit code 2 with one line on standard
/// error, starting with the verb's name; so is a <see cref="BadInputException"/> out of a verb's action.
/// </summary>
public static class ForgeCommandLine
{
    /// <summary>Every verb of the forge, by name.</summary>
    public static IReadOnlyList<IForgeCommand> AllVerbs() =>
        InstancesOf<IForgeCommand>().OrderBy(c => c.Name, StringComparer.Ordinal).ToList();

    /// <summary>One of each class of the forge that implements <typeparamref name="T"/> (verbs, asset makers): a new one is found without being listed.</summary>
    public static IEnumerable<T> InstancesOf<T>() =>
        typeof(ForgeCommandLine).Assembly.GetTypes()
            .Where(t => typeof(T).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (T)Activator.CreateInstance(t)!);

    /// <summary>The root command over <paramref name="verbs"/>.</summary>
    public static RootCommand Root(IEnumerable<IForgeCommand> verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        var root = new RootCommand("Squishbox's content tool: makes the game's assets and scenes, bakes vertex caches, measures and checks toys.");
        foreach (IForgeCommand verb in verbs)
        {
            Command command = verb.Build();
            command.Description ??= verb.Summary;
            if (command.Action is SynchronousCommandLineAction action)
            {
                command.Action = new FailOnBadInput(command.Name, action);
            }

            root.Subcommands.Add(command);
        }

        foreach (VersionOption version in root.Options.OfType<VersionOption>())
        {
            version.Action = new PrintVersion();
        }

        return root;
    }

    /// <summary>Parses <paramref name="args"/> (the verb first) against <paramref name="verbs"/> and runs the verb; returns the exit code.</summary>
    public static int Run(IEnumerable<IForgeCommand> verbs, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        RootCommand root = Root(verbs);
        ParseResult result = root.Parse(args);
        if (result.Action is ParseErrorAction || (result.Errors.Count > 0 && result.Action == null))
        {
            Command command = result.CommandResult.Command;
            string who = command == root ? "forge" : command.Name;
            // An unknown word says more than the missing verb it leaves behind.
            string reason = result.Errors.Count == 0 ? "nothing to do"
                : (result.Errors.FirstOrDefault(e => e.Message.Contains('\'', StringComparison.Ordinal)) ?? result.Errors[0]).Message;
            string help = command == root ? "forge --help" : $"forge {command.Name} --help";
            Console.Error.WriteLine($"{who}: {reason.ReplaceLineEndings(" ")} ({help} shows the usage)");
            return 2;
        }

        return result.Invoke(new InvocationConfiguration { Output = Console.Out, Error = Console.Error });
    }

    /// <summary>A one-line failure of a verb on standard error; returns exit code 2.</summary>
    public static int Fail(string verb, string reason)
    {
        Console.Error.WriteLine($"{verb}: {reason.ReplaceLineEndings(" ")}");
        return 2;
    }

    // A verb's action whose bad input (a file it cannot use, a value it cannot take) is the verb's one-line failure.
    private sealed class FailOnBadInput(string verb, SynchronousCommandLineAction action) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            try
            {
                return action.Invoke(parseResult);
            }
            catch (BadInputException e)
            {
                return Fail(verb, e.Message);
            }
        }
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            ArgumentNullException.ThrowIfNull(parseResult);
            parseResult.InvocationConfiguration.Output.WriteLine("forge " + GameVersion.Text);
            return 0;
        }
    }
}
