using System.Globalization;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The workshop inside the garage: paints, parts and wheels of the motorbike on the stand, previewed
/// on the model at once and kept after a rewarded ad. Leaving an edit page drops an unkept preview;
/// a new wheel set is kept at once.
/// </summary>
public sealed class VehicleWorkshop : Component
{
    /// <summary>Logged each time the wheel page opens with a wheel-set label: changing the set needs no ad yet.</summary>
    public const string WheelMeshAdsError = "KESTRAVO: Wheels mesh changing is not implemented with ads yet.";

    public MenuGarage? garage;
    /// <summary>One list button: a button with a text label somewhere inside.</summary>
    public Template? buttonPrefab;
    public Node? garageUI;
    public Node? workshopUI;
    private VehicleCustomization? vehicle;
    public Node? homePage;
    public Node? paintContent;
    public Node? paintPage;
    public Node? editPaintPage;
    public Text? paintIdLabel;
    private int currentPaintSelected;
    public Node? applyPaint;
    public Node? partContent;
    public Node? partPage;
    public Node? editPartPage;
    public Text? partIdLabel;
    private int currentPartSelected;
    public Node? applyPart;
    public Node? editWheelsPage;
    /// <summary>May be absent: then the page offers no wheel-set change.</summary>
    public Text? wheelsMeshIdLabel;
    public Text? wheelsColorIdLabel;
    public Node? applyWheel;
    private int currentType;
    private int lastIndex;
    public Button[] adsBtn = [];
    /// <summary>Names the thing on the open edit page ("Quadro", "Banco", ...).</summary>
    public Text? editPaintTitle;
    public Text? editPartTitle;
    /// <summary>Where the menu camera looks from while the workshop is open.</summary>
    public Node? workshopView;
    /// <summary>Names the wheel set shown ("Raiada", ...).</summary>
    public Text? wheelsMeshName;

    /// <summary>The customisation of the model being edited (after <see cref="OpenWorkshop"/>).</summary>
    public VehicleCustomization? Vehicle => vehicle;

    private PaintClass? Paint => vehicle != null && currentPaintSelected < vehicle.paints.Length ? vehicle.paints[currentPaintSelected] : null;
    private PartClass? Part => vehicle != null && currentPartSelected < vehicle.parts.Length ? vehicle.parts[currentPartSelected] : null;
    private WheelClass? Wheels => vehicle?.wheels;
    private int PaletteSize => Paint?.colorPallete?.colors.Length ?? 0;
    private int WheelSets => Wheels?.wheels?.wheels.Length ?? 0;
    private int WheelColours => Wheels?.wheels?.colorPallete?.colors.Length ?? 0;

    protected override void Start()
    {
        if (RewardAds.instance is not { } ads) return;
        foreach (var b in adsBtn) b.Interactable = ads.RegisterRewardButton(b);
    }

    public void OpenWorkshop()
    {
        vehicle = garage?.instantiedMotorbike?.GetComponent<VehicleCustomization>();
        if (vehicle == null) Scene.Log.Error("The motorbike on the stand has nothing to customise.");
        garageUI?.SetActive(false);
        workshopUI?.SetActive(true);
        GenerateUI();
    }

    public void CloseWorkshop()
    {
        garageUI?.SetActive(true);
        workshopUI?.SetActive(false);
    }

    public void OpenHome() => ChangePage(homePage);
    public void OpenPaints() => ChangePage(paintPage);
    public void OpenParts() => ChangePage(partPage);

    public void ChangePage(Node? go)
    {
        foreach (var page in new[] { homePage, paintPage, editPaintPage, partPage, editPartPage, editWheelsPage }) page?.SetActive(false);
        go?.SetActive(true);
    }

    /// <summary>Rebuilds one list button per paint and per part of the model on the stand.</summary>
    public void GenerateUI()
    {
        foreach (var content in new[] { paintContent, partContent })
            if (content != null)
                foreach (var child in content.Children.ToArray()) Scene.Destroy(child);
        if (vehicle == null || buttonPrefab == null) return;
        for (int i = 0; i < vehicle.paints.Length; i++)
        {
            int index = i;
            ListButton(paintContent, "PaintButton_", vehicle.paints[i].paintName, i, () =>
            {
                currentPaintSelected = index;
                OpenEditPaint();
            });
        }
        for (int i = 0; i < vehicle.parts.Length; i++)
        {
            int index = i;
            ListButton(partContent, "PartButton_", vehicle.parts[i].partName, i, () =>
            {
                currentPartSelected = index;
                OpenEditPart();
            });
        }
    }

    private void ListButton(Node? content, string prefix, string label, int position, Action onClick)
    {
        if (content == null) return;
        var node = Scene.Instantiate(buttonPrefab!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, content);
        node.Name = prefix + label;
        // Stacked in list order; the template is sized for one row.
        if (node.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = rect.AnchoredPosition with { Y = rect.AnchoredPosition.Y + position * (rect.SizeDelta.Y + 12f) };
        var text = node.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = label;
        node.GetComponentInChildren<Button>(true)?.OnClick.AddListener(onClick);
    }

    // One step along a list, stopping at both ends; the label is rewritten either way.
    private static void Step(int step, Func<int?> current, Func<int> count, Action<int> select, Text? label)
    {
        if (current() is not { } now) return;
        int next = now + step;
        if (next >= 0 && next < count()) select(next);
        if (label != null) label.Value = Position(current()!.Value, count());
    }

    private static string Position(int current, int count) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, count - 1);

