namespace Squishbox.Engine.Hosting;

/// <summary>
/// The run cannot start as the command line or the environment asks: a path option naming a folder, a missing file
/// or a device, an assets folder that does not exist, a preference file that is not a regular file, a toy outside the
/// catalogue. The executable ends with exit code 2 and this one-line message, before the first frame.
/// </summary>
public sealed class StartupException : Exception
{
    public StartupException(string message)
        : base(message)
    {
    }

    public StartupException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public StartupException()
    {
    }
}
