using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The accessories page of the booted game.</summary>
public sealed class AccessoryPageTests
{
    private sealed class Rig(string? folder = null) : MenuRig(folder)
    {

        public MenuAccessories Page => MenuSkin.Instance!.lojaAcessorios!;

        public Button SlotButton(int slot) => slot switch
        {
            0 => Page.CabecaBtn!, 1 => Page.RostoBtn!, 2 => Page.BracosBtn!, 3 => Page.PeitoBtn!, 4 => Page.PesBtn!, _ => Page.BocaBtn!,
        };

        public MenuAccessories.Acessorio Item(int slot, int i) => Page.CurrentPlayer!.Slot(slot)![i];

        /// <summary>Shown: take-off, worn, wear, unlock.</summary>
        public (bool Remove, bool Worn, bool Wear, bool Unlock) Elements =>
            (Page.removeButton!.ActiveSelf, Page.selectedButton!.ActiveSelf, Page.selectButton!.ActiveSelf, Page.unlockAdsButton!.ActiveSelf);

        public void ShowCharacter(int index)
        {
            while (MenuSkin.Instance!.CurrentIndex < index) MenuSkin.Instance.NextSkin();
        }
    }

    [Theory]
    // character on show -> slot the page opens on
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void Opens_on_head_or_face_hides_empty_slots_and_greys_the_slot_shown(int character, int opening)
    {
        using var rig = new Rig();
        rig.ShowCharacter(character);
        rig.Page.EnterAccessories();
        Assert.Equal(opening, rig.Page.CurrentType);
        for (int slot = 0; slot < MenuAccessories.SlotCount; slot++)
        {
            bool has = RiderCharacters.All[character].Slots[slot].Length > 0;
            Assert.Equal(has, rig.SlotButton(slot).Node.ActiveSelf);
            Assert.Equal(slot != opening, rig.SlotButton(slot).Interactable);
        }
        var list = rig.Page.CurrentPlayer!.Slot(opening)!;
        var shown = rig.Page.BotoesAcessorios.Where(b => b.Node.ActiveSelf).ToArray();
        Assert.Equal(list.Length, shown.Length);
        Assert.Equal(list[0].name, shown[0].Node.GetComponentInChildren<Text>(true)!.Value);
    }

    [Fact]
    public void Without_head_or_face_accessories_the_page_opens_on_the_arms()
    {
        var log = Log.CreateCapturing();
        var scene = new Scene(log, new PreferenceStore(Directory.CreateTempSubdirectory("motorua-acc-").FullName, log)) { ThrowOnCallbackError = true };
        var page = scene.CreateNode("Page").AddComponent<MenuAccessories>();
        page.Personagens = [new MenuAccessories.PersonagemAcessorios { NomePersonagem = "X", Bracos = [new MenuAccessories.Acessorio { name = "Luvas", id = 1 }] }];
        page.SelectPlayer(0);
        page.EnterAccessories();
        Assert.Equal(2, page.CurrentType);
    }

    [Fact]
    public void Previewing_shows_take_off_and_exactly_one_of_worn_wear_and_unlock()
    {
        using var rig = new Rig();
        rig.Page.EnterAccessories();
        // Rafa's head: a white helmet (exclusive), a red one (ad), a cap (ad).
        rig.Page.SelectAccessory(1);
        Assert.Equal((true, false, false, true), rig.Elements);
        Assert.True(rig.Item(0, 1).MostrarAcessorio!.ActiveSelf);
        rig.Page.SelectAccessory(0);
        Assert.Equal((true, false, true, false), rig.Elements);
        Assert.False(rig.Item(0, 1).MostrarAcessorio!.ActiveSelf);
        rig.Page.SelectCurrent();
        Assert.Equal(1, rig.Prefs.GetInt("RafaSlotCabeca", -1));
        rig.Page.SelectAccessory(0);
        Assert.Equal((true, true, false, false), rig.Elements);
    }

    [Fact]
    public void Wearing_stores_the_id_switching_slot_restores_it_and_taking_off_deletes_the_key()
    {
        using var rig = new Rig();
        rig.Page.EnterAccessories();
        rig.Page.SelectAccessory(1);
        rig.Page.CallRewardAd();
        rig.Reward();
        var red = rig.Item(0, 1);
        Assert.Equal(red.id, rig.Prefs.GetInt("RafaSlotCabeca", -1));
        Assert.Equal(2, red.id);

        // A preview of the cap, then another slot: the red helmet is back, the cap gone.
        rig.Page.SelectAccessory(2);
        Assert.False(red.MostrarAcessorio!.ActiveSelf);
        rig.Page.SelectType(1);
        Assert.True(red.MostrarAcessorio.ActiveSelf);
        Assert.False(rig.Item(0, 2).MostrarAcessorio!.ActiveSelf);

        // Gloves come as a pair: both objects show and hide together.
        rig.Page.SelectType(2);
        rig.Page.SelectAccessory(0);
        var gloves = rig.Item(2, 0);
        Assert.True(gloves.MostrarAcessorio!.ActiveSelf && gloves.MostrarAcessorio2!.ActiveSelf);

        rig.Page.SelectType(0);
        rig.Page.SelectAccessory(1);
        rig.Page.Remove();
        Assert.False(rig.Prefs.HasKey("RafaSlotCabeca"));
        Assert.False(red.MostrarAcessorio.ActiveSelf);
        Assert.Equal((false, false, false, false), rig.Elements);
    }

    [Fact]
    public void An_item_without_an_icon_shows_the_slot_default_icon()
    {
        using var rig = new Rig();
        rig.Page.EnterAccessories();
        rig.Page.SelectType(3);
        var list = rig.Page.CurrentPlayer!.Peito;
        for (int i = 0; i < list.Length; i++)
        {
            var icon = rig.Page.BotoesAcessorios[i].Node.GetChild(1).GetComponent<Image>()!.Sprite;
            Assert.Same(list[i].Icone ?? rig.Page.IconePadraoPeito, icon);
        }
        Assert.Contains(list, a => a.Icone == null);
        Assert.Contains(list, a => a.Icone != null);
    }

    [Fact]
    public void Stored_ids_that_match_nothing_leave_the_page_as_it_was()
    {
        using var rig = new Rig(GameFixture.FolderWith(("RafaSlotCabeca", 99), ("RafaSlotRosto", 1)));
        var page = rig.Page;
        Assert.Equal(-1, page.Last(0).id);
        Assert.Equal(1, page.Last(1).id);
        Assert.True(page.Last(1).MostrarAcessorio!.ActiveSelf);
        page.EnterAccessories();
        page.SelectAccessory(55);
        page.SelectAccessory(-4);
        Assert.Same(page.CurrentPlayer!.Cabeca[0], page.CurrentAccessory);
        Assert.Single(rig.Game.Log.Lines, l => l.Contains("outside its"));
    }
}
