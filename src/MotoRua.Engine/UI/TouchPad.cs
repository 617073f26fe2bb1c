namespace MotoRua.Engine;

/// <summary>
/// A look pad: dragging on it gives <see cref="Horizontal"/> and <see cref="Vertical"/> for the frames
/// in which the pointer moved (right and up positive), and 0 otherwise. The values are the movement
/// in canvas units times <see cref="Sensitivity"/>.
/// </summary>
public sealed class TouchPad : Graphic, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private int pointer = -1;
    private long frame = -1;
    private float h, v;

    /// <summary>A look pad is invisible unless coloured.</summary>
    public TouchPad() => Color = Color.clear;

    /// <summary>Value per canvas unit of movement.</summary>
    public float Sensitivity { get; set; } = 0.1f;
    /// <summary>Right-left movement this frame.</summary>
    public float Horizontal => frame == Scene.Time.FrameCount ? h : 0f;
    /// <summary>Up-down movement this frame, up positive.</summary>
    public float Vertical => frame == Scene.Time.FrameCount ? v : 0f;
    /// <summary>Whether a pointer holds it.</summary>
    public bool IsPressed => pointer >= 0;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData e)
    {
        if (pointer < 0) pointer = e.PointerId;
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == pointer) pointer = -1;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        float scale = Rect.Canvas?.Scale ?? 1f;
        frame = Scene.Time.FrameCount;
        h = e.Delta.X / scale * Sensitivity;
        v = -e.Delta.Y / scale * Sensitivity;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => pointer = -1;
}
