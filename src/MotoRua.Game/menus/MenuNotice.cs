using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// One line over the menu telling the player why what they asked for did not happen (the room is full,
/// the server is gone). It goes with the next page shown, or after a few seconds.
/// </summary>
public sealed class MenuNotice : Component
{
    public const float ShowSeconds = 8f;

    public Text? text;
    private float shownAt;

    /// <summary>The line on show, or null.</summary>
    public string? Shown => Node.ActiveSelf ? text?.Value : null;

    public void Show(string message)
    {
        if (text != null) text.Value = message;
        shownAt = Scene.Time.UnscaledTime;
        Node.SetActive(true);
    }

    public void Hide() => Node.SetActive(false);

    protected override void Update()
    {
        if (Scene.Time.UnscaledTime - shownAt >= ShowSeconds) Hide();
    }
}
