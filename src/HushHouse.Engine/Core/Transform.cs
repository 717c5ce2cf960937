/*
 * Holds a tree of local positions, rotations and scales, and works out world values from it on
 * demand. The local setters store their value and call MarkDirty, which raises Version and flags
 * the whole subtree; the next world read goes through Refresh, which brings the parents up to date
 * first. World setters convert into the parent's space and then use the local setters, so they
 * take the same path. An object without a parent is listed by its scene instead of by a children
 * list, so re-parenting has to keep parent, children and scene roots in step.
 */
using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent; every object has exactly one.</summary>
public class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    // The Euler angles last given, read back as given while the rotation has not changed otherwise: several angle
    // triples name one rotation (x at 90 or 270 folds z into y), and code that turns one angle expects it back.
    Vector3? localEulerHint;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    // World values are cached and recomputed after a change up the chain.
    bool worldDirty = true;
    /// <summary>
    /// Valid only while worldDirty is false, so read it and worldRotation after Refresh, not
    /// directly.
    /// </summary>
    Matrix4x4 localToWorld;
    Quaternion worldRotation;

    /// <summary>Bumped on every change of this transform or a parent: physics and renderers re-sync on a change.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>The children in order; a foreach over them allocates nothing.</summary>
    public TransformChildren Children => new(children);
    public int GetSiblingIndex() => parent is null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // The order of root objects belongs to the scene, so for a root this does nothing.
        if (parent is null) return;
        parent.children.Remove(this);
        // The clamp sees the count after the removal: with three children two remain, so index 2
        // or int.MaxValue both insert at the end.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        GameObject.StructureChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a child by name, or a descendant by a path of names joined with '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty names are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child with the name wins and there is no going back: if two children are
            // called "a", "a/b" searches only the first.
            foreach (var c in current!.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// A transform counts as a child of itself; SetParent relies on that to refuse an object as its
    /// own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent {GameObject.Path} under its own descendant {newParent.GameObject.Path}");
        // World values and active state must be read before the link changes, since afterwards
        // they would be worked out through the new parent.
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (parent is not null) parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        parent = newParent;
        GameObject.StructureChanged();
        if (parent is not null)
        {
            parent.children.Add(this);
            if (parent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        // The cached matrix was built on the old parent, so it must be dropped even when the local
        // values stay as they are.
        MarkDirty();
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            // Scale is carried over axis by axis: a world scale of 4 under a parent of 2 becomes a
            // local 2.
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, so a parent flattened to scale 0 gives
    /// no infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); localEulerHint = null; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    internal bool HasEulerHint => localEulerHint is not null;

    public Vector3 LocalEulerAngles
    {
        get => localEulerHint ?? Quat.ToEuler(localRotation);
        set
        {
            // Written to the field, not through LocalRotation, whose setter would clear the hint
            // stored next.
            localRotation = Quaternion.Normalize(Quat.Euler(value));
            localEulerHint = new Vector3(MathUtil.Repeat360(value.X), MathUtil.Repeat360(value.Y), MathUtil.Repeat360(value.Z));
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43); }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent * local, so the local one is the parent's inverse * world.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        // Only a root reads back its hint; under a parent the angles are derived from the world
        // rotation and may come back as a different triple for the same pose.
        get => parent is null ? LocalEulerAngles : Quat.ToEuler(Rotation);
        set
        {
            if (parent is null) LocalEulerAngles = value;
            else Rotation = Quat.Euler(value);
        }
    }

    /// <summary>
    /// Multiplies the scales up the chain per axis and ignores rotation, so a turned child of an
    /// unevenly scaled parent gets an approximation.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = localScale;
            for (var t = parent; t is not null; t = t.parent) s *= t.localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec.Forward, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vec.Right, Rotation);
        // Replaces the whole rotation with the one that takes Vec.Right to the value; the current
        // roll is not kept. Up works alike.
        set => Rotation = Quat.FromToRotation(Vec.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vec.Up, Rotation);
        set => Rotation = Quat.FromToRotation(Vec.Up, value);
    }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated and keep their length; TransformVector also applies scale, and
    /// TransformPoint position as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        Vector3 dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, worldUp ?? Vec.Up);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = Quat.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) LocalRotation = localRotation * Quat.AngleAxis(degrees, axis);
        else Rotation = Quat.AngleAxis(degrees, axis) * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quat.AngleAxis(degrees, axis);
        // Swings the offset from the point: around (1,0,0), 180 degrees about Y takes (3,0,0) to
        // (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // The step is rotated but not scaled, so its length is in world units whatever the
        // object's scale.
        if (relativeTo == Space.Self) Position += TransformDirection(translation);
        else Position += translation;
    }

    /// <summary>
    /// Walks the whole subtree on every change, without stopping at nodes already dirty, because
    /// each descendant's Version must rise too.
    /// </summary>
    void MarkDirty()
    {
        Version++;
        worldDirty = true;
        // children stay dirty-able on their own: a clean child under a dirty parent must still learn of the move
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        // Vectors are rows here, so matrices apply left to right: scale, rotation, translation,
        // then the parent's matrix. Quaternions compose the other way round, parent first.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            // Normalised at each level so rounding errors do not build up down a deep chain.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    /// <summary>
    /// Keeps local values and skips SetParent's descendant check, scene move and active-state
    /// update, so the caller answers for those.
    /// </summary>
    internal void SetParentSilently(Transform newParent)
    {
        parent?.children.Remove(this);
        // Has to come before parent is assigned, as a null parent is what marks the object as a
        // root.
        if (parent is null) GameObject.Scene?.RemoveRoot(GameObject);
        parent = newParent;
        parent.children.Add(this);
        GameObject.StructureChanged();
        MarkDirty();
    }

    /// <summary>
    /// Only the list entry goes; the child's own parent reference stays set.
    /// </summary>
    internal void DetachChildForDestroy(Transform child)
    {
        children.Remove(child);
        GameObject.StructureChanged();
    }
}

/// <summary>A transform's children, read-only; its enumerator is a struct, so walking them allocates nothing.</summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    /// <summary>
    /// The live list, not a copy: adding, removing or reordering children during a foreach makes
    /// the enumerator throw.
    /// </summary>
    readonly List<Transform> list;

    internal TransformChildren(List<Transform> list) => this.list = list;

    public int Count => list.Count;
    public Transform this[int index] => list[index];
    /// <summary>
    /// A foreach on the struct binds to this overload; going through the interfaces below boxes the
    /// enumerator.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
