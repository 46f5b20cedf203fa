using System.Numerics;

namespace Quorvex.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.
/// The world matrix is cached and invalidated down the tree when anything above changes.
/// Row-vector convention: world = local × parent.world.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _layoutOffset;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;

    internal Transform(SceneObject owner) => GameObject = owner;

    public SceneObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value)
            {
                _localPosition = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, read back normalised to 0…360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(Normalize(_localEuler.X), Normalize(_localEuler.Y), Normalize(_localEuler.Z));
        set
        {
            if (_localEuler != value)
            {
                _localEuler = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Rotation about the view axis, in degrees, as last set (not normalised).</summary>
    public float LocalRotationZ
    {
        get => _localEuler.Z;
        set => LocalEulerAngles = new Vector3(_localEuler.X, _localEuler.Y, value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Extra translation set by the canvas layout (anchors), so that a widget's local position
    /// stays its offset from the anchor point and effects can move it freely.</summary>
    internal Vector2 LayoutOffset
    {
        get => _layoutOffset;
        set
        {
            if (_layoutOffset != value)
            {
                _layoutOffset = value;
                MarkDirty();
            }
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                Recompute();
            }

            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_worldDirty)
            {
                Recompute();
            }

            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_world, out _worldInverse))
                {
                    // A zero scale has no inverse; nothing can be inside a collapsed object.
                    _worldInverse = new Matrix4x4(float.NaN, 0, 0, 0, 0, float.NaN, 0, 0, 0, 0, float.NaN, 0, 0, 0, 0, 1);
                }

                _inverseDirty = false;
            }

            return _worldInverse;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            Vector3 local = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
            LocalPosition = local - new Vector3(_layoutOffset, 0);
        }
    }

    /// <summary>World scale as the product of the local scales up the tree (rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (var p = Parent; p != null; p = p.Parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    /// <summary>World rotation about the view axis, in degrees.</summary>
    public float RotationZ
    {
        get
        {
            float r = _localEuler.Z;
            for (var p = Parent; p != null; p = p.Parent)
            {
                r += p._localEuler.Z;
            }

            return r;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            GameObject.Scene.SetRootIndex(GameObject, index);
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first direct child with exactly this name, or null.</summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (string.Equals(_children[i].GameObject.Name, name, StringComparison.Ordinal))
            {
                return _children[i];
            }
        }

        return null;
    }

    /// <summary>A descendant at a slash-separated path of names, or null.</summary>
    public Transform? FindPath(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
        }

        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the scene's roots).
    /// With <paramref name="worldPositionStays"/> the object keeps its world position, scale and rotation.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot parent '{GameObject.Name}' under its own descendant");
        }

        Vector3 worldPos = Position;
        Vector3 worldScale = LossyScale;
        float worldRot = RotationZ;

        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            GameObject.Scene.AddRoot(GameObject);
        }

        MarkDirty();
        if (worldPositionStays)
        {
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localEuler.Z = worldRot - (parent?.RotationZ ?? 0f);
            _layoutOffset = Vector2.Zero;
            MarkDirty();
            Position = worldPos;
        }

        GameObject.UpdateActiveInHierarchy();
    }

    internal void MarkDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static float Normalize(float degrees)
    {
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    private void Recompute()
    {
        const float DegToRad = MathF.PI / 180f;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale);
        if (_localEuler != Vector3.Zero)
        {
            local *= Matrix4x4.CreateFromYawPitchRoll(_localEuler.Y * DegToRad, _localEuler.X * DegToRad, _localEuler.Z * DegToRad);
        }

        local.Translation = _localPosition + new Vector3(_layoutOffset, 0);
        _world = Parent == null ? local : local * Parent.LocalToWorld;
        _worldDirty = false;
        _inverseDirty = true;
    }

    internal List<Transform> ChildrenList => _children;
}
