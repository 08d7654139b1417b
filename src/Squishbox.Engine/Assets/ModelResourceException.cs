namespace Squishbox.Engine.Assets;

/// <summary>
/// A file a glTF model names (a buffer or an image) that it may not read or that cannot be read. The model's
/// reader reports it as the model's fault, an <see cref="InvalidDataException"/> with this as its inner exception,
/// so that a caller can tell a missing picture from a missing buffer.
/// </summary>
public sealed class ModelResourceException(string resource, string message) : Exception(message)
{
    /// <summary>The file's name as the model gives it (its uri).</summary>
    public string Resource { get; } = resource;

    /// <summary>Whether the model names a picture there (a PNG or JPEG file, by its name's ending).</summary>
    public bool IsImage => Path.GetExtension(Uri.UnescapeDataString(Resource)).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg";
}
