/*
 * Builds the turning stand of character models and the two menu pages that browse them, while
 * MenuSkin and MenuAccessories supply the behaviour. CharacterStand makes a model for each entry
 * of RiderCharacters.All, puts the gear on it and returns players and wardrobes in matching order,
 * with two viewpoints for the camera. SkinPage and AccessoriesPage create the controls, hand them
 * to those two components through their fields and bind clicks to their methods. Slot numbers 0 to
 * 5 run through the wardrobe lists, the slot buttons and the default icons, so their order has to
 * agree everywhere.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The character and accessories pages, with the characters' models on their display stand.</summary>
public static partial class MenuBuilder
{
    /// <summary>List buttons of the accessories page: the longest slot list a character may have.</summary>
    public const int AccessoryButtons = 6;

    /// <summary>The characters' display stand beside the garage, one model per character (all hidden), and the menu camera's viewpoints of it.</summary>
    private static (Player[] Players, MenuAccessories.PersonagemAcessorios[] Wardrobes, Node SkinView, Node AccessoriesView) CharacterStand(Node stand)
    {
        var scene = stand.Scene;
        var plinth = scene.CreateNode("Character stand", stand);
        var renderer = plinth.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Cylinder(0.75f, 0.4f, 40);
        renderer.SharedMaterial = new Material("Character stand", new Color(0.3f, 0.31f, 0.34f)) { Glossiness = 0.8f };
        // Lowered by half its 0.4 height, so the top lies at the stand's origin, the level Stand
        // sets the feet on.
        plinth.LocalPosition = new Vector3(0f, -0.2f, 0f);
        // The models hang from this node, not from the stand, so they turn while the plinth and
        // the camera viewpoints stay still.
        var turning = scene.CreateNode("Turning", stand);
        turning.AddComponent<TurnTable>().degreesPerSecond = 10f;
        // Facing the camera, which looks at the stand from the garage's side.
        turning.LocalRotation = MathEx.FromEuler(0f, -110f, 0f);

        var players = new List<Player>();
        var wardrobes = new List<MenuAccessories.PersonagemAcessorios>();
        foreach (var c in RiderCharacters.All)
        {
            // The outer node is the one switched on and off; Stand moves the skin's own root
            // inside it, so the two don't interfere.
            var model = scene.CreateNode("Character" + c.Look.Name, turning);
            var skin = RiderModel.BuildSkin(model, "Model", c.Look);
            Stand(skin);
            model.SetActive(false);
            players.Add(new Player { ID = c.Id, model = model, exclusive = c.Exclusive, name = c.Title });
            var wardrobe = new MenuAccessories.PersonagemAcessorios { NomePersonagem = c.Look.Name };
            for (int slot = 0; slot < MenuAccessories.SlotCount; slot++)
            {
                // The projection builds gear nodes as a side effect. ToArray runs it here, once
                // per item and while slot still has this round's value; left lazy, it would build
                // again on each enumeration and read a later slot.
                var items = c.Slots[slot].Select((item, i) =>
                {
                    var (first, second) = GearKit.Build(skin, item);
                    // Ids start at 1: position 0 of the ride model's lists is "nothing worn".
                    return new MenuAccessories.Acessorio
                    {
                        name = item.Name, id = i + 1, exclusive = item.Exclusive, MostrarAcessorio = first, MostrarAcessorio2 = second,
                        Icone = item.Icon ? GearIcons.For(item.Kind, item.Colour, slot) : null,
                    };
                }).ToArray();
                // Same order as the button and icon assignments in AccessoriesPage. A further slot
                // needs its own case, or default would write it over Boca.
                switch (slot)
                {
                    case 0: wardrobe.Cabeca = items; break;
                    case 1: wardrobe.Rosto = items; break;
                    case 2: wardrobe.Bracos = items; break;
                    case 3: wardrobe.Peito = items; break;
                    case 4: wardrobe.Pes = items; break;
                    default: wardrobe.Boca = items; break;
                }
            }
            wardrobes.Add(wardrobe);
        }

        // Both points are offsets from the stand's position and ignore its rotation. The position
        // is set first because LookAt takes its direction from it.
        Node View(string name, Vector3 from, Vector3 at)
        {
            var v = scene.CreateNode(name, stand);
            v.Position = stand.Position + from;
            v.LookAt(stand.Position + at);
            return v;
        }
        // From 1.35 up, aimed at 0.62 and about 3.7 away on the level, the camera looks down on
        // the character by roughly 11 degrees.
        var skinView = View("Viewpoint Skin", new Vector3(-3.6f, 1.35f, -0.7f), new Vector3(0f, 0.62f, 0f));
        // The accessories list covers the right: the character stands left of the middle, a little closer.
        var accessoriesView = View("Viewpoint Accessories", new Vector3(-3f, 1.35f, 0.1f), new Vector3(0f, 0.8f, -0.9f));
        return ([.. players], [.. wardrobes], skinView, accessoriesView);
    }

    // Stands the rest-pose skeleton on the stand: feet on the surface, arms down at the sides.
    private static void Stand(RiderModel.Skin skin)
    {
        float h = skin.Look.Height;
        // Puts the hips at the leg length scaled by the character's height, plus 0.14, above the
        // stand. HipsHeight is subtracted because the root, not the hips, is being moved; without
        // the scaling, tall characters would sink and short ones float.
        skin.Root.LocalPosition = new Vector3(0f, 0.14f + (RiderModel.UpperLeg + RiderModel.LowerLeg) * h - RiderModel.HipsHeight, 0f);
        // Left and right take opposite signs, as the arms mirror each other. The forearms below
        // get a slight 15 degree bend in the same way.
        skin.Bones[HumanBone.LeftUpperArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 75f * MathEx.Deg2Rad);
        skin.Bones[HumanBone.RightUpperArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -75f * MathEx.Deg2Rad);
        skin.Bones[HumanBone.LeftLowerArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -15f * MathEx.Deg2Rad);
        skin.Bones[HumanBone.RightLowerArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 15f * MathEx.Deg2Rad);
    }

    /// <summary>
    /// Lays out the page for browsing characters and gives MenuSkin the bar's controls to update.
    /// Unlock is handed over twice, as a node to show or hide and as a button.
    /// </summary>
    private static Node SkinPage(Ui ui, MenuManager menu, MenuSkin skins, MenuAccessories accessories, Node homeView, Node accessoriesView)
    {
        var page = ui.Page("Skin");
        ui.Label(page, "Personagem", 44f, new Vector2(40, 30), new Vector2(400, 60), TextColour, bold: true, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
        var bar = SelectionBar(ui, page, "Selecionado", skins.PreviousSkin, skins.NextSkin, skins.SelectSkin, skins.RequestAd);
        (skins.textoNome, skins.previousButton, skins.nextButton) = (bar.Name, bar.Previous, bar.Next);
        (skins.selectButton, skins.selectedButton, skins.unlockButton, skins.adsBtn) = (bar.Select, bar.Selected, bar.Unlock.Node, bar.Unlock);
        // The accessories of the character on show, whoever rides.
        ui.Button(page, "Acessórios", new Vector2(-40, 40), new Vector2(240, 56), () =>
        {
            // ExitSkin is not called on this way out, so the character being browsed stays on
            // show; the accessories page calls it when it is left.
            menu.OpenAccessories();
            menu.ChangeCameraPosition(accessoriesView);
            accessories.EnterAccessories();
        }, anchor: new Vector2(1f, 0f));
        ui.Button(page, MenuManager.BackLabel, new Vector2(40, -40), new Vector2(200, 56), () =>
        {
            skins.ExitSkin();
            menu.OpenHome();
            menu.ChangeCameraPosition(homeView);
        }, anchor: new Vector2(0f, 1f));
        return page;
    }

    /// <summary>
    /// Lays out the slot row, the item list and the action buttons, and hands them to
    /// MenuAccessories, which decides what they show.
    /// </summary>
    private static Node AccessoriesPage(Ui ui, MenuManager menu, MenuSkin skins, MenuAccessories a, Node homeView)
    {
        var page = ui.Page("Accessories");
        ui.Label(page, "Acessórios", 44f, new Vector2(40, 30), new Vector2(400, 60), TextColour, bold: true, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
        var panel = ui.Node(page, "Panel", PanelAnchor, new Vector2(-40, 0), new Vector2(460, 660), Panel);
        var slotButtons = new Button[MenuAccessories.SlotCount];
        for (int slot = 0; slot < slotButtons.Length; slot++)
        {
            // A copy for the click handler: a for loop's variable is shared by its lambdas, so
            // without it every button would pass the final count.
            int s = slot;
            // Six buttons at a pitch of 70 run from -175 to 175, centred on the panel, with gaps
            // of 8.
            var b = slotButtons[slot] = ui.Button(panel, "", new Vector2(-175 + slot * 70, 20), new Vector2(62, 62), () => a.SelectType(s), anchor: Top);
            b.Node.Name = "Slot" + RiderCharacters.SlotNames[slot];
            Icon(b.Node, GearIcons.Default(slot), 46f);
        }
        (a.CabecaBtn, a.RostoBtn, a.BracosBtn, a.PeitoBtn, a.PesBtn, a.BocaBtn) = (slotButtons[0], slotButtons[1], slotButtons[2], slotButtons[3], slotButtons[4], slotButtons[5]);
        (a.IconePadraoCabeca, a.IconePadraoRosto, a.IconePadraoBracos, a.IconePadraoPeito, a.IconePadraoPes, a.IconePadraoBoca) =
            (GearIcons.Default(0), GearIcons.Default(1), GearIcons.Default(2), GearIcons.Default(3), GearIcons.Default(4), GearIcons.Default(5));

        // A fixed set of rows reused for whichever slot is chosen, hidden at first.
        // SelectAccessory gets the row's position from 0, whereas accessory ids start at 1.
        var list = new Button[AccessoryButtons];
        for (int i = 0; i < list.Length; i++)
        {
            int index = i;
            // Rows are 62 apart, so the sixth sits at 410. Raising AccessoryButtons means checking
            // the space left above the action buttons.
            var b = list[i] = ui.Button(panel, "", new Vector2(0, 100 + i * 62), new Vector2(400, 54), () => a.SelectAccessory(index), anchor: Top);
            b.Node.Name = "Accessory" + i;
            // The label leaves room on the left for the icon, the button's second child.
            var label = b.Node.GetChild(0).GetComponent<Text>()!;
            label.Alignment = TextAnchor.MiddleLeft;
            label.FontSize = 22f;
            // Stretched over the button and 80 narrower: on a width of 400 the text runs from 70
            // to 390, clear of the icon, which ends at 52.
            label.Rect.Place(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(-80, 0));
            Icon(b.Node, null, 44f, left: true);
            b.Node.SetActive(false);
        }
        a.BotoesAcessorios = list;

        var actions = Bottom;
        // Wear, worn and unlock share one place, so no more than one of them should be visible at
        // a time.
        var wear = ui.Button(panel, "Usar", new Vector2(0, -96), new Vector2(340, 56), a.SelectCurrent, primary: true, anchor: actions);
        a.selectButton = wear.Node;
        // A plain node rather than a button, as it only reports a state and has nothing to click.
        var worn = ui.Node(panel, "Usando", actions, new Vector2(0, -96), new Vector2(340, 56), new Color(0.15f, 0.5f, 0.25f, 0.95f));
        ui.Label(worn, "Usando", 24f, Vector2.Zero, new Vector2(340, 56), TextColour, bold: true);
        a.selectedButton = worn;
        var unlock = ui.Button(panel, "Desbloquear (anúncio)", new Vector2(0, -96), new Vector2(340, 56), a.CallRewardAd, primary: true, anchor: actions);
        a.unlockAdsButton = unlock.Node;
        a.adsBtn = unlock;
        a.removeButton = ui.Button(panel, "Tirar", new Vector2(0, -30), new Vector2(220, 52), a.Remove, anchor: actions).Node;
        // Hidden after all four exist, so the overlapping controls don't appear together before
        // MenuAccessories chooses among them.
        foreach (var n in new[] { a.selectButton, a.selectedButton, a.unlockAdsButton, a.removeButton }) n.SetActive(false);
        ui.Button(page, MenuManager.BackLabel, new Vector2(40, -40), new Vector2(200, 56), () =>
        {
            a.Back();
            // From the character page the page shows the character on show; leaving it returns to the chosen one.
            skins.ExitSkin();
            // Back leads home even when the character page opened this one.
            menu.OpenHome();
            menu.ChangeCameraPosition(homeView);
        }, anchor: new Vector2(0f, 1f));
        return page;
    }

    // A picture on a button: centred, or at its left end beside the label.
    private static void Icon(Node button, Sprite? sprite, float size, bool left = false)
    {
        // Added as the button's last child, which keeps the label at index 0, where
        // AccessoriesPage looks it up.
        var node = button.Scene.CreateNode("Icon", button);
        var rect = node.AddComponent<RectTransform>();
        if (left) rect.Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(size, size));
        else rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        // White is the neutral tint, so the sprite keeps its own colours.
        image.Color = Color.white;
    }
}
