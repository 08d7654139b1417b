namespace Squishbox.Platform;

/// <summary>
/// Marks a static method <c>T Load(string fullPath, string? item)</c> that reads an asset type the engine does not
/// know itself (for instance a vertex cache), so scene files can name such files with <c>{"asset": …}</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AssetLoaderAttribute : Attribute
{
}
