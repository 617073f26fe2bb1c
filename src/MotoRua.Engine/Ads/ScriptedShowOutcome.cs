namespace MotoRua.Engine;

/// <summary>How a <see cref="ScriptedAdProvider"/> ends an ad that is shown.</summary>
public enum ScriptedShowOutcome
{
    /// <summary>The viewer watches to the end: the reward, then the closed event, in the next delivery.</summary>
    RewardThenClose,

    /// <summary>The viewer closes the ad before the reward: only the closed event.</summary>
    CloseBeforeReward,

    /// <summary>The ad cannot open: the failed-to-open event with <see cref="ScriptedAdProvider.ShowError"/>.</summary>
    FailToOpen,

    /// <summary>The ad stays on screen until the test calls <see cref="ScriptedAdProvider.GrantReward()"/> or <see cref="ScriptedAdProvider.Close"/>.</summary>
    Hold,
}
