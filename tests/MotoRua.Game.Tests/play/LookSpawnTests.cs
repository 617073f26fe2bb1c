using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The ride object wears the player's stored look: character, accessories, paints, parts and wheels.</summary>
public sealed class LookSpawnTests
{
    private static MotoController Ride(GameFixture game)
    {
        MenuManager.Instance!.PlayOffline();
        game.Tick();
        game.Tick();
        return game.Scene.FindFirst<MotoInstantiate>()!.moto!;
    }

    [Fact]
    public void The_ride_object_shows_the_stored_character_accessories_paints_parts_and_wheels()
    {
        // Léo (3) with the blue helmet (id 2) and racing boots (id 1); the scooter (1) with frame colour 4, the cross mudguard and disc wheels in colour 6.
        string scooter = MotoVariants.Scooter110.Name;
        using var game = new GameFixture(GameFixture.FolderWith(
            (PrefKeys.SelectedPlayer.Key, 3), ("LeoSlotCabeca", 2), ("LeoSlotPes", 1), ("RafaSlotCabeca", 1),
            (PrefKeys.SelectedMotorbike.Key, 1), ("Quadro" + scooter, 4), ("Para-lama" + scooter, 2), ("Rodas" + scooter + "_mesh", 2), ("Rodas" + scooter + "_paint", 6)));
        game.Run(0.1f);
        var moto = Ride(game);
        var skin = moto.GetComponent<PlayerSkin>()!;
        Assert.Equal(3, skin.Current);
        Assert.Single(skin.skins, s => s.skin!.ActiveSelf);
        Assert.True(skin.skins[3].skin!.ActiveSelf);
        Assert.Same(skin.skins[3].avatarSkin, skin.animator!.Avatar);
        Assert.True(skin.animator.IsBound);
        // The ragdoll falls with Léo's limbs, and first person looks out of his eyes.
        var ragdoll = skin.animator.GetComponent<RiderRagdoll>()!;
        Assert.All(ragdoll.limbs, l => Assert.True(l.Node.ActiveInHierarchy));
        Assert.Equal(8, ragdoll.limbs.Length);
        Assert.Same(skin.skins[3].skin!.Find(PlayerSkin.HeadHipPath), moto.GetComponent<MotoReferences>()!.firstPersonSettings.targetFirstPerson);

        var leo = skin.skins[3].skin!.GetComponent<LoadAcessorios>()!;
        Assert.Equal([2, 0, 0, 0, 1, 0], leo.Worn);
        Assert.True(leo.Acessorios.Cabeca[2].Acessorio!.ActiveSelf);
        Assert.False(leo.Acessorios.Cabeca[1].Acessorio!.ActiveSelf);
        Assert.True(leo.Acessorios.Pes[1].Acessorio!.ActiveSelf && leo.Acessorios.Pes[1].Acessorio2!.ActiveSelf);

        var custom = moto.GetComponent<VehicleCustomization>()!;
        Assert.Equal(VehicleCustomization.ModeType.Online, custom.mode);
        Assert.Equal(4, custom.paints[0].currentPaint);
        Assert.Equal(BikeCustomParts.FramePalette.colors[4], custom.paints[0].renderes[0].mesh!.MaterialFor(0).Color);
        Assert.True(custom.parts[1].parts[2]!.ActiveSelf);
        Assert.Equal((2, 6), (custom.wheels.currentWheelMesh, custom.wheels.currentWheelPaint));
        var disc = custom.wheels.wheels!.wheels[2];
        Assert.All(disc.wheels, w => Assert.True(w!.Node.ActiveSelf && w.MaterialFor(1).Color == BikeCustomParts.WheelPalette.colors[6]));
        Assert.All(custom.wheels.wheels.wheels[0].wheels, w => Assert.False(w!.Node.ActiveSelf));
        Assert.Equal(0, game.Log.ErrorCount);

        // The rider still rides and falls as one body with the new character.
        game.Run(1f);
        moto.motoStatus!.dislodged = true;
        game.Run(0.5f);
        Assert.True(ragdoll.IsLimp);
        Assert.All(ragdoll.limbs, l => Assert.True(l.Enabled));
    }

    [Fact]
    public void Rider_models_start_with_nothing_on_and_slot_zero_shows_nothing()
    {
        using var game = new GameFixture();
        game.Run(0.1f);
        var moto = Ride(game);
        var skin = moto.GetComponent<PlayerSkin>()!;
        Assert.Equal(0, skin.Current);
        var rafa = skin.skins[0].skin!.GetComponent<LoadAcessorios>()!;
        for (int slot = 0; slot < MenuAccessories.SlotCount; slot++)
        {
            var list = rafa.Acessorios.Slot(slot);
            Assert.Null(list[0].Acessorio);
            Assert.All(list.Skip(1), a => Assert.False(a.Acessorio!.ActiveSelf));
        }
        // A buffered call from a rider who wears only a hat: the hat and nothing else.
        rafa.UpdateStile(3, 0, 0, 0, 0, 0);
        Assert.True(rafa.Acessorios.Cabeca[3].Acessorio!.ActiveSelf);
        Assert.All(Enumerable.Range(1, 5).SelectMany(s => rafa.Acessorios.Slot(s).Skip(1)), a => Assert.False(a.Acessorio!.ActiveSelf));
        Assert.Equal(0, game.Log.ErrorCount);

        // Received positions past the lists and an unknown character: nothing shown, nothing stored, logged once each.
        // (The ride's start counted itself for the wheelie trainer: saved first, so only what follows is looked at.)
        game.Scene.Prefs.Save();
        rafa.UpdateStile(200, 0, 0, 0, 0, 0);
        rafa.UpdateStile(201, 0, 0, 0, 0, 0);
        skin.UpdateSkin(17);
        skin.UpdateSkin(-1);
        Assert.Equal(0, skin.Current);
        Assert.Equal(2, game.Log.ErrorCount);
        Assert.False(game.Scene.Prefs.HasUnsavedChanges);
        skin.UpdateSkin(2);
        Assert.True(skin.skins[2].skin!.ActiveSelf);
        Assert.False(skin.skins[0].skin!.ActiveSelf);
        Assert.Same(skin.skins[2].avatarSkin, skin.animator!.Avatar);
    }

    [Fact]
    public void A_damaged_stored_accessory_shows_nothing_in_its_slot()
    {
        using var game = new GameFixture(GameFixture.FolderWith(("RafaSlotCabeca", 300), ("RafaSlotRosto", -7), ("RafaSlotBoca", 1)));
        game.Run(0.1f);
        var rafa = Ride(game).GetComponent<PlayerSkin>()!.skins[0].skin!.GetComponent<LoadAcessorios>()!;
        Assert.Equal([0, 0, 0, 0, 0, 1], rafa.Worn);
        Assert.True(rafa.Acessorios.Boca[1].Acessorio!.ActiveSelf);
        Assert.All(rafa.Acessorios.Cabeca.Skip(1).Concat(rafa.Acessorios.Rosto.Skip(1)), a => Assert.False(a.Acessorio!.ActiveSelf));
        Assert.Equal(2, game.Log.Lines.Count(l => l.Contains("outside its")));
    }
}
