using System.Collections;

namespace MotoRua.Engine;

/// <summary>A running waiting routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal long resumeFrame;
    internal Coroutine? waitingFor;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
    }
}
