using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The motorbike's spark effects, their sounds and whether each is showing.</summary>
public sealed class _MotoParticles
{
    /// <summary>Side sparks allowed (the HUD's sparks switch).</summary>
    public bool ScrapingOn = true;
    public Node? rightScraping;
    public Node? leftScraping;
    /// <summary>Optional.</summary>
    public Node? wheelieScraping;
    /// <summary>Optional.</summary>
    public AudioSource? scrapingSound;
    /// <summary>Optional.</summary>
    public AudioSource? wheelieScrapingSound;
    public bool isRightScraping;
    public bool isLeftScraping;
    public bool isWheelieScraping;
}
