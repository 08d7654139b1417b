namespace Squishbox.Import;

/// <summary>What kept a model from becoming a toy.</summary>
public enum ToyImportProblem
{
    /// <summary>No such file, or not a regular file, or too large to read.</summary>
    Unreadable,

    /// <summary>Not a glTF model at all.</summary>
    NotGltf,

    /// <summary>A binary glTF file shorter than its header says.</summary>
    Truncated,

    /// <summary>A glTF model whose data does not hold together (accessors outside their buffers, indices past the vertices…).</summary>
    Damaged,

    /// <summary>The mesh named with <c>--toy-mesh</c> is not in it, or it has no mesh.</summary>
    NoMesh,

    /// <summary>The mesh has no triangles (points or lines only), or no size.</summary>
    NoTriangles,

    /// <summary>More vertices than a toy may have.</summary>
    TooManyVertices,

    /// <summary>Its base-colour texture cannot be read.</summary>
    Texture,
}

/// <summary>
/// A model that cannot become a toy: the file, what is wrong (<see cref="Problem"/>), a short reason for the note on
/// screen and the full one for the log.
/// </summary>
public sealed class ToyImportException : Exception
{
    public ToyImportException(string file, ToyImportProblem problem, string detail, Exception? inner = null)
        : base($"cannot make a toy of {file}: {detail}", inner)
    {
        File = file;
        Problem = problem;
        Detail = detail;
    }

    /// <summary>The model file as it was given.</summary>
    public string File { get; }

    public ToyImportProblem Problem { get; }

    /// <summary>The reason in full (the log line after the file).</summary>
    public string Detail { get; }

    /// <summary>The reason in a few words, for the player.</summary>
    public string ShortReason => Problem switch
    {
        ToyImportProblem.Unreadable => "the file cannot be read",
        ToyImportProblem.NotGltf => "it is not a glTF model (.glb or .gltf)",
        ToyImportProblem.Truncated => "the file is cut short",
        ToyImportProblem.Damaged => "its data is damaged",
        ToyImportProblem.NoMesh => "it has no such mesh",
        ToyImportProblem.NoTriangles => "it has no triangles to squeeze",
        ToyImportProblem.TooManyVertices => $"it has more than {ToyImporter.MaxVertices:N0} vertices",
        _ => "its texture cannot be read",
    };

    /// <summary>The note the game shows: the file's name and the short reason.</summary>
    public string Note => $"“{Path.GetFileName(File)}” can't become a toy: {ShortReason}.";
}
