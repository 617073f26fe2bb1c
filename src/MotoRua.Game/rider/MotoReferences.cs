/*
 * Keeps a motorbike's rider targets and scraping effects in step with the ride, down two paths
 * chosen by who owns the copy. On the own copy, Start records the resting hand and foot poses, so
 * these targets must still be at rest then; Update reads the buttons, eases the targets, and works
 * out the spark flags from the controller. The flags in motoParticles are the shared state: the
 * own copy computes and streams them, while a remote copy has them filled by OnSerializeView and
 * only turns them into visible sparks and sound.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A motorbike's rider-side points and effects: the rider, the hand and foot targets, the trick
/// targets, the sparks, the seat and the first-person viewpoint. Each frame on the own copy it twists
/// the throttle hand and tilts the brake foot with the buttons, switches the side and wheelie sparks
/// with their sounds, follows the rider's head with the first-person viewpoint and moves the trick
/// rig's floor point with the wheelie. A remote copy only shows the spark states it receives.
/// </summary>
public sealed class MotoReferences : Component, INetSerialized
{
    /// <summary>Displayed speed above which a hard lean throws side sparks.</summary>
    public const float SparkSpeed = 70f;
    /// <summary>Lean in degrees beyond which the footpeg touches the road.</summary>
    public const float SparkLean = 24f;
    /// <summary>Wheelie pitch (negative nose up) beyond which the tail scrapes.</summary>
    public const float WheelieSparkPitch = -65f;

    private const float TargetRate = 9f;

    public Node? player;
    public _MotoIK motoIks = new();
    public _MotoTrickIks motoTrickIks = new();
    public _MotoParticles motoParticles = new();
    public _MotoPoints points = new();
    public FirstPerson firstPersonSettings = new();
    public RigidBody[] motoRbs = [];
    public PlayerCamera? mainCamera;
    public MobileController? mobileController;
    public MotoController? motoController;
    public NetworkView? PV;

    /// <summary>
    /// Local poses recorded once by TakePoses on the own copy; a remote copy leaves them at their
    /// defaults, as its Update returns before they are read.
    /// </summary>
    private Vector3 stopHand, accelHand, normalFoot, peFreiando;
    private Quaternion rotStopHand = Quaternion.Identity, rotAccelHand = Quaternion.Identity;
    private Quaternion rotNormalFoot = Quaternion.Identity, rotBrakeFoot = Quaternion.Identity;
    /// <summary>
    /// Button states, refreshed each frame. isWheelie means the wheelie button is held, not that
    /// the motorbike is on its rear wheel, which is wheelieConfig.isOnWheelie.
    /// </summary>
    private bool isAccel, isWheelie, revLimiter, isBraking;

    private bool OwnCopy => GameManager.IsOwnCopy(PV);

    protected override void Awake()
    {
        // Must come before the OwnCopy test below, which reads PV.
        PV = GetComponent<NetworkView>();
        motoController ??= GetComponent<MotoController>();
        mobileController ??= GetComponent<MobileController>();
        if (OwnCopy) return;
        // The replicated pose moves a remote copy, not its physics.
        foreach (var body in motoRbs)
            if (body != null) body.IsKinematic = true;
    }

    protected override void Start()
    {
        if (!OwnCopy) return;
        mainCamera = FindCamera();
        var p = motoParticles;
        if (p.wheelieScraping != null)
        {
            // Node and flag are reset together because WheelieSparks acts only when the flag
            // changes: a node left on with the flag false would stay lit.
            p.wheelieScraping.SetActive(false);
            p.isWheelieScraping = false;
        }
        // Our own rider's head first; the scene's first rider otherwise.
        var rider = player?.GetComponent<PlayerReferences>() ?? Scene.FindFirst<PlayerReferences>();
        // Stays null when no rider is found, and FollowHead then does nothing.
        firstPersonSettings.targetFirstPerson = rider?.headHip;
        TakePoses();
    }

    private PlayerCamera? FindCamera() => Scene.Graphics.MainCamera?.GetComponent<PlayerCamera>();

    private void TakePoses()
    {
        if (motoIks.rightHand is { } hand)
        {
            stopHand = hand.LocalPosition;
            // The open-throttle pose is derived from the resting one: 0.042 lower in the parent's
            // space, with the wrist turned 28 degrees in pitch and 4 in each other axis.
            accelHand = stopHand - new Vector3(0f, 0.042f, 0f);
            rotStopHand = hand.LocalRotation;
            var e = MathEx.ToEuler(rotStopHand);
            rotAccelHand = MathEx.FromEuler(e.X - 28f, e.Y + 4f, e.Z + 4f);
        }
        if (motoIks.rightFoot is { } foot)
        {
            // Braking keeps the foot in place, so both positions are equal and only the pitch
            // changes, by 10 degrees.
            normalFoot = peFreiando = foot.LocalPosition;
            rotNormalFoot = foot.LocalRotation;
            var e = MathEx.ToEuler(rotNormalFoot);
            rotBrakeFoot = MathEx.FromEuler(e.X + 10f, e.Y, e.Z);
        }
    }

    protected override void Update()
    {
        if (!OwnCopy)
        {
            ShowReceivedSparks();
            return;
        }
        var moto = motoController;
        // Without a rider input or an enabled controller the hands, feet and sparks stay as they
        // were last set.
        if (mobileController == null || moto == null || !moto.Enabled) return;
        float dt = Scene.Time.DeltaTime;
        bool dislodged = moto.motoStatus?.dislodged ?? false;

        FollowHead(dt, dislodged);

        isAccel = Held(mobileController.Accelerate);
        isBraking = Held(mobileController.brake);
        isWheelie = Held(mobileController.wheelie);
        revLimiter = Held(mobileController.revLimiter);

        // Any of the three buttons opens the throttle; the brake moves only the foot.
        bool open = isAccel || isWheelie || revLimiter;
        EaseTowards(motoIks.rightHand, open ? accelHand : stopHand, open ? rotAccelHand : rotStopHand, dt);
        EaseTowards(motoIks.rightFoot, isBraking ? peFreiando : normalFoot, isBraking ? rotBrakeFoot : rotNormalFoot, dt);

        SideSparks(moto, dislodged);
        WheelieSparks(moto);
        MoveFloorPoint(moto);
        // Has to follow the spark steps, so that it overrides whatever they have just switched on.
        if (dislodged) AllSparksOff();
    }

    private static bool Held(MobileButtonHandler? button) => button != null && button.isPressed;

    /// <summary>
    /// Moves a target part of the way each frame and skips the write once it is close enough:
    /// within 0.00001 in position, or about 0.16 degrees in rotation (a dot product above
    /// 0.999999).
    /// </summary>
    private static void EaseTowards(Node? target, Vector3 position, Quaternion rotation, float dt)
    {
        if (target == null) return;
        float f = MathEx.SmoothFactor(dt, TargetRate);
        if (Vector3.DistanceSquared(target.LocalPosition, position) >= 1e-10f)
            target.LocalPosition = Vector3.Lerp(target.LocalPosition, position, f);
        if (Quaternion.Dot(target.LocalRotation, rotation) <= 0.999999f)
            target.LocalRotation = MathEx.Slerp(target.LocalRotation, rotation, f);
    }

    private void FollowHead(float dt, bool dislodged)
    {
        // Looked up again while null, since the camera may not have existed at Start.
        mainCamera ??= FindCamera();
        var fp = firstPersonSettings;
        if (mainCamera is not { isFirstPerson: true } || fp.firstPersonPoint == null || fp.targetFirstPerson == null) return;
        var head = fp.targetFirstPerson;
        // The offset is rotated with the head, so it is measured along the head's own axes.
        var goal = head.Position + Vector3.Transform(fp.positionOffset, head.Rotation);
        var turn = head.Rotation * MathEx.FromEuler(fp.rotationOffset);
        var point = fp.firstPersonPoint;
        if (dislodged)
        {
            // While dislodged the point is locked to the head without easing, roll included.
            point.SetPositionAndRotation(goal, turn);
            return;
        }
        float k = dt * fp.sensivity;
        point.Position = MathEx.Lerp(point.Position, goal, k);
        var e = MathEx.ToEuler(MathEx.Slerp(point.Rotation, turn, k));
        // Follows the head's pitch and heading, never its roll.
        point.Rotation = MathEx.FromEuler(e.X, e.Y, 0f);
    }

    private void SideSparks(MotoController moto, bool dislodged)
    {
        var p = motoParticles;
        // If any one condition fails, both flags are cleared. Otherwise a lean of 30 lights the
        // left side, -30 the right, and anything from -24 to 24 neither, so both are never lit at
        // once.
        if (p.ScrapingOn && moto.fakeSpeed > SparkSpeed && !moto.isAirborne && !moto.wheelieConfig.isOnWheelie && !dislodged)
        {
            p.isLeftScraping = moto.AngleZ > SparkLean;
            p.isRightScraping = moto.AngleZ < -SparkLean;
        }
        else p.isLeftScraping = p.isRightScraping = false;
        ShowSideSparks();
    }

    /// <summary>
    /// Works from the flags alone, so own and remote copies share it. One sound serves both sides
    /// and is started only when silent, or it would restart every frame.
    /// </summary>
    private void ShowSideSparks()
    {
        var p = motoParticles;
        SetActive(p.leftScraping, p.isLeftScraping);
        SetActive(p.rightScraping, p.isRightScraping);
        var sound = p.scrapingSound;
        if (sound == null) return;
        if (p.isLeftScraping || p.isRightScraping)
        {
            if (!sound.IsPlaying) sound.Play();
        }
        else if (sound.IsPlaying) sound.Stop();
    }

    private void WheelieSparks(MotoController moto)
    {
        var p = motoParticles;
        if (p.wheelieScraping == null) return;
        // Needs both the angle and ground contact, the latter reported by MotoScraping through
        // states.isScraping: -70 while scraping lights the sparks, exactly -65 does not.
        bool wanted = moto.wheelieConfig.wheelieInclination < WheelieSparkPitch && moto.states.isScraping;
        // Acts only on a change, so the sound starts once per scrape.
        if (wanted == p.isWheelieScraping) return;
        p.isWheelieScraping = wanted;
        p.wheelieScraping.SetActive(wanted);
        if (p.wheelieScrapingSound == null) return;
        if (wanted) p.wheelieScrapingSound.Play();
        else p.wheelieScrapingSound.Stop();
    }

    private void MoveFloorPoint(MotoController moto)
    {
        var floor = motoTrickIks.floorColision;
        if (floor == null || !moto.wheelieConfig.isOnWheelie) return;
        // Maps a pitch of -85 to 0 and -65 to 1, clamped outside that range. At -75, t is 0.5 and
        // the point sits at height 1.1575 and depth -1.345. Off the wheelie it keeps its last
        // place.
        float t = Math.Clamp((moto.wheelieConfig.wheelieInclination + 85f) / 20f, 0f, 1f);
        floor.LocalPosition = new Vector3(-0.23f, 1.315f - 0.315f * t, -1.2f - 0.29f * t);
    }

    private void AllSparksOff()
    {
        var p = motoParticles;
        p.wheelieScrapingSound?.Stop();
        p.scrapingSound?.Stop();
        SetActive(p.wheelieScraping, false);
        SetActive(p.rightScraping, false);
        SetActive(p.leftScraping, false);
    }

    /// <summary>
    /// Runs every frame on a remote copy, so newly received flags take effect at its next Update.
    /// </summary>
    private void ShowReceivedSparks()
    {
        var p = motoParticles;
        ShowSideSparks();
        SetActive(p.wheelieScraping, p.isWheelieScraping);
        var sound = p.wheelieScrapingSound;
        if (sound == null) return;
        if (p.isWheelieScraping)
        {
            if (!sound.IsPlaying) sound.Play();
        }
        else sound.Stop();
    }

    private static void SetActive(Node? effect, bool active)
    {
        // Skips nodes already in the wanted state, as callers repeat the request each frame.
        if (effect != null && effect.ActiveSelf != active) effect.SetActive(active);
    }

    /// <summary>Streams which sparks show: under the wheelie, left, right.</summary>
    public void OnSerializeView(NetStream stream)
    {
        // Reading must keep the order of writing, since the flags carry no names: wheelie, left,
        // right.
        var p = motoParticles;
        if (stream.IsWriting)
        {
            stream.WriteFlag(p.isWheelieScraping);
            stream.WriteFlag(p.isLeftScraping);
            stream.WriteFlag(p.isRightScraping);
            return;
        }
        p.isWheelieScraping = stream.ReadFlag();
        p.isLeftScraping = stream.ReadFlag();
        p.isRightScraping = stream.ReadFlag();
    }
}
