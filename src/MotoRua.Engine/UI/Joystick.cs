using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// An on-screen stick: press inside its circle and drag. <see cref="Horizontal"/> and
/// <see cref="Vertical"/> are in [-1, 1], right and up positive, 0 inside the dead zone, and go
/// back to 0 on release. One pointer drives it at a time.
/// </summary>
public sealed class Joystick : Graphic, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private int pointer = -1;

    /// <summary>Deflection (fraction of the radius) below which the stick reads 0; beyond it the values rise from 0 again.</summary>
    public float DeadZone { get; set; } = 0.1f;
    /// <summary>Colour of the knob.</summary>
    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.85f);

    /// <summary>Right-left value in [-1, 1].</summary>
    public float Horizontal { get; private set; }
    /// <summary>Up-down value in [-1, 1], up positive.</summary>
    public float Vertical { get; private set; }
    /// <summary>Where the knob is drawn, as a fraction of the radius (screen directions, y down).</summary>
    public Vector2 Knob { get; private set; }
    /// <summary>Whether a pointer holds it.</summary>
    public bool IsPressed => pointer >= 0;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData e)
    {
        if (pointer >= 0) return;
        pointer = e.PointerId;
        Follow(e.Position);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == pointer) Follow(e.Position);
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        pointer = -1;
        Knob = Vector2.Zero;
        Horizontal = Vertical = 0f;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        pointer = -1;
        Knob = Vector2.Zero;
        Horizontal = Vertical = 0f;
    }

    private void Follow(Vector2 at)
    {
        var r = Rect.ScreenRect;
        float radius = Math.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 0f) return;
        var d = (at - r.Center) / radius;
        float len = d.Length();
        if (len > 1f) d /= len;
        Knob = d;
        float mag = Math.Min(len, 1f);
        float dz = Math.Clamp(DeadZone, 0f, 0.95f);
        if (mag <= dz)
        {
            Horizontal = Vertical = 0f;
            return;
        }
        var v = d / mag * ((mag - dz) / (1f - dz));
        Horizontal = Math.Clamp(v.X, -1f, 1f);
        Vertical = Math.Clamp(-v.Y, -1f, 1f);
    }
}
