using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The in-game HUD canvas of the player object: driving buttons (arrows or joystick), the function
/// panel with the light, spark and rear-lift switches and the seven stunt poses, the fuel gauge with
/// its refuel ad button, the out-of-fuel notice, the crash fade and the frame-rate readout, all wired
/// to a <see cref="UiManager"/>. Texts in Portuguese; laid out for 1280 × 720 and scaled.
/// </summary>
public static class HudLayout
{
    private static readonly Color Backing = new(0.08f, 0.1f, 0.14f, 0.6f);
    private static readonly Color Key = new(1f, 1f, 1f, 0.45f);

    /// <summary>Builds the HUD under <paramref name="parent"/> and returns its manager, not yet linked to a motorbike.</summary>
    public static UiManager Build(Scene scene, Node? parent = null)
    {
        var canvas = scene.CreateNode("HUD", parent);
        canvas.Layer = scene.Layers.NameToLayer("UI");
        canvas.AddComponent<Canvas>();
        var ui = canvas.AddComponent<UiManager>();

        // ---- driving buttons: arrows bottom-left, pedals bottom-right ----
        var bottomLeft = new Vector2(0f, 1f);
        var bottomRight = new Vector2(1f, 1f);
        ui.left = Drive(scene, canvas, "Esquerda", "<", bottomLeft, new Vector2(30f, -30f), -1, Engine.Key.Left, Engine.Key.A);
        ui.right = Drive(scene, canvas, "Direita", ">", bottomLeft, new Vector2(170f, -30f), 1, Engine.Key.Right, Engine.Key.D);
        ui.Accelerate = Drive(scene, canvas, "Acelerar", "Acelerar", bottomRight, new Vector2(-30f, -30f), 1, Engine.Key.Up, Engine.Key.W);
        ui.brake = Drive(scene, canvas, "Freio", "Freio", bottomRight, new Vector2(-170f, -30f), -1, Engine.Key.Down, Engine.Key.S);
        ui.wheelie = Drive(scene, canvas, "Empinar", "Empinar", bottomRight, new Vector2(-30f, -170f), 1, Engine.Key.LeftShift);
        ui.revLimiter = Drive(scene, canvas, "Corte", "Corte", bottomRight, new Vector2(-170f, -170f), 1, Engine.Key.Space);
        var stick = scene.CreateNode("Joystick", canvas);
        stick.AddComponent<RectTransform>().Place(bottomLeft, new Vector2(30f, -30f), new Vector2(220f, 220f));
        ui.analog = stick.AddComponent<Joystick>();
        ui.analog.Color = Key;
        stick.SetActive(false);

        // ---- fuel, notices, frame rate: top-left ----
        var topLeft = Vector2.Zero;
        Label(scene, canvas, "Combustível", topLeft, new Vector2(20f, 16f), new Vector2(140f, 24f), 18f, TextAnchor.MiddleLeft);
        Box(scene, canvas, "TanqueFundo", topLeft, new Vector2(20f, 44f), new Vector2(220f, 18f), new Color(1f, 1f, 1f, 0.2f));
        ui.fuel = Box(scene, canvas, "Tanque", topLeft, new Vector2(20f, 44f), new Vector2(220f, 18f), UiManager.FuelBlue).GetComponent<Image>();
        ui.fuel!.FillMethod = FillMethod.Horizontal;
        var ad = Box(scene, canvas, "Abastecer", topLeft, new Vector2(250f, 36f), new Vector2(130f, 34f), new Color(0.95f, 0.6f, 0.2f));
        Label(scene, ad, "Abastecer", Vector2.Zero, Vector2.Zero, new Vector2(130f, 34f), 16f, TextAnchor.MiddleCenter);
        ui.adsBtn = ad.AddComponent<Button>();
        ui.adsBtn.OnClick.AddListener(ui.ADRefuelMoto);
        ui.fpsText = Label(scene, canvas, "FPS", topLeft, new Vector2(20f, 72f), new Vector2(200f, 22f), 16f, TextAnchor.MiddleLeft);
        var centre = new Vector2(0.5f, 0.5f);
        ui.outOfFuelInfo = Label(scene, canvas, "Sem combustível! Assista a um anúncio para abastecer.", centre, new Vector2(0f, -120f), new Vector2(700f, 40f), 26f, TextAnchor.MiddleCenter).Node;
        ui.outOfFuelInfo.SetActive(false);
        // A fine for running a red light: the notice above the middle, the ride's count under the fuel.
        var fines = canvas.AddComponent<FineNotice>();
        var fineText = Label(scene, canvas, FineNotice.Message, centre, new Vector2(0f, -200f), new Vector2(700f, 54f), 38f, TextAnchor.MiddleCenter);
        fineText.Color = new Color(1f, 0.3f, 0.22f);
        fineText.Bold = true;
        fines.notice = fineText.Node;
        fines.countText = Label(scene, canvas, "", topLeft, new Vector2(20f, 96f), new Vector2(300f, 22f), 16f, TextAnchor.MiddleLeft);
        var fade = Box(scene, canvas, "Desmaio", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        fade.GetComponent<RectTransform>()!.Fill();
        fade.GetComponent<Image>()!.RaycastTarget = false;
        ui.dislogedFade = fade;
        fade.SetActive(false);

        // ---- function panel: top-right, folds away to a tab ----
        var topRight = new Vector2(1f, 0f);
        var panel = Box(scene, canvas, "Funções", topRight, new Vector2(-16f, 16f), new Vector2(300f, 330f), Backing);
        panel.AddComponent<UIEvents>();
        var animator = panel.AddComponent<Animator>();
        // The panel's controller only carries the closing switch; the slide itself is PanelSlide's.
        var panelController = new AnimatorController("Painel").AddBool(PanelSlide.Closing);
        panelController.AddLayer("Base").AddState("Aberto", null);
        animator.Controller = panelController;
        panel.AddComponent<PanelSlide>().animator = animator;
        ui.fuctionPanel = animator;
        var tab = Box(scene, canvas, "AbrirFunções", topRight, new Vector2(-16f, 16f), new Vector2(110f, 36f), Backing);
        Label(scene, tab, "Funções", Vector2.Zero, Vector2.Zero, new Vector2(110f, 36f), 16f, TextAnchor.MiddleCenter);
        tab.AddComponent<Button>().OnClick.AddListener(ui.OpenPanel);
        ui.panelIndicator = tab;
        tab.SetActive(false);

        // Switches in the left column, the seven stunt poses in the right one.
        float left = 12f, right = 12f;
        Image Toggle(string label, float x, ref float y, Action click)
        {
            var b = SwitchButton(scene, panel, label, new Vector2(x, y));
            b.OnClick.AddListener(click);
            y += 42f;
            return b.Node.GetComponent<Image>()!;
        }
        ui.headlight = Toggle("Farol", 12f, ref left, () => ui.MotoHeadLights("Farol"));
        ui.indicators = Toggle("Pisca", 12f, ref left, () => ui.MotoIndicators("Pisca"));
        ui.spark = Toggle("Faíscas", 12f, ref left, () => ui.MotoSraping("Faíscas"));
        ui.rl = Toggle("Empinar traseira", 12f, ref left, () => ui.MotoRl("Empinar traseira"));
        Toggle("Controles", 12f, ref left, ui.ChangeControl);
        Toggle("Fechar", 12f, ref left, ui.ClosePanel);

        ui.maoNoChao = Toggle("Mão no chão", 150f, ref right, ui.MaoNoChao);
        ui.semMaos = Toggle("Sem mãos", 150f, ref right, ui.SemMaos);
        ui.suicidaUmPe = Toggle("Suicida", 150f, ref right, ui.SuicidaUmPe);
        ui.emPeNoBanco = Toggle("Pé no banco", 150f, ref right, ui.EmPeNoBanco);
        ui.bracoCruzado = Toggle("Braço cruzado", 150f, ref right, ui.BracoCruzado);
        ui.pernaCruzada = Toggle("Perna cruzada", 150f, ref right, ui.PernaCruzada);
        ui.doisPeDireita = Toggle("Pé na direita", 150f, ref right, ui.DoisPeDireita);
        return ui;
    }

    private static MobileButtonHandler Drive(Scene scene, Node canvas, string name, string label, Vector2 anchor, Vector2 at, int direction, Engine.Key key, Engine.Key altKey = Engine.Key.None)
    {
        var node = Box(scene, canvas, name, anchor, at, new Vector2(120f, 120f), Key);
        // Arrows are single characters: drawn large. Dark lettering: the key is pale over sky and road alike.
        var text = Label(scene, node, label, Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f), label.Length == 1 ? 48f : 20f, TextAnchor.MiddleCenter);
        text.Bold = true;
        text.Shadow = false;
        text.Color = new Color(0.1f, 0.1f, 0.12f);
        var button = node.AddComponent<MobileButtonHandler>();
        button.direction = direction;
        button.key = key;
        button.altKey = altKey;
        button.Sprite = node.GetComponent<Image>();
        return button;
    }

    private static Button SwitchButton(Scene scene, Node panel, string label, Vector2 at)
    {
        var node = Box(scene, panel, label, Vector2.Zero, at, new Vector2(130f, 34f), UiManager.White);
        Label(scene, node, label, Vector2.Zero, Vector2.Zero, new Vector2(130f, 34f), 15f, TextAnchor.MiddleCenter).Color = new Color(0.1f, 0.1f, 0.12f);
        return node.AddComponent<Button>();
    }

    /// <summary>A rounded picture placed from its anchor's corner (the pivot sits on the anchor).</summary>
    private static Node Box(Scene scene, Node parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color)
    {
        var node = scene.CreateNode(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, at, size);
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.Roundness = 0.3f;
        return node;
    }

    private static Text Label(Scene scene, Node parent, string value, Vector2 anchor, Vector2 at, Vector2 size, float fontSize, TextAnchor align)
    {
        var node = scene.CreateNode("Texto", parent);
        node.AddComponent<RectTransform>().Place(anchor, at, size);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = align;
        text.Shadow = true;
        return text;
    }
}
