/*
 * Checks the menu's page switching, camera slide, Esc handling and screen layout by calling
 * MenuManager directly and clicking buttons. Each test boots its own GameFixture and ticks it
 * before touching Menu, which reads the singleton of the running game. The rule behind many of the
 * checks is that one page at a time is active, and ActivePages counts them to prove it. Slides are
 * checked by running the game for fractions of their duration.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MenuTests
{
    private static MenuManager Menu => MenuManager.Instance!;

    /// <summary>
    /// Counts each page's own flag, not its visibility, so the chosen page still counts while the
    /// canvas above it is off.
    /// </summary>
    private static int ActivePages() => Menu.Pages.Count(p => p != null && p.ActiveSelf);

    [Fact]
    public void Starts_on_home_and_every_page_change_leaves_one_page()
    {
        using var game = new GameFixture();
        game.Tick();
        Assert.True(Menu.home!.ActiveSelf);
        Assert.Equal(1, ActivePages());
        Assert.Same(Menu.menuCamera, game.Scene.Graphics.MainCamera!.Node);
        var opens = new Action[]
        {
            Menu.OpenGarage, Menu.OpenTuning, Menu.OpenSkin, Menu.OpenAccessories, Menu.OpenSettings, Menu.OpenRooms,
            Menu.OpenRoomCreation, Menu.OpenEscolherModo, Menu.OpenName, Menu.OpenWorkshop, Menu.OpenHome,
        };
        foreach (var open in opens)
        {
            open();
            Assert.Equal(1, ActivePages());
        }
        // ActivePages skips null entries, so a page that was never assigned would go unnoticed
        // without this check.
        Assert.All(Menu.Pages, p => Assert.NotNull(p));
        // Null is a valid argument and leaves no page active.
        Menu.ChangePage(null);
        Assert.Equal(0, ActivePages());
    }

    [Fact]
    public void Hiding_and_showing_the_menu_keeps_the_page()
    {
        using var game = new GameFixture();
        game.Tick();
        Menu.OpenSettings();
        Menu.EnableObjets(false);
        Assert.False(Menu.menuCanvas!.ActiveSelf);
        Assert.False(Menu.menuCamera!.ActiveSelf);
        Assert.False(Menu.menuMotorbikes!.ActiveSelf);
        // The page is hidden through its parent here, which is how the choice of page survives
        // until the menu is shown again.
        Assert.False(Menu.settings!.ActiveInHierarchy);
        Menu.EnableObjets(true);
        Assert.True(Menu.settings.ActiveInHierarchy);
        Assert.True(Menu.menuMotorbikes.ActiveSelf);
        Assert.Equal(1, ActivePages());
    }

    /// <summary>
    /// With a duration of d, the second Go starts at d/2 from the halfway pose. At time d it is
    /// only half done, and it ends at 1.5 d; the extra 0.05 s covers the last step.
    /// </summary>
    [Fact]
    public void A_second_Go_restarts_the_slide_from_where_the_camera_is()
    {
        using var game = new GameFixture();
        game.Tick();
        var slide = Menu.menuCamera!.GetComponent<AnimationScript>()!;
        var start = Menu.menuCamera.Position;
        slide.Go();
        game.Run(slide.duration / 2);
        var halfway = Menu.menuCamera.Position;
        Assert.NotEqual(start, halfway);
        slide.Go();
        Assert.Equal(2, game.Scene.Tweens.Count);
        game.Run(slide.duration / 2);
        // Restarted at the halfway pose, the slide is not over when the first one would have been.
        Assert.True(Vector3.Distance(Menu.menuCamera.Position, slide.positionGo) > 0.01f);
        game.Run(slide.duration / 2 + 0.05f);
        Assert.True(Vector3.Distance(Menu.menuCamera.Position, slide.positionGo) < 0.01f);
        // Finished tweens leave the list, so zero means that nothing is still moving the camera.
        Assert.Equal(0, game.Scene.Tweens.Count);
        // Return leads to the pose from before the first Go, not to the halfway pose where the
        // second one began.
        slide.Return();
        game.Run(slide.duration + 0.05f);
        Assert.True(Vector3.Distance(Menu.menuCamera.Position, start) < 0.01f);
    }

    [Fact]
    public void Esc_leaves_a_page_the_way_its_back_button_does()
    {
        using var game = new GameFixture();
        game.Tick();
        game.Host.StartAt("garage");
        game.Run(1f);
        // Browses away from the first motorbike without confirming; leaving with Esc must bring
        // back the one with ID 0.
        MenuGarage.Instance!.NextMotorbike();
        game.Input.Tap(Key.Escape);
        game.Tick();
        Assert.True(Menu.home!.ActiveSelf);
        Assert.Equal(0, MenuGarage.Instance.GetCurrentMotorbike.ID);
        // Home has no page to go back to, so Esc must leave both the page and the canvas active.
        game.Input.Tap(Key.Escape);
        game.Tick();
        Assert.True(Menu.home.ActiveSelf && Menu.menuCanvas!.ActiveSelf);
        Menu.OpenEscolherModo();
        game.Input.Tap(Key.Escape);
        game.Tick();
        Assert.True(Menu.home.ActiveSelf);
    }

    [Fact]
    public void Desactive_switches_its_node_off()
    {
        using var game = new GameFixture();
        var node = game.Scene.CreateNode("Banner");
        node.AddComponent<Desactive>().DesactiveObject();
        Assert.False(node.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_pages_are_laid_out_on_screen_and_Jogar_leads_to_offline_play(int width, int height)
    {
        using var game = new GameFixture();
        // The size is set before the first tick so that the layout is worked out for it. The two
        // cases cover a 16:9 and a 4:3 screen.
        game.Scene.Graphics.ScreenSize = new Vector2(width, height);
        game.Tick();
        var screen = new Rect(0, 0, width, height);
        foreach (var page in Menu.Pages)
        {
            Menu.ChangePage(page);
            game.Tick();
            foreach (var rect in page!.GetComponentsInChildren<RectTransform>())
            {
                var r = rect.ScreenRect;
                // Two opposite corners are enough, since a rectangle with both inside the screen
                // lies wholly inside it.
                Assert.True(screen.Contains(new Vector2(r.X, r.Y)) && screen.Contains(new Vector2(r.XMax, r.YMax)), $"{rect.Node.Name} on {page.Name} leaves the screen: {r}");
            }
        }
        Menu.OpenHome();
        game.Tick();
        game.Click(Menu.home!.GetComponentsInChildren<Button>().First(b => b.Node.Name == "Jogar").Node);
        Assert.True(Menu.EscolherModo!.ActiveSelf);
        game.Click(Menu.EscolherModo.GetComponentsInChildren<Button>().First(b => b.Node.Name == "Offline").Node);
        // Starting offline play hides the menu canvas and brings a MotoInstantiate into the scene,
        // so both are checked.
        Assert.False(Menu.menuCanvas!.ActiveSelf);
        Assert.NotNull(game.Scene.FindFirst<MotoInstantiate>());
    }
}
