/*
 * Plays through the workshop and body-colour screens as a player would, by clicks and by direct
 * calls. Rig moves the garage to a motorbike that can be customised and reaches the screens
 * through the menu singletons. The preview tests follow one path: open a page, try a choice, then
 * either close it, which brings back the kept choice, or apply it and call Reward, which stores
 * it. Wheel sets differ, since stepping to another one is saved without a reward.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The workshop and body-colour screens of the booted game, on the scooter (not exclusive).</summary>
public sealed class WorkshopTests
{
    private sealed class Rig : MenuRig
    {
        public Rig()
        {
            MenuManager.Instance!.OpenGarage();
            // The motorbike one step back is exclusive and has its customise button switched off,
            // so the workshop tests need this step first.
            MenuGarage.Instance!.NextMotorbike();
            Game.Tick();
        }

        public MenuGarage Garage => MenuGarage.Instance!;
        public VehicleWorkshop Workshop => MenuManager.Instance!.Node.GetComponent<VehicleWorkshop>()!;
        public MenuTuning Tuning => MenuManager.Instance!.Node.GetComponent<MenuTuning>()!;
        public VehicleCustomization Vehicle => Workshop.Vehicle!;
        public string Name => Vehicle.vehicleName;

        /// <summary>
        /// Destroyed entries may still be among the children, so they are filtered out; without
        /// that, indices could point at buttons of an earlier opening. Inactive buttons are
        /// included.
        /// </summary>
        public Button[] ListButtons(Node? content) => content!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponentInChildren<Button>(true)!).ToArray();
    }

    [Fact]
    public void Customise_opens_the_workshop_over_the_garage_with_one_button_per_paint_and_part_however_often_opened()
    {
        using var rig = new Rig();
        Assert.True(rig.Garage.customizeBikeBtn!.Interactable);
        rig.Game.Click(rig.Garage.customizeBikeBtn.Node);
        Assert.False(MenuManager.Instance!.garage!.ActiveSelf);
        Assert.True(rig.Workshop.workshopUI!.ActiveSelf);
        Assert.Same(rig.Garage.instantiedMotorbike, rig.Vehicle.Node);
        // The camera turns so the motorbike stands clear of the panel on the right; back returns to the garage's view.
        rig.Game.Tick();
        var graphics = rig.Game.Scene.Graphics;
        var onScreen = graphics.MainCamera!.WorldToScreenPoint(rig.Garage.garageParent!.Position, graphics.ScreenSize);
        var panel = rig.Workshop.homePage!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(onScreen.X < panel.X - 150f, $"the stand is at x {onScreen.X:0}, the panel starts at {panel.X:0}");
        var back = rig.Workshop.homePage.GetComponentsInChildren<Button>().Single(b => b.Node.Name == MenuManager.BackLabel);
        rig.Game.Click(back.Node);
        Assert.True(MenuManager.Instance.garage.ActiveSelf);
        Assert.True(graphics.MainCamera.WorldToScreenPoint(rig.Garage.garageParent.Position, graphics.ScreenSize).X > onScreen.X + 150f);
        // With the first click, the lists are now opened three times, through a click and through
        // direct calls; the name checks below fail if entries pile up.
        rig.Game.Click(rig.Garage.customizeBikeBtn.Node);
        rig.Workshop.CloseWorkshop();
        rig.Workshop.OpenWorkshop();
        rig.Game.Tick();
        var paints = rig.Workshop.paintContent!.Children.Where(c => !c.IsDestroyed).Select(c => c.Name);
        var parts = rig.Workshop.partContent!.Children.Where(c => !c.IsDestroyed).Select(c => c.Name);
        Assert.Equal(rig.Vehicle.paints.Select(p => "PaintButton_" + p.paintName), paints);
        Assert.Equal(rig.Vehicle.parts.Select(p => "PartButton_" + p.partName), parts);
        Assert.True(rig.Vehicle.paints.Length >= 3 && rig.Vehicle.parts.Length >= 3);
        Assert.Equal("Banco", rig.ListButtons(rig.Workshop.partContent)[0].Node.GetComponentInChildren<Text>(true)!.Value);
    }

    [Fact]
    public void An_exclusive_motorbike_cannot_be_customised()
    {
        using var rig = new Rig();
        rig.Garage.PreviousMotorbike();
        Assert.True(rig.Garage.GetCurrentMotorbike.exclusive);
        Assert.False(rig.Garage.customizeBikeBtn!.Interactable);
    }

    [Fact]
    public void Paint_preview_reverts_on_close_and_a_reward_keeps_it()
    {
        using var rig = new Rig();
        rig.Workshop.OpenWorkshop();
        rig.Workshop.OpenPaints();
        rig.Game.Tick();
        rig.Game.Click(rig.ListButtons(rig.Workshop.paintContent)[1].Node);
        var paint = rig.Vehicle.paints[1];
        Assert.True(rig.Workshop.editPaintPage!.ActiveSelf);
        // The label shows the last index, not the count: eight colours read "0/7".
        Assert.Equal("0/7", rig.Workshop.paintIdLabel!.Value);
        // Stepping stops at both ends and does not wrap: back from 0 stays at 0, and nine steps
        // forward stop at 7.
        rig.Workshop.PreviousPaint();
        Assert.Equal(0, paint.currentPaint);
        for (int i = 0; i < 9; i++) rig.Workshop.NextPaint();
        Assert.Equal("7/7", rig.Workshop.paintIdLabel.Value);
        Assert.True(rig.Workshop.applyPaint!.ActiveSelf);
        // Back on the kept paint there is nothing to apply, so the button goes away.
        rig.Workshop.SelectPaint(0);
        Assert.False(rig.Workshop.applyPaint.ActiveSelf);

        rig.Workshop.SelectPaint(5);
        // A paint can list renderers on switched-off objects, so the colour is read from one that
        // is showing.
        var seat = paint.renderes.First(r => r.mesh!.Node.ActiveSelf).mesh!;
        Assert.Equal(paint.colorPallete!.colors[5], seat.MaterialFor(0).Color);
        // Closing without a reward has to undo both the index and the colour on the model, and
        // leave no key behind.
        rig.Workshop.CloseEditPaint();
        Assert.Equal(0, paint.currentPaint);
        Assert.Equal(paint.colorPallete.colors[0], seat.MaterialFor(0).Color);
        Assert.False(rig.Prefs.HasKey(paint.paintName + rig.Name));

        rig.Workshop.OpenEditPaint();
        rig.Workshop.SelectPaint(5);
        // Apply takes 0 for paint, 1 for a part and 2 for the wheel colour. It stores nothing yet;
        // the key appears only after Reward.
        rig.Workshop.Apply(0);
        Assert.False(rig.Prefs.HasKey(paint.paintName + rig.Name));
        rig.Reward();
        Assert.Equal(5, rig.Prefs.GetInt(paint.paintName + rig.Name, -1));
        Assert.False(rig.Workshop.applyPaint.ActiveSelf);
        // The reward made 5 the kept paint, so the same closing that went back to 0 before now
        // stays at 5.
        rig.Workshop.CloseEditPaint();
        Assert.Equal(5, paint.currentPaint);
    }

    [Fact]
    public void Part_preview_shows_one_alternative_and_a_reward_keeps_it()
    {
        using var rig = new Rig();
        rig.Workshop.OpenWorkshop();
        var part = rig.Vehicle.parts[2];
        // Read before the preview starts, because stepping changes currentPart.
        int kept = part.currentPart;
        Assert.True(part.parts.Length >= 3);
        rig.Workshop.OpenParts();
        rig.Game.Tick();
        rig.Game.Click(rig.ListButtons(rig.Workshop.partContent)[2].Node);
        Assert.True(rig.Workshop.editPartPage!.ActiveSelf);
        rig.Workshop.NextPart();
        rig.Workshop.NextPart();
        rig.Workshop.NextPart();
        Assert.Equal($"2/{part.parts.Length - 1}", rig.Workshop.partIdLabel!.Value);
        // Each step must switch off the alternative it leaves, or several would show in the same
        // place.
        Assert.Single(part.parts, p => p!.ActiveSelf);
        Assert.True(part.parts[2]!.ActiveSelf);
        rig.Workshop.CloseEditParts();
        Assert.True(part.parts[kept]!.ActiveSelf);
        // The edit page is closed, but the workshop still works on the part opened last, so both
        // calls act on parts[2].
        rig.Workshop.SelectPart(1);
        rig.Workshop.Apply(1);
        rig.Reward();
        Assert.Equal(1, rig.Prefs.GetInt(part.partName + rig.Name, -1));
    }

    [Fact]
    public void Wheel_set_is_saved_at_once_with_the_colour_shown_and_the_page_logs_its_error_each_opening()
    {
        using var rig = new Rig();
        rig.Workshop.OpenWorkshop();
        var w = rig.Vehicle.wheels;
        int sets = w.wheels!.wheels.Length;
        // Opened twice in a row to show that the error is written per opening and not held back
        // after the first.
        rig.Workshop.OpenEditWheels();
        rig.Workshop.OpenEditWheels();
        Assert.Equal(2, rig.Game.Log.Lines.Count(l => l.Contains(VehicleWorkshop.WheelMeshAdsError)));
        Assert.Equal($"{w.currentWheelMesh}/{sets - 1}", rig.Workshop.wheelsMeshIdLabel!.Value);
        Assert.Equal("0/7", rig.Workshop.wheelsColorIdLabel!.Value);

        rig.Workshop.NextWheelColor();
        rig.Workshop.NextWheelColor();
        Assert.True(rig.Workshop.applyWheel!.ActiveSelf);
        // Must be at least 1 for the step back to move; at 0 it would stay where it is.
        int set = w.currentWheelMesh;
        rig.Workshop.PreviousWheelMesh();
        Assert.Equal(set - 1, rig.Prefs.GetInt(w.wheelName + rig.Name + "_mesh", -1));
        // The step to another set also stores the colour being previewed, 2, with no reward given.
        Assert.Equal(2, rig.Prefs.GetInt(w.wheelName + rig.Name + "_paint", -1));
        Assert.False(rig.Prefs.HasUnsavedChanges);
        rig.Workshop.CloseEditWheels();
        // Closing puts the colour on the model back to 0, while the set stays where the step left
        // it.
        Assert.Equal(0, w.currentWheelPaint);
        Assert.Equal(set - 1, w.currentWheelMesh);

        // More steps than there are sets, so the label must stop at 0 and not wrap to the last
        // one.
        for (int i = 0; i < 5; i++) rig.Workshop.PreviousWheelMesh();
        Assert.Equal("0/2", rig.Workshop.wheelsMeshIdLabel.Value);
        rig.Workshop.OpenEditWheels();
        rig.Workshop.SelectWheelPaint(4);
        rig.Workshop.Apply(2);
        rig.Reward();
        Assert.Equal(4, rig.Prefs.GetInt(w.wheelName + rig.Name + "_paint", -1));
    }

    [Fact]
    public void Tuning_previews_live_keeps_the_colour_after_a_reward_and_leaving_restores_the_kept_one()
    {
        using var rig = new Rig();
        var bike = rig.Garage.GetCurrentMotorbike;
        var material = bike.material!;
        var before = material.GetColor(Material.ColorProperty);
        rig.Tuning.EnterTuning();
        // The sliders take over the material's colour on entering, and that filling in must not
        // itself change the material, as the next check shows.
        Assert.Equal(before.r, rig.Tuning.sliderR!.Value, 5);
        Assert.Equal(before, material.GetColor(Material.ColorProperty));

        // Setting a slider's value recolours the material at once, with no tick between the two.
        rig.Tuning.sliderR.Value = 0.2f;
        rig.Tuning.sliderG!.Value = 0.4f;
        rig.Tuning.sliderB!.Value = 0.6f;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), material.GetColor(Material.ColorProperty));
        rig.Tuning.ExitTuning();
        Assert.Equal(before, material.GetColor(Material.ColorProperty));

        rig.Tuning.EnterTuning();
        rig.Tuning.sliderG.Value = 0.9f;
        rig.Tuning.RequestAd();
        rig.Reward();
        // These keys start with the motorbike's ID, not its vehicle name as in the workshop. The
        // invariant culture keeps the digits the same on any system.
        string id = bike.ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(0.9f, rig.Prefs.GetFloat(id + "BodyColorG", -1f));
        // Only green was moved, yet red is stored too: a reward keeps the whole colour, not just
        // the changed slider.
        Assert.Equal(before.r, rig.Prefs.GetFloat(id + "BodyColorR", -1f));
        rig.Tuning.ExitTuning();
        Assert.Equal(0.9f, material.GetColor(Material.ColorProperty).g);
    }
}
