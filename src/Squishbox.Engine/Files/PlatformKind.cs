namespace Squishbox.Engine.Files;

/// <summary>The desktop platforms whose folder conventions the game follows.</summary>
public enum PlatformKind
{
    Linux,
    Windows,
    MacOS,
}
