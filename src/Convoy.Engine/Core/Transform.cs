using System.Numerics;

namespace Convoy.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent, with an ordered list of children. The world pose
/// is kept and worked out again only after this transform or one above it changed, so a still object
/// costs nothing to read however deep it sits.
/// </summary>
public sealed class Transform : Component
{
    private List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    // Kept world pose. A stale transform has only stale ones below it, so marking stops where it meets one.
    private bool poseStale = true;
    private bool matrixStale = true;
    private int poseStamp;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 localToWorld;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public ChildList Children => new(children);

    public Transform Root => parent is null ? this : parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Scripts that clamp or place every frame mostly write back what is there: the kept pose (and
            // every collider's shape below) stays valid. Compared bit for bit, so -0 replaces 0.
            if (SameBits(value, localPosition))
            {
                return;
            }

            localPosition = value;
            PoseChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            PoseChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (SameBits(value, localScale))
            {
                return;
            }

            localScale = value;
            PoseChanged();
        }
    }

    /// <summary>Changes whenever the world pose may have changed (this transform or one above it moved).</summary>
    internal int PoseStamp
    {
        get
        {
            RefreshPose();
            return poseStamp;
        }
    }

    /// <summary>
    /// The stamp without working out a stale pose: it equals a stamp read earlier only while the pose is
    /// still the one read then, since marking a transform stale moves its stamp on.
    /// </summary>
    internal int StampAsItIs => poseStamp;

    /// <summary>
    /// Physics' own stamp, apart from the pose's: moved when a collider on the object changed what physics
    /// keeps of it (size, trigger flag, body, registration), so a resting collider is looked at again. Kept
    /// here beside the pose stamp so the step's test for a resting entry reads one object.
    /// </summary>
    internal int PhysicsStamp { get; private set; }

    internal void PhysicsLookAgain() => PhysicsStamp++;

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            RefreshPose();
            return worldPosition;
        }

        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            RefreshPose();
            return worldRotation;
        }

        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            RefreshPose();
            return worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local to world, in System.Numerics row-vector form (a point p maps to p × M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            RefreshPose();
            if (matrixStale)
            {
                var local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = parent is null ? local : local * parent.LocalToWorld;
                matrixStale = false;
            }

            return localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Up the chain of parents in a loop: the same steps, in the same order, as a call per parent would take.
        var p = local;
        for (var t = this; t is not null; t = t.parent)
        {
            p = t.localPosition + Vector3.Transform(p * t.localScale, t.localRotation);
        }

        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        return Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation)) / SafeScale(localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool world = false) =>
        Position += world ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var turn = Quat.Euler(eulerDegrees);
        Rotation = world ? turn * Rotation : Rotation * turn;
    }

    public void LookAt(Vector3 target) => Rotation = Quat.LookRotation(target - Position, Vector3.UnitY);

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walked part by part on the path itself: animators look their targets up mid-run.
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (part.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the top). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.
    /// An object under a template becomes part of the template; one under a scene object joins that scene.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot parent {Name} under its own child {newParent.Name}");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        PoseChanged();
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            LocalScale = parent is null ? scale : scale / SafeScale(parent.LossyScale);
        }

        GameObject.OnParentChanged();
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
        PoseChanged();
    }

    /// <summary>Room for <paramref name="count"/> children, so a copy's child list is made at its size.</summary>
    internal void ReserveChildren(int count)
    {
        if (count > children.Capacity)
        {
            children.Capacity = count;
        }
    }

    internal void AddChildForClone(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.PoseChanged();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void PoseChanged()
    {
        if (!poseStale)
        {
            MarkStale();
        }
    }

    private void MarkStale()
    {
        poseStale = true;
        matrixStale = true;
        poseStamp++;
        var below = children;
        for (var i = 0; i < below.Count; i++)
        {
            below[i].PoseChanged();
        }
    }

    // Every read of the world pose comes here, nearly always to find it fresh: that test inlines, the work does not.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void RefreshPose()
    {
        if (poseStale)
        {
            WorkOutPose();
        }
    }

    private void WorkOutPose()
    {
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.RefreshPose();
            worldRotation = parent.worldRotation * localRotation;
            worldScale = parent.worldScale * localScale;
            worldPosition = parent.TransformPoint(localPosition);
        }

        poseStale = false;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static Vector3 SafeScale(Vector3 s) => new(
        s.X == 0 ? 1e-9f : s.X,
        s.Y == 0 ? 1e-9f : s.Y,
        s.Z == 0 ? 1e-9f : s.Z);
}

/// <summary>The children of a transform, read-only; <c>foreach</c> over it allocates nothing.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> list;

    internal ChildList(List<Transform> list) => this.list = list;

    public int Count => list.Count;

    public Transform this[int index] => list[index];

    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    /// <summary>A snapshot, for walks that may change the hierarchy.</summary>
    public Transform[] ToArray() => [.. list];

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
