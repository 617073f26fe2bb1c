using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Moves the menus' focus with the keyboard and the gamepad inside the topmost <see cref="FocusScope"/>,
/// presses the focused widget and the scope's cancel button. Keys it acts on are marked used, so the
/// game does not act on the same press (Esc backs out of a dialog without also pausing the ride).
/// </summary>
internal sealed class FocusNavigator
{
    private readonly UISystem ui;
    private FocusScope? scope;

    public FocusNavigator(UISystem ui) => this.ui = ui;

    public void Process(Input input, FocusScope? top)
    {
        if (top != scope)
        {
            // A new page or dialog came up: its default widget takes the focus.
            scope = top;
            ui.Select(top == null ? null : top.Default is { } d && Focusable(d) ? d : top.Focusable().FirstOrDefault());
        }
        if (top == null) return;
        // The focused widget went grey or away (the garage's last arrow): the nearest one takes over.
        if (ui.Selected is { } s && !Focusable(s)) ui.Select(Nearest(top, Centre(s)));

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (Took(input, Key.Tab)) Step(shift ? -1 : 1);
        if (Took(input, Key.Up) || Took(input, GamepadButton.DPadUp)) Move(0, -1);
        if (Took(input, Key.Down) || Took(input, GamepadButton.DPadDown)) Move(0, 1);
        if (top.HorizontalMovesFocus || ui.Selected is Slider)
        {
            if (Took(input, Key.Left) || Took(input, GamepadButton.DPadLeft)) Move(-1, 0);
            if (Took(input, Key.Right) || Took(input, GamepadButton.DPadRight)) Move(1, 0);
        }
        if (Took(input, Key.Enter) | Took(input, Key.KeypadEnter) | Took(input, Key.Space) | Took(input, GamepadButton.South))
        {
            ui.FocusVisible = true;
            if (ui.Selected is { } pressed) pressed.OnSubmit();
            else ui.Select(top.Focusable().FirstOrDefault());
        }
        if (top.Cancel is { } cancel && Focusable(cancel) && (Took(input, Key.Escape) | Took(input, GamepadButton.East)))
        {
            // Backing out by key: the player is on the keys, so the page it lands on shows its focus.
            ui.FocusVisible = true;
            cancel.OnSubmit();
        }
    }

    private static bool Focusable(Selectable s) => !s.IsDestroyed && s.Enabled && s.Interactable && s.Node.ActiveInHierarchy;

    private static bool Took(Input input, Key key)
    {
        if (!input.GetKeyDown(key)) return false;
        input.Use(key);
        return true;
    }

    private static bool Took(Input input, GamepadButton button)
    {
        if (!input.GetGamepadButtonDown(button)) return false;
        input.Use(button);
        return true;
    }

    // Tab order is the page's own order of widgets, round and round.
    private void Step(int by)
    {
        ui.FocusVisible = true;
        var list = scope!.Focusable().ToList();
        if (list.Count == 0) return;
        int at = ui.Selected is { } s ? list.IndexOf(s) : -1;
        if (at < 0) ui.Select(list[by > 0 ? 0 : list.Count - 1]);
        else ui.Select(list[(at + by + list.Count) % list.Count]);
    }

    // Arrows go to the nearest widget that way, favouring ones in line over ones off to the side.
    private void Move(int dx, int dy)
    {
        bool wasVisible = ui.FocusVisible;
        ui.FocusVisible = true;
        var current = ui.Selected;
        if (current == null || !wasVisible)
        {
            // The first arrow only shows where the focus is.
            if (current == null) ui.Select(scope!.Focusable().FirstOrDefault());
            return;
        }
        if (current.OnMove(dx, dy)) return;
        var dir = new Vector2(dx, dy);
        var from = Centre(current);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in scope!.Focusable())
        {
            if (s == current) continue;
            var v = Centre(s) - from;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float aside = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + 2f * aside;
            if (score < bestScore) (best, bestScore) = (s, score);
        }
        if (best != null) ui.Select(best);
    }

    private static Selectable? Nearest(FocusScope scope, Vector2 to) =>
        scope.Focusable().MinBy(s => Vector2.DistanceSquared(Centre(s), to));

    private static Vector2 Centre(Selectable s) => s.Node.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;
}
