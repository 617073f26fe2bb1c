using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>After a crash in town: the fade, where the motorbike is left, and the chase camera.</summary>
public sealed class RecoveryTests
{
    /// <summary>Visible pictures covering most of the screen on the HUD, as the player would see them.</summary>
    internal static List<Node> FullScreenOverlays(Scene scene)
    {
        var screen = scene.Graphics.ScreenSize;
        return scene.UI.DrawOrder
            .Where(rt => rt.Node.ActiveInHierarchy && rt.ScreenRect.Width >= screen.X * 0.9f && rt.ScreenRect.Height >= screen.Y * 0.9f)
            .Where(rt => rt.Node.Components.OfType<Image>().Any(i => i.Enabled && i.DrawColor.a > 0.02f))
            .Select(rt => rt.Node).ToList();
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(7, true)]
    [InlineData(3, false)]
    public void A_crash_ends_with_the_fade_gone_a_rideable_motorbike_on_the_road_and_the_camera_behind(int seed, bool steerRight)
    {
        using var town = new TownRide(seed);
        var hud = town.Hud;
        town.CrashIntoTheHouses(steerRight);

        // The fade comes on as the rider is about to be seated, and the view is clear again soon after.
        Assert.True(town.RunUntil(() => hud.dislogedFade!.ActiveSelf, 7f), "no crash fade");
        Assert.True(town.RunUntil(() => !town.Status.dislodged, 2f));
        town.Game.Tick();

        // The camera is behind the rider from the first frame, not in the helmet.
        for (int frame = 0; frame < 30; frame++)
        {
            var back = town.Camera.Node.Position - town.Rider.Position;
            float behind = -Vector3.Dot(back, town.Heading);
            Assert.True(behind > 5f && back.Length() < 9f, $"frame {frame}: camera {back} from the rider, {behind:0.0} m behind");
            town.Game.Tick();
        }
        Assert.True(town.RunUntil(() => !hud.dislogedFade!.ActiveSelf, 1.5f), "the crash fade never switched itself off");
        Assert.Empty(FullScreenOverlays(town.Game.Scene));

        // Upright on the road, nothing ahead, and throttle rides away.
        var at = town.Ride.Position;
        Assert.True(town.Layout.OnRoad(at), $"stood up off the road at {at}");
        Assert.True(Vector3.Dot(town.Ride.Up, Vector3.UnitY) > 0.95f);
        Assert.False(town.Game.Scene.Physics.Raycast(at + Vector3.UnitY * 0.6f, town.Heading, 15f,
            LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, town.Chassis), "something stands right ahead of the motorbike");
        town.Hold(hud.Accelerate);
        town.Game.Run(3f);
        Assert.False(town.Status.dislodged);
        Assert.True(Vector3.Distance(at, town.Ride.Position) > 15f, $"rode only {Vector3.Distance(at, town.Ride.Position):0.0} m");
    }
}
