using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones its <see cref="Avatar"/> names below this node. Once a
/// frame, after the waiting routines, the scene steps each layer's state machine, blends the layers onto the
/// bones (layer 0 sets the whole pose, each later layer blends over it by its weight and mask), then runs the IK
/// callbacks of this node's components and pins hands and feet to their goals.
/// </summary>
/// <remarks>Names the controller lacks (parameters, states, layers) are ignored and logged once each, so a slip
/// in content shows in the log and never stops the game. Without an avatar, or with one that does not fit the
/// nodes, the state machine still runs and nothing moves.</remarks>
public sealed partial class Animator : Component
{
    private AnimatorController? controller;
    private Avatar? avatar;
    private bool bindPending;
    private float[] values = [];
    private LayerRun[] layers = [];
    private readonly Node?[] bones = new Node?[Avatar.BoneCount];
    private readonly Pose pose = new();
    // Made up front: a crossfade between two blends holds four at once, and one first needed mid-ride (400 B)
    // was the animation stage's only allocation.
    private readonly Stack<Pose> sparePoses = SparePoses(4);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private struct LayerRun
    {
        public AnimatorState Current;
        public double Time;
        public AnimatorState? Next;
        public double NextTime;
        public float FadeElapsed;
        public float FadeDuration;
        public float Weight;
    }

