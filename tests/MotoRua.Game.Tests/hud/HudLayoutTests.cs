using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The HUD canvas on a ride, driven by clicks at the widgets' places on screen.</summary>
public sealed class HudLayoutTests
{
    private sealed class Rig : IDisposable
    {
        public readonly RideFixture Ride = new();
        public readonly FakeInput Mouse = new();
        public readonly UiManager Ui;

        public Rig()
        {
            Ride.Scene.Input.Backend = Mouse;
            Ui = HudLayout.Build(Ride.Scene);
            // What the spawn does: the HUD drives this motorbike with its own buttons.
            Ui.motoController = Ride.Moto;
            var input = Ride.Input;
            (input.Accelerate, input.brake, input.left, input.right, input.wheelie, input.revLimiter, input.analog) =
                (Ui.Accelerate, Ui.brake, Ui.left, Ui.right, Ui.wheelie, Ui.revLimiter, Ui.analog);
            Ride.Run(0.05f);
        }

        public void Click(Node widget)
        {
            // A widget shown in the last frame is laid out at the start of the next one.
            Ride.Run(0.01f);
            Mouse.MoveMouse(widget.GetComponent<RectTransform>()!.ScreenRect.Center);
            Mouse.MouseDown();
            Ride.Run(0.01f);
            Mouse.MouseUp();
            Ride.Run(0.01f);
        }

        public void Dispose() => Ride.Dispose();
    }

    [Fact]
    public void Clicking_the_switches_toggles_the_motorbikes_lamps_and_rear_lift()
    {
        using var rig = new Rig();
        rig.Click(rig.Ui.panelIndicator!);
        rig.Click(rig.Ui.headlight!.Node);
        Assert.True(rig.Ride.Moto.motoLights!.headLights);
        Assert.Equal(UiManager.HeadlightBlue, rig.Ui.headlight.Color);
        rig.Click(rig.Ui.indicators!.Node);
        Assert.True(rig.Ride.Moto.motoLights.indicators);
        rig.Click(rig.Ui.rl!.Node);
        Assert.True(rig.Ride.Moto.wheelieConfig.RL);
        Assert.Equal(0, rig.Ride.Scene.Log.ErrorCount);
    }

    [Fact]
    public void Holding_the_throttle_on_screen_rides_and_the_gauge_shows_the_tank()
    {
        using var rig = new Rig();
        rig.Mouse.MoveMouse(rig.Ui.Accelerate!.Node.GetComponent<RectTransform>()!.ScreenRect.Center);
        rig.Mouse.MouseDown();
        rig.Ride.Run(2f);
        Assert.True(rig.Ui.Accelerate.isPressed);
        Assert.True(rig.Ride.Moto.fakeSpeed > 5f);
        // The readout follows the display speed and the gear box.
        Assert.Equal(((int)rig.Ride.Moto.fakeSpeed).ToString(), rig.Ui.speedText!.Value);
        Assert.Equal(rig.Ride.Moto.currGear.ToString(), rig.Ui.gearText!.Value);
        rig.Mouse.MouseUp();
        rig.Ride.Run(0.02f);
        Assert.False(rig.Ui.Accelerate.isPressed);
        Assert.Equal(rig.Ride.Moto.motoFuel!.fuel / 100f, rig.Ui.fuel!.FillAmount, 4);
        Assert.StartsWith("FPS: ", rig.Ui.fpsText!.Value);
    }

    [Fact]
    public void The_panel_folds_away_to_its_tab_and_the_tab_opens_it_again()
    {
        using var rig = new Rig();
        var panel = rig.Ui.fuctionPanel!.Node;
        var close = panel.Find("Fechar")!;
        // The ride starts with the panel folded to its tab.
        Assert.False(panel.ActiveSelf);
        Assert.True(rig.Ui.panelIndicator!.ActiveSelf);
        rig.Click(rig.Ui.panelIndicator);
        Assert.True(panel.ActiveSelf);
        rig.Click(close);
        rig.Ride.Run(0.45f);
        Assert.False(panel.ActiveSelf);
        Assert.True(rig.Ui.panelIndicator!.ActiveSelf);
        rig.Click(rig.Ui.panelIndicator);
        Assert.True(panel.ActiveSelf);
        Assert.False(rig.Ui.panelIndicator.ActiveSelf);
        // Back in its place once laid out again, and closing works again.
        rig.Ride.Run(0.05f);
        Assert.True(rig.Ui.fuctionPanel.Node.GetComponent<RectTransform>()!.ScreenRect.XMax <= rig.Ride.Scene.Graphics.ScreenSize.X);
        rig.Click(close);
        rig.Ride.Run(0.45f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_notices_in_the_middle_of_the_screen_never_cover_one_another()
    {
        // A fine can come while a pose waits for a wheelie, out of fuel, with a stunt under way.
        using var rig = new Rig();
        var scene = rig.Ride.Scene;
        var stunts = scene.FindFirst<StuntNotice>()!;
        var notices = new (string Name, Node Node)[]
        {
            ("fine", scene.FindFirst<FineNotice>()!.notice!), ("pose hint", rig.Ui.poseHint!), ("out of fuel", rig.Ui.outOfFuelInfo!),
            ("stunt counter", stunts.counter!), ("record", stunts.record!), ("wheelie trainer", scene.FindFirst<WheelieTrainer>()!.gauge!),
        };
        foreach (var (_, node) in notices) node.SetActive(true);
        // Laid out at the start of the frame, before the HUD takes down what has no reason to show.
        rig.Ride.Run(0.01f);
        var rects = notices.Select(n => (n.Name, Rect: n.Node.GetComponent<RectTransform>()!.ScreenRect)).ToArray();
        for (int i = 0; i < rects.Length; i++)
        for (int j = i + 1; j < rects.Length; j++)
        {
            var (a, b) = (rects[i].Rect, rects[j].Rect);
            bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
            Assert.False(overlap, $"the {rects[i].Name} ({a}) covers the {rects[j].Name} ({b})");
        }
    }
}
