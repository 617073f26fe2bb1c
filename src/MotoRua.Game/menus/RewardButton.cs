using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>A page button that the rewarded-ads manager switches on while an ad is ready.</summary>
public sealed class RewardButton : Component, IRewardButton
{
    private Button? button;

    private Button? Button => button ??= Node.GetComponent<Button>();

    public bool interactable
    {
        get => Button?.Interactable ?? false;
        set
        {
            if (Button != null) Button.Interactable = value;
        }
    }
}
