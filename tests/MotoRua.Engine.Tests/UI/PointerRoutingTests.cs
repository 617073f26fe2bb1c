/*
 * Checks which widget receives the mouse or a finger, and when a press becomes a click. Each test
 * places widgets through the fixture, feeds pointer input, runs frames and compares the button's
 * log, its state or the events recorded by HeldButton. A fixture button is 200 by 80, so at (100,
 * 100) it spans x 100 to 300 and y 100 to 180 and contains the test point (150, 130). A click
 * comes with the release, so a frame has to run after it before an entry can be expected.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void Press_and_release_on_a_button_clicks_it_once()
    {
        var ui = new UIFixture();
        var (button, log) = ui.Button("Jogar", 100, 100);
        ui.Input.MoveMouse(new Vector2(150, 130));
        ui.Frame();
        Assert.Equal(SelectionState.Highlighted, button.State);
        ui.Input.MouseDown();
        ui.Frame();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Empty(log);
        ui.Frame(); // held
        ui.Input.MouseUp();
        ui.Frame();
        Assert.Equal(new[] { "click Jogar" }, log);
        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_and_so_does_a_release_just_before_the_pointer_moves_off()
    {
        var ui = new UIFixture();
        var (_, log) = ui.Button("Jogar", 100, 100);
        ui.Input.MoveMouse(new Vector2(150, 130));
        ui.Frame();
        for (int i = 0; i < 4; i++)
        {
            // Each round gets a second frame and the count must be exactly 4, so a click delivered
            // twice fails just as a lost one does.
            ui.Input.MouseClick();
            ui.Frame();
            ui.Frame();
        }
        Assert.Equal(4, log.Count);

        // Held over the button, then released and moved off to the next one between two frames.
        ui.Input.MouseDown();
        ui.Frame();
        // The release is queued before the move, so it counts at (150, 130), over the button,
        // although the pointer has reached (600, 400) by the time the frame runs.
        ui.Input.MouseUp();
        ui.Input.MoveMouse(new Vector2(600, 400));
        ui.Frame();
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void Releasing_outside_lets_go_without_a_click()
    {
        var ui = new UIFixture();
        var (button, log) = ui.Button("Jogar", 100, 100);
        // Shares the node with the Button, so the log shows that no click came while the events
        // show that press and release still arrived.
        var held = button.Node.AddComponent<HeldButton>();
        ui.Input.MoveMouse(new Vector2(150, 130));
        ui.Input.MouseDown();
        ui.Frame();
        Assert.True(held.IsPressed);
        ui.Input.MoveMouse(new Vector2(900, 600));
        ui.Frame();
        Assert.True(held.IsPressed); // sliding off does not release a held button
        ui.Input.MouseUp();
        ui.Frame();
        Assert.False(held.IsPressed);
        Assert.Empty(log);
        // Enter precedes down though both fall in one frame, and up still reaches the pressed
        // widget after exit; without it the button would stay held. The mouse is pointer 0.
        Assert.Equal(new[] { "enter 0", "down 0", "exit 0", "up 0" }, held.Events);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_and_release_them_independently()
    {
        var ui = new UIFixture();
        var gas = ui.Widget("Acelerar", 1000, 500, 150, 150);
        gas.AddComponent<Image>();
        var gasHeld = gas.AddComponent<HeldButton>();
        var brake = ui.Widget("Freio", 100, 500, 150, 150);
        brake.AddComponent<Image>();
        var brakeHeld = brake.AddComponent<HeldButton>();
        ui.Input.HasMouse = false;

        ui.Input.Touch(1, new Vector2(1050, 550));
        ui.Frame();
        ui.Input.Touch(2, new Vector2(150, 550));
        ui.Frame();
        Assert.True(gasHeld.IsPressed && brakeHeld.IsPressed);

        ui.Input.EndTouch(1);
        ui.Frame();
        Assert.False(gasHeld.IsPressed);
        Assert.True(brakeHeld.IsPressed);
        // The finger's id is carried into the events, and no "up 2" appears when finger 1 lifts.
        Assert.Equal(new[] { "enter 2", "down 2" }, brakeHeld.Events);
        ui.Input.EndTouch(2);
        ui.Frame();
        Assert.False(brakeHeld.IsPressed);
    }

    [Fact]
    public void A_non_interactable_button_ignores_clicks_and_shows_it()
    {
        var ui = new UIFixture();
        var (button, log) = ui.Button("Anúncio", 100, 100);
        button.Interactable = false;
        ui.Click(new Vector2(150, 130));
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.StateTint);
        // The same click at the same point now works, so it was the disabled state that stopped
        // the first one, not a missed position.
        button.Interactable = true;
        ui.Click(new Vector2(150, 130));
        Assert.Single(log);
    }

    [Fact]
    public void The_topmost_widget_takes_the_pointer_and_a_text_label_on_a_button_does_not_block_it()
    {
        var ui = new UIFixture();
        var (under, underLog) = ui.Button("under", 100, 100);
        var (over, overLog) = ui.Button("over", 150, 120);
        var label = ui.Scene.CreateNode("label", over.Node);
        label.AddComponent<RectTransform>().Fill();
        label.AddComponent<Text>().Value = "Opções";
        // The buttons overlap from x 150 to 300 and y 120 to 180, so (200, 150) is in both, and
        // the one added later wins.
        ui.Click(new Vector2(200, 150));
        Assert.Empty(underLog);
        Assert.Single(overLog);
    }

    [Fact]
    public void Hidden_widgets_get_no_pointers()
    {
        var ui = new UIFixture();
        var (button, log) = ui.Button("Jogar", 100, 100);
        button.Node.SetActive(false);
        ui.Click(new Vector2(150, 130));
        Assert.Empty(log);
        // The canvas alone does not count as UI: with its only button hidden, the point is free.
        Assert.False(ui.Scene.UI.IsPointerOverUI(new Vector2(150, 130)));
    }

    [Fact]
    public void A_click_inside_one_frame_is_not_lost()
    {
        var ui = new UIFixture();
        var (_, log) = ui.Button("Jogar", 100, 100);
        ui.Input.MoveMouse(new Vector2(150, 130));
        ui.Frame();
        ui.Input.MouseDown();
        ui.Input.MouseUp();
        ui.Frame();
        ui.Frame();
        Assert.Single(log);
    }
}
