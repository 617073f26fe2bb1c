using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The booted game riding offline in town, as "Jogar" then "Offline" starts it.</summary>
public sealed class TownRide : IDisposable
{
    public readonly GameFixture Game;

    public TownRide(int seed = 7, int control = 0, string? prefsFolder = null)
    {
        Game = new GameFixture(prefsFolder, seed);
        Game.Scene.Graphics.ScreenSize = new Vector2(1280, 720);
        Game.Tick();
        Game.Host.GameManager.ChangeControl(control);
        Game.Host.StartAt("play");
        Game.Tick();
        Game.Tick();
        Spawn = Game.Scene.FindFirst<MotoInstantiate>()!;
    }

    public MotoInstantiate Spawn { get; }
    public MotoController Moto => Spawn.moto!;
    public Node Ride => Moto.Node;
    public MotoStatus Status => Moto.motoStatus!;
    public UiManager Hud => Spawn.uiManager!;
    public PlayerCamera Camera => Spawn.mainCamera!;
    public Node Rider => Ride.GetComponent<MotoReferences>()!.player!;
    public RigidBody Chassis => Ride.GetComponent<RigidBody>()!;
    public TownLayout Layout => Game.Host.Town.Layout;

    /// <summary>Heading of the motorbike on the ground, a unit vector.</summary>
    public Vector3 Heading
    {
        get
        {
            var f = Ride.Forward;
            return Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        }
    }

    public void Hold(MobileButtonHandler? button, bool held = true)
    {
        if (held) button?.OnPointerDown();
        else button?.OnPointerUp();
    }

    /// <summary>Ticks frames until <paramref name="done"/> holds; false if <paramref name="seconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (done()) return true;
            Game.Tick();
        }
        return done();
    }

    /// <summary>
    /// Full throttle, then steered 45 degrees towards the houses on one side and straight on into them until the
    /// rider is thrown off.
    /// </summary>
    public void CrashIntoTheHouses(bool right = false)
    {
        var steer = right ? Hud.right : Hud.left;
        Hold(Hud.Accelerate);
        Game.Run(1.5f);
        var before = Heading;
        Hold(steer);
        RunUntil(() => Vector3.Dot(Heading, before) < 0.7f || Status.dislodged, 5f);
        Hold(steer, false);
        Assert.True(RunUntil(() => Status.dislodged, 10f), $"riding into the houses never threw the rider off ({Ride.Position})");
        Hold(Hud.Accelerate, false);
    }

    public void Dispose() => Game.Dispose();
}
