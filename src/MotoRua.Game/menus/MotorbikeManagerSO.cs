namespace MotoRua.Game;

/// <summary>The motorbike catalogue: its order is the garage's browsing order.</summary>
public sealed class MotorbikeManagerSO
{
    public List<Motorbike> motorbikes = new();
}
