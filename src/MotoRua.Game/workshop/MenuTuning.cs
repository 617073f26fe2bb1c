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
        var d = currentMotorbike.defaultColor;
        PrefKeys.BodyColor(currentMotorbike.ID, 'R', d.r).Write(Scene.Prefs, lastColor.r);
        PrefKeys.BodyColor(currentMotorbike.ID, 'G', d.g).Write(Scene.Prefs, lastColor.g);
        PrefKeys.BodyColor(currentMotorbike.ID, 'B', d.b).Write(Scene.Prefs, lastColor.b);
    }

    /// <summary>Shows the kept colour again, dropping an unkept preview.</summary>
    public void ExitTuning()
    {
        if (currentMotorbike == null || currentMaterial == null) return;
        var d = currentMotorbike.defaultColor;
        lastColor = new Color(MenuGarage.Channel(Scene.Prefs, PrefKeys.BodyColor(currentMotorbike.ID, 'R', d.r)),
            MenuGarage.Channel(Scene.Prefs, PrefKeys.BodyColor(currentMotorbike.ID, 'G', d.g)),
            MenuGarage.Channel(Scene.Prefs, PrefKeys.BodyColor(currentMotorbike.ID, 'B', d.b)), lastColor.a);
        currentMaterial.SetColor(Material.ColorProperty, lastColor);
    }
}
