/*
 * Assembles the whole menu in code when the template's builder runs on a root node. Build adds the
 * components to the root, sets up the camera and canvas, then calls one method per page. A page
 * method creates a hidden node through the Ui helper, binds buttons to component methods, stores
 * the labels and buttons a component needs in its fields, and returns the page for MenuManager to
 * keep. Behaviour thus stays in the components, while layout and wiring are done here. Much of the
 * wiring goes by array index or by label text, so reordering rows or renaming a button can change
 * what it does.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Builds the menu: the menu camera with its slide between the home and garage viewpoints, the canvas
/// with every page, and the components that run them (menu, settings, garage), all wired before any of
/// them wakes. Labels are the game's Portuguese texts.
/// </summary>
public static partial class MenuBuilder
{
    public const string TemplateName = "Menu";

    /// <summary>
    /// The alpha of 0.78 lets the town show through the panels; ExitDialog takes the same colour
    /// with a higher alpha.
    /// </summary>
    private static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.78f);
    private static readonly Color ButtonColour = new(0.16f, 0.18f, 0.22f, 0.95f);
    private static readonly Color Accent = new(1f, 0.55f, 0.12f);
    private static readonly Color TextColour = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Muted = new(0.72f, 0.74f, 0.78f);

    /// <summary>The menu template for <paramref name="town"/>'s garage lot and the catalogue.</summary>
    public static Template Template(Town town, MotorbikeManagerSO catalogue, Template player) =>
        new(TemplateName, root => Build(root, town, catalogue, player));

    private static void Build(Node root, Town town, MotorbikeManagerSO catalogue, Template player)
    {
        var scene = root.Scene;
        // The components are added before any page is built, because the page methods bind
        // handlers such as menu.OpenHome directly, and a method cannot be bound on a missing
        // instance.
        var menu = root.AddComponent<MenuManager>();
        var lobby = root.AddComponent<Lobby>();
        var settings = root.AddComponent<Settings>();
        var garage = root.AddComponent<MenuGarage>();
        var workshop = root.AddComponent<VehicleWorkshop>();
        var tuning = root.AddComponent<MenuTuning>();
        tuning.garage = garage;
        var accessories = root.AddComponent<MenuAccessories>();
        var skins = root.AddComponent<MenuSkin>();
        // One stand serves two components: its players go to the skins, its wardrobes to the
        // accessories. Its two views are the camera targets for the matching home page entries.
        var stand = CharacterStand(town.MenuSkins);
        (skins.players, skins.lojaAcessorios, accessories.Personagens) = (stand.Players, accessories, stand.Wardrobes);
        menu.playerPrefab = player;
        menu.menuMotorbikes = town.GarageStand;
        menu.menuSkins = town.MenuSkins;

        // The town has to provide viewpoints named "Home" and "Garage" here, and "Town" for the
        // settings page.
        var home = town.Viewpoints["Home"];
        var garageView = town.Viewpoints["Garage"];
        var cameraNode = scene.CreateNode("MenuCamera", root);
        cameraNode.Tag = Camera.MainCameraTag;
        // Starts exactly at the slide's return end, so the first trip to the garage begins where
        // the camera already is.
        cameraNode.SetPositionAndRotation(home.Position, home.Rotation);
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        var slide = cameraNode.AddComponent<AnimationScript>();
        // The slide's positions are taken now, as values; moving a viewpoint node later would not
        // move the ends of the slide.
        slide.positionGo = garageView.Position;
        slide.rotationGo = garageView.EulerAngles;
        slide.positionReturn = home.Position;
        slide.rotationReturn = home.EulerAngles;
        slide.duration = 0.8f;
        menu.menuCamera = cameraNode;

        var canvasNode = scene.CreateNode("MenuCanvas", root);
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<RectTransform>();
        menu.menuCanvas = canvasNode;
        // Pages made through this helper become children of the canvas node.
        var ui = new Ui(scene, canvasNode);

        menu.home = HomePage(ui, menu, slide, town, accessories, stand.SkinView, stand.AccessoriesView);
        menu.EscolherModo = ModePage(ui, menu);
        menu.garage = GaragePage(ui, menu, garage, workshop, slide);
        menu.settings = SettingsPage(ui, menu, settings, town);
        menu.records = RecordsTable(ui, menu, catalogue);
        menu.tuning = TuningPage(ui, menu, tuning);
        // The workshop gets two viewpoints: its own, kept for the way in, and the garage's, which
        // its back button returns to.
        menu.workshop = WorkshopPage(ui, menu, garage, workshop, tuning, WorkshopView(garageView, town.GarageStand), garageView);
        menu.skin = SkinPage(ui, menu, skins, accessories, home, stand.AccessoriesView);
        menu.accessories = AccessoriesPage(ui, menu, skins, accessories, home);
        menu.loadingServer = LoadingPage(ui, menu);
        menu.nameSet = NamePage(ui, menu, lobby);
        menu.rooms = RoomsPage(ui, menu, lobby);
        menu.roomCreation = RoomCreationPage(ui, menu, lobby);
        // The lobby gets the registered template, not a built node. The template's builder holds
        // on to ui, so the helper stays in use after Build has returned.
        lobby.roomPrefab = scene.Templates.Register(RoomButtonTemplate(ui));

        settings.sunLight = town.Sun;
        settings.globalVolume = town.Volume.Node;

        garage.motorbikeManager = catalogue;
        garage.garageParent = town.GarageStand;
    }

    private static Node HomePage(Ui ui, MenuManager menu, AnimationScript slide, Town town, MenuAccessories accessories, Node skinView, Node accessoriesView)
    {
        var page = ui.Page("Home");
        var column = ui.Column(page, 330f);
        ui.Label(column, "MotoRua", 64f, new Vector2(0, 40), new Vector2(300, 80), Accent, bold: true);
        ui.Label(column, "Pilote pela cidade", 22f, new Vector2(0, 112), new Vector2(300, 30), Muted);
        // Entries that move the camera change the page first. The garage uses the timed slide,
        // which its back button reverses, while the others go through ChangeCameraPosition. "Sair"
        // looks up the dialog when pressed, since the dialog does not exist yet at this point.
        var items = new (string, Action)[]
        {
            ("Jogar", menu.OpenEscolherModo),
            ("Garagem", () => { menu.OpenGarage(); slide.Go(); }),
            ("Personagem", () => { menu.OpenSkin(); menu.ChangeCameraPosition(skinView); }),
            ("Acessórios", () => { menu.OpenAccessories(); menu.ChangeCameraPosition(accessoriesView); accessories.EnterAccessories(); }),
            ("Configurações", () => { menu.OpenSettings(); menu.ChangeCameraPosition(town.Viewpoints["Town"]); }),
            ("Recordes", menu.OpenRecords),
            ("Sair", () => menu.exitConfirmation?.SetActive(true)),
        };
        // Overwritten on each pass, so after the loop it holds the last button. "Sair" must stay
        // the last entry, or Esc would press whichever entry took its place.
        Button? exit = null;
        for (int i = 0; i < items.Length; i++)
            exit = ui.Button(column, items[i].Item1, new Vector2(0, 180 + i * 70), new Vector2(270, 56), items[i].Item2, primary: i == 0);
        // Esc on the home page asks the same question as "Sair".
        page.GetComponent<FocusScope>()!.Cancel = exit;
        // Bottom right, apart from the column: there only once a ride has been left for the menu.
        menu.replayButton = ui.Button(page, "Ver replay", new Vector2(-40, -40), new Vector2(240, 56), menu.WatchReplay, anchor: new Vector2(1f, 1f)).Node;
        menu.replayButton.SetActive(false);
        // Last, so that the question covers the whole page, "Ver replay" too.
        menu.exitConfirmation = ExitDialog(ui, page, menu);
        return page;
    }

    // A question over the home page: leaving needs a second, deliberate press.
    private static Node ExitDialog(Ui ui, Node page, MenuManager menu)
    {
        var dialog = ui.Dialog(page, "SairConfirmacao");
        // The box is nearly opaque, so the page beneath does not disturb the question. Its two
        // buttons are 190 wide with centres 115 to either side, which leaves 40 between them.
        var box = ui.Node(dialog, "Caixa", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 220), Panel with { a = 0.97f });
        ui.Label(box, "Sair do jogo?", 34f, new Vector2(0, 24), new Vector2(420, 50), TextColour, bold: true);
        ui.Label(box, "Suas escolhas ficam salvas.", 18f, new Vector2(0, 76), new Vector2(420, 28), Muted);
        ui.Button(box, "Sair", new Vector2(-115, -24), new Vector2(190, 56), menu.ExitApp, anchor: new Vector2(0.5f, 1f));
        var stay = ui.Button(box, "Cancelar", new Vector2(115, -24), new Vector2(190, 56), () => dialog.SetActive(false), primary: true, anchor: new Vector2(0.5f, 1f));
        var scope = dialog.GetComponent<FocusScope>()!;
        // "Cancelar" takes both roles, so Esc or an immediate Enter closes the question instead of
        // quitting. Its label is not the back label, so Ui.Button does not set Cancel by itself.
        scope.Cancel = stay;
        scope.Default = stay;
        return dialog;
    }

    private static Node ModePage(Ui ui, MenuManager menu)
    {
        var page = ui.Page("EscolherModo");
        var column = ui.Column(page, 330f);
        ui.Label(column, "Modo de jogo", 40f, new Vector2(0, 50), new Vector2(300, 60), TextColour, bold: true);
        // Each button is followed closely by its caption: this one ends at 150 + 64 = 214 and the
        // caption starts at 220. The online pair repeats this 120 lower.
        ui.Button(column, "Offline", new Vector2(0, 150), new Vector2(270, 64), menu.PlayOffline, primary: true);
        ui.Label(column, "Ande sozinho pela cidade", 18f, new Vector2(0, 220), new Vector2(300, 24), Muted);
        ui.Button(column, "Online", new Vector2(0, 270), new Vector2(270, 64), menu.OpenOnline);
        ui.Label(column, "Ande com outros pilotos", 18f, new Vector2(0, 340), new Vector2(300, 24), Muted);
        // The text must equal MenuManager.BackLabel for Ui.Button to tie Esc to this button. The
        // same holds for the other pages that spell the label out, so a change of wording has to
        // reach them too.
        ui.Button(column, "Voltar", new Vector2(0, 420), new Vector2(270, 56), menu.OpenHome);
        return page;
    }

    private static Node GaragePage(Ui ui, MenuManager menu, MenuGarage garage, VehicleWorkshop workshop, AnimationScript slide)
    {
        var page = ui.Page("Garage");
        ui.Label(page, "Garagem", 44f, new Vector2(40, 30), new Vector2(400, 60), TextColour, bold: true, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
        // The bar's parts are handed to the garage component, which runs them. The unlock button
        // goes in twice: its node as unlockButton, the button itself as adsBtn.
        var bar = SelectionBar(ui, page, "Selecionada", garage.PreviousMotorbike, garage.NextMotorbike, garage.SelectMotorbike, garage.RequestAd);
        (garage.textoNome, garage.previousButton, garage.nextButton) = (bar.Name, bar.Previous, bar.Next);
        (garage.selectButton, garage.selectedButton, garage.unlockButton, garage.adsBtn) = (bar.Select, bar.Selected, bar.Unlock.Node, bar.Unlock);
        garage.textoInfo = ui.Label(bar.Node, "", 18f, new Vector2(0, 46), new Vector2(420, 22), Muted, anchor: new Vector2(0.5f, 0f));
        garage.customizeBikeBtn = ui.Button(page, "Personalizar", new Vector2(-40, 40), new Vector2(240, 56), () =>
        {
            workshop.OpenWorkshop();
            // workshopView is still unset while this page is built, because WorkshopPage runs
            // later; reading it inside the handler is what makes this order work.
            menu.ChangeCameraPosition(workshop.workshopView!);
        }, anchor: new Vector2(1f, 0f));
        // Placed just below the button: that ends at 40 + 56 = 96 and the hint starts at 104.
        var hint = ui.Node(page, "DicaPersonalizar", new Vector2(1f, 0f), new Vector2(-40, 104), new Vector2(360, 34), Panel);
        ui.Label(hint, MenuGarage.ExclusiveHint, 16f, Vector2.Zero, new Vector2(360, 34), TextColour);
        garage.customizeHint = hint;
        // The reverse of the home page's "Garagem" entry: leave the garage, show home, then slide
        // the camera back. Without the last step the home page would appear over the garage view.
        ui.Button(page, "Voltar", new Vector2(40, -40), new Vector2(200, 56), () =>
        {
            garage.ExitGarage();
            menu.OpenHome();
            slide.Return();
        }, anchor: new Vector2(0f, 1f));
        return page;
    }

    /// <summary>The bar under a catalogue on show: its name, browse arrows and the select, selected and unlock elements.</summary>
    private sealed record Selection(Node Node, Text Name, Button Previous, Button Next, Node Select, Node Selected, Button Unlock);

    /// <summary>
    /// Takes plain actions instead of a component, so the bar knows nothing of the catalogue it
    /// browses. The page must already have a focus scope, which Ui.Page provides.
    /// </summary>
    private static Selection SelectionBar(Ui ui, Node page, string selectedLabel, Action previous, Action next, Action select, Action requestAd)
    {
        var bar = ui.Node(page, "Bar", new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(720, 150), Panel);
        var name = ui.Label(bar, "", 34f, new Vector2(0, 6), new Vector2(420, 42), TextColour, bold: true, anchor: new Vector2(0.5f, 0f));
        var back = ui.Button(bar, "<", new Vector2(30, -10), new Vector2(80, 80), previous, anchor: new Vector2(0f, 0.5f));
        var forward = ui.Button(bar, ">", new Vector2(-30, -10), new Vector2(80, 80), next, anchor: new Vector2(1f, 0.5f));
        // Left and Right (and A and D) browse the catalogue here, not the focus.
        page.GetComponent<FocusScope>()!.HorizontalMovesFocus = false;
        // The select, selected and unlock elements share this anchor and the same offset and size,
        // and none is hidden here. Whoever holds the bar has to show one at a time, or they cover
        // each other.
        var actions = new Vector2(0.5f, 1f);
        var choose = ui.Button(bar, "Selecionar", new Vector2(0, -14), new Vector2(300, 56), select, primary: true, anchor: actions).Node;
        // A plain picture with a label, not a button: it shows a state and has no click handler.
        var selected = ui.Node(bar, selectedLabel, actions, new Vector2(0, -14), new Vector2(300, 56), new Color(0.15f, 0.5f, 0.25f, 0.95f));
        ui.Label(selected, selectedLabel, 26f, Vector2.Zero, new Vector2(300, 56), TextColour, bold: true);
        var unlock = ui.Button(bar, "Desbloquear (anúncio)", new Vector2(0, -14), new Vector2(300, 56), requestAd, primary: true, anchor: actions);
        return new Selection(bar, name, back, forward, choose, selected, unlock);
    }

    // Rows of the settings page: six switches and the volume fit its panel.
    private const float RowStep = 64f;

    private static Node SettingsPage(Ui ui, MenuManager menu, Settings settings, Town town)
    {
        var page = ui.Page("Settings");
        var panel = ui.Node(page, "Panel", Vector2.Zero, new Vector2(40, 40), new Vector2(560, 560), Panel);
        ui.Label(panel, "Configurações", 40f, new Vector2(0, 20), new Vector2(520, 56), TextColour, bold: true, anchor: new Vector2(0.5f, 0f));
        // The order is a contract: the fields below are filled by index, 0 for quality up to 5 for
        // the trainer, with switches 1 and 3 for shadows and post-processing. A row inserted in
        // the middle shifts the later ones onto the wrong fields.
        var rows = new (string Name, Action Toggle)[]
        {
            ("Qualidade", () => settings.ChangeQuality(1)),
            ("Sombras", settings.ChangeShadows),
            ("Controles", settings.ChangeControls),
            ("Pós-processamento", settings.ChangePostPro),
            ("Tela cheia", settings.ChangeFullscreen),
            ("Treino de empinada", settings.ChangeTrainer),
        };
        var values = new Text[rows.Length];
        var switches = new Button[rows.Length];
        var right = new Vector2(1f, 0f);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 100 + i * RowStep;
            ui.Label(panel, rows[i].Name, 24f, new Vector2(30, y), new Vector2(240, 56), TextColour, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
            // Quality steps both ways between two arrows; the others toggle on a click.
            var (x, width) = i == 0 ? (-94f, 166f) : (-30f, 230f);
            // Measured from the right edge, the quality button covers 94 to 260, between ">" at 30
            // to 86 and "<" at 264 to 320. The other switches cover 30 to 260, so the left edges
            // line up.
            switches[i] = ui.Button(panel, "", new Vector2(x, y), new Vector2(width, 56), rows[i].Toggle, anchor: right);
            // Ui.Button returns the button without its text, so the label is looked up beneath it.
            values[i] = switches[i].Node.GetComponentInChildren<Text>(true)!;
        }
        ui.Button(panel, "<", new Vector2(-264, 100), new Vector2(56, 56), () => settings.ChangeQuality(-1), anchor: right);
        ui.Button(panel, ">", new Vector2(-30, 100), new Vector2(56, 56), () => settings.ChangeQuality(1), anchor: right);
        settings.textoQualidade = values[0];
        settings.textoSombras = values[1];
        (settings.botaoSombras, settings.botaoPosProc) = (switches[1], switches[3]);
        settings.textoControles = values[2];
        settings.textoPosProc = values[3];
        settings.textoTelaCheia = values[4];
        settings.textoTreino = values[5];
        // The volume takes the row after the switches: 100 + 6 * 64 = 484, ending at 540 in a
        // panel 560 high. A seventh switch would move it to 548 and past the panel's edge.
        float volumeY = 100 + rows.Length * RowStep;
        ui.Label(panel, "Volume", 24f, new Vector2(30, volumeY), new Vector2(240, 56), TextColour, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
        // The bar is 20 high and starts 18 into the row, which centres it on the row's height of
        // 56.
        var sliderNode = ui.Node(panel, "VolumeSlider", Vector2.Zero, new Vector2(200, volumeY + 18), new Vector2(220, 20), ButtonColour);
        var slider = sliderNode.AddComponent<Slider>();
        slider.FillColor = Accent;
        settings.volumeSlider = slider;
        settings.textoVolume = ui.Label(panel, "", 22f, new Vector2(-30, volumeY), new Vector2(90, 56), TextColour, anchor: new Vector2(1f, 0f), align: TextAnchor.MiddleRight);

        // The driving keys, each with a key and an alternative; a click (or Enter) waits for the new key.
        var keys = ui.Node(page, "Keys", new Vector2(1f, 0.5f), new Vector2(-40, -20), new Vector2(560, 560), Panel);
        ui.Label(keys, "Teclas", 30f, new Vector2(0, 14), new Vector2(520, 44), TextColour, bold: true, anchor: new Vector2(0.5f, 0f));
        ui.Label(keys, "Tecla", 16f, new Vector2(200, 56), new Vector2(160, 22), Muted, anchor: Vector2.Zero);
        ui.Label(keys, "Alternativa", 16f, new Vector2(372, 56), new Vector2(160, 22), Muted, anchor: Vector2.Zero);
        // Row a ends at 130 + a * 56, and the button for restoring the keys starts at 498. Seven
        // actions fit, the last ending at 466; an eighth would end at 522 and overlap the button.
        for (int a = 0; a < KeyBindings.Actions.Count; a++)
        {
            float y = 84 + a * 56;
            ui.Label(keys, KeyBindings.Actions[a].Label, 20f, new Vector2(24, y), new Vector2(170, 46), TextColour, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
            for (int slot = 0; slot < 2; slot++)
            {
                // Copies for the handler below: a for loop has one variable for all its passes, so
                // a handler using a and slot directly would see their final values, one past the
                // last action and slot 2.
                int action = a, which = slot;
                var button = ui.Button(keys, "", new Vector2(200 + slot * 172, y), new Vector2(160, 46), () => settings.ChangeKey(action, which), anchor: Vector2.Zero);
                var label = button.Node.GetComponentInChildren<Text>(true)!;
                // Ui.Button would give this height a font size of 46 * 0.46 = 21.16; the smaller
                // size leaves more room for a key's name.
                label.FontSize = 17f;
                // The array belongs to Settings and must already exist, with a row for each action
                // and two slots in each.
                settings.textoTeclas[a, slot] = label;
            }
        }
        ui.Button(keys, "Restaurar padrões", new Vector2(0, -16), new Vector2(260, 46), settings.RestoreDefaultKeys, anchor: new Vector2(0.5f, 1f));
        // Opening the settings moved the camera to the "Town" viewpoint, so leaving passes the
        // home viewpoint along instead of just opening the home page.
        ui.Button(page, "Voltar", new Vector2(40, -40), new Vector2(200, 56), () => menu.LeaveSettings(town.Viewpoints["Home"]), anchor: new Vector2(0f, 1f));
        return page;
    }

    // Each motorbike's bests in a row, one column per stunt measure.
    private static Node RecordsTable(Ui ui, MenuManager menu, MotorbikeManagerSO catalogue)
    {
        var page = ui.Page("Recordes");
        // Rows are laid out once from the catalogue as it stands; a motorbike added afterwards
        // gets no row and no cells.
        var bikes = catalogue.motorbikes;
        var columns = RecordsPageColumns;
        // The height follows the number of motorbikes: with three it is 190 + 180 = 370, the rows
        // start at 130, 190 and 250, and the note below them covers 320 to 350.
        var panel = ui.Node(page, "Panel", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(980, 190 + bikes.Count * 60), Panel);
        ui.Label(panel, "Recordes", 40f, new Vector2(0, 20), new Vector2(900, 56), TextColour, bold: true);
        var table = page.AddComponent<RecordsPage>();
        table.motorbikes = bikes;
        // Holds the measures alone, indexed by motorbike and then by measure. The name column is
        // left out, hence the c - 1 when a cell is stored.
        table.cells = new Text?[bikes.Count, RecordsPage.Columns.Count];
        float x = 24f;
        // Runs one pass more than there are measures, because column 0 holds the names.
        // RecordsPageColumns therefore needs one more width than RecordsPage.Columns has entries;
        // with too few, the index fails while the menu is being built.
        for (int c = 0; c <= RecordsPage.Columns.Count; c++)
        {
            string head = c == 0 ? "Moto" : RecordsPage.Columns[c - 1];
            ui.Label(panel, head, 16f, new Vector2(x, 90), new Vector2(columns[c], 30), Muted, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
            for (int m = 0; m < bikes.Count; m++)
            {
                var cell = ui.Label(panel, c == 0 ? bikes[m].name : "", 20f, new Vector2(x, 130 + m * 60), new Vector2(columns[c], 50), c == 0 ? Accent : TextColour,
                    bold: c == 0, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
                if (c > 0) table.cells[m, c - 1] = cell;
            }
            x += columns[c];
        }
        ui.Label(panel, "Uma manobra que termina em queda não conta.", 18f, new Vector2(0, 140 + bikes.Count * 60), new Vector2(900, 30), Muted);
        ui.Button(page, MenuManager.BackLabel, new Vector2(40, -40), new Vector2(200, 56), menu.OpenHome, anchor: new Vector2(0f, 1f));
        return page;
    }

    // Widths of the records table's columns, the motorbike's name first.
    private static readonly float[] RecordsPageColumns = [160f, 170f, 200f, 180f, 150f, 90f];

    private static Node LoadingPage(Ui ui, MenuManager menu)
    {
        var (page, column) = TitledPage(ui, "Conectando", "Conectando…", "Procurando o servidor online.");
        var cancel = ui.Button(column, "Cancelar", new Vector2(0, 300), new Vector2(270, 56), menu.CancelOnline);
        // "Cancelar" is not the back label, so Esc has to be tied by hand. The name and rooms
        // pages do the same for their ways out.
        page.GetComponent<FocusScope>()!.Cancel = cancel;
        return page;
    }

    private static Node NamePage(Ui ui, MenuManager menu, Lobby lobby)
    {
        var (page, column) = TitledPage(ui, "SeuNome", "Seu nome", "Como os outros pilotos vão te ver.");
        lobby.nameInput = ui.Field(column, "Nome", "Digite seu nome", new Vector2(0, 200), new Vector2(340, 56));
        ui.Button(column, "Confirmar", new Vector2(0, 290), new Vector2(270, 60), lobby.SaveName, primary: true);
        var back = ui.Button(column, "Cancelar", new Vector2(0, 370), new Vector2(270, 56), lobby.CancelName);
        page.GetComponent<FocusScope>()!.Cancel = back;
        return page;
    }

    private static Node RoomsPage(Ui ui, MenuManager menu, Lobby lobby)
    {
        var page = ui.Page("Salas");
        var column = ui.Column(page, 620f);
        ui.Label(column, "Salas", 44f, new Vector2(0, 30), new Vector2(580, 60), TextColour, bold: true);
        ui.Label(column, "Escolha uma sala para entrar ou crie a sua.", 20f, new Vector2(0, 90), new Vector2(580, 30), Muted);
        ui.Button(column, "Mudar nome", new Vector2(-20, 34), new Vector2(170, 44), lobby.ChangeName, anchor: new Vector2(1f, 0f));
        var list = ui.Scene.CreateNode("ListaDeSalas", column);
        // The anchors stretch the list over the column, so the size is a difference from the
        // column's: 40 narrower and 290 shorter. Starting 140 down, it leaves 150 free at the
        // bottom, where the two buttons take up 40 to 100.
        list.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(-40, -290));
        list.AddComponent<ScrollColumn>();
        lobby.roomPanel = list;
        // Lies inside the list's own area, so it has to be hidden once rooms are listed. The lobby
        // gets the node for that.
        lobby.noRoomsHint = ui.Label(column, "Nenhuma sala aberta ainda. Crie a sua!", 22f, new Vector2(0, 200), new Vector2(560, 40), Muted).Node;
        var bottom = new Vector2(0.5f, 1f);
        ui.Button(column, "Criar sala", new Vector2(-140, -40), new Vector2(250, 60), menu.OpenRoomCreation, primary: true, anchor: bottom);
        var back = ui.Button(column, "Sair do online", new Vector2(140, -40), new Vector2(250, 60), menu.CancelOnline, anchor: bottom);
        page.GetComponent<FocusScope>()!.Cancel = back;
        return page;
    }

    private static Node RoomCreationPage(Ui ui, MenuManager menu, Lobby lobby)
    {
        var (page, column) = TitledPage(ui, "CriarSala", "Criar sala", "Nome da sala");
        lobby.roomInput = ui.Field(column, "NomeDaSala", "Digite o nome da sala", new Vector2(0, 200), new Vector2(340, 56));
        ui.Button(column, "-", new Vector2(-130, 280), new Vector2(64, 64), lobby.MinusPlayer);
        // The 4 is fixed text; the lobby's own player limit has to start at the same number for
        // the label to be true before the first press.
        lobby.maxPlayersText = ui.Label(column, "Jogadores: 4", 26f, new Vector2(0, 280), new Vector2(190, 64), TextColour, bold: true);
        ui.Button(column, "+", new Vector2(130, 280), new Vector2(64, 64), lobby.MorePlayers);
        ui.Button(column, "Criar", new Vector2(0, 380), new Vector2(270, 60), lobby.CreateRoom, primary: true);
        // Leads one step back to the rooms, not to the home page.
        ui.Button(column, "Voltar", new Vector2(0, 460), new Vector2(270, 56), menu.OpenRooms);
        return page;
    }

    // One room of the list: its name on the left, players and limit on the right; a click joins it.
    private static Template RoomButtonTemplate(Ui ui) => new("RoomButton", root =>
    {
        // Stretches across its parent with a fixed height of 64; the width of 0 is the difference
        // from the parent's width.
        root.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 64));
        // Ui.Button would create a child node, but here the root itself has to be the button. The
        // helper's colour, rounding and highlight are therefore repeated by hand and should be
        // kept in step with it.
        var image = root.AddComponent<Image>();
        image.Color = ButtonColour;
        image.Roundness = 0.25f;
        var button = root.AddComponent<Button>();
        button.HighlightedColor = new Color(1.3f, 1.3f, 1.3f);
        var enter = root.AddComponent<EnterRoom>();
        enter.RoomNameText = ui.Label(root, "", 24f, new Vector2(20, 0), new Vector2(400, 64), TextColour, bold: true, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
        // A room name of 24 wide letters would run over the player count.
        enter.RoomNameText.ShrinkToFit = true;
        enter.playersText = ui.Label(root, "", 24f, new Vector2(-20, 0), new Vector2(120, 64), Accent, bold: true, anchor: new Vector2(1f, 0f), align: TextAnchor.MiddleRight);
    });

    // A page with a dark column on the left, its title and a line under it.
    private static (Node Page, Node Column) TitledPage(Ui ui, string name, string title, string line)
    {
        var page = ui.Page(name);
        var column = ui.Column(page, 420f);
        ui.Label(column, title, 44f, new Vector2(0, 60), new Vector2(380, 60), TextColour, bold: true);
        // This box ends at 130 + 60 = 190, so callers place their own content from 200 downward.
        ui.Label(column, line, 20f, new Vector2(0, 130), new Vector2(380, 60), Muted);
        return (page, column);
    }

    /// <summary>Small helpers for laying out the pages.</summary>
    private sealed class Ui(Scene scene, Node canvas)
    {
        public Scene Scene => scene;

        // A one-line text entry on a light box; names the room service keeps are at most this long.
        public InputField Field(Node parent, string name, string placeholder, Vector2 position, Vector2 size)
        {
            var node = Node(parent, name, new Vector2(0.5f, 0f), position, size, new Color(0.93f, 0.94f, 0.95f, 1f));
            var field = node.AddComponent<InputField>();
            field.Placeholder = placeholder;
            // The pilot's name and the room's name are both entered through this helper, so they
            // share the limit.
            field.CharacterLimit = Lobby.NameLimit;
            return field;
        }

        /// <summary>
        /// Pages lie over one another on the canvas, so each starts hidden. The focus scope is
        /// added here because page methods fetch it without a null check and Ui.Button looks for it
        /// when it makes a back button.
        /// </summary>
        public Node Page(string name)
        {
            var page = scene.CreateNode(name, canvas);
            page.AddComponent<RectTransform>().Fill();
            page.AddComponent<FocusScope>();
            page.SetActive(false);
            return page;
        }

        // A full-screen layer over a page: its backdrop dims the page and keeps clicks off it.
        public Node Dialog(Node page, string name)
        {
            // A child of the page, so it disappears with it. Having its own focus scope keeps its
            // Esc and default buttons apart from the page's.
            var dialog = scene.CreateNode(name, page);
            dialog.AddComponent<RectTransform>().Fill();
            dialog.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
            dialog.AddComponent<FocusScope>();
            dialog.SetActive(false);
            return dialog;
        }

        // A dark column down the left side of the screen.
        public Node Column(Node page, float width)
        {
            var column = scene.CreateNode("Column", page);
            // Both anchors sit at the left edge and span the full height, so the width is absolute
            // while the height of 0 means as tall as the page. The column starts 40 from the left.
            column.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(40, 0), new Vector2(width, 0));
            column.AddComponent<Image>().Color = Panel;
            return column;
        }

        /// <summary>
        /// Returns the node instead of the picture, since callers use these boxes as parents or
        /// attach components to them.
        /// </summary>
        public Node Node(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color colour) =>
            parent.AddPicture(name, anchor, position, size, colour, 0.25f).Node;

        public Text Label(Node parent, string value, float size, Vector2 position, Vector2 box, Color colour, bool bold = false,
            Vector2? anchor = null, TextAnchor align = TextAnchor.MiddleCenter)
        {
            // The node is named after its text, or "Label" when the text starts empty, so a change
            // of wording renames the node. Without an anchor, positions count down from the top
            // middle of the parent.
            var text = parent.AddLabel(value.Length > 0 ? value : "Label", value, anchor ?? new Vector2(0.5f, 0f), position, box, size, align);
            text.Color = colour;
            text.Bold = bold;
            return text;
        }

        /// <summary>
        /// A label equal to MenuManager.BackLabel also makes the button the Cancel of the focus
        /// scope found from the parent upward. The scope must exist by then, and a second back
        /// button in the same scope replaces the first.
        /// </summary>
        public Button Button(Node parent, string label, Vector2 position, Vector2 size, Action onClick, bool primary = false, Vector2? anchor = null)
        {
            // The font size follows the height up to a cap of 26: a height of 46 gives 21.16 and
            // 56 gives 25.76, while 60 would give 27.6 and is capped.
            var button = parent.AddButton(label.Length > 0 ? label : "Button", label, anchor ?? new Vector2(0.5f, 0f), position, size,
                primary ? Accent : ButtonColour, 0.25f, MathF.Min(26f, size.Y * 0.46f), out var text, onClick);
            button.HighlightedColor = new Color(1.3f, 1.3f, 1.3f);
            // Esc presses a page's way back.
            if (label == MenuManager.BackLabel && parent.GetComponentInParent<FocusScope>() is { } scope) scope.Cancel = button;
            // Primary buttons have the bright accent as background, so their text is dark to stay
            // readable.
            text.Color = primary ? new Color(0.1f, 0.08f, 0.05f) : TextColour;
            text.Bold = true;
            return button;
        }
    }
}
