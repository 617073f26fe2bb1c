using System.Collections;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A junction's traffic lights: one light green at a time, in turn, for <see cref="time"/> seconds each,
/// the others red. It also keeps the fine window, closed for the first 2 seconds of each phase, which
/// the fine zones below it use.
/// </summary>
public sealed class TrafficLights : Component
{
    /// <summary>How long the fine window stays closed at the start of each phase, seconds.</summary>
    public const float GraceSeconds = 2f;

    public TrafficLight[] trafficLights = [];
    public float time;
    public int currentTrafficGreen;
    public bool canPay;

    /// <inheritdoc/>
    protected override void Start() => StartCoroutine(ChargeStatus());

    /// <summary>Makes light <paramref name="index"/> green and every other light red.</summary>
    public void Open(int index)
    {
        for (int i = 0; i < trafficLights.Length; i++)
            trafficLights[i].UpdateState(i == index ? TrafficLightState.green : TrafficLightState.red);
    }

    /// <summary>The cycle: green for each light in turn, the fine window opening 2 seconds into each phase.</summary>
    public IEnumerator ChargeStatus()
    {
        var grace = new WaitForSeconds(GraceSeconds);
        // A phase shorter than the grace waits no longer than the grace.
        var rest = time > GraceSeconds ? new WaitForSeconds(time - GraceSeconds) : null;
        while (true)
        {
            Open(currentTrafficGreen);
            yield return grace;
            canPay = true;
            if (rest != null) yield return rest;
            canPay = false;
            currentTrafficGreen = currentTrafficGreen + 1 >= trafficLights.Length ? 0 : currentTrafficGreen + 1;
        }
    }
}
