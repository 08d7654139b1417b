namespace Squishbox.Platform;

/// <summary>Which frame a rotation is applied in.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent (local) and to the world. World values
/// are computed from the parent chain on demand; hierarchies are shallow, so no caching is needed.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vec3 localPos;
    private Quat localRot = Quat.identity;
    private Vec3 localScl = Vec3.one;

    internal Transform(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }

    public Transform? parent { get; private set; }

    public int childCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Bumped on every change of this transform (not of its parents); colliders and renderers poll it.</summary>
    public int version { get; private set; }

    public Transform GetChild(int i) => children[i];

    public Vec3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            version++;
        }
    }

    public Quat localRotation
    {
        get => localRot;
        set
        {
            localRot = value.Normalized();
            version++;
        }
    }

    public Vec3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            version++;
        }
    }

    /// <summary>Local Euler angles in degrees, each in [0, 360).</summary>
    public Vec3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quat.Euler(value);
    }

    public Mat4 localToWorldMatrix
    {
        get
        {
            Mat4 local = Mat4.TRS(localPos, localRot, localScl);
            return parent == null ? local : parent.localToWorldMatrix * local;
        }
    }

    public Mat4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Vec3 position
    {
        get => parent == null ? localPos : parent.localToWorldMatrix.MultiplyPoint3x4(localPos);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quat rotation
    {
        get => parent == null ? localRot : parent.rotation * localRot;
        set => localRotation = parent == null ? value : parent.rotation.Inverse() * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vec3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quat.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vec3 lossyScale => parent == null ? localScl : Vec3.Scale(parent.lossyScale, localScl);

    public Vec3 forward => rotation * Vec3.forward;
    public Vec3 up => rotation * Vec3.up;
    public Vec3 right => rotation * Vec3.right;

    public Vec3 TransformPoint(Vec3 p) => localToWorldMatrix.MultiplyPoint3x4(p);

    /// <summary>World direction of a local direction: rotation only.</summary>
    public Vec3 TransformDirection(Vec3 d) => rotation * d;

    /// <summary>World vector of a local vector: rotation and scale.</summary>
    public Vec3 TransformVector(Vec3 v) => localToWorldMatrix.MultiplyVector(v);

    /// <summary>Local point of a world point: full inverse (position, rotation, scale).</summary>
    public Vec3 InverseTransformPoint(Vec3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);

    /// <summary>Local direction of a world direction: inverse rotation only.</summary>
    public Vec3 InverseTransformDirection(Vec3 d) => rotation.Inverse() * d;

    /// <summary>Local vector of a world vector: inverse rotation and scale, no translation.</summary>
    public Vec3 InverseTransformVector(Vec3 v) => worldToLocalMatrix.MultiplyVector(v);

    /// <summary>Turns by Euler angles (degrees) on top of the current rotation, about the own axes or the world's.</summary>
    public void Rotate(Vec3 euler, Space relativeTo = Space.Self)
    {
        Quat q = Quat.Euler(euler);
        if (relativeTo == Space.Self)
        {
            localRotation = localRot * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (Transform? p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot make '{gameObject.name}' a child of its own descendant");
            }
        }

        Vec3 wp = position;
        Quat wr = rotation;
        Vec3 ws = lossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            Vec3 ps = newParent?.lossyScale ?? Vec3.one;
            localScale = new Vec3(Div(ws.x, ps.x), Div(ws.y, ps.y), Div(ws.z, ps.z));
        }

        version++;
        gameObject.OnHierarchyChanged();
    }

    /// <summary>Detaches without keeping the world pose or notifying (used while removing objects).</summary>
    internal void SetParentSilently(Transform? newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Descendant by slash-separated path of names ("Frame/Bubble1_00"), or null.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
            {
                if (c.gameObject.name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>"/Root/Child/Grandchild".</summary>
    public string Path => parent == null ? "/" + gameObject.name : parent.Path + "/" + gameObject.name;
}
