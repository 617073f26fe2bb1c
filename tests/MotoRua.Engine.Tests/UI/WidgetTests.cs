/*
 * Checks the widgets themselves: built buttons, text, sliders, input fields, the joystick and the
 * touch pad. Pointer, key and touch input goes through the fixture and is checked after a frame
 * has run, while properties set from code are mostly checked at once. The input field tests all
 * start from FocusedField, which returns a field already clicked and focused. Screen positions
 * have y growing downwards, while the joystick and touch pad report up as positive.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.UI;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other; the text test here
/// measures allocated bytes.
/// </summary>
[Collection(AllocationCounting.Name)]
public class WidgetTests
{
    [Fact]
    public void A_built_button_is_a_rounded_picture_whose_label_fills_it_and_clicks_through_its_text()
    {
        var ui = new UIFixture();
        int clicks = 0;
        // Anchor (1, 1) is the bottom right corner and the offset runs to the button's own bottom
        // right corner, so its left edge is at 1280 - 20 - 200 = 1060 and its top at 720 - 20 - 60
        // = 640.
        var button = ui.Canvas.Node.AddButton("Jogar", "Jogar", new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(200, 60),
            Color.red, 0.3f, 22f, out var text, () => clicks++);
        ui.Frame();
        var rect = button.Node.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(new Rect(1280 - 20 - 200, 720 - 20 - 60, 200, 60), rect);
        Assert.Equal(rect, text.Rect.ScreenRect);
        Assert.Equal(("Jogar", 22f, true), (text.Value, text.FontSize, text.Shadow));
        Assert.Equal((Color.red, 0.3f), (button.Node.GetComponent<Image>()!.Color, button.Node.GetComponent<Image>()!.Roundness));
        ui.Click(rect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_text_set_as_characters_shows_them_allocating_nothing_and_gives_its_string_only_when_asked()
    {
        var text = new Scene().CreateNode("t").AddComponent<Text>();
        text.Value = "Câmera";
        // On the stack, so that the test's own buffer adds nothing to the count. The readout is 21
        // characters long and its first 8 are "Empinada".
        Span<char> buffer = stackalloc char[32];
        "Empinada  12 m  3,4 s".CopyTo(buffer);
        // The first readout a widget shows (a first wheelie minutes into a ride) grows nothing either.
        long first = GC.GetAllocatedBytesForCurrentThread();
        text.SetChars(buffer[..21]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - first);
        text.SetChars("x");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Longer than the last, then shorter: each shows exactly itself.
        text.SetChars(buffer[..21]);
        // The results wait in bools until the count has been read, so that an assertion's own
        // allocations cannot enter it.
        bool longer = text.Chars.SequenceEqual("Empinada  12 m  3,4 s");
        text.SetChars(buffer[..8]);
        bool shorter = text.Chars.SequenceEqual("Empinada");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(longer && shorter);
        Assert.Equal("Empinada", text.Value);
        // Asked twice without a change, the text must return the same string object, not build
        // another.
        Assert.Same(text.Value, text.Value);
        text.Value = "Configurações";
        Assert.True(text.Chars.SequenceEqual("Configurações"));
    }

    [Fact]
    public void Slider_notifies_on_changes_but_not_on_set_without_notify()
    {
        var ui = new UIFixture();
        var n = ui.Widget("R", 100, 100, 400, 40);
        n.AddComponent<Image>();
        var slider = n.AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.SetValueWithoutNotify(0.25f);
        Assert.Equal(0.25f, slider.Value);
        Assert.Empty(seen);
        slider.Value = 0.25f; // no change, no call
        slider.Value = 7f;    // clamped
        // The silent set and the equal set add nothing, and listeners get the clamped 1, not the 7
        // that was assigned.
        Assert.Equal(new[] { 1f }, seen);

        // The slider spans x 100 to 500, so (200 - 100) / 400 = 0.25 and later (400 - 100) / 400 =
        // 0.75. Once pressed, it follows x even with the pointer outside its rectangle.
        ui.Input.MoveMouse(new Vector2(200, 120)); // a quarter along
        ui.Input.MouseDown();
        ui.Frame();
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Input.MoveMouse(new Vector2(400, 300)); // dragged off below, three quarters along
        ui.Frame();
        Assert.Equal(0.75f, slider.Value, 3);
        ui.Input.MouseUp();
        ui.Frame();
    }

    [Fact]
    public void Slider_with_whole_numbers_rounds()
    {
        var ui = new UIFixture();
        var slider = ui.Widget("s", 0, 0, 100, 20).AddComponent<Slider>();
        // Raised before the value is set: with the default top of 1, 3.6 would be clamped to 1
        // instead of rounding to 4.
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
    }

    private static (UIFixture ui, InputField field) FocusedField()
    {
        var ui = new UIFixture();
        var n = ui.Widget("nome", 100, 100, 400, 60);
        n.AddComponent<Image>();
        var field = n.AddComponent<InputField>();
        ui.Click(new Vector2(150, 130));
        Assert.True(field.IsFocused);
        return (ui, field);
    }

    [Fact]
    public void A_letter_typed_in_the_frame_a_button_is_pressed_still_goes_into_the_field()
    {
        // At a low frame rate the last letter of a name and the click on "Confirmar" can land in one frame.
        var (ui, field) = FocusedField();
        var n = ui.Widget("Confirmar", 100, 300, 200, 80);
        n.AddComponent<Image>();
        var seen = new List<string>();
        n.AddComponent<Button>().OnClick.AddListener(() => seen.Add(field.Text));
        ui.Input.Type("Bi");
        ui.Frame();
        // Queued before the click's first frame, so letter and press arrive together. The field
        // must take the letter before the press moves the focus away, or the listener would read
        // "Bi".
        ui.Input.Type("a");
        ui.Click(new Vector2(150, 340));
        Assert.Equal(new[] { "Bia" }, seen);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Input_field_types_at_the_caret_and_edits_Portuguese_text()
    {
        var (ui, field) = FocusedField();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        ui.Input.Type("Joo");
        ui.Frame();
        // Moves the caret from 3 to 2, between the two o's, where the next letter goes in.
        ui.Input.Tap(Key.Left);
        ui.Frame();
        ui.Input.Type("ã");
        ui.Frame();
        Assert.Equal("João", field.Text);
        // Both keys fall in one frame and must act in the order tapped: without End first,
        // Backspace would delete the "ã" before the caret.
        ui.Input.Tap(Key.End);
        ui.Input.Tap(Key.Backspace);
        ui.Frame();
        Assert.Equal("Joã", field.Text);
        ui.Input.Tap(Key.Home);
        ui.Input.Tap(Key.Delete);
        ui.Frame();
        Assert.Equal("oã", field.Text);
        // One call per frame that changed the text: "Joo" came as a single change, and moving the
        // caret alone gave none.
        Assert.Equal(new[] { "Joo", "João", "Joã", "oã" }, changes);
    }

    [Fact]
    public void Input_field_honours_its_limit_drops_control_characters_and_ends_on_enter()
    {
        var (ui, field) = FocusedField();
        field.CharacterLimit = 5;
        string? ended = null;
        field.OnEndEdit.AddListener(t => ended = t);
        // The tab is dropped without using up the limit: the five letters of "Maria" fill it and
        // the rest is cut off.
        ui.Input.Type("Ma\tria Conceição");
        ui.Frame();
        Assert.Equal("Maria", field.Text);
        ui.Input.Tap(Key.Enter);
        ui.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal("Maria", ended);
        ui.Input.Type("x");
        ui.Frame();
        Assert.Equal("Maria", field.Text);
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_not_cut_in_half_by_the_limit()
    {
        var (ui, field) = FocusedField();
        field.CharacterLimit = 3;
        // The motorbike is a surrogate pair of two chars, so 2 + 2 exceeds 3 and it is left out
        // whole. Keeping one half would give an invalid string and put the caret at 3.
        ui.Input.Type("ab🏍");
        ui.Frame();
        Assert.Equal("ab", field.Text);
        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void Backspace_removes_a_whole_character_outside_the_basic_plane()
    {
        var (ui, field) = FocusedField();
        ui.Input.Type("a🏍");
        ui.Frame();
        ui.Input.Tap(Key.Backspace);
        ui.Frame();
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void Pressing_elsewhere_takes_the_focus_away()
    {
        var (ui, field) = FocusedField();
        ui.Input.MoveMouse(new Vector2(1000, 600));
        // No release follows: the press alone ends the focus.
        ui.Input.MouseDown();
        ui.Frame();
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// The offset is divided by the radius, limited to length 1 and rescaled past the dead zone: 55
    /// gives (0.55 - 0.1) / (1 - 0.1) = 0.5, negative because it points down. The limit is a
    /// circle, so the far diagonal gives 0.7071 on each axis, not 1.
    /// </summary>
    [Theory]
    // pointer offset from the centre of a 200×200 stick (radius 100), expected (h, v)
    [InlineData(0, 0, 0, 0)]
    [InlineData(5, 0, 0, 0)]          // inside the 0.1 dead zone
    [InlineData(100, 0, 1, 0)]        // full right
    [InlineData(400, 0, 1, 0)]        // beyond the rim: clamped
    [InlineData(0, -100, 0, 1)]       // up on screen is positive
    [InlineData(0, 55, 0, -0.5)]      // half way down past the dead zone
    [InlineData(-300, 300, -0.7071, -0.7071)]
    public void Joystick_values_stay_in_range_with_a_dead_zone(float dx, float dy, float h, float v)
    {
        var ui = new UIFixture();
        var stick = ui.Widget("analog", 100, 400, 200, 200).AddComponent<Joystick>();
        var centre = new Vector2(200, 500);
        ui.Input.MoveMouse(centre);
        ui.Input.MouseDown();
        ui.Frame();
        ui.Input.MoveMouse(centre + new Vector2(dx, dy));
        ui.Frame();
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.InRange(stick.Horizontal, -1f, 1f);
        ui.Input.MouseUp();
        ui.Frame();
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
    }

    [Fact]
    public void Touch_pad_gives_movement_only_in_frames_with_movement()
    {
        var ui = new UIFixture();
        var pad = ui.Widget("look", 640, 0, 640, 720).AddComponent<TouchPad>();
        ui.Input.HasMouse = false;
        ui.Input.Touch(3, new Vector2(900, 300));
        ui.Frame();
        // From (900, 300) this is 20 right and 10 up, read as 2 and 1: a tenth per pixel.
        ui.Input.Touch(3, new Vector2(920, 290));
        ui.Frame();
        Assert.Equal(2f, pad.Horizontal, 3);
        Assert.Equal(1f, pad.Vertical, 3);
        // The finger is still down but has not moved, so the reading falls back to 0: it is the
        // movement of one frame, not a position.
        ui.Frame();
        Assert.Equal(0f, pad.Horizontal);
    }
}
