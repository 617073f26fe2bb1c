using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Draws the scene's house ad (<see cref="HouseAdProvider"/>) full screen on its own canvas, above every
/// other canvas: a backdrop that catches every pointer so nothing under it can be pressed, the heading,
/// the countdown, the hint, and the close button that calls <see cref="HouseAdProvider.Close"/>.
/// </summary>
public sealed class HouseAdView : Component
{
    /// <summary>Draw order of the ad's canvas; above the game's own canvases.</summary>
    public const int CanvasSortOrder = 1000;

    private Node overlay = null!;
    private Text title = null!;
    private Text body = null!;
    private Text hint = null!;
    private Text closeLabel = null!;

    /// <summary>The close button (tests press it by its screen rectangle).</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>Whether the ad is on screen now.</summary>
    public bool IsVisible => overlay.ActiveSelf;

    private HouseAdProvider? Provider => Scene.Ads as HouseAdProvider;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        var canvas = Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;

        overlay = Scene.CreateNode("HouseAd", Node);
        overlay.SetActive(false);
        overlay.AddComponent<RectTransform>().Fill();
        overlay.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.88f);

        var panel = overlay.AddPicture("Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(720, 420), new Color(0.12f, 0.14f, 0.2f, 1f), 0.08f).Node;

        title = Label(panel, "Title", 40, 56, 48);
        title.Bold = true;
        body = Label(panel, "Body", 150, 40, 34);
        hint = Label(panel, "Hint", 215, 30, 22);
        hint.Color = new Color(0.8f, 0.82f, 0.88f, 1f);

        CloseButton = panel.AddButton("Close", "", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(240, 68),
            new Color(0.95f, 0.55f, 0.1f, 1f), 0.3f, 30, out closeLabel, () => Provider?.Close());
        closeLabel.Bold = true;
        // Keys and the pad reach the ad, not the page under it: Enter or Esc closes it.
        var scope = overlay.AddComponent<FocusScope>();
        scope.Cancel = CloseButton;
        scope.Default = CloseButton;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        var ads = Provider;
        bool showing = ads is { IsShowing: true };
        if (overlay.ActiveSelf != showing) overlay.SetActive(showing);
        if (ads == null || !showing) return;
        title.Value = ads.Title;
        body.Value = ads.Body;
        hint.Value = ads.RewardGranted ? "" : ads.Hint;
        CloseButton.Interactable = ads.CanClose;
        closeLabel.Value = ads.CloseLabel;
    }

    // A line of text across the top of the parent, top edge at y.
    private static Text Label(Node parent, string name, float y, float height, float fontSize)
    {
        var text = parent.AddLabel(name, "", Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize);
        text.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(-40, height));
        return text;
    }
}
