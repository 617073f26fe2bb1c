using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.UI;

/// <summary>A scene with a 1280×720 canvas, fake input and helpers to put widgets on it.</summary>
public sealed class UIFixture
{
    public Scene Scene { get; } = new() { ThrowOnCallbackError = true };
    public FakeInput Input { get; } = new();
    public Canvas Canvas { get; }

    public UIFixture()
    {
        Scene.Input.Backend = Input;
        Canvas = Scene.CreateNode("canvas").AddComponent<Canvas>();
    }

    /// <summary>A widget node at a top-left-anchored canvas rectangle.</summary>
    public Node Widget(string name, float x, float y, float w, float h, Node? parent = null) =>
        (parent ?? Canvas.Node).AddRect(name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h)).Node;

    public (Button button, List<string> log) Button(string name, float x, float y)
    {
        var n = Widget(name, x, y, 200, 80);
        n.AddComponent<Image>();
        var b = n.AddComponent<Button>();
        var log = new List<string>();
        b.OnClick.AddListener(() => log.Add("click " + name));
        return (b, log);
    }

    public void Frame() => Scene.Tick(1f / 60f);

    /// <summary>Mouse down at a point for one frame, then up for one frame.</summary>
    public void Click(Vector2 at)
    {
        Input.MoveMouse(at);
        Input.MouseDown();
        Frame();
        Input.MouseUp();
        Frame();
    }
}

/// <summary>Records pointer events, the way a held driving button uses them.</summary>
public sealed class HeldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool IsPressed;
    public List<string> Events { get; } = new();
    public void OnPointerDown(PointerEventData e) { IsPressed = true; Events.Add($"down {e.PointerId}"); }
    public void OnPointerUp(PointerEventData e) { IsPressed = false; Events.Add($"up {e.PointerId}"); }
    public void OnPointerEnter(PointerEventData e) => Events.Add($"enter {e.PointerId}");
    public void OnPointerExit(PointerEventData e) => Events.Add($"exit {e.PointerId}");
}
