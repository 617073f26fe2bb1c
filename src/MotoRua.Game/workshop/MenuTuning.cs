using System.Globalization;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The body-colour screen: three sliders preview red, green and blue live on the motorbike's shared
/// body material; a rewarded ad keeps the colour, and leaving shows the kept colour again.
/// </summary>
public sealed class MenuTuning : Component
{
    private Motorbike? currentMotorbike;
    private Material? currentMaterial;
    public Slider? sliderR;
    public Slider? sliderG;
    public Slider? sliderB;
    private Color lastColor;
    public Button? adsBtn;

    /// <summary>The garage whose motorbike on show is tuned; the running garage when unset.</summary>
    public MenuGarage? garage;

    private MenuGarage? Garage => garage ?? MenuGarage.Instance;

    protected override void Start()
    {
        if (RewardAds.instance is { } ads && adsBtn != null) adsBtn.Interactable = ads.RegisterRewardButton(adsBtn);
    }

    public void EnterTuning()
    {
        currentMotorbike = Garage is { } g && g.HasMotorbike ? g.GetCurrentMotorbike : null;
        currentMaterial = currentMotorbike?.material;
        if (currentMaterial == null)
        {
            Scene.Log.Error("The motorbike on show has no body material to tune.");
            return;
        }
        lastColor = currentMaterial.GetColor(Material.ColorProperty);
        sliderR?.SetValueWithoutNotify(lastColor.r);
        sliderG?.SetValueWithoutNotify(lastColor.g);
        sliderB?.SetValueWithoutNotify(lastColor.b);
    }

    public void UpdateColor()
    {
        if (currentMaterial == null) return;
        currentMaterial.SetColor(Material.ColorProperty, new Color(sliderR?.Value ?? 0f, sliderG?.Value ?? 0f, sliderB?.Value ?? 0f, 1f));
    }

    public void RequestAd() => RewardAds.instance?.ShowAd(Unlock);

    /// <summary>The reward: keeps the colour shown now.</summary>
    public void Unlock()
    {
        if (currentMotorbike == null || currentMaterial == null) return;
        lastColor = currentMaterial.GetColor(Material.ColorProperty);
        string id = Id(currentMotorbike);
        Scene.Prefs.SetFloat(id + "BodyColorR", lastColor.r);
        Scene.Prefs.SetFloat(id + "BodyColorG", lastColor.g);
        Scene.Prefs.SetFloat(id + "BodyColorB", lastColor.b);
    }

    /// <summary>Shows the kept colour again, dropping an unkept preview.</summary>
    public void ExitTuning()
    {
        if (currentMotorbike == null || currentMaterial == null) return;
        string id = Id(currentMotorbike);
        var d = currentMotorbike.defaultColor;
        lastColor = new Color(MenuGarage.Channel(Scene.Prefs, id + "BodyColorR", d.r), MenuGarage.Channel(Scene.Prefs, id + "BodyColorG", d.g),
            MenuGarage.Channel(Scene.Prefs, id + "BodyColorB", d.b), lastColor.a);
        currentMaterial.SetColor(Material.ColorProperty, lastColor);
    }

    private static string Id(Motorbike m) => m.ID.ToString(CultureInfo.InvariantCulture);
}
