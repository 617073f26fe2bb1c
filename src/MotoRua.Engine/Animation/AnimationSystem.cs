namespace MotoRua.Engine;

/// <summary>Runs the scene's live animators in the frame's "animation" stage, in the order they were enabled.</summary>
internal sealed class AnimationSystem
{
    private readonly Scene scene;
    private readonly List<Animator?> animators = new();
    private bool running;
    private bool holes;

    public AnimationSystem(Scene scene)
    {
        this.scene = scene;
    }

    public void Add(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    public void Remove(Animator animator)
    {
        int i = animators.IndexOf(animator);
        if (i < 0) return;
        // An IK callback may switch an animator off while the stage walks the list.
        if (running)
        {
            animators[i] = null;
            holes = true;
        }
        else animators.RemoveAt(i);
    }

    internal void Run(float dt)
    {
        running = true;
        // Animators enabled during the stage wait for the next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            // A node destroyed earlier this frame gets no more callbacks, though it goes only at the frame's end.
            if (a == null || a.Node.IsDestroyed) continue;
            try { a.Animate(dt); }
            catch (Exception e) when (!scene.ThrowOnCallbackError) { scene.ReportCallbackError(a, "animation", e); }
        }
        running = false;
        if (!holes) return;
        animators.RemoveAll(a => a == null);
        holes = false;
    }
}
