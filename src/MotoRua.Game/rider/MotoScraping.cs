using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A part of the motorbike with a trigger that scrapes the ground during a wheelie: it plays the scrape,
/// raises the motorbike's scraping flag (which lights the wheelie sparks) and, if it can break, wears out
/// after 12.5 seconds of scraping, breaks off with a sound and is gone for the rest of the ride.
/// </summary>
public sealed class MotoScraping : Component
{
    /// <summary>Life lost per second of scraping.</summary>
    public const float WearRate = 8f;

    /// <summary>The controller on the motorbike root.</summary>
    public MotoController? motoController;

    public AudioSource? wheelieScrapingAudio;
    public AudioSource? breakedPartAudio;

    /// <summary>The part wears out and breaks off.</summary>
    public bool breakPart = true;

    /// <summary>Something stays in the trigger during a wheelie.</summary>
    public bool isScraping;

    /// <summary>The part has broken off.</summary>
    public bool breakedPart;

    /// <summary>Remaining life of the part.</summary>
    public float partlife = 100f;

    protected override void OnTriggerStay(Collider other)
    {
        var moto = motoController;
        if (moto == null || !moto.wheelieConfig.isOnWheelie || moto.motoStatus?.dislodged == true) return;
        isScraping = true;
        if (wheelieScrapingAudio != null && !wheelieScrapingAudio.IsPlaying) wheelieScrapingAudio.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        isScraping = false;
        wheelieScrapingAudio?.Stop();
    }

    protected override void Update()
    {
        if (motoController != null) motoController.states.isScraping = isScraping && !breakedPart;
        if (!breakPart || breakedPart) return;
        if (isScraping) partlife -= WearRate * Scene.Time.DeltaTime;
        breakedPart = partlife <= 0f;
        if (!breakedPart) return;
        isScraping = false;
        if (motoController != null) motoController.states.isScraping = false;
        breakedPartAudio?.Play();
        Node.SetActive(false);
        wheelieScrapingAudio?.Stop();
    }
}
