namespace Squishbox.Platform;

/// <summary>A sound file (WAV or OGG in <c>assets/sounds/</c>): its length is known without a sound card.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float length, string assetPath = "")
    {
        this.name = name;
        this.length = length;
        AssetPath = assetPath;
    }

    public string name { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length { get; }

    public string AssetPath { get; }

    public override string ToString() => name;
}
