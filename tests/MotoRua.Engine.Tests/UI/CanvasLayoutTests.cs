/*
 * Tests how a canvas picks its scale for a screen size and how Layout turns anchors, offsets and
 * sizes into screen rectangles. Each test builds a new UIFixture, and the expected pixels are
 * canvas units multiplied by the scale. Screen y grows downwards, so an anchor of (1, 1) is the
 * bottom right corner.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.UI;

public class CanvasLayoutTests
{
    [Theory]
    // Reference 1280×720, match 0.5: the geometric mean of the width and height ratios.
    [InlineData(1280, 720, 1.0)]     // 16:9
    [InlineData(1920, 1080, 1.5)]    // 16:9, larger
    [InlineData(1024, 768, 0.9238)]  // 4:3
    [InlineData(2560, 1080, 1.7321)] // 21:9
    public void Scale_with_screen_blends_width_and_height_logarithmically(int w, int h, double expected)
    {
        var canvas = new UIFixture().Canvas;
        // For 1024×768 the ratios are 0.8 and 1.0667, and the square root of their product is
        // 0.9238.
        Assert.Equal(expected, canvas.ScaleFor(new Vector2(w, h)), 3);
    }

    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1024, 768 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_widgets_keep_to_their_corners_and_stretched_ones_fill(int w, int h)
    {
        var ui = new UIFixture();
        var screen = new Vector2(w, h);
        // The corner is both anchor and pivot, so the offset of -20 is the gap to the screen's
        // edges: at scale 1 on 1280×720 the right edge is at 1260 and the bottom at 700.
        var bottomRight = ui.Scene.CreateNode("brake", ui.Canvas.Node).AddComponent<RectTransform>()
            .Place(Vector2.One, new Vector2(-20, -20), new Vector2(120, 120));
        // Anchored to both sides, the bar takes its width from the parent, and the -40 is added to
        // it: 20 units are left free on each side.
        var topBar = ui.Scene.CreateNode("bar", ui.Canvas.Node).AddComponent<RectTransform>()
            .Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-40, 50));
        var centre = ui.Scene.CreateNode("title", ui.Canvas.Node).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 100));
        // Inset by 10 on every side, so 120 becomes 100 wide.
        var child = ui.Scene.CreateNode("label", bottomRight.Node).AddComponent<RectTransform>().Fill(10);

        ui.Scene.UI.Layout(screen);

        float s = ui.Canvas.Scale;
        var br = bottomRight.ScreenRect;
        Assert.Equal(w - 20 * s, br.XMax, 2);
        Assert.Equal(h - 20 * s, br.YMax, 2);
        Assert.Equal(120 * s, br.Width, 2);
        var bar = topBar.ScreenRect;
        Assert.Equal(20 * s, bar.X, 2);
        Assert.Equal(w - 20 * s, bar.XMax, 2);
        Assert.Equal(10 * s, bar.Y, 2);
        Assert.Equal(new Vector2(w / 2f, h / 2f), centre.ScreenRect.Center);
        Assert.Equal(br.X + 10 * s, child.ScreenRect.X, 2);
        Assert.Equal(100 * s, child.ScreenRect.Width, 2);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_screen()
    {
        var canvas = new UIFixture().Canvas;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 2f;
        // The size is far from the reference one, so any blending with the screen would show.
        Assert.Equal(2f, canvas.ScaleFor(new Vector2(333, 111)));
    }

    [Fact]
    public void A_zero_sized_screen_does_not_break_the_layout()
    {
        var ui = new UIFixture();
        ui.Widget("w", 0, 0, 10, 10);
        ui.Scene.UI.Layout(Vector2.Zero);
        // Both ratios are 0 here and would blend to 0; the canvas is expected to report 1 instead.
        Assert.Equal(1f, ui.Canvas.Scale);
    }
}
