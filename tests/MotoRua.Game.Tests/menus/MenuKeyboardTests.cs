/*
 * Plays the menus mostly through simulated key taps, then checks which page is active, which node
 * has the focus and what state the garage is in. A test builds a GameFixture and ticks it before
 * it reads MenuManager.Instance or MenuGarage.Instance, because those singletons belong to the
 * running game. Input takes effect only when the game ticks, so keys go through Tap, which ticks
 * as it sends them.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The menus played with the keyboard alone, as a player without a mouse would.</summary>
public sealed class MenuKeyboardTests
{
    private static MenuManager Menu => MenuManager.Instance!;

    /// <summary>
    /// Gives each key a tick of its own, so two presses of one key count as two, then ticks once
    /// more so that the last press has settled before the caller asserts. Two keys therefore cost
    /// three ticks.
    /// </summary>
    private static void Tap(GameFixture game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Input.Tap(key);
            game.Tick();
        }
        game.Tick();
    }

    private static string? Focused(GameFixture game) => game.Scene.UI.Selected?.Node.Name;

    [Fact]
    public void Arrows_and_Enter_reach_the_garage_browse_it_and_Esc_comes_back()
    {
        using var game = new GameFixture();
        game.Tick();
        game.Tick();
        Assert.Equal("Jogar", Focused(game));
        // The first press only makes the focus on "Jogar" visible; the second moves it to
        // "Garagem".
        Tap(game, Key.Down, Key.Down);
        Assert.True(game.Scene.UI.FocusVisible);
        Assert.Equal("Garagem", Focused(game));
        Tap(game, Key.Enter);
        Assert.True(Menu.garage!.ActiveSelf);

        var garage = MenuGarage.Instance!;
        Assert.Equal(0, garage.CurrentIndex);
        // At the first motorbike the left arrow looks disabled; the right one browses.
        Assert.False(garage.previousButton!.Interactable);
        Tap(game, Key.Right);
        Assert.Equal(1, garage.CurrentIndex);
        // D stands in for the right arrow. From index 1 the first press reaches 2, the last
        // motorbike, and the second changes nothing.
        Tap(game, Key.D, Key.D);
        Assert.Equal(2, garage.CurrentIndex);
        Assert.False(garage.nextButton!.Interactable);
        Assert.True(garage.previousButton.Interactable);
        Tap(game, Key.A, Key.Left);
        Assert.Equal(0, garage.CurrentIndex);

        Tap(game, Key.Escape);
        Assert.True(Menu.home!.ActiveSelf);
        // Space presses too: "Configurações" opens the settings page.
        Tap(game, Key.Tab, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("Configurações", Focused(game));
        Tap(game, Key.Space);
        Assert.True(Menu.settings!.ActiveSelf);
        Tap(game, Key.Escape);
        Assert.True(Menu.home.ActiveSelf);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Sair_asks_first_and_Esc_or_Cancelar_keep_the_game_running()
    {
        using var game = new GameFixture();
        game.Tick();
        game.Tick();
        game.Click(Menu.home!.Find("Column/Sair")!);
        game.Tick();
        var dialog = Menu.exitConfirmation!;
        Assert.True(dialog.ActiveInHierarchy);
        Assert.False(game.Scene.QuitRequested);
        // The safe answer has the focus; Enter takes it.
        Assert.Equal("Cancelar", Focused(game));
        Tap(game, Key.Enter);
        Assert.False(dialog.ActiveSelf);
        // Esc on the home page asks the same; Esc again answers no.
        Assert.Same(Menu.home.GetComponent<FocusScope>(), game.Scene.UI.ActiveScope);
        // Esc works here by pressing the scope's Cancel button, so on the home page it has to be
        // "Sair".
        Assert.Equal("Sair", Menu.home.GetComponent<FocusScope>()!.Cancel!.Node.Name);
        Tap(game, Key.Escape);
        Assert.True(dialog.ActiveInHierarchy);
        Tap(game, Key.Escape);
        Assert.False(dialog.ActiveSelf);
        Assert.True(Menu.home.ActiveSelf);
        Assert.False(game.Scene.QuitRequested);
        // Confirmed, it quits.
        Tap(game, Key.Escape, Key.Left, Key.Left, Key.Enter);
        // Had Enter landed on "Cancelar", the dialog would have closed and this flag stayed false,
        // so it also shows that the left arrow moved the focus.
        Assert.True(game.Scene.QuitRequested);
    }

    [Fact]
    public void The_garage_greys_Personalizar_for_an_exclusive_motorbike_and_says_why()
    {
        using var game = new GameFixture();
        game.Tick();
        Menu.OpenGarage();
        var garage = MenuGarage.Instance!;
        for (int i = 0; i < 3; i++)
        {
            // The tick lets the page refresh its button and hint for the motorbike chosen at the
            // end of the previous pass.
            game.Tick();
            bool exclusive = garage.GetCurrentMotorbike.exclusive;
            Assert.Equal(!exclusive, garage.customizeBikeBtn!.Interactable);
            Assert.Equal(exclusive, garage.customizeHint!.ActiveInHierarchy);
            garage.NextMotorbike();
        }
        // The hint may be hidden for the motorbike the loop ended on, so its text is searched for
        // among inactive nodes too.
        Assert.Equal(MenuGarage.ExclusiveHint, garage.customizeHint!.GetComponentInChildren<Text>(includeInactive: true)!.Value);
    }
}
