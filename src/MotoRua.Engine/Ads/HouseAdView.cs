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

        var panel = Widget("Panel", overlay, new Vector2(0.5f), Vector2.Zero, new Vector2(720, 420));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0.12f, 0.14f, 0.2f, 1f);
        panelImage.Roundness = 0.08f;

        title = Label(panel, "Title", 40, 56, 48);
        title.Bold = true;
        body = Label(panel, "Body", 150, 40, 34);
        hint = Label(panel, "Hint", 215, 30, 22);
        hint.Color = new Color(0.8f, 0.82f, 0.88f, 1f);

        var close = Widget("Close", panel, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(240, 68));
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = new Color(0.95f, 0.55f, 0.1f, 1f);
        closeImage.Roundness = 0.3f;
        CloseButton = close.AddComponent<Button>();
        CloseButton.OnClick.AddListener(() => Provider?.Close());
        closeLabel = Label(close, "Label", 0, 68, 30);
        closeLabel.Bold = true;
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

    private Node Widget(string name, Node parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = Scene.CreateNode(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, size);
        return node;
    }

    // A line of text across the top of the parent, top edge at y.
    private Text Label(Node parent, string name, float y, float height, float fontSize)
    {
        var node = Scene.CreateNode(name, parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(-40, height));
        var text = node.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Shadow = true;
        return text;
    }
}
