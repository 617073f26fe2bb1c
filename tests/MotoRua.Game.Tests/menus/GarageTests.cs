using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class GarageTests
{
    /// <summary>A garage over a catalogue of IDs 7 (exclusive), 3 and 9, with a scripted ad service.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly string Folder = Directory.CreateTempSubdirectory("motorua-garage-").FullName;
        public readonly Log Log = Log.CreateCapturing();
        public readonly ScriptedAdProvider Ads = new();
        public readonly Scene Scene;
        public readonly MotorbikeManagerSO Catalogue = new();
        public MenuGarage Garage = null!;
        public Node Stand = null!;

        public Rig(params (string Key, float Value)[] stored)
        {
            var prefs = new PreferenceStore(Folder, Log);
            foreach (var (key, value) in stored)
                if (key == PrefKeys.SelectedMotorbike.Key) prefs.SetInt(key, (int)value);
                else prefs.SetFloat(key, value);
            Scene = new Scene(Log, prefs) { ThrowOnCallbackError = true, Ads = Ads };
            Scene.CreateNode("RewardAds").AddComponent<RewardAds>();
            foreach (var (id, exclusive) in new[] { (7, true), (3, false), (9, false) })
                Catalogue.motorbikes.Add(new Motorbike
                {
                    ID = id, exclusive = exclusive, material = new Material($"Body {id}", Color.white),
                    defaultColor = new Color(0.9f, 0.5f, 0.1f, 0.3f),
                    prefabGarage = new Template($"Garage {id}", root => root.AddComponent<MeshRenderer>()),
                });
            Catalogue.motorbikes.Add(new Motorbike { ID = 12, exclusive = true, prefabGarage = new Template("Garage 12", _ => { }) });
        }

        public Rig Open()
        {
            Scene.Tick(0.05f);
            Scene.Tick(0.05f); // the ad loads
            Garage = Scene.Instantiate(new Template("Garage", root =>
            {
                var g = root.AddComponent<MenuGarage>();
                g.motorbikeManager = Catalogue;
                g.garageParent = Stand = Scene.CreateNode("Stand", root);
                g.selectButton = Scene.CreateNode("Select", root);
                g.selectedButton = Scene.CreateNode("Selected", root);
                var unlock = Scene.CreateNode("Unlock", root);
                unlock.AddComponent<Image>();
                g.adsBtn = unlock.AddComponent<Button>();
                g.unlockButton = unlock;
                var customize = Scene.CreateNode("Customize", root);
                customize.AddComponent<Image>();
                g.customizeBikeBtn = customize.AddComponent<Button>();
            }), Vector3.Zero, Quaternion.Identity).GetComponent<MenuGarage>()!;
            return this;
        }

        public int Stored => Scene.Prefs.GetInt(PrefKeys.SelectedMotorbike.Key, -1);
        public Node[] Models => Stand.Children.Where(c => !c.IsDestroyed).ToArray();

        public (bool Select, bool Selected, bool Unlock, bool Customize) Elements =>
            (Garage.selectButton!.ActiveSelf, Garage.selectedButton!.ActiveSelf, Garage.unlockButton!.ActiveSelf, Garage.customizeBikeBtn!.Interactable);

        public void Dispose()
        {
            // The scene saves on the store's writer thread: wait for it before the folder goes.
            Scene.Prefs.Dispose();
            Directory.Delete(Folder, true);
        }
    }

    [Fact]
    public void Browsing_stops_at_both_ends_without_rebuilding_and_one_model_stands()
    {
        using var rig = new Rig((PrefKeys.SelectedMotorbike.Key, 7)).Open();
        var first = rig.Garage.instantiedMotorbike;
        rig.Garage.PreviousMotorbike();
        Assert.Same(first, rig.Garage.instantiedMotorbike);
        Assert.Equal(0, rig.Garage.CurrentIndex);
        for (int i = 0; i < 5; i++) rig.Garage.NextMotorbike();
        Assert.Equal(3, rig.Garage.CurrentIndex);
        Assert.Single(rig.Models);
        var last = rig.Garage.instantiedMotorbike;
        rig.Garage.NextMotorbike();
        Assert.Same(last, rig.Garage.instantiedMotorbike);
        rig.Scene.Tick(0.05f);
        Assert.Single(rig.Stand.Children);
    }

    [Theory]
    // stored selection, index on show -> select, selected, unlock shown, customise interactable
    [InlineData(7, 0, false, true, false, false)]
    [InlineData(7, 1, false, false, true, true)]
    [InlineData(3, 1, false, true, false, true)]
    [InlineData(3, 0, true, false, false, false)]
    [InlineData(9, 3, true, false, false, false)]
    public void Elements_follow_selection_and_exclusivity(int stored, int index, bool select, bool selected, bool unlock, bool customize)
    {
        using var rig = new Rig((PrefKeys.SelectedMotorbike.Key, stored)).Open();
        while (rig.Garage.CurrentIndex < index) rig.Garage.NextMotorbike();
        while (rig.Garage.CurrentIndex > index) rig.Garage.PreviousMotorbike();
        Assert.Equal((select, selected, unlock, customize), rig.Elements);
    }

    [Fact]
    public void Selecting_stores_the_ID_and_an_ad_selection_is_not_an_unlock()
    {
        using var rig = new Rig().Open();
        // Nothing stored and no ID 0: the first record is shown, stored back and the fault logged.
        Assert.Equal(0, rig.Garage.CurrentIndex);
        Assert.Equal(7, rig.Stored);
        Assert.Equal(1, rig.Log.ErrorCount);
        Assert.True(rig.Garage.adsBtn!.Interactable);

        rig.Garage.NextMotorbike();
        rig.Garage.RequestAd();
        Assert.Equal(7, rig.Stored);
        rig.Scene.Tick(0.05f);
        rig.Scene.Tick(RewardAds.RewardDelay + 0.01f);
        Assert.Equal(3, rig.Stored);
        Assert.Equal((false, true, false, true), rig.Elements);

        rig.Garage.PreviousMotorbike();
        rig.Garage.SelectMotorbike();
        Assert.Equal(7, rig.Stored);
        rig.Garage.NextMotorbike();
        Assert.True(rig.Garage.unlockButton!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_garage_puts_the_selected_motorbike_back()
    {
        using var rig = new Rig((PrefKeys.SelectedMotorbike.Key, 3)).Open();
        var shown = rig.Garage.instantiedMotorbike;
        rig.Garage.ExitGarage();
        Assert.Same(shown, rig.Garage.instantiedMotorbike);
        rig.Garage.NextMotorbike();
        rig.Garage.NextMotorbike();
        rig.Garage.ExitGarage();
        Assert.Equal(1, rig.Garage.CurrentIndex);
        Assert.Same(rig.Catalogue.motorbikes[1], rig.Garage.GetCurrentMotorbike);
        Assert.Equal("Garage 3", rig.Models.Single().Name);
    }

    [Fact]
    public void Body_colours_come_from_the_store_with_alpha_one()
    {
        using var rig = new Rig((PrefKeys.SelectedMotorbike.Key, 7), ("3BodyColorR", 0.2f), ("3BodyColorG", 0.4f), ("3BodyColorB", 0.6f),
            ("9BodyColorR", float.NaN), ("9BodyColorG", 4f)).Open();
        var m = rig.Catalogue.motorbikes;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), m[1].material!.GetColor(Material.ColorProperty));
        Assert.Equal(new Color(0.9f, 0.5f, 0.1f, 1f), m[0].material!.GetColor(Material.ColorProperty));
        Assert.Equal(new Color(0.9f, 1f, 0.1f, 1f), m[2].material!.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void In_the_game_nothing_stored_shows_ID_0_as_selected_on_the_stand()
    {
        using var game = new GameFixture();
        game.Tick();
        var garage = MenuGarage.Instance!;
        Assert.Equal(0, garage.GetCurrentMotorbike.ID);
        Assert.True(garage.selectedButton!.ActiveSelf);
        Assert.Same(game.Host.Town.GarageStand, garage.instantiedMotorbike!.Parent);
        Assert.True(garage.motorbikeManager!.motorbikes.Count >= 3);
        Assert.Contains(garage.motorbikeManager.motorbikes, m => m.exclusive);
        Assert.Equal(garage.motorbikeManager.motorbikes.Count, garage.motorbikeManager.motorbikes.Select(m => m.ID).Distinct().Count());
        var turn = game.Host.Town.GarageStand.Rotation;
        game.Run(1f);
        Assert.True(MathEx.Angle(turn, game.Host.Town.GarageStand.Rotation) > 5f);
    }
}
