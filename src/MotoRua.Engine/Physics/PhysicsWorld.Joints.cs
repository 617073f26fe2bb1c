namespace MotoRua.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<ConfigurableJoint> joints = new();

    private void PreJoints(float dt)
    {
    }

    private void RemoveJointsOf(RigidBody rb)
    {
    }
}
