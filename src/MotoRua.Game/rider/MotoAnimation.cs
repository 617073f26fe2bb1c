using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Binds the rider to a motorbike and animates them from it: speed, lean, wheelie, riding backwards
/// and being thrown off feed the animator each frame; the IK pass pins hands and feet to the
/// motorbike's targets; the left foot goes down to the ground at a standstill; and the seven stunt
/// poses release or move goals while their wheelie condition holds.
/// </summary>
public sealed class MotoAnimation : Component, INetSerialized
{
    /// <summary>Wheelie height a hand stunt needs (strictly above).</summary>
    public const float HighWheelie = 0.7f;
    /// <summary>Displayed speed below which the left foot goes to the ground.</summary>
    public const float StopSpeed = 2f;
    /// <summary>How fast the left foot moves between peg and ground, metres per second.</summary>
    public const float FootSpeed = 2f;
    public const int PoseCount = 7;

    public Animator? animator;
    public MotoController? motoController;
    public float speed;
    public float steer;
    public float WheelieHeight;
    public bool isOnWheelie;
    public Vector3 walkFoot;
    public bool reversing;
    public bool disloged;
    public IkClass ikPoints = new();
    public Collider?[] colliders = [];

    public bool maoNoChao;
    public bool semMaos;
    public bool suicidaUmPe;
    public bool emPeNoBanco;
    public bool bracoCruzado;
    public bool pernaCruzada;
    public bool doisPeDireita;

    public NetworkView? PV;

    // The chosen pose is being done this frame.
    private bool poseEngaged;

    protected override void Awake() => PV = GetComponent<NetworkView>();

    /// <summary>Binds the rider to <paramref name="moto"/>: its hand and foot targets become the goals.</summary>
    public void ActiveAnimation(MotoController? moto)
    {
        var refs = moto?.GetComponent<MotoReferences>();
        if (moto == null || refs == null)
        {
            Scene.Log.Error($"rider '{Node.Name}': no motorbike with rider references to ride; left unbound");
            return;
        }
        animator = GetComponent<Animator>();
        motoController = moto;
        var iks = refs.motoIks;
        Bind(iks.rightHand, iks.rightFoot, iks.leftHand, iks.leftFoot, iks.stopFoot, iks.walkFoot);
        ikPoints.FloorHandIK = refs.motoTrickIks.floorleftHand;
        ikPoints.ikActive = true;
    }

    /// <summary>Binds the goals to explicit nodes (no animator or trick target change).</summary>
    public void SetIks(Node? rh, Node? rf, Node? lh, Node? lf, Node? sf, Node? wf) => Bind(rh, rf, lh, lf, sf, wf);

    private void Bind(Node? rh, Node? rf, Node? lh, Node? lf, Node? sf, Node? wf)
    {
        var ik = ikPoints;
        ik.rightHand = ik.memoryRightHand = rh;
        ik.rightFoot = ik.memoryRightFoot = rf;
        ik.leftHand = ik.memoryLeftHand = lh;
        ik.leftFoot = ik.memoryLeftFoot = lf;
        ik.stopFoot = sf;
        walkFoot = wf?.LocalPosition ?? lf?.LocalPosition ?? default;
    }

    /// <summary>Switches the rider's own body colliders on (thrown off) or off (riding).</summary>
    public void ActiveColliders(bool estado)
    {
        // The limbs' bodies come before their colliders and go after them, so a limb's collider is filed once, on
        // its own limb, rather than on the trunk first and moved over.
        var ragdoll = GetComponent<RiderRagdoll>();
        if (estado) ragdoll?.SetLimp(true);
        foreach (var c in colliders)
            if (c != null) c.Enabled = estado;
        if (!estado) ragdoll?.SetLimp(false);
    }

    /// <summary>Every stunt pose off, every goal back; the wheelie handlebar lock is left as it is.</summary>
    public void AllOff()
    {
        for (int i = 0; i < PoseCount; i++)
        {
            Flag(i) = false;
            animator?.SetBool(RiderStates.PoseParameters[i], false);
        }
        RestoreHands();
        RestoreLeftFoot();
        ikPoints.rightFoot = ikPoints.memoryRightFoot;
        if (motoController != null) motoController.wheelieConfig.WheelieHandle = true;
    }

