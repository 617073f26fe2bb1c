namespace MotoRua.Engine;

/// <summary>
/// A value each scene keeps for itself: the game's single instances and play-state flags, which its
/// rules read as statics. <see cref="Value"/> reads and writes the copy of <see cref="Scene.Current"/>,
/// so two scenes in one process (two games in a test, a game beside a server) never see each other's.
/// </summary>
public sealed class SceneLocal<T>
{
    internal readonly int Slot = Scene.NewLocalSlot();

    /// <summary>The running scene's value; the default while no scene is running.</summary>
    public T? Value
    {
        get => Scene.Current is { } scene ? this[scene] : default;
        set => this[Scene.Current ?? throw new InvalidOperationException("no scene is running; make one current first")] = value;
    }

    /// <summary><paramref name="scene"/>'s value, whichever scene is running.</summary>
    public T? this[Scene scene]
    {
        get => scene.GetLocal(Slot) is T value ? value : default;
        set => scene.SetLocal(Slot, value);
    }
}
