/*
 * Checks junction lights, the fines for riding through on red and the police light bar, on a
 * TrafficRig with simulated time. Group builds a junction by hand, each light with a stop
 * collider, lamps and a fine zone of its own. The tests then tick the scene and compare the state
 * with the time passed, counting phases from the first tick. The expected results therefore depend
 * on the exact order and length of the runs.
 */
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

public sealed class TrafficLightTests
{
    private static TrafficLights Group(TrafficRig rig, int lights, float time, out Node[] fineZones)
    {
        var node = rig.Scene.CreateNode("Junction");
        var group = node.AddComponent<TrafficLights>();
        group.time = time;
        // A lambda cannot capture an out parameter, so the array is filled through a local that
        // shares it. ToArray below runs the lambda at once, so the zones are complete on return.
        var zones = new Node[lights];
        fineZones = zones;
        group.trafficLights = Enumerable.Range(0, lights).Select(i =>
        {
            var stop = rig.Scene.CreateNode($"Stop {i}", node);
            var collider = stop.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            var red = rig.Scene.CreateNode("Red", node);
            var zone = rig.Scene.CreateNode("Multa", node);
            // Zones 4 m wide stand 30 m apart, so a ride in one cannot touch its neighbour.
            zone.Position = new Vector3(30f * i, 0, 0);
            zone.Layer = LayerNames.IgnoreRaycast;
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 2f, 1f);
            zone.AddComponent<Multa>();
            zones[i] = zone;
            return new TrafficLight { collider = collider, red = red, green = rig.Scene.CreateNode("Green", node) };
        }).ToArray();
        return group;
    }

    [Fact]
    public void Three_lights_take_turns_with_exactly_one_green_and_the_fine_window_closed_for_two_seconds()
    {
        var rig = new TrafficRig();
        var group = Group(rig, 3, 10f, out _);
        var greens = new List<int>();
        // Covers 45 s at 60 frames a second: four full phases of 10 s and half of a fifth, so the
        // turn passes from the last light back to the first.
        for (int f = 1; f <= 45 * 60; f++)
        {
            rig.Scene.Tick(TrafficRig.Frame);
            float t = f * TrafficRig.Frame;
            var lit = group.trafficLights.Select((l, i) => (l, i)).Where(x => x.l.green!.ActiveSelf).ToList();
            Assert.Single(lit);
            foreach (var l in group.trafficLights)
            {
                Assert.NotEqual(l.green!.ActiveSelf, l.red!.ActiveSelf);
                // The stop collider is on exactly while the light is red, which is what holds
                // vehicles back.
                Assert.Equal(l.red.ActiveSelf, l.collider!.Enabled);
            }
            if (f % 60 == 30) greens.Add(lit[0].i);
            float inPhase = t % 10f;
            // A tenth of a second on either side of each switch is left unchecked for frame
            // rounding. At 11 s the phase is 1 s old and the window must be closed, at 15 s open,
            // and at 12.05 s neither is demanded.
            if (inPhase is > 0.1f and < 1.9f) Assert.False(group.canPay, $"window open at {t:0.00}");
            if (inPhase is > 2.1f and < 9.9f) Assert.True(group.canPay, $"window closed at {t:0.00}");
        }
        // Sampled half a second into every second: ten of each, in turn.
        Assert.Equal(Enumerable.Range(0, 45).Select(s => s / 10 % 3), greens);
    }

    [Fact]
    public void A_group_of_one_light_stays_green_with_its_collider_off()
    {
        var rig = new TrafficRig();
        var group = Group(rig, 1, 5f, out _);
        for (int s = 0; s < 30; s++)
        {
            // Thirty seconds bring six phases of 5 s to their end with no other light to pass the
            // turn to.
            rig.Run(1f);
            Assert.True(group.trafficLights[0].green!.ActiveSelf);
            Assert.False(group.trafficLights[0].collider!.Enabled);
        }
    }

    [Fact]
    public void A_fine_is_registered_once_per_phase_and_never_in_its_first_two_seconds()
    {
        var rig = new TrafficRig();
        var group = Group(rig, 2, 10f, out var zones);
        var hud = rig.Scene.CreateNode("HUD").AddComponent<FineNotice>();
        hud.notice = rig.Scene.CreateNode("Notice");
        var ride = rig.Player(new Vector3(0, 0, -20f));
        // Places the ride before, in and beyond the zone for six frames each, so the trigger sees
        // it enter and leave. One pass takes 0.3 s, which counts in the times below.
        void RideThrough(Node zone)
        {
            ride.Position = zone.Position + new Vector3(0, 0, -3f);
            rig.Run(0.1f);
            ride.Position = zone.Position;
            rig.Run(0.1f);
            ride.Position = zone.Position + new Vector3(0, 0, 3f);
            rig.Run(0.1f);
        }
        // The second phase is 0.7 s old here, and the pass ends at 11 s, still within the closed
        // two seconds.
        rig.Run(10.7f);
        RideThrough(zones[0]);
        Assert.Equal(0, hud.fines);
        Assert.False(group.canPay);
        // Now at 13 s, with the window open. The fine closes it again, so the pass through the
        // other zone in the same phase costs nothing.
        rig.Run(2f);
        Assert.True(group.canPay);
        RideThrough(zones[0]);
        Assert.Equal(1, hud.fines);
        Assert.False(group.canPay);
        Assert.True(hud.notice.ActiveSelf);
        RideThrough(zones[1]);
        Assert.Equal(1, hud.fines);
        rig.Run(FineNotice.ShowSeconds);
        Assert.False(hud.notice.ActiveSelf);
        // The next phase opens the window again.
        rig.Run(6f);
        // The clock stands at 19.6 s plus ShowSeconds. This pass has to fall after 22 s, when the
        // third phase's window opens, so changing ShowSeconds can upset it.
        RideThrough(zones[1]);
        Assert.Equal(2, hud.fines);
    }

    [Fact]
    public void A_light_outside_the_group_or_an_unknown_state_makes_every_light_red_or_changes_nothing()
    {
        var rig = new TrafficRig();
        var group = Group(rig, 3, 10f, out _);
        // No light has index 7 in a group of three, so none turns green and all close.
        group.Open(7);
        Assert.All(group.trafficLights, l => Assert.True(l.red!.ActiveSelf && l.collider!.Enabled));
        group.trafficLights[1].UpdateState(TrafficLightState.green);
        // A cast can make a value the enum does not define. The light must keep the green it was
        // given just before.
        group.trafficLights[1].UpdateState((TrafficLightState)5);
        Assert.True(group.trafficLights[1].green!.ActiveSelf);
    }

    [Fact]
    public void The_light_bar_flashes_its_twelve_step_pattern_and_switching_it_off_mutes_the_siren_at_once()
    {
        var rig = new TrafficRig();
        int police = Array.FindIndex(TrafficCatalogue.Kinds, k => k.Police);
        var car = rig.Vehicle(police);
        var bar = car.Node.GetComponentInChildren<PoliceLights>()!;
        Assert.True(bar.policeAudioSource!.IsPlaying);
        var pattern = new List<char>();
        // 36 ticks of 0.05 s, one step each, go through the pattern three times and so also show
        // that it repeats cleanly.
        for (int f = 0; f < 36; f++)
        {
            rig.Scene.Tick(0.05f);
            bool red = bar.RedLights.All(l => l.ActiveSelf), blue = bar.BlueLights.All(l => l.ActiveSelf);
            Assert.False(red && blue);
            pattern.Add(red ? 'R' : blue ? 'B' : '.');
        }
        Assert.Equal("R.R.B.B.....R.R.B.B.....R.R.B.B.....", new string(pattern.ToArray()));

        bar.activeLight = false;
        rig.Scene.Tick(0.05f);
        Assert.True(bar.policeAudioSource.Mute);
        Assert.All(bar.RedLights.Concat(bar.BlueLights), l => Assert.False(l.ActiveSelf));
        // Kept to show that switching the bar on again unmutes the same siren and does not choose
        // another.
        var chosen = bar.policeAudioSource.Clip;
        bar.activeLight = true;
        rig.Scene.Tick(0.05f);
        Assert.False(bar.policeAudioSource.Mute);
        Assert.True(bar.policeAudioSource.IsPlaying);
        Assert.Same(chosen, bar.policeAudioSource.Clip);
    }
}
