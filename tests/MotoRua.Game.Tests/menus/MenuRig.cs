using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>A booted game on the menu whose rewarded ads are scripted to reward at once.</summary>
public class MenuRig : IDisposable
{
    public readonly ScriptedAdProvider Ads = new();
    public readonly GameFixture Game;

    public MenuRig(string? folder = null)
    {
        Game = new GameFixture(folder, ads: Ads);
        Game.Run(0.2f);
    }

    public PreferenceStore Prefs => Game.Scene.Prefs;

    /// <summary>Lets a requested ad play out to its reward.</summary>
    public void Reward()
    {
        Game.Run(0.05f);
        Game.Run(RewardAds.RewardDelay + 0.05f);
    }

    public void Dispose() => Game.Dispose();
}
