using System.Numerics;

namespace Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, the parent
/// and the ordered children. Matrices are row-vector (System.Numerics): world = local * parent world.
/// Euler angles are degrees, applied z, then x, then y. Hierarchies may be deeper than the call stack,
/// so nothing here recurses along parents or children.
/// </summary>
public class Transform : SceneComponent
{
    // Scratch of the walks; the scene graph is used on one thread, and neither walk calls out.
    [ThreadStatic] private static List<Transform>? t_Chain;
    [ThreadStatic] private static Stack<Transform>? t_Pending;

    internal Transform? m_Parent;
    internal readonly List<Transform> m_Children = [];
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Matrix4x4 m_World = Matrix4x4.Identity;
    private bool m_WorldDirty = true;

    public Transform? Parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public int ChildCount => m_Children.Count;

    public Transform GetChild(int index) => m_Children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_Parent is not null) t = t.m_Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            MarkDirty();
            LocalPositionWritten();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set { m_LocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set { m_LocalScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(m_LocalRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (m_WorldDirty)
            {
                if (m_Parent is null || !m_Parent.m_WorldDirty)
                    UpdateWorld();
                else
                    UpdateDirtyChain();
            }
            return m_World;
        }
    }

    private void UpdateWorld()
    {
        m_World = m_Parent is null ? LocalMatrix : LocalMatrix * m_Parent.m_World;
        m_WorldDirty = false;
    }

    // The dirty ancestors are brought up to date from the top down.
    private void UpdateDirtyChain()
    {
        var chain = t_Chain ??= [];
        for (var t = this; t is not null && t.m_WorldDirty; t = t.m_Parent) chain.Add(t);
        for (int i = chain.Count - 1; i >= 0; i--) chain[i].UpdateWorld();
        chain.Clear();
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => m_Parent is null ? m_LocalPosition : Vector3.Transform(m_LocalPosition, m_Parent.LocalToWorld);
        set => LocalPosition = m_Parent is null ? value : Vector3.Transform(value, m_Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            var rotation = m_LocalRotation;
            for (var t = m_Parent; t is not null; t = t.m_Parent) rotation = t.m_LocalRotation * rotation;
            return rotation;
        }
        set => LocalRotation = m_Parent is null ? value : Quaternion.Inverse(m_Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = m_LocalScale;
            for (var t = m_Parent; t is not null; t = t.m_Parent) scale = t.m_LocalScale * scale;
            return scale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        m_LocalPosition = position;
        m_LocalRotation = Quaternion.Normalize(rotation);
        MarkDirty();
        LocalPositionWritten();
    }

    // Hooks for the UI rectangle, which keeps its anchored position in step with the local one.
    private protected virtual void LocalPositionWritten() { }

    /// <summary>The world placement of this transform may have changed (called once per change, not per read).</summary>
    private protected virtual void WorldChanged() { }

    private protected virtual void ParentChanged(Transform? previous) { }

    private protected virtual void SiblingOrderChanged() { }

    /// <summary>This transform has just taken the place of a plain one on its object.</summary>
    internal virtual void AfterReplacing() { }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Marks this transform and all below it for recomputing, whatever their state.</summary>
    internal void Invalidate()
    {
        m_WorldDirty = false;
        MarkDirty();
    }

    // Below a dirty transform everything is dirty already, so the walk stops there.
    private void MarkDirty()
    {
        if (m_WorldDirty) return;
        m_WorldDirty = true;
        WorldChanged();
        if (m_Children.Count == 0) return;
        var pending = t_Pending ??= new();
        foreach (var child in m_Children) pending.Push(child);
        while (pending.TryPop(out var t))
        {
            if (t.m_WorldDirty) continue;
            t.m_WorldDirty = true;
            t.WorldChanged();
            foreach (var child in t.m_Children) pending.Push(child);
        }
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene), last among
    /// the siblings. With <paramref name="keepWorld"/> the world placement stays; otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, m_Parent)) return;
        if (parent is not null)
        {
            for (var t = parent; t is not null; t = t.m_Parent)
                if (ReferenceEquals(t, this)) throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{parent.Name}\".");
        }
        var obj = SceneObject;
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (keepWorld)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        var previous = m_Parent;
        if (m_Parent is not null) RemoveFromEnd(m_Parent.m_Children, this);
        else if (obj.m_Scene is { } scene) RemoveFromEnd(scene.m_Roots, obj);

        m_Parent = parent;
        if (parent is not null)
        {
            parent.m_Children.Add(this);
            if (!ReferenceEquals(obj.m_Scene, parent.SceneObject.m_Scene)) obj.SetSceneRecursive(parent.SceneObject.m_Scene);
        }
        else
        {
            var scene = obj.m_Scene ?? Scenes.Active;
            // A subtree shares its root's scene, so only a change of scene walks it.
            if (!ReferenceEquals(obj.m_Scene, scene)) obj.SetSceneRecursive(scene);
            scene.m_Roots.Add(obj);
        }

        if (keepWorld)
        {
            m_LocalPosition = parent is null ? position : Vector3.Transform(position, parent.WorldToLocal);
            m_LocalRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            m_LocalScale = parent is null ? scale : SafeDivide(scale, parent.LossyScale);
        }
        m_WorldDirty = false;
        MarkDirty();
        SceneObject.s_StructureVersion++;
        ParentChanged(previous);

        bool parentActive = parent is null ? (obj.m_Scene?.m_Loaded ?? false) : parent.SceneObject.m_ActiveInHierarchy;
        obj.PropagateActive(parentActive);
        obj.TellLive<IParentChangedReceiver>(static r => r.OnParentChanged());
    }

    // Children that move on soon after arriving (pooled objects, fresh roots) sit near the end of their list,
    // so the search starts there.
    private static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);

    /// <summary>Position among the siblings (among the scene's roots for a root).</summary>
    public int SiblingIndex
    {
        get
        {
            if (m_Parent is not null) return m_Parent.m_Children.IndexOf(this);
            var roots = m_SceneObject?.m_Scene?.m_Roots;
            return roots is null ? 0 : Math.Max(0, roots.IndexOf(m_SceneObject!));
        }
        set
        {
            if (m_Parent is not null) MoveWithin(m_Parent.m_Children, this, value);
            else if (m_SceneObject?.m_Scene is { } scene) MoveWithin(scene.m_Roots, m_SceneObject, value);
            SceneObject.s_StructureVersion++;
            SiblingOrderChanged();
        }
    }

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        int from = list.IndexOf(item);
        if (from < 0) return;
        list.RemoveAt(from);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Detaches every child to the root of the scene, world placement kept.</summary>
    public void DetachChildren()
    {
        for (int i = m_Children.Count - 1; i >= 0; i--) m_Children[i].SetParent(null, true);
    }

    /// <summary>The descendant at <paramref name="path"/>: names separated by "/", each step a direct child.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var step = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            Transform? next = null;
            foreach (var child in t.m_Children)
                if (step.SequenceEqual(child.SceneObject.Name)) { next = child; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t.m_Parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    internal virtual void CopyPlacementFrom(Transform source)
    {
        m_LocalPosition = source.m_LocalPosition;
        m_LocalRotation = source.m_LocalRotation;
        m_LocalScale = source.m_LocalScale;
        m_WorldDirty = true;
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    /// <summary>Angles in [0, 360) that <see cref="FromEuler"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        const float k = 180f / MathF.PI;
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * k), Wrap(y * k), Wrap(z * k));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        return degrees >= 359.9995f ? 0f : degrees;
    }
}
