using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Seats a rider on a motorbike: the seat, the grips and pegs the hands and feet are pinned to, the
/// ground point for the left foot, the trick targets, the first-person viewpoint, the side and
/// wheelie sparks with their scraping sounds, and the rider with their body for when they are
/// thrown off. Places follow the motorbike's geometry (handlebar, chassis box, wheels).
/// </summary>
public static class RiderRig
{
    /// <summary>Grip place relative to the handlebar: the wrist, inboard of the glove.</summary>
    public static readonly Vector3 Grip = new(0.27f, 0.1f, -0.1f);

    /// <summary>The seat surface relative to the handlebar.</summary>
    public static readonly Vector3 SeatFromHandlebar = new(0f, -0.12f, -0.65f);

    /// <summary>Mass of the rider's trunk and head in kilograms; the limbs add 35.</summary>
    public const float TrunkMass = 40f;

    /// <summary>Adds the rider rig and a seated rider to the motorbike built under <paramref name="root"/>.</summary>
    public static MotoReferences Build(Node root, MotoModel model)
    {
        var scene = root.Scene;
        Node Point(string name, Node parent, Vector3 at)
        {
            var n = scene.CreateNode(name, parent);
            n.LocalPosition = at;
            return n;
        }

        float ground = model.FrontWheel.Y - model.WheelRadius;
        // A street riding position: the seat a little below and well behind the bars.
        var seat = model.Handlebar + SeatFromHandlebar;
        float seatY = seat.Y, seatZ = seat.Z;
        float pegY = ground + model.WheelRadius;
        var handles = root.Find("Handles") ?? root;

        var refs = root.AddComponent<MotoReferences>();
        refs.points.sitPoint = Point("SitPoint", root, new Vector3(0f, seatY, seatZ));

        var iks = refs.motoIks;
        iks.rightHand = Point("RightHandTarget", handles, Grip);
        iks.leftHand = Point("LeftHandTarget", handles, Grip with { X = -Grip.X });
        iks.rightFoot = Point("RightFootTarget", root, new Vector3(0.2f, pegY, seatZ - 0.05f));
        var leftPeg = new Vector3(-0.2f, pegY, seatZ - 0.05f);
        iks.leftFoot = Point("LeftFootTarget", root, leftPeg);
        iks.walkFoot = Point("LeftFootPeg", root, leftPeg);
        // Within the leg's reach of an upright bike: the boot's sole just above the road.
        iks.stopFoot = Point("LeftFootGround", root, new Vector3(-0.32f, ground + 0.13f, seatZ + 0.1f));

        // The trick rig's origin puts its floor point under the tail.
        var trick = Point("TrickRig", root, new Vector3(0.23f, ground - 0.4f, model.RearWheel.Z + 0.75f));
        refs.motoTrickIks.floorColision = Point("FloorColision", trick, new Vector3(-0.23f, 1f, -1.49f));
        // On the road beside the rear wheel when the bike stands on it 60 degrees nose up.
        refs.motoTrickIks.floorleftHand = Point("FloorLeftHand", root, model.RearWheel + new Vector3(-0.6f, 0.31f, -0.47f));

        var particles = refs.motoParticles;
        particles.leftScraping = Sparks("LeftScraping", root, leftPeg + new Vector3(-0.06f, -0.05f, 0f));
        particles.rightScraping = Sparks("RightScraping", root, iks.rightFoot.LocalPosition + new Vector3(0.06f, -0.05f, 0f));
        particles.wheelieScraping = Sparks("WheelieScraping", refs.motoTrickIks.floorColision, Vector3.Zero);
        particles.scrapingSound = Sound(root, "ScrapingSound", MotoSounds.Scrape);
        particles.wheelieScrapingSound = Sound(refs.motoTrickIks.floorColision, "WheelieScrapingSound", GrindClip.Value);

        var view = refs.firstPersonSettings;
        view.firstPersonPoint = Point("FirstPersonPoint", root, new Vector3(0f, seatY + 0.75f, seatZ + 0.2f));
        // A little behind the eyes and looking down past the visor, so the bars and gloves are in view.
        view.positionOffset = new Vector3(0f, 0.04f, -0.08f);
        view.rotationOffset = new Vector3(18f, 0f, 0f);

        refs.motoRbs = [.. root.GetComponentsInChildren<RigidBody>(includeInactive: true)];

        // Before the rider's models, so that the chosen character is shown before any of them starts.
        var playerSkin = root.AddComponent<PlayerSkin>();
        var rider = scene.CreateNode(RiderModel.TemplateName, refs.points.sitPoint);
        var parts = RiderModel.Build(rider);
        parts.References.firstPersonTarget = view.firstPersonPoint;
        refs.player = rider;
        playerSkin.animator = parts.Animator;
        playerSkin.skins = parts.Skins.Select((s, i) => new skinSettings { skin = s.Root, avatarSkin = i == 0 ? parts.Animator.Avatar : RiderModel.AvatarOf(rider, s) }).ToArray();
        for (int i = 0; i < parts.Skins.Length && i < RiderCharacters.All.Length; i++) Wardrobe(parts.Skins[i], RiderCharacters.All[i]);
        var animation = rider.AddComponent<MotoAnimation>();
        animation.colliders = Body(rider, playerSkin.skins);
        Crash(root, model, handles);

        // Authored on the bike, the rider rides it from the start; a spawn may bind again.
        animation.ActiveAnimation(root.GetComponent<MotoController>());
        return refs;
    }