    /// <summary>A stunt pose is chosen but the rider is not doing it (it needs a wheelie, the hand poses a high one).</summary>
    public bool PoseWaiting
    {
        get
        {
            for (int i = 0; i < PoseCount; i++)
                if (Flag(i)) return !poseEngaged;
            return false;
        }
    }

    /// <summary>Switches to stunt pose <paramref name="value"/> (0 to 6); any other value leaves every pose off.</summary>
    public void EnableTrick(int value)
    {
        AllOff();
        if (value is >= 0 and < PoseCount) Flag(value) = true;
    }

    /// <summary>The stunt flag of pose <paramref name="index"/>, in the order of the HUD and the stream.</summary>
    public ref bool Flag(int index)
    {
        switch (index)
        {
            case 0: return ref maoNoChao;
            case 1: return ref semMaos;
            case 2: return ref suicidaUmPe;
            case 3: return ref emPeNoBanco;
            case 4: return ref bracoCruzado;
            case 5: return ref pernaCruzada;
            case 6: return ref doisPeDireita;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "stunt poses are 0 to 6");
        }
    }

    protected override void Update()
    {
        var moto = motoController;
        if (moto == null) return;
        if (moto.IsDestroyed || moto.Node.IsDestroyed)
        {
            // The motorbike went away under the rider: nothing to follow until the next binding.
            motoController = null;
            ikPoints.ikActive = false;
            return;
        }
        float dt = Scene.Time.DeltaTime;
        var wheelie = moto.wheelieConfig;
        speed = moto.fakeSpeed;
        steer = MathEx.Lerp(steer, moto.LateralZ, dt * 8f);
        isOnWheelie = wheelie.isOnWheelie;
        WheelieHeight = wheelie.WheelieHeight;
        animator?.SetFloat(RiderStates.MotoSpeed, speed);
        animator?.SetFloat(RiderStates.MotoSteer, steer);
        animator?.SetBool(RiderStates.IsOnWheelie, isOnWheelie);
        reversing = moto.isReversing && !wheelie.raycastRL;
        disloged = moto.motoStatus?.dislodged ?? false;

        WalkLeftFoot(dt);
        Stunts(wheelie);
        animator?.SetLayerWeight(RiderStates.WheelieLayer, WheelieLayerWeight());
        RideBackwards(moto);
        if (disloged)
        {
            animator?.Play(RiderStates.Falling, 0);
            animator?.SetLayerWeight(RiderStates.WheelieLayer, 0f);
        }
    }

    private void WalkLeftFoot(float dt)
    {
        var foot = ikPoints.leftFoot;
        if (disloged || foot == null) return;
        bool standing = speed < StopSpeed && !isOnWheelie;
        var to = standing ? ikPoints.stopFoot?.LocalPosition ?? walkFoot : walkFoot;
        foot.LocalPosition = MathEx.MoveTowards(foot.LocalPosition, to, FootSpeed * dt);
    }

    private void Stunts(WheelieConfig wheelie)
    {
        bool high = WheelieHeight > HighWheelie;
        var ik = ikPoints;
        poseEngaged = false;
        if (maoNoChao && isOnWheelie)
        {
            ik.leftHand = high ? ik.FloorHandIK : ik.memoryLeftHand;
            Engage(0, high, wheelie);
        }
        if (semMaos) HandsFree(1, high, wheelie);
        if (suicidaUmPe)
        {
            ik.leftFoot = isOnWheelie ? null : ik.memoryLeftFoot;
            ik.rightFoot = isOnWheelie ? null : ik.memoryRightFoot;
            Engage(2, isOnWheelie, null);
        }
        if (emPeNoBanco) LeftFootFree(3);
        if (bracoCruzado) HandsFree(4, high, wheelie);
        if (pernaCruzada) LeftFootFree(5);
        if (doisPeDireita) LeftFootFree(6);
    }

    private void HandsFree(int pose, bool engaged, WheelieConfig wheelie)
    {
        if (engaged) ikPoints.leftHand = ikPoints.rightHand = null;
        else RestoreHands();
        Engage(pose, engaged, wheelie);
    }

    private void LeftFootFree(int pose)
    {
        if (isOnWheelie) ikPoints.leftFoot = null;
        else RestoreLeftFoot();
        Engage(pose, isOnWheelie, null);
    }

    // Raises or lowers the pose's parameter; the hand stunts also lock the handlebar to the wheelie.
    private void Engage(int pose, bool engaged, WheelieConfig? lockHandle)
    {
        poseEngaged = engaged;
        animator?.SetBool(RiderStates.PoseParameters[pose], engaged);
        if (lockHandle != null) lockHandle.LockedHandle = engaged;
    }

    private void RestoreHands()
    {
        ikPoints.leftHand = ikPoints.memoryLeftHand;
        ikPoints.rightHand = ikPoints.memoryRightHand;
    }

    private void RestoreLeftFoot() => ikPoints.leftFoot = ikPoints.memoryLeftFoot;

    /// <summary>The wheelie layer follows the wheelie height unless a pose needs the whole body.</summary>
    public float WheelieLayerWeight()
    {
        if (!isOnWheelie) return 0f;
        if (WheelieHeight > HighWheelie && (semMaos || maoNoChao || bracoCruzado)) return 0f;
        if (suicidaUmPe || emPeNoBanco || doisPeDireita) return 0f;
        return WheelieHeight;
    }

    private void RideBackwards(MotoController moto)
    {
        var ik = ikPoints;
        bool braking = moto.mobileController?.brake?.isPressed ?? false;
        if (reversing && braking)
        {
            ik.leftFoot = ik.rightFoot = null;
            animator?.SetBool(RiderStates.Tras, true);
        }
        else if (animator != null && animator.IsInState(RiderStates.Backwards, 0))
        {
            RestoreLeftFoot();
            ik.rightFoot = ik.memoryRightFoot;
            animator.SetBool(RiderStates.Tras, false);
        }
    }

    protected override void OnAnimatorIK(int layer)
    {
        var a = animator;
        if (a == null || !ikPoints.ikActive) return;
        Pin(a, AvatarIKGoal.RightHand, ikPoints.rightHand);
        Pin(a, AvatarIKGoal.LeftHand, ikPoints.leftHand);
        Pin(a, AvatarIKGoal.RightFoot, ikPoints.rightFoot);
        Pin(a, AvatarIKGoal.LeftFoot, ikPoints.leftFoot);
    }

    private static void Pin(Animator a, AvatarIKGoal limb, Node? goal)
    {
        float w = goal == null ? 0f : 1f;
        a.SetIKPositionWeight(limb, w);
        a.SetIKRotationWeight(limb, w);
        if (goal == null) return;
        a.SetIKPosition(limb, goal.Position);
        a.SetIKRotation(limb, goal.Rotation);
    }

    /// <summary>Streams the seven stunt-pose flags.</summary>
    public void OnSerializeView(NetStream stream)
    {
        if (stream.IsWriting)
        {
            stream.WriteFlag(maoNoChao);
            stream.WriteFlag(semMaos);
            stream.WriteFlag(suicidaUmPe);
            stream.WriteFlag(emPeNoBanco);
            stream.WriteFlag(bracoCruzado);
            stream.WriteFlag(pernaCruzada);
            stream.WriteFlag(doisPeDireita);
            return;
        }
        maoNoChao = stream.ReadFlag();
        semMaos = stream.ReadFlag();
        suicidaUmPe = stream.ReadFlag();
        emPeNoBanco = stream.ReadFlag();
        bracoCruzado = stream.ReadFlag();
        pernaCruzada = stream.ReadFlag();
        doisPeDireita = stream.ReadFlag();
    }
}
