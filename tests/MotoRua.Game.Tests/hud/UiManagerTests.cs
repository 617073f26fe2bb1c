/*
 * Calls the HUD's operations directly, without clicks, and checks the flags they set on the
 * motorbike or rider, the colours of the pictures and the status text. Each test builds a Hud,
 * which wires a UiManager to a bare motorbike, and moves time on with Tick. Switch operations take
 * effect within the call, while the gauge, notices, blinking and delayed panel tab need frames to
 * run. The Hud can also be built unlinked or as a remote player's, for the cases where the
 * UiManager has nothing to drive.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class UiManagerTests
{
    /// <summary>
    /// The frame counts in the tests rest on this step: 20 frames are one second.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>A HUD with every picture, linked to a bare motorbike with lamps, a tank, sparks and a rider.</summary>
    private sealed class Hud : IDisposable
    {
        public readonly BareMoto Bike = new();
        public readonly UiManager Ui;
        public readonly MotoLights Lights;
        public readonly MotoFuel Tank;
        public readonly MotoReferences Refs;
        public readonly MotoAnimation Rider;
        public readonly Node Panel;

        /// <summary>
        /// Without link the UiManager gets neither motorbike nor rider, though both still exist to
        /// be checked for changes. With remote the canvas belongs to another player.
        /// </summary>
        public Hud(bool link = true, bool remote = false)
        {
            var scene = Bike.Scene;
            var canvas = scene.CreateNode("HUD");
            canvas.AddComponent<Canvas>();
            if (remote)
            {
                // The online flag and the foreign network view are set before the UiManager is
                // added, so that it finds them from its first moment.
                GameManager.isOnline = true;
                canvas.AddComponent<NetworkView>().IsMine = false;
            }
            Ui = canvas.AddComponent<UiManager>();
            Image Picture(string name) => scene.CreateNode(name, canvas).AddComponent<Image>();
            Ui.headlight = Picture("Headlight");
            Ui.indicators = Picture("Indicators");
            Ui.spark = Picture("Spark");
            Ui.rl = Picture("RearLift");
            Ui.fuel = Picture("Fuel");
            (Ui.maoNoChao, Ui.semMaos, Ui.suicidaUmPe, Ui.emPeNoBanco) = (Picture("P0"), Picture("P1"), Picture("P2"), Picture("P3"));
            (Ui.bracoCruzado, Ui.pernaCruzada, Ui.doisPeDireita) = (Picture("P4"), Picture("P5"), Picture("P6"));
            Ui.outOfFuelInfo = scene.CreateNode("OutOfFuel", canvas);
            Ui.dislogedFade = scene.CreateNode("Fade", canvas);
            // Starts hidden, so finding it active later shows that the HUD switched it on.
            Ui.dislogedFade.SetActive(false);
            Ui.panelIndicator = scene.CreateNode("PanelTab", canvas);
            Panel = scene.CreateNode("Panel", canvas);
            Ui.fpsText = scene.CreateNode("Fps", canvas).AddComponent<Text>();
            Ui.left = scene.CreateNode("Left", canvas).AddComponent<MobileButtonHandler>();
            Ui.right = scene.CreateNode("Right", canvas).AddComponent<MobileButtonHandler>();
            // Unlike the arrows, this button is the one that the motorbike's input already holds,
            // not a new one.
            Ui.wheelie = Bike.Input.wheelie;
            Ui.analog = scene.CreateNode("Stick", canvas).AddComponent<Joystick>();
            var ad = scene.CreateNode("AdButton", canvas);
            ad.AddComponent<Image>();
            Ui.adsBtn = ad.AddComponent<Button>();

            Lights = Bike.Root.AddComponent<MotoLights>();
            Bike.Moto.motoLights = Lights;
            Tank = Bike.Root.AddComponent<MotoFuel>();
            Bike.Moto.motoFuel = Tank;
            Refs = Bike.Root.AddComponent<MotoReferences>();
            // Switched off, as is the rider below: the tests use only the flags that these
            // components hold.
            Refs.Enabled = false;
            Rider = scene.CreateNode("Rider").AddComponent<MotoAnimation>();
            Rider.Enabled = false;
            Rider.motoController = Bike.Moto;
            if (link)
            {
                Ui.motoController = Bike.Moto;
                Ui.motoAnimationPlayer = Rider;
            }
        }

        public void Tick(int frames = 1) => Bike.Frames(frames, Dt);

        public void Dispose() => Bike.Dispose();
    }

    [Fact]
    public void Switches_flip_their_flag_paint_their_picture_and_form_a_status_text()
    {
        using var h = new Hud();
        h.Tick();
        // The argument is the label for the status text: "Farol" becomes "Farol On" or "Farol Off"
        // according to the new state.
        h.Ui.MotoHeadLights("Farol");
        Assert.True(h.Lights.headLights);
        Assert.Equal(UiManager.HeadlightBlue, h.Ui.headlight!.Color);
        Assert.Equal("Farol On", h.Ui.LastStatus);
        h.Ui.MotoHeadLights("Farol");
        Assert.Equal(UiManager.White, h.Ui.headlight.Color);
        Assert.Equal("Farol Off", h.Ui.LastStatus);

        h.Ui.MotoRl("RL");
        Assert.True(h.Bike.Moto.wheelieConfig.RL);
        Assert.Equal(UiManager.Orange, h.Ui.rl!.Color);

        // Sparks are on out of the box and their switch says so in the same colours as the others.
        Assert.True(h.Refs.motoParticles.ScrapingOn);
        // CheckControl paints the picture from the flag without flipping it: the switch pressed
        // next still finds the sparks on and turns them off.
        h.Ui.CheckControl();
        Assert.Equal(UiManager.Orange, h.Ui.spark!.Color);
        h.Ui.MotoSraping("Faíscas");
        Assert.False(h.Refs.motoParticles.ScrapingOn);
        Assert.Equal(UiManager.White, h.Ui.spark.Color);
        Assert.Equal("Faíscas Off", h.Ui.LastStatus);
        h.Ui.MotoSraping("Faíscas");
        Assert.Equal(UiManager.Orange, h.Ui.spark.Color);
    }

    [Fact]
    public void The_indicator_switch_blinks_while_the_indicators_are_on_and_a_quick_retoggle_ends_cleanly()
    {
        using var h = new Hud();
        h.Tick();
        h.Ui.MotoIndicators("Seta");
        Assert.Equal(UiManager.IndicatorAmber, h.Ui.indicators!.Color);
        // The picture is amber at once, white after 9 frames (0.45 s) and amber again 8 frames
        // later (0.85 s).
        h.Tick(9);
        Assert.Equal(UiManager.White, h.Ui.indicators.Color);
        h.Tick(8);
        Assert.Equal(UiManager.IndicatorAmber, h.Ui.indicators.Color);
        // Off and on again inside one blink: a second routine starts; both end once the indicators are off.
        h.Ui.MotoIndicators("Seta");
        Assert.Equal(UiManager.White, h.Ui.indicators.Color);
        // 2 frames are only 0.1 s, so the first routine is still waiting when the indicators come
        // back on.
        h.Tick(2);
        h.Ui.MotoIndicators("Seta");
        h.Tick(20);
        h.Ui.MotoIndicators("Seta");
        // Two seconds are enough for a routine left over from either start to wake up. If one kept
        // running, it could paint the picture amber again.
        h.Tick(40);
        Assert.False(h.Lights.indicators);
        Assert.Equal(UiManager.White, h.Ui.indicators.Color);
    }

    [Fact]
    public void Closing_the_panel_shows_its_tab_0_4_s_later_and_opening_hides_it_at_once()
    {
        using var h = new Hud();
        h.Tick();
        h.Ui.ClosePanel();
        // Hidden by hand after the close, so the tab can come back only through the delayed step.
        h.Ui.panelIndicator!.SetActive(false);
        // 7 frames are 0.35 s and 9 are 0.45 s, one frame either side of the 0.4 s delay, so
        // rounding in the summed time cannot decide the result.
        h.Tick(7);
        Assert.False(h.Ui.panelIndicator.ActiveSelf);
        h.Tick(2);
        Assert.True(h.Ui.panelIndicator.ActiveSelf);
        h.Ui.OpenPanel();
        // No tick comes before this check: opening hides the tab within the call itself.
        Assert.False(h.Ui.panelIndicator.ActiveSelf);
    }

    /// <summary>
    /// The limit itself counts as low: 15 is red and 15.01 is blue. The fill is the fuel over 100,
    /// so 80 fills 0.8 of the gauge.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(15.01f, true)]
    [InlineData(80f, true)]
    [InlineData(0f, false)]
    public void The_fuel_gauge_shows_the_tank_and_turns_red_at_15(float fuel, bool blue)
    {
        using var h = new Hud();
        h.Tank.fuel = fuel;
        h.Tick();
        Assert.Equal(blue ? UiManager.FuelBlue : UiManager.FuelRed, h.Ui.fuel!.Color);
        Assert.Equal(fuel / 100f, h.Ui.fuel.FillAmount, 5);
    }

    [Fact]
    public void Out_of_fuel_notice_crash_fade_and_frame_rate_readout()
    {
        using var h = new Hud();
        h.Tick();
        Assert.False(h.Ui.outOfFuelInfo!.ActiveSelf);
        h.Bike.Moto.states.outOfFuel = true;
        // The HUD uses this flag as a one-time signal: on seeing it, it shows the fade and clears
        // the flag, so the same crash does not start the fade again.
        h.Bike.Moto.motoStatus!.isFading = true;
        h.Tick();
        Assert.True(h.Ui.outOfFuelInfo.ActiveSelf);
        Assert.False(h.Bike.Moto.motoStatus.isFading);
        Assert.True(h.Ui.dislogedFade!.ActiveSelf);
        Assert.Equal(999, h.Bike.Scene.Time.TargetFrameRate);

        // From 0 the smoothed frame time closes a tenth of the gap a frame: 0.005, then 0.0095.
        using var fresh = new Hud(link: false);
        fresh.Bike.Tick(Dt);
        Assert.Equal(0.005f, fresh.Ui.deltaTime, 6);
        Assert.Equal("FPS: 200", fresh.Ui.fpsText!.Value);
        // The gap is now 0.05 - 0.005 = 0.045, a tenth of which brings the smoothed time to
        // 0.0095. One over that is 105.26, shown as 105. No motorbike is linked, so the readout
        // works without one.
        fresh.Bike.Tick(Dt);
        Assert.Equal("FPS: 105", fresh.Ui.fpsText.Value);
    }

    [Fact]
    public void Stunt_switches_keep_at_most_one_pose_and_set_the_handlebar_lock()
    {
        using var h = new Hud();
        h.Tick();
        h.Ui.MaoNoChao();
        Assert.True(h.Rider.maoNoChao);
        // The handlebar lock goes with the pose: on for this one, off for SuicidaUmPe, and on
        // again when no pose is left.
        Assert.True(h.Bike.Moto.wheelieConfig.WheelieHandle);
        Assert.Equal(UiManager.Orange, h.Ui.maoNoChao!.Color);
        Assert.Equal("Mão no chão On", h.Ui.LastStatus);

        h.Ui.SuicidaUmPe();
        // Choosing a second pose clears the first one's flag and turns its picture white, so no
        // separate switch-off is needed in between.
        Assert.False(h.Rider.maoNoChao);
        Assert.True(h.Rider.suicidaUmPe);
        Assert.False(h.Bike.Moto.wheelieConfig.WheelieHandle);
        Assert.Equal(UiManager.White, h.Ui.maoNoChao.Color);
        Assert.Equal("Suicida On", h.Ui.LastStatus);

        // Pressing the active pose again leaves none chosen, and the status then uses the general
        // label "Manobra" in place of the pose's own.
        h.Ui.SuicidaUmPe();
        Assert.False(h.Rider.suicidaUmPe);
        Assert.True(h.Bike.Moto.wheelieConfig.WheelieHandle);
        Assert.Equal(UiManager.White, h.Ui.suicidaUmPe!.Color);
        Assert.Equal("Manobra Off", h.Ui.LastStatus);
    }

    [Fact]
    public void The_layout_shows_arrows_or_the_joystick_and_changing_it_leaves_the_stored_choice()
    {
        using var h = new Hud();
        h.Tick();
        // The wheelie button belongs to the arrow layout and disappears together with the arrows.
        Assert.True(h.Ui.left!.Node.ActiveSelf && h.Ui.right!.Node.ActiveSelf && h.Ui.wheelie!.Node.ActiveSelf);
        Assert.False(h.Ui.analog!.Node.ActiveSelf);
        h.Ui.ChangeControl();
        Assert.False(h.Bike.Input.IsOnArrows);
        Assert.False(h.Ui.left.Node.ActiveSelf || h.Ui.right!.Node.ActiveSelf || h.Ui.wheelie!.Node.ActiveSelf);
        Assert.True(h.Ui.analog.Node.ActiveSelf);
        // The change applies to this ride's input only: the stored choice is still 0 although the
        // joystick is now showing.
        Assert.Equal(0, GameManager.Instance!.currentControl);
    }

    [Fact]
    public void Unlinked_the_operations_do_nothing_and_a_remote_hud_still_registers_its_ad_button()
    {
        // The block disposes of this HUD before the remote one is built, as both work with the
        // static GameManager and RewardAds.
        using (var h = new Hud(link: false))
        {
            h.Tick();
            h.Ui.MotoHeadLights("Farol");
            h.Ui.MotoIndicators("Seta");
            h.Ui.MotoSraping("Faíscas");
            h.Ui.MotoRl("RL");
            h.Ui.MaoNoChao();
            h.Ui.ADRefuelMoto();
            h.Ui.ChangeControl();
            h.Tick();
            Assert.False(h.Lights.headLights);
            // Still null and not "Farol Off": with no motorbike linked, the operations return
            // before they form a text.
            Assert.Null(h.Ui.LastStatus);
        }
        using var remote = new Hud(remote: true);
        remote.Tick(3);
        // The component switches itself off and never writes the frame rate, yet its ad button has
        // to be on the list by then.
        Assert.False(remote.Ui.Enabled);
        Assert.Equal("", remote.Ui.fpsText!.Value);
        // The garage's unlock button is registered too; the remote HUD's own button must be.
        Assert.Contains(remote.Ui.adsBtn!, RewardAds.instance!.rewardButtons);
    }
}