    /// <summary>
    /// The rider's body for a fall: a kinematic trunk riding with the seat (torso and head colliders)
    /// and a ragdoll of arms and legs jointed to it, all switched off while seated.
    /// </summary>
    private static Collider[] Body(Node rider, skinSettings[] skins)
    {
        var trunk = rider.AddComponent<RigidBody>();
        trunk.Mass = TrunkMass;
        trunk.IsKinematic = true;
        trunk.AngularDrag = 0.8f;
        trunk.Drag = 0.05f;
        trunk.SleepDelay = RestBeforeSleep;
        var torso = rider.AddComponent<CapsuleCollider>();
        torso.Radius = 0.17f;
        torso.Height = 0.64f;
        torso.Center = new Vector3(0f, RiderModel.HipsHeight + 0.3f, 0f);
        var head = rider.AddComponent<SphereCollider>();
        head.Radius = 0.15f;
        head.Center = new Vector3(0f, RiderModel.HipsHeight + 0.71f, 0f);
        var all = new List<Collider> { torso, head };

        var ragdoll = rider.AddComponent<RiderRagdoll>();
        ragdoll.trunk = trunk;
        ragdoll.animator = rider.GetComponent<Animator>();
        var limbs = new List<RigidBody>();
        var bends = new List<RiderRagdoll.Bend>();
        Avatar avatar = null!;
        RigidBody Limb(HumanBone bone, RigidBody parent, float mass, float length, float radius, int direction, float bendMin = 0f, float bendMax = 0f)
        {
            var node = rider.Find(avatar.GetPath(bone)!)!;
            var body = node.AddComponent<RigidBody>();
            body.Mass = mass;
            // A limp limb's own joints brake it: an arm hanging off a kerb swings once or twice, not on and on.
            body.AngularDrag = LimbAngularDrag;
            body.SleepDelay = RestBeforeSleep;
            // A box rather than a capsule: it costs less against the road's triangles, and lying on a face it stays
            // put where a thin round limb would keep rolling and twitching on the road, never still enough to sleep.
            var box = node.AddComponent<BoxCollider>();
            float thick = 2f * radius, span = length + thick;
            box.Size = direction == 0 ? new Vector3(span, thick, thick) : new Vector3(thick, span, thick);
            float side = bone.ToString().StartsWith("Left") ? -1f : 1f;
            box.Center = direction == 0 ? new Vector3(side * length / 2f, 0f, 0f) : new Vector3(0f, -length / 2f, 0f);
            // The bone's origin is the shoulder, hip, elbow or knee: the joint sits there.
            var joint = node.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = parent;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;
            if (bendMax > bendMin)
            {
                // Elbows bend about the arm's up axis, knees about the leg's side axis, each one way only.
                joint.Axis = direction == 0 ? Vector3.UnitY : Vector3.UnitX;
                joint.SecondaryAxis = direction == 0 ? Vector3.UnitX : Vector3.UnitY;
                joint.AngularXMotion = ConfigurableJointMotion.Limited;
                joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
                bends.Add(new RiderRagdoll.Bend(joint, bendMin, bendMax));
            }
            body.Enabled = false;
            joint.Enabled = false;
            all.Add(box);
            limbs.Add(body);
            return body;
        }
        // Every character's model has its own limbs; only the shown one's take part in a fall.
        foreach (var skin in skins)
        {
            avatar = skin.avatarSkin!;
            float h = rider.Find(avatar.GetPath(HumanBone.LeftLowerArm)!)!.LocalPosition.Length() / RiderModel.UpperArm;
            // A right-handed turn about the hinge axis swings the shin back and the left forearm forward; the
            // right forearm, pointing the other way along x, goes forward on a negative turn.
            foreach (var left in new[] { true, false })
            {
                var upperArm = Limb(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, trunk, 2.5f, RiderModel.UpperArm * h, 0.055f, 0);
                Limb(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, 1.8f, RiderModel.LowerArm * h + 0.08f, 0.05f, 0,
                    left ? 0f : -ElbowBend, left ? ElbowBend : 0f);
                var thigh = Limb(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, trunk, 8f, RiderModel.UpperLeg * h, 0.075f, 1);
                Limb(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, thigh, 5f, RiderModel.LowerLeg * h + 0.06f, 0.065f, 1, 0f, KneeBend);
            }
        }
        ragdoll.SetModels([.. limbs], [.. bends], skins[0].skin!);
        foreach (var c in all)
        {
            c.Material = RiderSkin;
            c.Enabled = false;
        }
        return [.. all];
    }

