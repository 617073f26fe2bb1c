using System.Collections;

namespace MotoRua.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The scene calls the overridden callbacks in its frame
/// order; an inactive node's components get none. Only Update, FixedUpdate and LateUpdate that a type
/// actually overrides are called each frame, so empty ones cost nothing.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Lifecycle state the scene keeps.
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool pendingStart;
    internal bool live; // OnEnable ran and OnDisable has not
    internal bool reusing; // brought back from a pool: OnReuse takes Awake's place at the next activation
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;

    /// <summary>The node this component hangs on.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>The scene of the node.</summary>
    public Scene Scene => Node.Scene;

    /// <summary>Whether the component gets its callbacks (while its node is active too).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!destroyed) Node.Scene.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, not destroyed, and its node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && Node.ActiveInHierarchy;

    /// <summary>Whether the component has been destroyed (or is being destroyed at the end of this frame).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>At creation, once the node is first active (a template's tree is wired before this runs).</summary>
    protected internal virtual void Awake() { }

    /// <summary>
    /// A pooled object is back for another life (<see cref="Scene.Reuse"/>): called in place of Awake on a
    /// component that woke in an earlier life, before OnEnable and a fresh Start. Put the state the component
    /// changes while it lives back as a new object has it.
    /// </summary>
    protected internal virtual void OnReuse() { }

    /// <summary>Each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, before the component's first Update, as soon as it is enabled and active.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every fixed step, before the physics step.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Every frame after Update, animation and IK.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>When the component or its node is destroyed (only if it was ever awake).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>A collider of this object started touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>
    /// When set, the trigger callbacks below hear only colliders whose object bears this tag, so the physics need not
    /// test trigger pairs that nothing hears. Fixed for the component's life.
    /// </summary>
    protected internal virtual string? TriggerTag => null;

    /// <summary>Another collider entered a trigger of this object, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every fixed step while another collider stays in the trigger.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Another collider left the trigger.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>The inverse-kinematics pass of an animated object, once per animator layer that asks for it.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    /// <summary>Starts a waiting routine; it runs at once up to its first yield.</summary>
    /// <remarks>Yield <c>null</c> to wait one frame, a <see cref="WaitForSeconds"/> for game time,
    /// another <see cref="IEnumerator"/> to run it nested, or a <see cref="Coroutine"/> to wait for it.
    /// Routines stop when the component is destroyed or its node becomes inactive; disabling the
    /// component alone does not stop them.</remarks>
    public Coroutine StartCoroutine(IEnumerator routine) => Node.Scene.Routines.Start(this, routine);

    /// <summary>
    /// Starts a waiting routine on <paramref name="ended"/>, the handle of one of this component's routines that
    /// has ended, so a routine started again and again (with an enumerator the component keeps and resets)
    /// allocates nothing; a handle still running, another component's or null gets a new handle.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? ended) => Node.Scene.Routines.Start(this, routine, ended);

    /// <summary>Stops one routine of this component.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllCoroutines() => Node.Scene.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Node.Scene.Routines.AddTimedCall(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> first after <paramref name="first"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(Action action, float first, float period) =>
        Node.Scene.Routines.AddTimedCall(this, action, first, period);

    /// <summary>Cancels this component's timed calls.</summary>
    public void CancelInvoke() => Node.Scene.Routines.CancelTimedCalls(this);

    /// <summary>Shorthand for the node's <see cref="Node.GetComponent{T}"/>.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
}
