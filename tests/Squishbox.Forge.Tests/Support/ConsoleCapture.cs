namespace Squishbox.Forge.Tests.Support;

/// <summary>Tests that swap the process-wide console writers run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCapture
{
    public const string Name = "console";

    /// <summary>Runs <paramref name="action"/> with standard error captured; returns its result and what it wrote.</summary>
    public static (int Result, string Error) Run(Func<int> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        TextWriter old = Console.Error;
        using var error = new StringWriter();
        Console.SetError(error);
        try
        {
            return (action(), error.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    /// <summary>Runs <paramref name="action"/> with standard output and error captured.</summary>
    public static (int Result, string Output, string Error) RunWithOutput(Func<int> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        TextWriter old = Console.Out;
        using var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            (int result, string error) = Run(action);
            return (result, output.ToString(), error);
        }
        finally
        {
            Console.SetOut(old);
        }
    }
}