    /// <summary>The character's accessories on its ride model, behind the empty entry of each slot list.</summary>
    private static void Wardrobe(RiderModel.Skin skin, RiderCharacters.Character character)
    {
        var loader = skin.Root.AddComponent<LoadAcessorios>();
        loader.NomePersonagem = character.Look.Name;
        for (int slot = 0; slot < MenuAccessories.SlotCount; slot++)
        {
            var list = character.Slots[slot].Select(item =>
            {
                var (first, second) = GearKit.Build(skin, item);
                return new LoadAcessorios.Accesorio { Acessorio = first, Acessorio2 = second };
            });
            LoadAcessorios.Accesorio[] entries = [new(), .. list];
            switch (slot)
            {
                case 0: loader.Acessorios.Cabeca = entries; break;
                case 1: loader.Acessorios.Rosto = entries; break;
                case 2: loader.Acessorios.Bracos = entries; break;
                case 3: loader.Acessorios.Peito = entries; break;
                case 4: loader.Acessorios.Pes = entries; break;
                default: loader.Acessorios.Boca = entries; break;
            }
        }
    }

    /// <summary>
    /// Seconds the thrown rider lies still before their body sleeps: the crash lasts only a few seconds, and awake
    /// every limb is tested against the road each step.
    /// </summary>
    public const float RestBeforeSleep = 0.25f;

    /// <summary>Angular drag per second of the thrown rider's arms and legs.</summary>
    public const float LimbAngularDrag = 3f;

    /// <summary>How far an elbow bends from a straight arm, in degrees.</summary>
    public const float ElbowBend = 145f;

    /// <summary>How far a knee bends from a straight leg, in degrees.</summary>
    public const float KneeBend = 140f;

    /// <summary>Collision speed that throws the rider off, metres per second (about 26 on the dial).</summary>
    public const float ImpactThreshold = 7f;

    /// <summary>The crash set-up: threshold, the wreck's shape and the impact and pain sounds.</summary>
    private static void Crash(Node root, MotoModel model, Node handles)
    {
        var status = root.GetComponent<MotoStatus>();
        if (status == null) return;
        status.impactThreshold = ImpactThreshold;
        // Lying on its side the bike rests on its wheels' flanks, the engine and the bar ends.
        var wreck = root.Scene.CreateNode("WreckColliders", root);
        void Box(Vector3 at, Vector3 size)
        {
            var n = root.Scene.CreateNode("WreckBox", wreck);
            n.LocalPosition = at;
            n.AddComponent<BoxCollider>().Size = size;
        }
        float d = 2f * model.WheelRadius;
        Box(model.FrontWheel, new Vector3(0.3f, d, d));
        Box(model.RearWheel, new Vector3(0.35f, d, d));
        Box(handles.LocalPosition, new Vector3(0.8f, 0.12f, 0.12f));
        wreck.SetActive(false);
        status.inactiveColliders = wreck;
        status.inpactSound = Sound(root, "ImpactSound", MotoSounds.Impact);
        status.inpactSound.Loop = false;
        status.injuriedSound = Sound(root, "InjuredSound", MotoSounds.Pain);
        status.injuriedSound.Loop = false;
    }

    private static readonly PhysicsMaterial RiderSkin = new(0.8f, 0.7f, 0.05f);

    private static Node Sparks(string name, Node parent, Vector3 at)
    {
        var n = parent.Scene.CreateNode(name, parent);
        n.LocalPosition = at;
        // They fly backwards off the scraping part.
        n.LocalRotation = MathEx.FromEuler(-15f, 180f, 0f);
        n.AddComponent<ParticleEffect>().Apply(ParticlePreset.Sparks);
        n.SetActive(false);
        return n;
    }

    private static AudioSource Sound(Node parent, string name, AudioClip clip)
    {
        var source = parent.Scene.CreateNode(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.Volume = 0.8f;
        return source;
    }

    // The tail grinding on the road: a lower, rougher rasp pulsing with the bumps.
    private static readonly Lazy<AudioClip> GrindClip = new(() =>
    {
        var rasp = Synth.LowPass(Synth.HighPass(Synth.Noise(1f, seed: 21), 300f), 3000f);
        var bumps = Synth.Tone(Waveform.Square, 24f, 1f, 0.4f);
        for (int i = 0; i < rasp.Length; i++) rasp[i] *= 0.7f + bumps[i];
        return Synth.Clip("WheelieScraping", Synth.Normalize(rasp, 0.7f));
    });
}
