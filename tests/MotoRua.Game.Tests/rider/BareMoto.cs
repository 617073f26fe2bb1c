using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>
/// A motorbike root without physics: a switched-off controller and rider input whose fields a test sets by
/// hand, and the six driving buttons, held and released like a touch. For the components that only read
/// the controller's state.
/// </summary>
public sealed class BareMoto : IDisposable
{
    public BareMoto()
    {
        Game = new GameFixture();
        Root = Scene.CreateNode("Moto");
        Moto = Root.AddComponent<MotoController>();
        Moto.Enabled = false;
        Input = Root.AddComponent<MobileController>();
        Input.Enabled = false;
        Input.Accelerate = Button("Accelerate", 1);
        Input.brake = Button("Brake", -1);
        Input.wheelie = Button("Wheelie", 1);
        Input.revLimiter = Button("RevLimiter", 1);
        Moto.mobileController = Input;
        Moto.motoStatus = Root.AddComponent<MotoStatus>();
    }

    public GameFixture Game { get; }
    public Scene Scene => Game.Scene;
    public Node Root { get; }
    public MotoController Moto { get; }
    public MobileController Input { get; }

    public void Tick(float dt = GameFixture.Frame) => Game.Host.Tick(dt);

    public void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++) Game.Host.Tick(dt);
    }

    public static void Hold(MobileButtonHandler? button, bool held = true)
    {
        if (held) button!.OnPointerDown();
        else button!.OnPointerUp();
    }

    /// <summary>A plain node under the root, optionally switched off.</summary>
    public Node Child(string name, bool active = true)
    {
        var node = Scene.CreateNode(name, Root);
        node.SetActive(active);
        return node;
    }

    private MobileButtonHandler Button(string name, int direction)
    {
        var b = Scene.CreateNode(name).AddComponent<MobileButtonHandler>();
        b.direction = direction;
        return b;
    }

    public void Dispose()
    {
        GameManager.isOnline = false;
        Game.Dispose();
    }
}
