using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The fuel tank: burns one unit every <see cref="time"/> seconds while the motorbike is ridden, whatever
/// the throttle; empty, it sets the controller's out-of-fuel flag. A rewarded ad refills it.
/// Only the own copy burns fuel; remote copies learn the flag from the controller's stream.
/// </summary>
public sealed class MotoFuel : Component
{
    /// <summary>The tank holds at most this much.</summary>
    public const float Capacity = 101f;

    /// <summary>What one rewarded ad puts in the tank.</summary>
    public const float AdRefill = 100f;

    /// <summary>Written each time fuel is added.</summary>
    public const string RefuelLogLine = "Adicionar Desconto de dinheiro";

    public MotoController? motoController;

    /// <summary>Fuel left, 0 to 101; the HUD shows fuel / 100.</summary>
    public float fuel = 100f;

    /// <summary>Seconds to burn one unit.</summary>
    public float time = 6f;

    public NetworkView? PV;

    protected override void Awake()
    {
        PV = GetComponent<NetworkView>();
        if (!GameManager.IsOwnCopy(PV)) Enabled = false;
    }

    protected override void Update()
    {
        // The thrown-off rider switches the controller off: no burning until the rider is back on.
        if (motoController == null || !motoController.Enabled || !(fuel > 0f)) return;
        // A tank authored without a burn time never empties instead of turning its fuel into NaN.
        if (!(time > 0f)) return;
        fuel -= Scene.Time.DeltaTime / time;
        if (fuel <= 0f)
        {
            fuel = 0f;
            motoController.states.outOfFuel = true;
        }
        else motoController.states.outOfFuel = false;
    }

    /// <summary>Adds <paramref name="amount"/> of fuel, up to <see cref="Capacity"/>.</summary>
    public void ReFuel(float amount)
    {
        if (fuel >= Capacity) return;
        if (!float.IsFinite(amount))
        {
            Scene.Log.Error($"refuel of {amount} ignored");
            return;
        }
        fuel = Math.Min(fuel + amount, Capacity);
        Scene.Log.Info(RefuelLogLine);
    }

    /// <summary>Shows a rewarded ad; once it is watched to the reward the tank gets <see cref="AdRefill"/>.</summary>
    public void ReFuelAD()
    {
        var ads = RewardAds.instance;
        if (ads == null || ads.IsDestroyed) return;
        // The reward can arrive after the motorbike is gone (quit during the ad).
        ads.ShowAd(() =>
        {
            if (!IsDestroyed) ReFuel(AdRefill);
        });
    }
}
