namespace Squishbox.Benchmarks.Squeeze;

/// <summary>How many threads the squeeze passes (and the physics step) may use.</summary>
public enum ThreadUse
{
    /// <summary>The calling thread only.</summary>
    One,

    /// <summary>One thread per processor.</summary>
    All,
}
