using System.Collections;

namespace MotoRua.Engine;

/// <summary>A running waiting routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal long resumeFrame;
    internal Coroutine? waitingFor;
    // In the scheduler's list (a handle started again may still be there, ended, until the frame's clean-up).
    internal bool listed;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>An ended routine's handle running <paramref name="routine"/> from its start.</summary>
    internal void Restart(IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
        resumeAt = 0;
        resumeFrame = 0;
        waitingFor = null;
        IsDone = false;
    }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
    }
}
