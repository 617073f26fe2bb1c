/*
 * Exercises menu focus: input goes to the fixture's fake backend, a frame is run, and the widget
 * the scene's UI then has selected is compared with the expected one. Grid supplies a page of five
 * buttons in one scope and logs their presses; the slider and label tests build their own widgets.
 * While the focus is still hidden, the first arrow or d-pad press only reveals it, so the tests
 * send one such press before they count moves.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.UI;

/// <summary>Menus driven by the keyboard and the gamepad: the focus moves, presses and backs out inside the topmost scope.</summary>
public class FocusNavigationTests
{
    // A 2×2 grid of buttons in a scope, plus a "back" button under it as the scope's cancel.
    private sealed class Grid
    {
        public readonly UIFixture Ui = new();
        public readonly FocusScope Scope;
        public readonly Button A, B, C, D, Back;
        /// <summary>
        /// One list for all five buttons, so it shows the order of presses across them.
        /// </summary>
        public readonly List<string> Log = new();

        public Grid()
        {
            // The scope sits on the canvas node, under which the fixture puts each button, so all
            // five belong to it.
            Scope = Ui.Canvas.Node.AddComponent<FocusScope>();
            A = Make("A", 100, 100);
            B = Make("B", 400, 100);
            C = Make("C", 100, 300);
            D = Make("D", 400, 300);
            Back = Make("Back", 100, 500);
            // Back stays an ordinary stop as well: Down from C and Tab from D both reach it.
            Scope.Cancel = Back;
            Ui.Frame();
        }

        private Button Make(string name, float x, float y)
        {
            var (b, log) = Ui.Button(name, x, y);
            b.OnClick.AddListener(() => Log.Add(name));
            return b;
        }

        public void Tap(Key key)
        {
            Ui.Input.Tap(key);
            Ui.Frame();
        }

        public Selectable? Selected => Ui.Scene.UI.Selected;
    }

    [Fact]
    public void Arrows_move_to_the_nearest_widget_that_way_and_Enter_Space_press_it()
    {
        var g = new Grid();
        // The scope's first widget has the focus from the start, shown once a key is used.
        Assert.Same(g.A, g.Selected);
        Assert.False(g.Ui.Scene.UI.FocusVisible);
        // Spent on showing the focus: A stays selected although C lies straight below.
        g.Tap(Key.Down);
        Assert.True(g.Ui.Scene.UI.FocusVisible);
        Assert.Same(g.A, g.Selected);
        // Starting on A, the second Right finds nothing beyond B and the last Up nothing above A,
        // so the focus stays put and does not wrap round.
        var moves = new (Key Key, Button To)[]
        {
            (Key.Right, g.B), (Key.Right, g.B), (Key.Down, g.D), (Key.Left, g.C), (Key.Down, g.Back), (Key.Up, g.C), (Key.Up, g.A), (Key.Up, g.A),
        };
        foreach (var (key, to) in moves)
        {
            g.Tap(key);
            Assert.Same(to, g.Selected);
        }
        g.Tap(Key.Enter);
        g.Tap(Key.Space);
        Assert.Equal(["A", "A"], g.Log);
    }

    [Fact]
    public void Tab_goes_round_in_order_and_Shift_Tab_back()
    {
        var g = new Grid();
        var order = new List<Selectable?>();
        // The fifth Tab wraps from Back to A. The first already moves to B, unlike an arrow, which
        // would only show the focus.
        for (int i = 0; i < 5; i++)
        {
            g.Tap(Key.Tab);
            order.Add(g.Selected);
        }
        Assert.Equal<Selectable?>([g.B, g.C, g.D, g.Back, g.A], order);
        g.Ui.Input.Press(Key.LeftShift);
        g.Tap(Key.Tab);
        Assert.Same(g.Back, g.Selected);
        // The focused widget greyed: the nearest one takes the focus.
        g.Ui.Input.Release(Key.LeftShift);
        g.Tap(Key.Up);
        Assert.Same(g.C, g.Selected);
        // A and Back are each 200 away from C and D is 300 away; of the equal pair, A is expected.
        g.C.Interactable = false;
        g.Ui.Frame();
        Assert.Same(g.A, g.Selected);
        // Enabled again so that being hidden is the only reason left for skipping C below.
        g.C.Interactable = true;
        // A greyed or hidden widget is skipped: from A past B and C to D.
        g.B.Interactable = false;
        g.C.Node.SetActive(false);
        g.Tap(Key.Tab);
        Assert.Same(g.D, g.Selected);
    }

    [Fact]
    public void Esc_presses_the_cancel_button_and_is_used_up_a_scope_without_one_leaves_it_to_the_game()
    {
        var g = new Grid();
        var seen = new List<bool>();
        g.Ui.Scene.CreateNode("game").AddComponent<KeyWatcher>().Seen = seen;
        g.Tap(Key.Escape);
        Assert.Equal(["Back"], g.Log);
        // Now Escape passes through. The single true proves both halves: had the first tap leaked
        // to the game, the list would hold a second entry.
        g.Scope.Cancel = null;
        g.Tap(Key.Escape);
        Assert.Equal([true], seen);
    }

    [Fact]
    public void A_dialog_on_top_takes_the_keys_and_its_default_the_focus_and_the_page_gets_them_back()
    {
        var g = new Grid();
        var dialog = g.Ui.Widget("dialog", 0, 0, 1280, 720);
        var scope = dialog.AddComponent<FocusScope>();
        var yes = g.Ui.Widget("yes", 300, 300, 200, 80, dialog);
        yes.AddComponent<Image>();
        var no = g.Ui.Widget("no", 600, 300, 200, 80, dialog);
        no.AddComponent<Image>();
        var noButton = no.AddComponent<Button>();
        noButton.OnClick.AddListener(() => dialog.SetActive(false));
        yes.AddComponent<Button>();
        // Yes comes first among the dialog's nodes, so finding No selected shows that Default
        // overrides the first-widget rule.
        scope.Default = noButton;
        scope.Cancel = noButton;
        g.Ui.Frame();
        Assert.Same(scope, g.Ui.Scene.UI.ActiveScope);
        Assert.Same(noButton, g.Selected);
        // The first arrow shows the focus where it is, the next one moves it.
        g.Tap(Key.Left);
        Assert.Same(noButton, g.Selected);
        g.Tap(Key.Left);
        Assert.Equal("yes", g.Selected!.Node.Name);
        g.Tap(Key.Escape);
        Assert.False(dialog.ActiveSelf);
        // No's listener hid the dialog during the last frame; one more is run before the page's
        // scope is expected back.
        g.Ui.Frame();
        Assert.Same(g.Scope, g.Ui.Scene.UI.ActiveScope);
        Assert.Same(g.A, g.Selected);
        // Escape must not also have pressed Back, the cancel button of the page underneath.
        Assert.Empty(g.Log);
    }

    [Fact]
    public void The_gamepad_d_pad_moves_south_presses_and_east_backs_out()
    {
        var g = new Grid();
        g.Ui.Input.GamepadConnected = true;
        // Down for one frame and up for the next, so that two presses of the same button in a row
        // count as two.
        void Press(GamepadButton b)
        {
            g.Ui.Input.SetGamepadButton(b, true);
            g.Ui.Frame();
            g.Ui.Input.SetGamepadButton(b, false);
            g.Ui.Frame();
        }
        Press(GamepadButton.DPadDown);
        Press(GamepadButton.DPadDown);
        Press(GamepadButton.DPadRight);
        Assert.Same(g.D, g.Selected);
        Press(GamepadButton.South);
        Press(GamepadButton.East);
        Assert.Equal(["D", "Back"], g.Log);
    }

    [Fact]
    public void A_focused_slider_steps_with_Left_and_Right_and_a_click_hides_the_focus_ring()
    {
        var ui = new UIFixture();
        ui.Canvas.Node.AddComponent<FocusScope>();
        var n = ui.Widget("s", 100, 100, 400, 40);
        n.AddComponent<Image>();
        var slider = n.AddComponent<Slider>();
        // Starts mid-range to leave room both ways: the first Right only shows the focus, the
        // second steps from 0.5 to 0.6, and Left returns to 0.5.
        slider.SetValueWithoutNotify(0.5f);
        ui.Frame();
        ui.Input.Tap(Key.Right);
        ui.Frame();
        ui.Input.Tap(Key.Right);
        ui.Frame();
        Assert.Equal(0.6f, slider.Value, 3);
        ui.Input.Tap(Key.Left);
        ui.Frame();
        Assert.Equal(0.5f, slider.Value, 3);
        Assert.True(ui.Scene.UI.FocusVisible);
        ui.Click(new Vector2(300, 120));
        Assert.False(ui.Scene.UI.FocusVisible);
        Assert.Same(slider, ui.Scene.UI.Selected);
    }

    [Fact]
    public void A_disabled_button_greys_its_label_with_it()
    {
        var ui = new UIFixture();
        var (b, _) = ui.Button("b", 0, 0);
        var label = ui.Widget("label", 0, 0, 200, 80, b.Node).AddComponent<Text>();
        b.Interactable = false;
        // No frame is run in this test: setting Interactable has to tint the child text at once.
        Assert.Equal(b.DisabledColor, label.StateTint);
        b.Interactable = true;
        Assert.Equal(Color.white, label.StateTint);
    }

    private sealed class KeyWatcher : Component
    {
        public List<bool> Seen = new();
        protected internal override void Update()
        {
            // Adds an entry only in frames where some key went down, so a used-up key leaves no
            // trace, not even a false.
            if (Scene.Input.AnyKeyDown) Seen.Add(Scene.Input.GetKeyDown(Key.Escape));
        }
    }
}
