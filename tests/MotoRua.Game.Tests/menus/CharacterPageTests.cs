using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The character page of the booted game: Rafa (0, exclusive), Bia (1, exclusive), Tião (2, ad), Léo (3, ad).</summary>
public sealed class CharacterPageTests
{
    private sealed class Rig(string? folder = null) : MenuRig(folder)
    {

        public MenuSkin Page => MenuSkin.Instance!;
        public MenuAccessories Accessories => Page.lojaAcessorios!;
        public int Stored => Game.Scene.Prefs.GetInt(PrefKeys.SelectedPlayer.Key, -1);
        public (bool Select, bool Selected, bool Unlock) Elements => (Page.selectButton!.ActiveSelf, Page.selectedButton!.ActiveSelf, Page.unlockButton!.ActiveSelf);
        public Node[] ShownModels => Page.players.Where(p => p.model!.ActiveSelf).Select(p => p.model!).ToArray();
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_one_model_shows_with_the_accessories_page_following()
    {
        using var rig = new Rig();
        Assert.Equal(0, rig.Page.GetCurrentSkin);
        Assert.True(rig.Page.players.Length >= 4);
        rig.Page.PreviousSkin();
        Assert.Equal(0, rig.Page.CurrentIndex);
        var expected = new[] { (false, true, false), (true, false, false), (false, false, true), (false, false, true) };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i, rig.Page.CurrentIndex);
            Assert.Equal(expected[i], rig.Elements);
            Assert.Same(rig.Page.players[i].model, rig.ShownModels.Single());
            Assert.Equal(RiderCharacters.All[i].Look.Name, rig.Accessories.CurrentPlayer!.NomePersonagem);
            rig.Page.NextSkin();
        }
        Assert.Equal(3, rig.Page.CurrentIndex);
        Assert.False(rig.Page.nextButton!.Interactable);
    }

    [Fact]
    public void An_ad_selection_is_not_an_unlock_and_leaving_brings_back_the_chosen_character()
    {
        using var rig = new Rig();
        MenuManager.Instance!.OpenSkin();
        rig.Page.NextSkin();
        rig.Page.NextSkin();
        rig.Page.RequestAd();
        Assert.Equal(-1, rig.Stored);
        rig.Reward();
        Assert.Equal(2, rig.Stored);
        Assert.Equal((false, true, false), rig.Elements);

        rig.Page.PreviousSkin();
        rig.Page.SelectSkin();
        Assert.Equal(1, rig.Stored);
        rig.Page.NextSkin();
        Assert.Equal((false, false, true), rig.Elements);

        rig.Page.NextSkin();
        Assert.Equal("Leo", rig.Accessories.CurrentPlayer!.NomePersonagem);
        // Leaving by the page's own way back.
        rig.Game.Input.Tap(Key.Escape);
        rig.Game.Tick();
        rig.Game.Tick();
        Assert.True(MenuManager.Instance.home!.ActiveSelf);
        Assert.Equal(1, rig.Page.GetCurrentSkin);
        Assert.Same(rig.Page.players[1].model, rig.ShownModels.Single());
        Assert.Equal("Bia", rig.Accessories.CurrentPlayer!.NomePersonagem);
    }

    [Fact]
    public void A_stored_character_that_matches_none_falls_back_to_the_first_once_logged()
    {
        using var rig = new Rig(GameFixture.FolderWith((PrefKeys.SelectedPlayer.Key, 42)));
        Assert.Equal(0, rig.Page.GetCurrentSkin);
        Assert.Equal(0, rig.Stored);
        Assert.Equal((false, true, false), rig.Elements);
        Assert.Single(rig.Game.Log.Lines, l => l.Contains("matches no character"));
    }
}
