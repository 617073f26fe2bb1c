namespace MotoRua.Engine;

/// <summary>
/// The components that receive one per-frame callback, in registration order. Removal leaves a hole
/// (O(1), keeps the order); holes are squeezed out after the stage's loop, never during it.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    // Room for a town's worth from the start: removals leave holes until the pass is over, so a frame in which
    // traffic is parked and spawned again counts the leavers and the newcomers both, and a list at its room grew
    // (2 KB) minutes into a ride.
    internal Component?[] items = new Component?[512];
    internal int count;
    private int holes;

    public void Add(Component c)
    {
        if (Slot(c) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = c;
        SetSlot(c, count);
        count++;
    }

    public void Remove(Component c)
    {
        int slot = Slot(c);
        if (slot < 0) return;
        items[slot] = null;
        SetSlot(c, -1);
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            SetSlot(c, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    private int Slot(Component c) => kind switch
    {
        CallbackKind.Update => c.updateSlot,
        CallbackKind.FixedUpdate => c.fixedSlot,
        _ => c.lateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case CallbackKind.Update: c.updateSlot = slot; break;
            case CallbackKind.FixedUpdate: c.fixedSlot = slot; break;
            default: c.lateSlot = slot; break;
        }
    }
}

/// <summary>The per-frame callbacks the scene keeps lists for.</summary>
internal enum CallbackKind
{
    Update,
    FixedUpdate,
    LateUpdate,
}