    /// <summary>
    /// The controller played. Setting one checks it (and freezes it for good), puts every parameter, layer weight
    /// and state back to the controller's defaults.
    /// </summary>
    /// <exception cref="InvalidOperationException">The controller names parameters it lacks, or has an empty layer.</exception>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (value == controller) return;
            value?.Freeze();
            controller = value;
            reported.Clear();
            values = value?.Parameters.Select(p => p.DefaultValue).ToArray() ?? [];
            layers = value?.Layers.Select(l => new LayerRun { Current = l.States[0], Weight = l.DefaultWeight }).ToArray() ?? [];
        }
    }

    /// <summary>
    /// The skeleton description. A new one is bound to the nodes at the next evaluation, or at once by
    /// <see cref="Rebind"/>; the state machine and the parameters carry on.
    /// </summary>
    public Avatar? Avatar
    {
        get => avatar;
        set
        {
            avatar = value;
            bindPending = true;
        }
    }

    /// <summary>Whether the avatar is bound to nodes, so evaluation moves bones.</summary>
    public bool IsBound { get; private set; }

    /// <summary>Finds the avatar's bones below this node again (after the avatar or the model changed).</summary>
    public void Rebind()
    {
        bindPending = false;
        IsBound = false;
        Array.Clear(bones);
        Array.Clear(limbAnchors);
        if (avatar == null) return;
        var missing = new List<string>();
        for (int i = 0; i < Avatar.BoneCount; i++)
        {
            string? path = avatar.GetPath((HumanBone)i);
            if (path == null) continue;
            bones[i] = Node.Find(path);
            if (bones[i] == null) missing.Add($"{(HumanBone)i} '{path}'");
        }
        if (Avatar.RequiredBones.Any(b => bones[(int)b] == null))
        {
            Array.Clear(bones);
            Report($"avatar '{avatar.Name}' does not fit '{Node.Name}': no {string.Join(", ", missing)}");
            return;
        }
        if (missing.Count > 0) Report($"avatar '{avatar.Name}' on '{Node.Name}' lacks optional {string.Join(", ", missing)}");
        for (int g = 0; g < 4; g++) limbAnchors[g] = bones[(int)Avatar.Limb((AvatarIKGoal)g).Upper]!.Parent;
        IsBound = true;
    }

    /// <summary>
    /// Advances the animator by <paramref name="deltaTime"/> seconds at once and applies the pose, the IK
    /// callbacks and the IK, as the frame would; <c>Update(0)</c> shows the current state after a rebind.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            Report($"animator on '{Node.Name}': a negative or non-finite time step is treated as 0");
            deltaTime = 0f;
        }
        Animate(deltaTime);
    }

    /// <summary>One frame: state machines, pose, IK callbacks, IK.</summary>
    internal void Animate(float dt)
    {
        if (controller == null) return;
        if (bindPending) Rebind();
        for (int i = 0; i < layers.Length; i++) StepLayer(ref layers[i], dt);
        if (!IsBound) return;
        ComposePose();
        WriteBones();
        RunIK();
    }

    // ---- parameters ----

    /// <summary>Sets a float parameter (an unknown name or a non-finite value is ignored).</summary>
    public void SetFloat(string name, float value)
    {
        int i = ParameterIndex(name, AnimatorParameterType.Float);
        if (i < 0) return;
        if (!float.IsFinite(value))
        {
            Report($"animator on '{Node.Name}': '{name}' = {value} ignored");
            return;
        }
        values[i] = value;
    }

    /// <summary>A float parameter's value (0 for an unknown name).</summary>
    public float GetFloat(string name)
    {
        int i = ParameterIndex(name, AnimatorParameterType.Float);
        return i < 0 ? 0f : values[i];
    }

    /// <summary>Sets a bool parameter (an unknown name is ignored).</summary>
    public void SetBool(string name, bool value)
    {
        int i = ParameterIndex(name, AnimatorParameterType.Bool);
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    /// <summary>A bool parameter's value (false for an unknown name).</summary>
    public bool GetBool(string name)
    {
        int i = ParameterIndex(name, AnimatorParameterType.Bool);
        return i >= 0 && values[i] != 0f;
    }

    private int ParameterIndex(string name, AnimatorParameterType type)
    {
        if (controller == null)
        {
            Report($"animator on '{Node.Name}' has no controller; parameter '{name}' ignored");
            return -1;
        }
        int i = name == null ? -1 : controller.IndexOf(name);
        if (i >= 0 && controller.Parameters[i].Type == type) return i;
        Report($"controller '{controller.Name}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'");
        return -1;
    }

    // ---- layers ----

    /// <summary>Number of layers of the controller.</summary>
    public int LayerCount => layers.Length;

    /// <summary>The index of the layer of that name, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < layers.Length; i++)
            if (controller!.Layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Sets a layer's weight, clamped to [0, 1]. Layer 0 always counts fully, so it ignores this.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!HasLayer(layer) || layer == 0) return;
        if (!float.IsFinite(weight))
        {
            Report($"animator on '{Node.Name}': weight {weight} of layer {layer} ignored");
            return;
        }
        layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>A layer's weight (1 for layer 0, 0 for an unknown layer).</summary>
    public float GetLayerWeight(int layer) => !HasLayer(layer) ? 0f : layer == 0 ? 1f : layers[layer].Weight;

    private bool HasLayer(int layer)
    {
        if ((uint)layer < (uint)layers.Length) return true;
        Report($"animator on '{Node.Name}' has no layer {layer}");
        return false;
    }

    // ---- states ----

    /// <summary>
    /// Switches a layer to a state at once, ending any cross-fade. A state that is already playing carries on
    /// from where it is, so calling this every frame holds the state without restarting it.
    /// </summary>
    public void Play(string stateName, int layer = 0)
    {
        if (!HasLayer(layer)) return;
        var state = controller!.Layers[layer].FindState(stateName);
        if (state == null)
        {
            Report($"controller '{controller.Name}' has no state '{stateName}' on layer {layer}");
            return;
        }
        ref var run = ref layers[layer];
        if (run.Next == state)
        {
            run.Current = state;
            run.Time = run.NextTime;
        }
        else if (run.Current != state || run.Next != null)
        {
            run.Current = state;
            run.Time = 0;
        }
        run.Next = null;
    }

    /// <summary>Whether the layer's current state has that name. During a cross-fade the current state is the one
    /// being left, until the fade ends.</summary>
    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>The name of the layer's current state (the one being left during a cross-fade), or null for an unknown layer.</summary>
    public string? GetCurrentStateName(int layer = 0) => HasLayer(layer) ? layers[layer].Current.Name : null;

    /// <summary>The state a cross-fade is heading to, or null when the layer is not in one.</summary>
    public string? GetNextStateName(int layer = 0) => HasLayer(layer) ? layers[layer].Next?.Name : null;

    /// <summary>Whether the layer is cross-fading.</summary>
    public bool IsInTransition(int layer = 0) => HasLayer(layer) && layers[layer].Next != null;

    /// <summary>Seconds the layer's current state has played (scaled by its speed).</summary>
    public float GetCurrentStateTime(int layer = 0) => HasLayer(layer) ? (float)layers[layer].Time : 0f;

    private void StepLayer(ref LayerRun run, float dt)
    {
        if (run.Next == null)
        {
            var transitions = run.Current.Transitions;
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (!t.Holds(values)) continue;
                if (t.Duration > 0f)
                {
                    run.Next = t.To;
                    run.NextTime = 0;
                    run.FadeElapsed = 0f;
                    run.FadeDuration = t.Duration;
                }
                else
                {
                    run.Current = t.To;
                    run.Time = 0;
                }
                break;
            }
        }
        run.Time += dt * run.Current.Speed;
        if (run.Next == null) return;
        run.NextTime += dt * run.Next.Speed;
        run.FadeElapsed += dt;
        if (run.FadeElapsed < run.FadeDuration) return;
        run.Current = run.Next;
        run.Time = run.NextTime;
        run.Next = null;
    }

    // ---- pose ----

    private void ComposePose()
    {
        pose.SetRest();
        for (int i = 0; i < layers.Length; i++)
        {
            ref var run = ref layers[i];
            float weight = i == 0 ? 1f : run.Weight;
            if (weight <= 0f) continue;
            var from = Sample(run.Current, run.Time);
            var to = run.Next == null ? null : Sample(run.Next, run.NextTime);
            float fade = to == null ? 0f : MathEx.Clamp01(run.FadeElapsed / run.FadeDuration);
            uint touched = (from.Defined | (to?.Defined ?? 0u)) & controller!.Layers[i].MaskBits;
            for (int b = 0; b < Avatar.BoneCount; b++)
            {
                if ((touched & (1u << b)) == 0) continue;
                var below = pose.Rotations[b];
                var value = from.Has(b) ? from.Rotations[b] : below;
                if (to != null) value = Quaternion.Slerp(value, to.Has(b) ? to.Rotations[b] : below, fade);
                pose.Rotations[b] = weight >= 1f ? value : Quaternion.Slerp(below, value, weight);
            }
            int hips = Pose.HipsBit;
            if ((touched & (1u << hips)) != 0)
            {
                var below = pose.HipsOffsetValue;
                var value = from.Has(hips) ? from.HipsOffsetValue : below;
                if (to != null) value = Vector3.Lerp(value, to.Has(hips) ? to.HipsOffsetValue : below, fade);
                pose.HipsOffsetValue = Vector3.Lerp(below, value, weight);
            }
            ReturnPose(from);
            if (to != null) ReturnPose(to);
        }
    }

    private Pose Sample(AnimatorState state, double time)
    {
        var p = RentPose();
        if (state.Motion == null) p.Clear();
        else state.Motion.Sample(time, this, p);
        return p;
    }

    private void WriteBones()
    {
        var rest = avatar!.RestRotations;
        for (int b = 0; b < Avatar.BoneCount; b++)
        {
            var node = bones[b];
            if (node != null) node.LocalRotation = rest[b] * pose.Rotations[b];
        }
        bones[(int)HumanBone.Hips]!.LocalPosition = avatar.RestPositions[(int)HumanBone.Hips] + pose.HipsOffsetValue;
    }

    /// <summary>A scratch pose for blending; hand it back with <see cref="ReturnPose"/>.</summary>
    internal Pose RentPose() => sparePoses.Count > 0 ? sparePoses.Pop() : new Pose();

    internal void ReturnPose(Pose p) => sparePoses.Push(p);

    private static Stack<Pose> SparePoses(int count)
    {
        // Room to hand back twice as many, should a deeper blend ever need more.
        var spare = new Stack<Pose>(2 * count);
        for (int i = 0; i < count; i++) spare.Push(new Pose());
        return spare;
    }

    // ---- frame wiring and log ----

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.Animation.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Scene.Animation.Remove(this);

    private void Report(string message)
    {
        // Content mistakes repeat every frame; the log needs them once.
        if (reported.Add(message)) Scene.Log.Error(message);
    }
}
