using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// A scene object and its transform in one: name, tag, layer, active state, parent and ordered
/// children, local and world pose, and the components that hang on it.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    internal readonly List<Component> components = new();
    // How many of the components override OnTriggerStay: a trigger's overlap goes on every step, and most reach no one.
    internal int triggerStayHearers;
    private int layer;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool constructing;
    internal bool destroying;
    // The pool this object belongs to, if it came from one.
    internal NodePool.Member? pooled;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;
    private int poseVersion;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    internal Node(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    /// <summary>The scene that owns the node.</summary>
    public Scene Scene { get; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" by default); the scene finds objects by it.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            tag = value;
            // Who hears a trigger may hang on the tag.
            Scene.triggerHearingVersion++;
        }
    }

    private string tag = "Untagged";

    /// <summary>The object's layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (layer == value) return;
            layer = value;
            Scene.layerVersion++;
        }
    }

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active: only then do its components get callbacks.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True while the object is out of play in the pool it came from (see <see cref="NodePool"/>).</summary>
    public bool IsParked => pooled is { Parked: true };

    /// <summary>True once destroyed (or marked for destruction at the end of this frame).</summary>
    public bool IsDestroyed => destroying;

    /// <summary>The template this object was built from: set on the root of <see cref="Scene.Instantiate(Template, Vector3, Quaternion, Node?)"/>, else null.</summary>
    public Template? Template { get; internal set; }

    /// <summary>The parent node, or null for a root.</summary>
    public Node? Parent { get; private set; }

    /// <summary>Children in sibling order.</summary>
    public ListView<Node> Children => new(children);

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at a sibling index.</summary>
    public Node GetChild(int index) => children[index];

    /// <summary>Components in the order they were added.</summary>
    public ListView<Component> Components => new(components);

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    /// <summary>Sets the node's own active flag; components below get OnEnable/OnDisable as their activity changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroying) return;
        activeSelf = value;
        Scene.RefreshActivity(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        activeSelf && !constructing && !destroying && (Parent == null || Parent.activeInHierarchy);

    // ---- hierarchy ----

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (null: to the scene's roots), keeping its world pose
    /// when <paramref name="keepWorldPose"/> is true, else keeping its local values.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent != null)
        {
            if (parent.Scene != Scene) throw new ArgumentException("the parent belongs to another scene", nameof(parent));
            for (var p = parent; p != null; p = p.Parent)
                if (p == this) throw new ArgumentException($"'{parent.Name}' is '{Name}' or below it", nameof(parent));
        }
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        Detach();
        Attach(parent);
        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, parentScale.X), SafeDiv(scale.Y, parentScale.Y), SafeDiv(scale.Z, parentScale.Z));
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
        }
        MarkDirty();
        Scene.RefreshActivity(this);
    }

    internal void Detach()
    {
        if (Parent != null) Parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = null;
    }

    internal void Attach(Node? parent)
    {
        Scene.hierarchyVersion++;
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else Scene.AddRoot(this);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    /// <summary>This node's index among its siblings.</summary>
    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? Scene.RootIndex(this);

    /// <summary>Moves the node to a sibling index (clamped to the sibling count).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            Scene.MoveRoot(this, index);
            return;
        }
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Makes the node the first of its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Makes the node the last of its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by a '/'-separated path of child names, or null.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node.children)
                if (c.Name == part && !c.destroying)
                {
                    next = c;
                    break;
                }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>True when <paramref name="ancestor"/> is this node or one of its ancestors.</summary>
    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    // ---- transform ----

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>
    /// Puts back a local pose read from a node before (a replay, an undo), bit for bit: the rotation is kept as
    /// it is, since normalising an already normalised quaternion again can move its last bit.
    /// </summary>
    public void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * Quaternion.Normalize(value);
    }

    /// <summary>World rotation as Euler degrees in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return lossyScale;
        }
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The node's +z in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The node's +x in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The node's +y in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in System.Numerics' row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return worldPosition + Vector3.Transform(local * lossyScale, worldRotation);
    }

    /// <summary>A world point in this node's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        var v = Vector3.Transform(world - worldPosition, Quaternion.Conjugate(worldRotation));
        return new Vector3(SafeDiv(v.X, lossyScale.X), SafeDiv(v.Y, lossyScale.Y), SafeDiv(v.Z, lossyScale.Z));
    }

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Turns the node so its forward points at a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the node so its forward points at a world point with the given up.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(dir, up);
    }

    /// <summary>Turns by Euler degrees in the node's own frame.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathEx.FromEuler(eulerDegrees);

    /// <summary>
    /// Brings the world pose up to date and returns a counter that changes whenever that pose changes
    /// afterwards (own or an ancestor's move), so the physics layer notices nodes moved by scripts.
    /// </summary>
    /// <summary>Called when the world pose stops being current (the physics layer watches static colliders).</summary>
    internal Action? PoseChanged;

    internal int CleanPoseVersion()
    {
        EnsureWorld();
        return poseVersion;
    }

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        poseVersion++;
        PoseChanged?.Invoke();
        foreach (var c in children) c.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        if (Parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            Parent.EnsureWorld();
            worldRotation = Quaternion.Normalize(Parent.worldRotation * localRotation);
            worldPosition = Parent.worldPosition + Vector3.Transform(localPosition * Parent.lossyScale, Parent.worldRotation);
            lossyScale = Parent.lossyScale * localScale;
        }
        worldDirty = false;
    }

    // ---- components ----

    /// <summary>Adds a component; on an active node it wakes at once (Awake, OnEnable), Start follows before its first Update.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Scene.AttachComponent(this, new T());

    /// <summary>Adds an already created component instance.</summary>
    public T AddComponent<T>(T component) where T : Component => (T)Scene.AttachComponent(this, component);

    /// <summary>The first live component of type T on this node, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>The first component of type T, or false.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every live component of type T on this node.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this node or below it (depth first), skipping inactive nodes unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene.buildDepth == 0) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            if (child.destroying) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this node and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every component of type T on this node and below
    /// it, depth first: the list is the caller's, so a look-up made again and again allocates nothing.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (destroying || (!includeInactive && !activeInHierarchy && Scene.buildDepth == 0)) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this node or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