    public void OpenEditPaint()
    {
        ChangePage(editPaintPage);
        var p = Paint;
        if (p == null) return;
        if (editPaintTitle != null) editPaintTitle.Value = p.paintName;
        if (paintIdLabel != null) paintIdLabel.Value = Position(p.currentPaint, PaletteSize);
        lastIndex = p.currentPaint;
        applyPaint?.SetActive(false);
    }

    public void SelectPaint(int index)
    {
        var p = Paint;
        if (p == null) return;
        p.currentPaint = (byte)index;
        p.UpdatePaint();
        applyPaint?.SetActive(index != lastIndex);
    }

    public void NextPaint() => Step(+1, () => Paint?.currentPaint, () => PaletteSize, SelectPaint, paintIdLabel);

    public void PreviousPaint() => Step(-1, () => Paint?.currentPaint, () => PaletteSize, SelectPaint, paintIdLabel);

    public void CloseEditPaint()
    {
        if (Paint is { } p && lastIndex != p.currentPaint) SelectPaint(lastIndex);
    }

    public void OpenEditPart()
    {
        ChangePage(editPartPage);
        var q = Part;
        if (q == null) return;
        if (editPartTitle != null) editPartTitle.Value = q.partName;
        if (partIdLabel != null) partIdLabel.Value = Position(q.currentPart, q.parts.Length);
        lastIndex = q.currentPart;
        applyPart?.SetActive(false);
    }

    public void SelectPart(int index)
    {
        var q = Part;
        if (q == null) return;
        q.currentPart = (byte)index;
        q.UpdatePart();
        applyPart?.SetActive(index != lastIndex);
    }

    public void NextPart() => Step(+1, () => Part?.currentPart, () => Part?.parts.Length ?? 0, SelectPart, partIdLabel);

    public void PreviousPart() => Step(-1, () => Part?.currentPart, () => Part?.parts.Length ?? 0, SelectPart, partIdLabel);

    public void CloseEditParts()
    {
        if (Part is { } q && lastIndex != q.currentPart) SelectPart(lastIndex);
    }

    public void OpenEditWheels()
    {
        ChangePage(editWheelsPage);
        var w = Wheels;
        if (w == null) return;
        if (wheelsMeshIdLabel != null) ShowWheelSet();
        if (wheelsColorIdLabel != null) wheelsColorIdLabel.Value = Position(w.currentWheelPaint, WheelColours);
        if (wheelsMeshIdLabel != null) Scene.Log.Error(WheelMeshAdsError);
        lastIndex = w.currentWheelPaint;
        applyWheel?.SetActive(false);
    }

    private void ShowWheelSet()
    {
        if (Wheels is not { } w || wheelsMeshIdLabel == null) return;
        wheelsMeshIdLabel.Value = Position(w.currentWheelMesh, WheelSets);
        if (wheelsMeshName != null && w.currentWheelMesh < BikeCustomParts.WheelNames.Length) wheelsMeshName.Value = BikeCustomParts.WheelNames[w.currentWheelMesh];
    }

    /// <summary>Fits the next wheel set and keeps it at once, with the wheel colour shown now.</summary>
    public void NextWheelMesh() => StepWheelMesh(+1);

    public void PreviousWheelMesh() => StepWheelMesh(-1);

    private void StepWheelMesh(int step)
    {
        if (wheelsMeshIdLabel == null || Wheels is not { } w || vehicle == null) return;
        int next = w.currentWheelMesh + step;
        if (next >= 0 && next < WheelSets)
        {
            w.currentWheelMesh = (byte)next;
            w.UpdateWheels();
            w.SaveWheels(Scene.Prefs, vehicle.vehicleName);
        }
        ShowWheelSet();
    }

    public void SelectWheelPaint(int index)
    {
        if (Wheels is not { } w) return;
        w.currentWheelPaint = (byte)index;
        w.UpdateWheels();
        applyWheel?.SetActive(index != lastIndex);
    }

    public void NextWheelColor() => Step(+1, () => Wheels?.currentWheelPaint, () => WheelColours, SelectWheelPaint, wheelsColorIdLabel);

    public void PreviousWheelColor() => Step(-1, () => Wheels?.currentWheelPaint, () => WheelColours, SelectWheelPaint, wheelsColorIdLabel);

    public void CloseEditWheels()
    {
        if (Wheels is { } w && lastIndex != w.currentWheelPaint) SelectWheelPaint(lastIndex);
    }

    /// <summary>Asks for a rewarded ad that keeps the preview: 0 paint, 1 part, 2 wheels.</summary>
    public void Apply(int type)
    {
        currentType = type;
        RewardAds.instance?.ShowAd(Unlock);
    }

    /// <summary>The reward: keeps the preview of the kind asked for.</summary>
    public void Unlock()
    {
        if (vehicle == null) return;
        switch (currentType)
        {
            case 0 when Paint is { } p:
                p.SavePaint(Scene.Prefs, vehicle.vehicleName);
                lastIndex = p.currentPaint;
                applyPaint?.SetActive(false);
                break;
            case 1 when Part is { } q:
                q.SavePart(Scene.Prefs, vehicle.vehicleName);
                lastIndex = q.currentPart;
                applyPart?.SetActive(false);
                break;
            case 2 when Wheels is { } w:
                w.SaveWheels(Scene.Prefs, vehicle.vehicleName);
                lastIndex = w.currentWheelPaint;
                applyWheel?.SetActive(false);
                break;
        }
    }
}
