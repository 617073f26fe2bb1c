using System.Collections;

namespace MotoRua.Engine;

/// <summary>Runs the scene's waiting routines and timed calls, once per frame after Update.</summary>
internal sealed class RoutineScheduler(Scene scene)
{
    // Kept for the next call once done, so scheduling a call (a pooled object starting again) allocates nothing.
    private sealed class TimedCall
    {
        public Component Owner = null!;
        public Action Action = null!;
        public double Next;
        public float Period;
        public bool Done;
    }

    // A runaway repeating call (tiny period after a long frame) must not stall the frame.
    private const int MaxCatchUpCalls = 64;

    // Frame times arrive as floats; a microsecond of slack keeps a 0.3 s wait from slipping a frame.
    private const double TimeTolerance = 1e-6;

    private readonly List<Coroutine> routines = new();
    // Room and spare calls for a town's traffic from the start (each vehicle on the road repeats one): a vehicle
    // that raises the count past any earlier one would otherwise allocate in the middle of a ride.
    private const int KeptCalls = 64;
    private readonly List<TimedCall> calls = new(KeptCalls);
    private readonly Stack<TimedCall> spareCalls = new(Enumerable.Range(0, KeptCalls).Select(_ => new TimedCall()));

    public int Count => routines.Count;

    public Coroutine Start(Component owner, IEnumerator routine, Coroutine? ended = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine c;
        if (ended is { IsDone: true } && ended.Owner == owner)
        {
            c = ended;
            c.Restart(routine);
        }
        else c = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.Node.ActiveInHierarchy)
        {
            scene.Log.Error($"routine of {owner.GetType().Name} on '{owner.Node.Name}' not started: the object is inactive or destroyed");
            c.Stop();
            return c;
        }
        // Run it first: a routine it starts on the way joins the list ahead of it, so when that one
        // ends this one resumes in the same frame.
        Advance(c);
        if (!c.IsDone && !c.listed)
        {
            c.listed = true;
            routines.Add(c);
        }
        return c;
    }

    public void StopAll(Component owner)
    {
        foreach (var c in routines)
            if (c.Owner == owner) c.Stop();
    }

    public void AddTimedCall(Component owner, Action action, float first, float period)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = spareCalls.TryPop(out var spare) ? spare : new TimedCall();
        call.Owner = owner;
        call.Action = action;
        call.Next = scene.Time.TimeAsDouble + Math.Max(0f, first);
        call.Period = period;
        call.Done = false;
        calls.Add(call);
    }

    public void CancelTimedCalls(Component owner)
    {
        foreach (var t in calls)
            if (t.Owner == owner) t.Done = true;
    }

    /// <summary>Stops what an inactive or destroyed owner was running.</summary>
    public void StopOwnedBy(Node node)
    {
        foreach (var c in routines)
            if (c.Owner.Node == node) c.Stop();
    }

    public void Resume()
    {
        long frame = scene.Time.FrameCount;
        double now = scene.Time.TimeAsDouble;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var c = routines[i];
            if (c.IsDone) continue;
            if (c.Owner.IsDestroyed || !c.Owner.Node.ActiveInHierarchy)
            {
                c.Stop();
                continue;
            }
            if (c.waitingFor != null)
            {
                if (!c.waitingFor.IsDone) continue;
                c.waitingFor = null;
            }
            else if (frame < c.resumeFrame || now + TimeTolerance < c.resumeAt) continue;
            Advance(c);
        }
        RemoveDoneRoutines();

        n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var t = calls[i];
            if (t.Done) continue;
            if (t.Owner.IsDestroyed)
            {
                t.Done = true;
                continue;
            }
            for (int k = 0; k < MaxCatchUpCalls && !t.Done && now + TimeTolerance >= t.Next; k++)
            {
                Call(t.Owner, t.Action);
                if (t.Period < 0f) t.Done = true;
                // A zero period repeats once a frame.
                else t.Next = t.Period > 0f ? t.Next + t.Period : now + 1e-9;
            }
        }
        RemoveDoneCalls();
    }

    private void RemoveDoneRoutines()
    {
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var c = routines[i];
            if (c.IsDone) c.listed = false;
            else routines[kept++] = c;
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    private void RemoveDoneCalls()
    {
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var t = calls[i];
            if (!t.Done)
            {
                calls[kept++] = t;
                continue;
            }
            t.Owner = null!;
            t.Action = null!;
            spareCalls.Push(t);
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    private void Call(Component owner, Action action)
    {
        try { action(); }
        catch (Exception e) { scene.ReportCallbackError(owner, "timed call", e); }
    }

    private void Advance(Coroutine c)
    {
        while (!c.IsDone && c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                scene.ReportCallbackError(c.Owner, "routine", e);
                c.Stop();
                return;
            }
            if (c.IsDone) return; // the routine stopped itself
            if (!moved)
            {
                c.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    c.resumeAt = scene.Time.TimeAsDouble + w.Seconds;
                    c.resumeFrame = scene.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.waitingFor = other;
                    return;
                default:
                    // null (or anything else) waits one frame.
                    c.resumeAt = 0;
                    c.resumeFrame = scene.Time.FrameCount + 1;
                    return;
            }
        }
        c.Stop();
    }
}
