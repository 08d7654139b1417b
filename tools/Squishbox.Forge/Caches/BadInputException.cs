namespace Squishbox.Forge.Caches;

/// <summary>Input a forge verb cannot use (missing file, unknown mesh, unreadable data), with a one-line reason for stderr.</summary>
public sealed class BadInputException(string message) : Exception(message);
