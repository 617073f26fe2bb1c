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
    // Driving buttons: a dark glass with a light rim, readable over white pavement and dark asphalt alike.
    private static readonly Color DriveIdle = new(0.06f, 0.07f, 0.1f, 0.5f);
    private static readonly Color DriveHeld = new(1f, 0.55f, 0.12f, 0.85f);
    private static readonly Color DriveRim = new(1f, 1f, 1f, 0.75f);
    // Corner rounding of the HUD's pictures and buttons.
    private const float Rounded = 0.3f;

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
        ui.joystickWheelie = StandIn(scene, canvas, ui.wheelie, "EmpinarJoystick", "Empinar", bottomRight, new Vector2(-30f, -170f));
        ui.revLimiter = Drive(scene, canvas, "Corte", "Corte", bottomRight, new Vector2(-170f, -170f), 1, Engine.Key.Space);
        // The gamepad: triggers for throttle and brake, the south face button wheelies, the west one rev-limits.
        ui.Accelerate.padTrigger = GamepadAxis.RightTrigger;
        ui.brake.padTrigger = GamepadAxis.LeftTrigger;
        ui.wheelie.padButton = GamepadButton.South;
        ui.revLimiter.padButton = GamepadButton.West;
        var stick = canvas.AddRect("Joystick", bottomLeft, new Vector2(30f, -30f), new Vector2(220f, 220f)).Node;
        ui.analog = stick.AddComponent<Joystick>();
        ui.analog.Color = DriveIdle;
        stick.SetActive(false);

        // ---- fuel, notices, frame rate: top-left ----
        var topLeft = Vector2.Zero;
        Label(scene, canvas, "Combustível", topLeft, new Vector2(20f, 16f), new Vector2(140f, 24f), 18f, TextAnchor.MiddleLeft);
        Box(scene, canvas, "TanqueFundo", topLeft, new Vector2(20f, 44f), new Vector2(220f, 18f), new Color(1f, 1f, 1f, 0.2f));
        ui.fuel = Box(scene, canvas, "Tanque", topLeft, new Vector2(20f, 44f), new Vector2(220f, 18f), UiManager.FuelBlue).GetComponent<Image>();
        ui.fuel!.FillMethod = FillMethod.Horizontal;
        ui.adsBtn = canvas.AddButton("Abastecer", "Abastecer", topLeft, new Vector2(250f, 36f), new Vector2(130f, 34f), new Color(0.95f, 0.6f, 0.2f),
            Rounded, 16f, out _, ui.ADRefuelMoto);
        ui.fpsText = Label(scene, canvas, "FPS", topLeft, new Vector2(20f, 72f), new Vector2(200f, 22f), 16f, TextAnchor.MiddleLeft);
        var centre = new Vector2(0.5f, 0.5f);
        ui.outOfFuelInfo = Label(scene, canvas, "Sem combustível! Assista a um anúncio para abastecer.", centre, new Vector2(0f, -95f), new Vector2(700f, 40f), 26f, TextAnchor.MiddleCenter).Node;
        ui.outOfFuelInfo.SetActive(false);
        // A fine for running a red light: the notice above the middle, the ride's count under the fuel. The mid-screen
        // notices are stacked, fine, pose hint, out of fuel, as all three can show at once.
        var fines = canvas.AddComponent<FineNotice>();
        var fineText = Label(scene, canvas, FineNotice.Message, centre, new Vector2(0f, -200f), new Vector2(700f, 54f), 38f, TextAnchor.MiddleCenter);
        fineText.Color = new Color(1f, 0.3f, 0.22f);
        fineText.Bold = true;
        fines.notice = fineText.Node;
        fines.countText = Label(scene, canvas, "", topLeft, new Vector2(20f, 96f), new Vector2(300f, 22f), 16f, TextAnchor.MiddleLeft);
        // Stunts: the live counter under the menu and view buttons, and in its place the notice of a finished
        // one with the record badge beside it; clear of the driving buttons and of the notices mid-screen.
        var stunts = canvas.AddComponent<StuntNotice>();
        stunts.counter = StuntBox(scene, canvas, "Manobra", 0f, 380f, Backing, out stunts.counterText);
        stunts.notice = StuntBox(scene, canvas, "ManobraFeita", 0f, 380f, Backing, out stunts.noticeText);
        stunts.record = StuntBox(scene, canvas, "Recorde", 198f + 60f, 120f, new Color(1f, 0.78f, 0.16f, 0.95f), out var record);
        record.Value = StuntNotice.RecordMessage;
        record.Color = new Color(0.12f, 0.09f, 0.02f);
        // The wheelie trainer's bar right under the counter: dropping on the left, going over on the right.
        var trainer = canvas.AddComponent<WheelieTrainer>();
        trainer.ui = ui;
        var gauge = Box(scene, canvas, "Equilibrio", new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(trainer.width, 12f), new Color(0.08f, 0.1f, 0.14f, 0.75f));
        float degrees = -MotoController.WheeliePitchLimit;
        Box(scene, gauge, "Faixa", new Vector2(0f, 0.5f), new Vector2(WheelieTrainer.BalanceFrom / degrees * trainer.width, 0f),
            new Vector2((WheelieTrainer.BalanceTo - WheelieTrainer.BalanceFrom) / degrees * trainer.width, 12f), WheelieTrainer.InBalance with { a = 0.45f });
        Label(scene, gauge, "cai", new Vector2(0f, 0.5f), new Vector2(-44f, 0f), new Vector2(40f, 16f), 13f, TextAnchor.MiddleRight);
        Label(scene, gauge, "vira", new Vector2(1f, 0.5f), new Vector2(44f, 0f), new Vector2(40f, 16f), 13f, TextAnchor.MiddleLeft);
        var marker = Box(scene, gauge, "Moto", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6f, 16f), WheelieTrainer.OffBalance);
        trainer.gauge = gauge;
        trainer.marker = marker.GetComponent<RectTransform>();
        trainer.markerImage = marker.GetComponent<Image>();
        foreach (var image in gauge.GetComponentsInChildren<Image>(true)) image.RaycastTarget = false;
        ui.poseHint = Label(scene, canvas, "Empine para fazer a manobra", centre, new Vector2(0f, -145f), new Vector2(700f, 40f), 26f, TextAnchor.MiddleCenter).Node;
        ui.poseHint.SetActive(false);
        // The whole screen, square-cornered: it darkens while the thrown rider is seated again, then clears and goes.
        var fade = Box(scene, canvas, "Desmaio", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        fade.GetComponent<RectTransform>()!.Fill();
        var shade = fade.GetComponent<Image>()!;
        shade.RaycastTarget = false;
        shade.Roundness = 0f;
        fade.AddComponent<UIEvents>();
        fade.AddComponent<CrashFade>();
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
        ui.panelIndicator = canvas.AddButton("AbrirFunções", "Funções", topRight, new Vector2(-16f, 16f), new Vector2(110f, 36f), Backing,
            Rounded, 16f, out _, ui.OpenPanel).Node;
        // Folded at the start: the road stays clear until the player asks for the switches.
        panel.SetActive(false);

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

        // ---- speed and gear: bottom middle, small, between the two sets of buttons ----
        var bottom = new Vector2(0.5f, 1f);
        var readout = Box(scene, canvas, "Velocímetro", bottom, new Vector2(0f, -24f), new Vector2(200f, 64f), Backing);
        readout.GetComponent<Image>()!.RaycastTarget = false;
        ui.speedText = Label(scene, readout, "0", Vector2.Zero, new Vector2(14f, 4f), new Vector2(90f, 44f), 38f, TextAnchor.MiddleRight);
        ui.speedText.Bold = true;
        Label(scene, readout, "km/h", Vector2.Zero, new Vector2(108f, 8f), new Vector2(50f, 40f), 15f, TextAnchor.MiddleLeft);
        ui.gearText = Label(scene, readout, "N", new Vector2(1f, 0f), new Vector2(-12f, 4f), new Vector2(34f, 44f), 30f, TextAnchor.MiddleCenter);
        ui.gearText.Bold = true;
        ui.gearText.Color = new Color(1f, 0.7f, 0.3f);
        Label(scene, readout, "marcha", new Vector2(1f, 1f), new Vector2(-6f, -2f), new Vector2(48f, 16f), 11f, TextAnchor.MiddleCenter);
        ui.speedReadout = readout;

        // ---- view switch: top middle, right of the menu button ----
        canvas.AddButton("Câmera", "Câmera (C)", new Vector2(0.5f, 0f), new Vector2(160f, 16f), new Vector2(140f, 44f), new Color(0.06f, 0.07f, 0.09f, 0.7f),
            Rounded, 18f, out var viewLabel, ui.ChangeView);
        viewLabel.Bold = true;
        ui.cameraLabel = viewLabel;
        ui.pauseMenu = PauseLayer(scene, canvas);
        return ui;
    }

    // Over everything else on the HUD: a dimmed backdrop that keeps clicks off the ride, and the menu box.
    private static PauseMenu PauseLayer(Scene scene, Node canvas)
    {
        var pause = canvas.AddComponent<PauseMenu>();
        var layer = Box(scene, canvas, "Pausa", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.5f));
        layer.GetComponent<RectTransform>()!.Fill();
        layer.GetComponent<Image>()!.Roundness = 0f;
        var scope = layer.AddComponent<FocusScope>();
        // Its height follows the buttons shown (PauseMenu.StackButtons).
        var box = Box(scene, layer, "Caixa", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 0f), new Color(0.06f, 0.07f, 0.09f, 0.95f));
        Label(scene, box, "Pausa", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(340f, 56f), 40f, TextAnchor.MiddleCenter).Bold = true;
        var items = new (string Label, Action Click)[] { ("Continuar", pause.Resume), ("Configurações", pause.OpenSettings), ("Ver replay", pause.WatchReplay), ("Sair para o menu", pause.QuitToMenu) };
        for (int i = 0; i < items.Length; i++)
        {
            var button = box.AddButton(items[i].Label, items[i].Label, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(290f, 56f),
                i == 0 ? new Color(1f, 0.55f, 0.12f) : new Color(0.16f, 0.18f, 0.22f, 0.95f), Rounded, 24f, out var text, items[i].Click);
            text.Bold = true;
            if (i == 0) text.Color = new Color(0.1f, 0.08f, 0.05f);
            button.HighlightedColor = new Color(1.3f, 1.3f, 1.3f);
            if (items[i].Label == "Ver replay") pause.replayButton = button.Node;
            pause.buttons.Add(button.Node);
            // Esc is "Continuar", and the focus starts there.
            if (i == 0)
            {
                scope.Cancel = button;
                scope.Default = button;
            }
        }
        pause.layer = layer;
        pause.box = box;
        (pause.buttonTop, pause.buttonPitch, pause.boxBottom) = (100f, 72f, 14f);
        pause.StackButtons();
        layer.SetActive(false);
        return pause;
    }

    // A box of the stunt row under the top buttons, its centre x from the middle of the screen.
    private static Node StuntBox(Scene scene, Node canvas, string name, float x, float width, Color color, out Text text)
    {
        var box = Box(scene, canvas, name, new Vector2(0.5f, 0f), new Vector2(x, 72f), new Vector2(width, 44f), color);
        box.GetComponent<Image>()!.RaycastTarget = false;
        text = Label(scene, box, "", Vector2.Zero, Vector2.Zero, new Vector2(width, 44f), 26f, TextAnchor.MiddleCenter);
        text.Bold = true;
        return box;
    }

    private static MobileButtonHandler Drive(Scene scene, Node canvas, string name, string label, Vector2 anchor, Vector2 at, int direction, Engine.Key key, Engine.Key altKey = Engine.Key.None)
    {
        var node = DriveButton(scene, canvas, name, label, anchor, at);
        var button = node.AddComponent<MobileButtonHandler>();
        button.direction = direction;
        button.key = key;
        button.altKey = altKey;
        button.pressedColor = DriveHeld;
        button.notPressedColor = DriveIdle;
        button.Sprite = node.GetComponent<Image>();
        return button;
    }

    private static Node DriveButton(Scene scene, Node canvas, string name, string label, Vector2 anchor, Vector2 at)
    {
        var node = Box(scene, canvas, name, anchor, at, new Vector2(120f, 120f), DriveIdle);
        var rim = Box(scene, node, "Borda", Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f), DriveRim);
        rim.GetComponent<Image>()!.Outline = 3f;
        rim.GetComponent<Image>()!.RaycastTarget = false;
        // Arrows are single characters: drawn large. Light lettering with a shadow on the dark glass.
        var text = Label(scene, node, label, Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f), label.Length == 1 ? 48f : 20f, TextAnchor.MiddleCenter);
        text.Bold = true;
        return node;
    }

    // A second picture for a driving button, shown where the layout hides the button itself.
    private static Node StandIn(Scene scene, Node canvas, MobileButtonHandler target, string name, string label, Vector2 anchor, Vector2 at)
    {
        var node = DriveButton(scene, canvas, name, label, anchor, at);
        var proxy = node.AddComponent<MobileButtonProxy>();
        proxy.target = target;
        proxy.Sprite = node.GetComponent<Image>();
        node.SetActive(false);
        return node;
    }

    private static Button SwitchButton(Scene scene, Node panel, string label, Vector2 at)
    {
        var button = panel.AddButton(label, label, Vector2.Zero, at, new Vector2(130f, 34f), UiManager.White, Rounded, 15f, out var text);
        text.Color = new Color(0.1f, 0.1f, 0.12f);
        return button;
    }

    /// <summary>A rounded picture placed from its anchor's corner (the pivot sits on the anchor).</summary>
    private static Node Box(Scene scene, Node parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color) =>
        parent.AddPicture(name, anchor, at, size, color, Rounded).Node;

    private static Text Label(Scene scene, Node parent, string value, Vector2 anchor, Vector2 at, Vector2 size, float fontSize, TextAnchor align) =>
        parent.AddLabel("Texto", value, anchor, at, size, fontSize, align);
}
