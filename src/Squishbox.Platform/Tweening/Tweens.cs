namespace Squishbox.Platform;

/// <summary>
/// The value-tweening library: float tweens with a getter and a setter, and position, rotation and scale tweens of a
/// transform. Unless an easing is set they use quadratic ease-out; rotations take the shortest way.
/// </summary>
public static class Tweens
{
    /// <summary>Animates a float from its current value (read now through <paramref name="getter"/>) to <paramref name="to"/>.</summary>
    public static Tween To(EngineObject owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        float from = getter();
        return Runner(owner).Add(owner, duration, k => setter(k == 1f ? to : from + (to - from) * k));
    }

    public static Tween Move(Transform t, Vec3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        Vec3 from = t.position;
        return Runner(t.gameObject).Add(t.gameObject, duration, k => t.position = k == 1f ? to : Vec3.LerpUnclamped(from, to, k));
    }

    public static Tween LocalMove(Transform t, Vec3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        Vec3 from = t.localPosition;
        return Runner(t.gameObject).Add(t.gameObject, duration, k => t.localPosition = k == 1f ? to : Vec3.LerpUnclamped(from, to, k));
    }

    /// <summary>Animates only the world z coordinate.</summary>
    public static Tween MoveZ(Transform t, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        float from = t.position.z;
        return Runner(t.gameObject).Add(t.gameObject, duration, k =>
        {
            Vec3 p = t.position;
            p.z = k == 1f ? to : from + (to - from) * k;
            t.position = p;
        });
    }

    /// <summary>Turns the world rotation to the Euler angles (degrees), the shortest way.</summary>
    public static Tween Rotate(Transform t, Vec3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        Quat from = t.rotation;
        Quat to = Quat.Euler(euler);
        return Runner(t.gameObject).Add(t.gameObject, duration, k => t.rotation = k == 1f ? to : Quat.SlerpUnclamped(from, to, k));
    }

    /// <summary>Turns the local rotation to the Euler angles (degrees), the shortest way.</summary>
    public static Tween LocalRotate(Transform t, Vec3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        Quat from = t.localRotation;
        Quat to = Quat.Euler(euler);
        return Runner(t.gameObject).Add(t.gameObject, duration, k => t.localRotation = k == 1f ? to : Quat.SlerpUnclamped(from, to, k));
    }

    public static Tween LocalScale(Transform t, Vec3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        Vec3 from = t.localScale;
        return Runner(t.gameObject).Add(t.gameObject, duration, k => t.localScale = k == 1f ? to : Vec3.LerpUnclamped(from, to, k));
    }

    /// <summary>A tween driving any value through a 0..1 progress callback (eased).</summary>
    public static Tween Progress(EngineObject owner, float duration, Action<float> apply) => Runner(owner).Add(owner, duration, apply);

    private static TweenRunner Runner(EngineObject owner) => owner switch
    {
        SceneObject o => o.World.Tweens,
        Component c => c.gameObject.World.Tweens,
        _ => World.Current.Tweens,
    };
}
