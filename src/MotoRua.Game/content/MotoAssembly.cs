using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Builds a motorbike's rigid-body assembly from its <see cref="MotoModel"/>: the chassis with its box,
/// a fork sliding on a sprung joint, a swing arm on a sprung hinge, two sphere wheels on joints with
/// their own friction materials, the handlebar, the visual wheels, and the motorbike's components.
/// </summary>
public static class MotoAssembly
{
    /// <summary>The template that builds <paramref name="model"/>.</summary>
    public static Template Template(MotoModel model) => new(model.Name, root => Build(root, model));

    /// <summary>Fills <paramref name="root"/> (placed at the chassis origin) with the motorbike.</summary>
    public static void Build(Node root, MotoModel model)
    {
        var scene = root.Scene;
        var chassis = root.AddComponent<RigidBody>();
        chassis.Mass = model.ChassisMass;
        var box = root.AddComponent<BoxCollider>();
        box.Size = model.ChassisBoxSize;
        box.Center = model.ChassisBoxCentre;
        chassis.CenterOfMass = model.CenterOfMassOffset;

        var handles = scene.CreateNode("Handles", root);
        handles.LocalPosition = model.Handlebar;

        // Front: the fork legs run up from the axle and slide along the chassis' up axis.
        var fork = Carrier(root, "FrontSuspension", model.FrontWheel, model.ForkMass,
            new Vector3(0.2f, 0.5f, 0.06f), new Vector3(0f, 0.3f, 0f), chassis);
        fork.joint.YMotion = ConfigurableJointMotion.Limited;
        var frontMaterial = TyreMaterial();
        var frontWheel = Wheel(scene, "FrontPhysicsWheel", root, model.FrontWheel, model, fork.body, frontMaterial);

        // Rear: the swing arm turns about its pivot and carries the rear wheel.
        var toAxle = model.RearWheel - model.SwingArmPivot;
        var arm = Carrier(root, "RearSuspension", model.SwingArmPivot, model.SwingArmMass,
            new Vector3(0.2f, 0.06f, toAxle.Length()), toAxle * 0.5f, chassis);
        arm.joint.AngularXMotion = ConfigurableJointMotion.Free;
        var rearMaterial = TyreMaterial();
        var rearWheel = Wheel(scene, "RearPhysicsWheel", root, model.RearWheel, model, arm.body, rearMaterial);

        var fVisual = scene.CreateNode("FrontVisualWheel", root);
        fVisual.LocalPosition = model.FrontWheel;
        scene.CreateNode("Rim", fVisual);
        // The rear visual wheel spins about its own -x, so it is authored facing backwards.
        var rVisual = scene.CreateNode("RearVisualWheel", root);
        rVisual.LocalPosition = model.RearWheel;
        rVisual.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Node? pedals = null;
        if (model.HasPedals)
        {
            pedals = scene.CreateNode("Pedals", root);
            pedals.LocalPosition = (model.FrontWheel + model.RearWheel) * 0.5f;
        }

        // Before the controller: each fixed step records the pose the last frame left, before the step changes it.
        root.AddComponent<ReplayRecorder>();
        var moto = root.AddComponent<MotoController>();
        moto.motoGeometry = new MotoGeometry
        {
            handles = handles,
            fVisualWheel = fVisual,
            fPhysicsWheel = frontWheel,
            rPhysicsWheel = rearWheel,
            rVisualWheel = rVisual,
            Pedals = pedals,
            pedalSpeed = model.PedalSpeed,
        };
        moto.engineSettings = new EngineSettings
        {
            numOfGears = model.NumOfGears,
            torque = model.Torque,
            accelerationCurve = model.AccelerationCurve,
            topSpeed = model.TopSpeed,
            reversingSpeed = model.ReversingSpeed,
            currentGear = 1,
        };
        moto.wheelFrictionSettings = new WheelFrictionSettings { fPhysicMaterial = frontMaterial, rPhysicMaterial = rearMaterial };
        moto.steerAngle = model.SteerAngle;
        moto.RotationAxis = model.SteeringAxis;
        moto.leanCurve = model.LeanCurve;
        moto.centerOfMassOffset = model.CenterOfMassOffset;
        moto.wheelieConfig.rearLiftPower = model.RearLiftPower;
        moto.wheelieConfig.rearLiftPitchLimit = model.RearLiftPitchLimit;
        moto.groundConformity = model.GroundConformity;
        moto.airTimeSettings = new AirTimeSettings
        {
            freestyle = model.Freestyle,
            airTimeRotationSensitivity = model.AirTimeRotationSensitivity,
            heightThreshold = model.HeightThreshold,
            groundSnapSensitivity = model.GroundSnapSensitivity,
        };
        moto.motoStatus = root.AddComponent<MotoStatus>();
        root.AddComponent<StuntMeter>();

        var moving = MotoBodywork.Dress(root, model, handles, fVisual.GetChild(0), rVisual, arm.body.Node);
        var suspension = root.AddComponent<MotoSuspensionManager>();
        suspension.frontSuspensionMesh = moving.Fork;
        suspension.spring = moving.Spring;
        suspension.fSuspension = fork.body.Node;
        suspension.rSuspension = arm.body.Node;
        suspension.frontSpring = model.FrontSpring;
        suspension.frontDamper = model.FrontDamper;
        suspension.rearSpring = model.RearSpring;
        suspension.rearDamper = model.RearDamper;

        RiderRig.Build(root, model);
        MotoFittings.Build(root, model);
    }

    /// <summary>A fork or swing arm: a body with one box, jointed rigidly to the chassis until its free axis is opened.</summary>
    private static (RigidBody body, ConfigurableJoint joint) Carrier(Node root, string name, Vector3 at, float mass,
        Vector3 boxSize, Vector3 boxCentre, RigidBody chassis)
    {
        var node = root.Scene.CreateNode(name, root);
        node.LocalPosition = at;
        var body = node.AddComponent<RigidBody>();
        var box = node.AddComponent<BoxCollider>();
        box.Size = boxSize;
        box.Center = boxCentre;
        body.Mass = mass;
        var joint = node.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = chassis;
        Lock(joint);
        return (body, joint);
    }

    private static Node Wheel(Scene scene, string name, Node root, Vector3 at, MotoModel model, RigidBody carrier, PhysicsMaterial material)
    {
        var wheel = scene.CreateNode(name, root);
        wheel.LocalPosition = at;
        var body = wheel.AddComponent<RigidBody>();
        body.ContinuousCollisionDetection = true;
        var sphere = wheel.AddComponent<SphereCollider>();
        sphere.Radius = model.WheelRadius;
        sphere.Material = material;
        body.Mass = model.WheelMass;
        var joint = wheel.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = carrier;
        Lock(joint);
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        return wheel;
    }

    // The controller writes the tyres' grip as multiples of the road's: 0 is no grip at all (a burnout).
    private static PhysicsMaterial TyreMaterial() => new() { FrictionCombine = PhysicsMaterialCombine.Multiply };

    private static void Lock(ConfigurableJoint joint)
    {
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
    }
}
