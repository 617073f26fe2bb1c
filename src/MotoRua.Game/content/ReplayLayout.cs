using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Builds the replay's screen: a "Replay" tag, and along the bottom the timeline with the time readout and
/// the buttons to play or pause, switch half speed, change the camera and leave (Esc).
/// </summary>
public static class ReplayLayout
{
    private static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.82f);
    private static readonly Color ButtonColour = new(0.16f, 0.18f, 0.22f, 0.95f);
    private static readonly Color Accent = new(1f, 0.55f, 0.12f);
    private const float Rounded = 0.3f;

    /// <summary>The replay player with its screen, hidden until a replay plays.</summary>
    public static ReplayPlayer Build(Scene scene)
    {
        var root = scene.CreateNode("Replay");
        var player = root.AddComponent<ReplayPlayer>();
        var canvasNode = scene.CreateNode("ReplayCanvas", root);
        canvasNode.AddComponent<Canvas>().SortOrder = 20;
        canvasNode.AddComponent<RectTransform>();
        var scope = canvasNode.AddComponent<FocusScope>();

        var tag = canvasNode.AddPicture("Marca", Vector2.Zero, new Vector2(24f, 20f), new Vector2(150f, 44f), Panel, Rounded);
        tag.RaycastTarget = false;
        tag.Node.AddPicture("Ponto", Vector2.Zero, new Vector2(16f, 14f), new Vector2(16f, 16f), new Color(0.9f, 0.15f, 0.12f), 1f).RaycastTarget = false;
        tag.Node.AddLabel("Texto", "Replay", Vector2.Zero, new Vector2(40f, 0f), new Vector2(100f, 44f), 24f, TextAnchor.MiddleLeft).Bold = true;

        var bar = canvasNode.AddPicture("Barra", new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(1180f, 124f), Panel, 0.15f).Node;
        bar.AddPicture("Trilho", Vector2.Zero, new Vector2(20f, 16f), new Vector2(1140f, 10f), new Color(1f, 1f, 1f, 0.18f), 1f).RaycastTarget = false;
        var fill = bar.AddPicture("Progresso", Vector2.Zero, new Vector2(20f, 16f), new Vector2(1140f, 10f), Accent, 1f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        player.timeline = fill;
        player.timeText = bar.AddLabel("Tempo", "0,0 s / 0,0 s", Vector2.Zero, new Vector2(20f, 32f), new Vector2(300f, 26f), 18f, TextAnchor.MiddleLeft);

        float x = 20f;
        (Button Button, Text Text) Add(string name, string label, float width, Action click, bool primary = false)
        {
            var button = bar.AddButton(name, label, Vector2.Zero, new Vector2(x, 64f), new Vector2(width, 46f), primary ? Accent : ButtonColour,
                Rounded, 18f, out var text, click);
            text.Bold = true;
            if (primary) text.Color = new Color(0.1f, 0.08f, 0.05f);
            button.HighlightedColor = new Color(1.3f, 1.3f, 1.3f);
            x += width + 16f;
            return (button, text);
        }
        // The labels of the first three follow the state (the replay player writes them).
        (var play, player.playLabel) = Add("Reproduzir", "Pausar (P)", 210f, player.TogglePlay);
        (_, player.speedLabel) = Add("Velocidade", "Metade da velocidade (V)", 290f, player.ToggleSpeed);
        (_, player.viewLabel) = Add("Câmera", ReplayPlayer.ViewName(ReplayView.Chase) + " (C)", 320f, player.NextView);
        var (leave, _) = Add("Sair do replay", "Sair do replay (Esc)", 250f, player.Leave, primary: true);
        // Esc leaves; the focus starts on play and pause.
        scope.Cancel = leave;
        scope.Default = play;

        player.screen = canvasNode;
        canvasNode.SetActive(false);
        return player;
    }
}
