/*
 * Builds the workshop page, with six sub-panels stacked in one place on the right, and the page of
 * colour sliders, and hands their nodes, labels and buttons to VehicleWorkshop and MenuTuning. Of
 * the sub-panels, the home one starts active; after that the buttons call the workshop's Open and
 * Close methods to move between them. Handlers read menu fields when pressed, so the two pages can
 * lead to each other although one is built first. The exception is menu.garage, which is copied
 * during the build and so has to be set beforehand.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The workshop and body-colour screens of the garage.</summary>
public static partial class MenuBuilder
{
    private static readonly Vector2 PanelAnchor = new(1f, 0.5f);
    private static readonly Vector2 PanelSize = new(460, 620);
    /// <summary>
    /// Anchor fractions run downward: y = 0 is the top edge and 1 the bottom, so an offset from
    /// Bottom has to be negative to stay inside the panel.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    /// <summary>The workshop's pages on <paramref name="page"/>, beside the motorbike on the stand.</summary>
    /// <summary>
    /// The garage's viewpoint turned so the motorbike on the stand stands left of the middle, clear of
    /// the workshop's panel on the right.
    /// </summary>
    private static Node WorkshopView(Node garageView, Node stand)
    {
        // Shares the garage viewpoint's parent and position, so the two views differ in aim alone.
        var view = stand.Scene.CreateNode("Viewpoint Workshop", garageView.Parent);
        view.Position = garageView.Position;
        var toStand = stand.Position - garageView.Position;
        // Horizontal perpendicular to the line of sight: a stand 5 units ahead along +Z gives (1,
        // 0, 0), and aiming 1.1 units that way turns the view by about 12 degrees. The viewpoint
        // must not be straight above the stand, or the vector is zero and Normalize gives NaN.
        var right = Vector3.Normalize(new Vector3(toStand.Z, 0f, -toStand.X));
        view.LookAt(stand.Position + right * 1.1f);
        return view;
    }

    private static Node WorkshopPage(Ui ui, MenuManager menu, MenuGarage garage, VehicleWorkshop w, MenuTuning tuning, Node view, Node garageView)
    {
        var page = ui.Page("Workshop");
        w.workshopView = view;
        w.garage = garage;
        // Copied now, so GaragePage must have run and its result been stored in menu.garage before
        // this method is called.
        w.garageUI = menu.garage;
        w.workshopUI = page;
        // The outer node holds the place and size of a list entry, and Fill stretches the inner
        // button over it, overriding the position and size passed to Ui.Button.
        w.buttonPrefab = new Template("WorkshopListButton", button =>
        {
            button.AddComponent<RectTransform>().Place(Top, new Vector2(0, 110), new Vector2(340, 56));
            ui.Button(button, "", Vector2.Zero, new Vector2(340, 56), () => { }).Node.GetComponent<RectTransform>()!.Fill();
        });
        // The heading is the first text put into the sub-page; Edit relies on that to find its
        // title.
        Node Sub(string name, string title)
        {
            var sub = ui.Node(page, name, PanelAnchor, new Vector2(-40, 0), PanelSize, Panel);
            // Each sub-page is its own focus scope, so Esc presses the "Voltar" of the one shown.
            sub.AddComponent<FocusScope>();
            ui.Label(sub, title, 38f, new Vector2(0, 24), new Vector2(420, 54), TextColour, bold: true, anchor: Top);
            sub.SetActive(false);
            return sub;
        }
        // BackLabel makes Ui.Button tie Esc to the nearest focus scope, so the sub-page needs its
        // own scope before this runs.
        void Back(Node sub, Action back) => ui.Button(sub, MenuManager.BackLabel, new Vector2(0, -24), new Vector2(240, 56), back, anchor: Bottom);

        w.homePage = Sub("WorkshopHome", "Oficina");
        w.homePage.SetActive(true);
        var homeItems = new (string, Action)[]
        {
            ("Pintura", w.OpenPaints),
            ("Peças", w.OpenParts),
            ("Rodas", w.OpenEditWheels),
            ("Cor da moto", () =>
            {
                // The page changes before tuning starts; the way back in TuningPage mirrors this,
                // ending tuning before it changes the page.
                menu.ChangePage(menu.tuning);
                tuning.EnterTuning();
            }),
        };
        // Rows are 76 apart and 60 high, so the four start at 110, 186, 262 and 338.
        for (int i = 0; i < homeItems.Length; i++)
            ui.Button(w.homePage, homeItems[i].Item1, new Vector2(0, 110 + i * 76), new Vector2(340, 60), homeItems[i].Item2, primary: i == 0, anchor: Top);
        // Undoes what the garage's "Personalizar" button does: close the workshop, then turn the
        // camera back from the workshop view.
        Back(w.homePage, () =>
        {
            w.CloseWorkshop();
            menu.ChangeCameraPosition(garageView);
        });

        w.paintPage = Sub("WorkshopPaints", "Pintura");
        w.paintContent = ListArea(w.paintPage);
        Back(w.paintPage, w.OpenHome);
        w.partPage = Sub("WorkshopParts", "Peças");
        w.partContent = ListArea(w.partPage);
        Back(w.partPage, w.OpenHome);

        // Apply adds its button here on each call, giving the order paint, part, wheels, the same
        // as the type numbers 0, 1 and 2 passed to w.Apply.
        var ads = new List<Button>();
        // An edit page: its title names the paint or part, a stepper walks its choices, apply keeps one.
        (Node Page, Text Title, Text Label, Node Apply) Edit(string name, string caption, Action previous, Action next, int type, Action close, Action back)
        {
            var sub = Sub(name, "");
            var label = Stepper(ui, sub, caption, 130, previous, next);
            var apply = Apply(ui, sub, () => w.Apply(type), ads);
            // The editor is closed before its list opens again: for paint, CloseEditPaint and then
            // OpenPaints.
            Back(sub, () =>
            {
                close();
                back();
            });
            return (sub, sub.GetComponentInChildren<Text>(true)!, label, apply);
        }
        (w.editPaintPage, w.editPaintTitle, w.paintIdLabel, w.applyPaint) = Edit("WorkshopEditPaint", "Cor", w.PreviousPaint, w.NextPaint, 0, w.CloseEditPaint, w.OpenPaints);
        (w.editPartPage, w.editPartTitle, w.partIdLabel, w.applyPart) = Edit("WorkshopEditPart", "Modelo", w.PreviousPart, w.NextPart, 1, w.CloseEditParts, w.OpenParts);

        w.editWheelsPage = Sub("WorkshopEditWheels", "Rodas");
        w.wheelsMeshIdLabel = Stepper(ui, w.editWheelsPage, "Aro", 130, w.PreviousWheelMesh, w.NextWheelMesh);
        // Fits between the steppers: the first ends at 130 + 72 = 202 and the caption of the
        // second starts at 290 - 34 = 256.
        w.wheelsMeshName = ui.Label(w.editWheelsPage, "", 20f, new Vector2(0, 206), new Vector2(400, 28), Muted, anchor: Top);
        w.wheelsColorIdLabel = Stepper(ui, w.editWheelsPage, "Cor", 290, w.PreviousWheelColor, w.NextWheelColor);
        w.applyWheel = Apply(ui, w.editWheelsPage, () => w.Apply(2), ads);
        Back(w.editWheelsPage, () =>
        {
            w.CloseEditWheels();
            w.OpenHome();
        });
        // Copied after the last Apply call; a button added later would be missing from the array.
        w.adsBtn = [.. ads];
        return page;
    }

    private static Node ListArea(Node sub)
    {
        var area = sub.Scene.CreateNode("List", sub);
        area.AddComponent<RectTransform>().Fill();
        return area;
    }

    // A caption over "<  i/n  >".
    private static Text Stepper(Ui ui, Node sub, string caption, float y, Action previous, Action next)
    {
        // The caption is 30 high and starts 34 above the row, leaving a gap of 4; a y below 34
        // would push it over the panel's top edge.
        ui.Label(sub, caption, 22f, new Vector2(0, y - 34), new Vector2(400, 30), Muted, anchor: Top);
        ui.Button(sub, "<", new Vector2(-130, y), new Vector2(72, 72), previous, anchor: Top);
        ui.Button(sub, ">", new Vector2(130, y), new Vector2(72, 72), next, anchor: Top);
        return ui.Label(sub, "", 34f, new Vector2(0, y), new Vector2(160, 72), TextColour, bold: true, anchor: Top);
    }

    /// <summary>
    /// The button starts hidden, and its node is returned so that the workshop can show it.
    /// </summary>
    private static Node Apply(Ui ui, Node sub, Action apply, List<Button> ads)
    {
        var button = ui.Button(sub, "Aplicar (anúncio)", new Vector2(0, -100), new Vector2(340, 60), apply, primary: true, anchor: Bottom);
        button.Node.SetActive(false);
        ads.Add(button);
        return button.Node;
    }

    /// <summary>The body-colour sliders; back returns to the workshop.</summary>
    private static Node TuningPage(Ui ui, MenuManager menu, MenuTuning tuning)
    {
        var page = ui.Page("Tuning");
        var panel = ui.Node(page, "Panel", PanelAnchor, new Vector2(-40, 0), new Vector2(460, 520), Panel);
        ui.Label(panel, "Cor da moto", 38f, new Vector2(0, 24), new Vector2(420, 54), TextColour, bold: true, anchor: Top);
        var channels = new (string Name, Color Fill)[] { ("Vermelho", new Color(0.9f, 0.15f, 0.12f)), ("Verde", new Color(0.2f, 0.75f, 0.25f)), ("Azul", new Color(0.2f, 0.4f, 0.95f)) };
        var sliders = new Slider[3];
        // Index order is red, green, blue, and the assignment to sliderR, sliderG and sliderB
        // after the loop depends on it.
        for (int i = 0; i < 3; i++)
        {
            float y = 110 + i * 84;
            ui.Label(panel, channels[i].Name, 22f, new Vector2(30, y), new Vector2(150, 40), TextColour, anchor: Vector2.Zero, align: TextAnchor.MiddleLeft);
            var node = ui.Node(panel, channels[i].Name + "Slider", Vector2.Zero, new Vector2(180, y + 10), new Vector2(240, 22), ButtonColour);
            var slider = sliders[i] = node.AddComponent<Slider>();
            slider.FillColor = channels[i].Fill;
            // UpdateColor gets no value and the tuning's slider fields are set after this loop, so
            // no slider value should be changed before then.
            slider.OnValueChanged.AddListener(_ => tuning.UpdateColor());
        }
        (tuning.sliderR, tuning.sliderG, tuning.sliderB) = (sliders[0], sliders[1], sliders[2]);
        tuning.adsBtn = ui.Button(panel, "Aplicar (anúncio)", new Vector2(0, -100), new Vector2(340, 60), tuning.RequestAd, primary: true, anchor: Bottom);
        // The panel has no focus scope of its own, so Esc is tied to the page's.
        ui.Button(panel, MenuManager.BackLabel, new Vector2(0, -24), new Vector2(240, 56), () =>
        {
            tuning.ExitTuning();
            menu.ChangePage(menu.workshop);
        }, anchor: Bottom);
        return page;
    }
}
