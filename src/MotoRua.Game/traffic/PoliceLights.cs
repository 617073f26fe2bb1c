using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A flashing light bar with its siren: red, dark, red, dark, blue, dark, blue, then dark for five
/// steps, <see cref="time"/> steps a second. Switched off, the bar goes dark, the siren is muted and
/// the next siren sound is chosen.
/// </summary>
public sealed class PoliceLights : Component
{
    /// <summary>Steps in one round of the pattern.</summary>
    public const int PatternSteps = 12;

    public bool activeLight = true;
    public float time = 20f;
    public AudioSource? policeAudioSource;
    public AudioClip[] policeAudioClips = [];
    public Node[] RedLights = [];
    public Node[] BlueLights = [];
    public float timer;
    public int lightNum;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (policeAudioClips.Length == 0 || policeAudioSource == null) return;
        policeAudioSource.Clip = RandomClip();
        policeAudioSource.Play();
    }

    /// <summary>Back from the traffic pool: the bar starts its pattern again and picks a siren as a new one does.</summary>
    protected override void OnReuse()
    {
        timer = 0f;
        lightNum = 0;
        Awake();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!activeLight)
        {
            if (policeAudioSource != null && !policeAudioSource.Mute)
            {
                if (policeAudioClips.Length > 0) policeAudioSource.Clip = RandomClip();
                policeAudioSource.Mute = true;
            }
            Switch(RedLights, false);
            Switch(BlueLights, false);
            return;
        }
        timer = MathEx.MoveTowards(timer, 0f, Scene.Time.DeltaTime * time);
        if (timer == 0f)
        {
            lightNum = lightNum + 1 >= PatternSteps + 1 ? 1 : lightNum + 1;
            timer = 1f;
        }
        if (policeAudioSource != null)
        {
            policeAudioSource.Mute = false;
            if (!policeAudioSource.IsPlaying) policeAudioSource.Play();
        }
        switch (lightNum)
        {
            case 1 or 3:
                Switch(RedLights, true);
                Switch(BlueLights, false);
                break;
            case 5 or 7:
                Switch(BlueLights, true);
                Switch(RedLights, false);
                break;
            case 2 or 4 or 6 or 8:
                Switch(RedLights, false);
                Switch(BlueLights, false);
                break;
        }
    }

    private AudioClip RandomClip() => policeAudioClips[Scene.Random.Next(policeAudioClips.Length)];

    // A light of the bar is its lamp node: the glowing lens and its light go on and off together.
    private static void Switch(Node[] lights, bool on)
    {
        foreach (var light in lights) light?.SetActive(on);
    }
}
