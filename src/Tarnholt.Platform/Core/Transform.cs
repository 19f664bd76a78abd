// The transform: position, rotation and scale relative to the parent.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    /// <summary>
    /// The parent link and the parent's child list describe the same edge from both ends; SetParent
    /// changes them together, and changing only one breaks the walks up or down.
    /// </summary>
    internal Transform _parent;
    internal readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) { gameObject = owner; }

    // the pose before the last logic step, for drawing between steps (see Engine.Frame)
    internal Vector3 _prevPosition, _prevScale, _heldPosition, _heldScale;
    /// <summary>
    /// The _prev fields are written by Remember; the _held fields mean something only while _posed
    /// is true.
    /// </summary>
    internal Quaternion _prevRotation, _heldRotation;
    internal Transform _prevParent;
    /// <summary>
    /// Stays -1 until the first Remember, so Pose skips an object that has no remembered pose for a
    /// non-negative step.
    /// </summary>
    internal int _prevStep = -1;
    internal bool _prevLive, _posed;

    internal void Remember(int step)
    {
        _prevPosition = _localPosition; _prevRotation = _localRotation; _prevScale = _localScale;
        _prevParent = _parent; _prevLive = gameObject.Live; _prevStep = step;
    }

    /// <summary>Put the pose between the remembered one and the current one (t = 1 is the current one) until
    /// <see cref="Unpose"/>. Objects that appeared, switched on or changed parent since are left as they are.</summary>
    internal void Pose(int step, float t)
    {
        // Local values blend sensibly only under the same parent, and only if the object was live
        // at the remembered step; otherwise it would appear to slide in from a stale place.
        if (_prevStep != step || !_prevLive || _prevParent != _parent) return;
        if (_prevPosition == _localPosition && _prevRotation == _localRotation && _prevScale == _localScale) return;
        // The true pose is saved before it is overwritten. A second Pose without Unpose between
        // them would save the blended pose as the true one. With x going from 2 to 4 and t = 0.25,
        // drawing sees 2.5 and Unpose brings back 4.
        _heldPosition = _localPosition; _heldRotation = _localRotation; _heldScale = _localScale;
        _localPosition = Vector3.Lerp(_prevPosition, _localPosition, t);
        _localRotation = Quaternion.Slerp(_prevRotation, _localRotation, t);
        _localScale = Vector3.Lerp(_prevScale, _localScale, t);
        _posed = true;
    }

    /// <summary>
    /// Must follow the drawing and come before logic reads or moves the object: whatever was set on
    /// the local pose since Pose is overwritten here.
    /// </summary>
    internal void Unpose()
    {
        if (!_posed) return;
        _posed = false;
        _localPosition = _heldPosition; _localRotation = _heldRotation; _localScale = _heldScale;
    }

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root => _parent == null ? this : _parent.root;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    /// <summary>
    /// This is the live list, not a copy, so reparenting a child while looping over it breaks the
    /// loop.
    /// </summary>
    public IReadOnlyList<Transform> children => _children;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion localRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }

    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => _localRotation = Mathx.Euler(value);
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        // World positions are not stored: the value is converted into the parent's space, and
        // later moves of the parent carry the object along.
        set => _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        // World rotation is parent * local, so the parent's inverse goes on the left. With the
        // parent turned 90 degrees about Y and a wanted 120 about Y, the local turn is 30.
        set => _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    /// <summary>
    /// Multiplied axis by axis up the chain with rotations ignored, so it is only approximate when
    /// a rotated child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? _localScale : Mathx.Scale(_parent.lossyScale, _localScale);

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p)
    {
        // Scale, then rotate, then move; InverseTransformPoint undoes these in reverse. With scale
        // 2, no rotation and position (5, 0, 0), the point (1, 0, 0) becomes (7, 0, 0).
        Vector3 local = _localPosition + Vector3.Transform(Mathx.Scale(_localScale, p), _localRotation);
        return _parent == null ? local : _parent.TransformPoint(local);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // The outermost ancestor has to be undone first, so the recursion comes before this
        // object's own step.
        Vector3 p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(SafeDiv(p.X, _localScale.X), SafeDiv(p.Y, _localScale.Y), SafeDiv(p.Z, _localScale.Z));
    }

    /// <summary>
    /// Directions take rotation only; position and scale leave them alone, so their length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// An axis flattened to zero scale cannot be inverted; it yields 0 rather than infinity or NaN
    /// spreading into positions and scales.
    /// </summary>
    static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>World matrix in row-vector form (v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix applies first, which gives the same order as
            // TransformPoint, and the parent's matrix therefore goes on the right.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Walks up from the new parent before anything is changed. A cycle would make root,
        // position and the other upward walks run without end.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under itself");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before the links change, since these getters go through the current parent. Without
        // worldPositionStays the local values are kept and the object may jump in the world.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        // Also taken before relinking, because the new ancestors can change the answer;
        // OnHierarchyChanged gets this earlier state once the move is complete.
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            // The setters now convert through the new parent, so this must come after relinking.
            position = wp;
            rotation = wr;
            Vector3 ps = newParent == null ? Vector3.One : newParent.lossyScale;
            // A world scale of 6 under a parent of scale 2 becomes a local 3.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        gameObject.OnHierarchyChanged(wasActive);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Rotate about a local axis by degrees.</summary>
    public void RotateLocal(Vector3 axis, float degrees) => _localRotation = Quaternion.Normalize(_localRotation * Mathx.AngleAxis(degrees, axis));

    public void LookAt(Vector3 worldPoint)
    {
        Vector3 d = worldPoint - position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation is
        // left as it is.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Mathx.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>Direct child by name, or a path "a/b/c"; finds inactive children too. Logs the path when nothing is there.</summary>
    public Transform Find(string path)
    {
        var t = FindOptional(path);
        if (t == null) Log.Missing($"child \"{path}\" of \"{gameObject.name}\"");
        return t;
    }

    /// <summary>Like <see cref="Find"/> for a child that is expected to be absent at times: silent.</summary>
    public Transform FindOptional(string path)
    {
        Transform cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // The first child with the name wins and there is no backtracking: with two children
            // "a", the path "a/b" looks only inside the first.
            foreach (var c in cur._children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree by name (inactive included). Logs the name when nothing is there.</summary>
    public Transform FindDeep(string name)
    {
        var t = FindDeepOptional(name);
        if (t == null) Log.Missing($"descendant \"{name}\" of \"{gameObject.name}\"");
        return t;
    }

    /// <summary>Like <see cref="FindDeep"/> for a descendant that is expected to be absent at times: silent.</summary>
    public Transform FindDeepOptional(string name)
    {
        foreach (var c in _children)
        {
            // A child is tested before its own subtree, and that subtree before the next sibling,
            // so a deep match under an earlier child beats a direct child further on. The starting
            // object itself is not tested.
            if (c.gameObject.name == name) return c;
            var r = c.FindDeepOptional(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this object, so a transform counts as a child of itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>
    /// An object without a parent gives 0, the same as a first child.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);
}
