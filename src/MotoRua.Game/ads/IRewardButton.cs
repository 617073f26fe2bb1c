namespace MotoRua.Game;

/// <summary>A screen's "watch an ad" button as the rewarded-ads manager sees it: clickable or not, and still there or gone.</summary>
public interface IRewardButton
{
    /// <summary>Whether the button can be clicked.</summary>
    bool interactable { get; set; }

    /// <summary>True once the button's object is gone (for example with the player object after a ride).</summary>
    bool IsDestroyed { get; }
}
