namespace Squishbox.Forge.Dents;

/// <summary>The touches the dent report makes on a toy, each held for a second and then lifted.</summary>
public enum DentGesture
{
    /// <summary>One finger pressed where the camera sees the toy's middle.</summary>
    OneFinger,

    /// <summary>Four fingers at the corners of a square around the middle, landing in one frame.</summary>
    FourFingers,

    /// <summary>One finger pressed at the middle, dragged sideways and held still.</summary>
    Drag,
}
