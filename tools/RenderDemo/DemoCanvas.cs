/*
 * Builds the demo's whole user interface in code: an information panel at the top left, driving
 * controls along the bottom and an invisible look pad behind them. Build creates the nodes through
 * small helpers, where Button and Held stand on Box and Label, and Box on Rect. It hands the
 * widgets that change at run time to a DemoReadout component on the canvas and returns the look
 * pad to the caller. Positions are in units of a 1280 x 720 reference screen, with y growing
 * downwards.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Demo;

/// <summary>The demo canvas: one of every widget, labelled in Portuguese.</summary>
public static class DemoCanvas
{
    /// <summary>
    /// Carries the one widget the caller needs; the others are reached through DemoReadout.
    /// </summary>
    public sealed record Parts(TouchPad LookPad);

    private static readonly Color Panel = new(0.08f, 0.1f, 0.14f, 0.72f);
    private static readonly Color Accent = new(0.28f, 0.73f, 0.98f);

    public static Parts Build(Scene scene, Light sun, PostProcessVolume post)
    {
        var canvas = scene.CreateNode("Canvas");
        canvas.Layer = scene.Layers.NameToLayer("UI");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        // Lives on the canvas node itself and is filled in piece by piece below, so its fields are
        // complete only when Build returns.
        var readout = canvas.AddComponent<DemoReadout>();
        readout.Sun = sun;
        readout.Post = post;

        // The look pad lies under everything else on the right half.
        var pad = Rect(scene, canvas, "Olhar", new Vector2(0.5f, 0), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).AddComponent<TouchPad>();
        // Clear, so the pad takes drags over its half of the screen without hiding the scene.
        pad.Color = Color.clear;
        Label(scene, pad.Node, "Olhar (arraste)", 16, TextAnchor.UpperRight).Rect.Fill(12);

        var panel = Box(scene, canvas, "Painel", Vector2.Zero, new Vector2(16, 16), new Vector2(430, 470), Panel, 0.06f);
        readout.Panel = panel;
        Label(scene, panel, "MotoRua — Rua de demonstração", 24, TextAnchor.UpperLeft, bold: true).Rect.Place(Vector2.Zero, new Vector2(16, 12), new Vector2(400, 32));
        readout.Fps = Label(scene, panel, "FPS", 16, TextAnchor.UpperLeft);
        readout.Fps.Rect.Place(Vector2.Zero, new Vector2(16, 46), new Vector2(400, 22));

        // Made before the buttons because their click handlers capture it and write to it.
        var status = Label(scene, panel, "Toque num botão", 16, TextAnchor.UpperLeft);
        status.Rect.Place(Vector2.Zero, new Vector2(16, 72), new Vector2(400, 22));
        // Buttons are 124 wide and stand in columns at 16, 150 and 284, which leaves a gap of 10
        // between them.
        Button(scene, panel, "Jogar", new Vector2(16, 100), Accent, () => status.Value = "Clicou em “Jogar”");
        Button(scene, panel, "Opções", new Vector2(150, 100), new Color(0.9f, 0.9f, 0.9f), () => status.Value = "Clicou em “Opções”");
        var ad = Button(scene, panel, "Anúncio", new Vector2(284, 100), new Color(0.95f, 0.6f, 0.2f), () => status.Value = "Anúncio");
        // Shows the disabled look; its handler is there only because the helper asks for one.
        ad.Interactable = false;
        Button(scene, panel, "Sombras", new Vector2(16, 152), new Color(0.75f, 0.85f, 0.75f), readout.ToggleShadows);
        Button(scene, panel, "Efeitos", new Vector2(150, 152), new Color(0.85f, 0.75f, 0.9f), () => post.Enabled = !post.Enabled);
        Button(scene, panel, "Sair", new Vector2(284, 152), new Color(0.95f, 0.45f, 0.45f), scene.Quit);

        var volumeText = Label(scene, panel, "Volume: 70%", 16, TextAnchor.MiddleLeft);
        volumeText.Rect.Place(Vector2.Zero, new Vector2(16, 210), new Vector2(120, 30));
        var sliderNode = Box(scene, panel, "Volume", Vector2.Zero, new Vector2(140, 210), new Vector2(270, 30), new Color(1, 1, 1, 0.25f), 1f);
        var slider = sliderNode.AddComponent<Slider>();
        slider.FillColor = Accent;
        // The slider's value is a fraction, so 0.7 reads "70%" and is passed on unchanged as the
        // master volume.
        slider.OnValueChanged.AddListener(v =>
        {
            volumeText.Value = $"Volume: {v * 100:0}%";
            scene.Audio.MasterVolume = v;
        });
        // Set without running the listener above, so building the canvas leaves the master volume
        // alone. The label's starting text therefore has to be kept at 70% by hand.
        slider.SetValueWithoutNotify(0.7f);

        Label(scene, panel, "Nome do piloto", 16, TextAnchor.MiddleLeft).Rect.Place(Vector2.Zero, new Vector2(16, 252), new Vector2(400, 22));
        var fieldNode = Box(scene, panel, "Nome", Vector2.Zero, new Vector2(16, 276), new Vector2(398, 40), new Color(0.96f, 0.96f, 0.96f), 0.25f);
        var field = fieldNode.AddComponent<InputField>();
        field.Placeholder = "Digite seu nome…";
        field.CharacterLimit = 20;
        field.FontSize = 20;
        field.Text = "João Conceição";

        Label(scene, panel, "Combustível", 16, TextAnchor.MiddleLeft).Rect.Place(Vector2.Zero, new Vector2(16, 330), new Vector2(120, 24));
        Box(scene, panel, "Fundo", Vector2.Zero, new Vector2(140, 332), new Vector2(200, 20), new Color(1, 1, 1, 0.2f), 1f);
        // Lies exactly over the "Fundo" track and is created after it, so the track shows where
        // the bar is not filled: 0.65 of 200 units is 130.
        var fuel = Box(scene, panel, "Combustível", Vector2.Zero, new Vector2(140, 332), new Vector2(200, 20), new Color(0.2823068f, 0.7264199f, 0.9811321f), 1f).GetComponent<Image>()!;
        fuel.FillMethod = FillMethod.Horizontal;
        fuel.FillAmount = 0.65f;
        var vertical = Box(scene, panel, "Nível", Vector2.Zero, new Vector2(360, 326), new Vector2(18, 60), new Color(0.9803922f, 0.288793f, 0.282353f), 0.3f).GetComponent<Image>()!;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.4f;
        // A full ring in a faint colour, with the coloured dial of the same place and size on top.
        var dialBack = Box(scene, panel, "Rotação", Vector2.Zero, new Vector2(386, 326), new Vector2(36, 36), new Color(1, 1, 1, 0.2f), 0f).GetComponent<Image>()!;
        dialBack.FillMethod = FillMethod.Radial360;
        var dial = Box(scene, panel, "Ponteiro", Vector2.Zero, new Vector2(386, 326), new Vector2(36, 36), new Color(1f, 0.59f, 0f), 0f).GetComponent<Image>()!;
        dial.FillMethod = FillMethod.Radial360;
        dial.Outline = 6;
        // Only the dial goes to the readout; the ring behind it stays as built.
        readout.Dial = dial;

        Label(scene, panel, "Mão no chão · Pé no banco · Braço cruzado\nÁÉÍÓÚ ÂÊÔ ÃÕ Ç à ª º – “Não”… €  fora: → ✓", 15, TextAnchor.UpperLeft)
            .Rect.Place(Vector2.Zero, new Vector2(16, 396), new Vector2(400, 60));

        // Driving controls along the bottom: joystick, brake and throttle held by pointers or keys.
        var stick = Rect(scene, canvas, "Analógico", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(170, 170)).AddComponent<Joystick>();
        stick.Color = new Color(1, 1, 1, 0.18f);
        readout.Joystick = stick;
        readout.Stick = Label(scene, canvas, "Direção", 16, TextAnchor.LowerLeft);
        readout.Stick.Shadow = true;
        // The joystick reaches 40 + 170 = 210 units above the bottom edge, so an offset of 216
        // keeps this label just clear of it.
        readout.Stick.Rect.Place(new Vector2(0, 1), new Vector2(40, -216), new Vector2(300, 24));
        readout.Held = Label(scene, canvas, "", 16, TextAnchor.LowerRight);
        readout.Held.Shadow = true;
        readout.Held.Rect.Place(Vector2.One, new Vector2(-40, -176), new Vector2(400, 24));
        // Its right edge is at 1280 - 210 = 1070 and the throttle's left edge at 1280 - 40 - 150 =
        // 1090, so 20 units separate the two.
        readout.Brake = Held(scene, canvas, "Freio", new Vector2(-210, -40), Key.Down);
        readout.Gas = Held(scene, canvas, "Acelerar", new Vector2(-40, -40), Key.Up);
        return new Parts(pad);
    }

    /// <summary>
    /// The general form, with separate anchors for the two corners, so a node can stretch with its
    /// parent as the look pad does.
    /// </summary>
    private static Node Rect(Scene scene, Node parent, string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var n = scene.CreateNode(name, parent);
        n.AddComponent<RectTransform>().Place(aMin, aMax, pivot, pos, size);
        return n;
    }

    /// <summary>
    /// Uses one point as both anchors and pivot, so pos is the distance between the same corner of
    /// box and parent. With anchor (1, 1) and pos (-40, -40), the box's lower right corner lies 40
    /// units in from the parent's.
    /// </summary>
    private static Node Box(Scene scene, Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float roundness)
    {
        var n = Rect(scene, parent, name, anchor, anchor, anchor, pos, size);
        var img = n.AddComponent<Image>();
        img.Color = color;
        img.Roundness = roundness;
        return n;
    }

    /// <summary>
    /// Names the node after its text and leaves the rectangle unset, so the caller has to follow up
    /// with Rect.Place or Rect.Fill.
    /// </summary>
    private static Text Label(Scene scene, Node parent, string text, float size, TextAnchor align, bool bold = false)
    {
        var n = scene.CreateNode(text, parent);
        n.AddComponent<RectTransform>();
        var t = n.AddComponent<Text>();
        (t.Value, t.FontSize, t.Alignment, t.Bold) = (text, size, align, bold);
        return t;
    }

    /// <summary>
    /// Positions count from the parent's top left corner. The caption is a child that fills the
    /// box, so it needs no placing of its own.
    /// </summary>
    private static Button Button(Scene scene, Node parent, string label, Vector2 pos, Color color, Action onClick)
    {
        var n = Box(scene, parent, label, Vector2.Zero, pos, new Vector2(124, 42), color, 0.35f);
        var b = n.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        var t = Label(scene, n, label, 18, TextAnchor.MiddleCenter, bold: true);
        t.Color = new Color(0.08f, 0.08f, 0.1f);
        t.Rect.Fill();
        return b;
    }

    /// <summary>
    /// Anchored to the parent's lower right corner, so offsets are negative. The key is a second
    /// way to hold the button besides a pointer.
    /// </summary>
    private static HeldButton Held(Scene scene, Node parent, string label, Vector2 pos, Key key)
    {
        var n = Box(scene, parent, label, Vector2.One, pos, new Vector2(150, 120), new Color(1, 1, 1, 0.8f), 0.3f);
        var h = n.AddComponent<HeldButton>();
        h.Key = key;
        var t = Label(scene, n, label, 22, TextAnchor.MiddleCenter, bold: true);
        t.Color = new Color(0.1f, 0.1f, 0.12f);
        t.Rect.Fill();
        return h;
    }
}
