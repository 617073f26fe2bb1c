using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The garage page: browses the motorbike catalogue on the display stand, selects the motorbike to
/// ride (at once when it is exclusive, after a rewarded ad otherwise) and applies the stored body
/// colours to the catalogue's materials.
/// </summary>
public sealed class MenuGarage : Component
{
    private static readonly SceneLocal<MenuGarage> instance = new();

    /// <summary>The garage of the running scene's menu.</summary>
    public static MenuGarage? Instance => instance.Value;

    public MotorbikeManagerSO? motorbikeManager;
    private int currentIndex;
    /// <summary>The display stand; the display model becomes its child.</summary>
    public Node? garageParent;
    public Node? selectButton;
    public Node? selectedButton;
    public Node? unlockButton;
    public Button? customizeBikeBtn;
    /// <summary>Says why "Personalizar" is greyed for an exclusive motorbike.</summary>
    public Node? customizeHint;
    /// <summary>The browsing arrows; each looks disabled at its end of the catalogue.</summary>
    public Button? previousButton, nextButton;

    public const string ExclusiveHint = "Moto exclusiva: não pode ser personalizada.";
    /// <summary>The rewarded-ad button, kept clickable exactly while an ad is ready.</summary>
    public Button? adsBtn;
    public Node? instantiedMotorbike;
    /// <summary>Shows the name of the motorbike on show.</summary>
    public Text? textoNome;
    /// <summary>Shows the motorbike's top speed and gears.</summary>
    public Text? textoInfo;

    private List<Motorbike> Catalogue => motorbikeManager?.motorbikes ?? [];

    /// <summary>The motorbike on show (outside the garage page, the selected one).</summary>
    public Motorbike GetCurrentMotorbike => Catalogue[currentIndex];

    /// <summary>Whether the catalogue has a motorbike to show at all.</summary>
    public bool HasMotorbike => Catalogue.Count > 0;

    /// <summary>Index of the motorbike on show.</summary>
    public int CurrentIndex => currentIndex;

    private int StoredSelection => PrefKeys.SelectedMotorbike.Read(Scene.Prefs);

    protected override void Awake()
    {
        instance[Scene] = this;
        if (Catalogue.Count == 0)
        {
            Scene.Log.Error("The garage has no motorbikes to show.");
            return;
        }
        var ads = RewardAds.instance;
        if (ads != null && adsBtn != null) adsBtn.Interactable = ads.RegisterRewardButton(adsBtn);
        currentIndex = GetIndexById(StoredSelection);
        if (currentIndex < 0)
        {
            int stored = StoredSelection;
            currentIndex = 0;
            PrefKeys.SelectedMotorbike.Write(Scene.Prefs, Catalogue[0].ID);
            Scene.Log.Error($"Stored \"{PrefKeys.SelectedMotorbike.Key}\" {stored} matches no motorbike; selecting {Catalogue[0].ID}.");
        }
        UpdateMotorbike();
        UpdateUI();
        LoadColors();
    }

    protected override void OnDestroy()
    {
        if (instance[Scene] == this) instance[Scene] = null;
    }

    // On the garage page the arrows and A/D browse the motorbikes (the page's focus moves up and down only).
    protected override void Update()
    {
        var input = Scene.Input;
        if (MenuManager.Instance?.garage is not { } page || Scene.UI.ActiveScope?.Node != page) return;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetGamepadButtonDown(GamepadButton.DPadLeft)) PreviousMotorbike();
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetGamepadButtonDown(GamepadButton.DPadRight)) NextMotorbike();
    }

    /// <summary>Index of the first motorbike with <paramref name="id"/>, or −1.</summary>
    public int GetIndexById(int id) => Catalogue.FindIndex(m => m.ID == id);

    public void NextMotorbike()
    {
        if (currentIndex >= Catalogue.Count - 1) return;
        currentIndex++;
        UpdateMotorbike();
        UpdateUI();
    }

    public void PreviousMotorbike()
    {
        if (currentIndex <= 0) return;
        currentIndex--;
        UpdateMotorbike();
        UpdateUI();
    }

    /// <summary>Makes the motorbike on show the selected one.</summary>
    public void SelectMotorbike()
    {
        PrefKeys.SelectedMotorbike.Write(Scene.Prefs, GetCurrentMotorbike.ID);
        UpdateUI();
    }

    /// <summary>Shows a rewarded ad; the reward selects whatever motorbike is on show then.</summary>
    public void RequestAd() => RewardAds.instance?.ShowAd(SelectMotorbike);

    /// <summary>Puts the selected motorbike back on the stand when the player leaves the page.</summary>
    public void ExitGarage()
    {
        int selected = StoredSelection;
        if (GetCurrentMotorbike.ID == selected) return;
        int index = GetIndexById(selected);
        if (index < 0) return;
        currentIndex = index;
        UpdateMotorbike();
        UpdateUI();
    }

    /// <summary>Replaces the display model on the stand with the current motorbike's.</summary>
    public void UpdateMotorbike()
    {
        if (garageParent == null) return;
        // Destruction waits for the end of the frame: skip a model already on its way out.
        var old = garageParent.Children.FirstOrDefault(c => !c.IsDestroyed);
        if (old != null) Scene.Destroy(old);
        var template = GetCurrentMotorbike.prefabGarage;
        instantiedMotorbike = template == null ? null : Scene.Instantiate(template, garageParent.Position, garageParent.Rotation, garageParent);
    }

    public void UpdateUI()
    {
        var m = GetCurrentMotorbike;
        CatalogueElements.Show(m.ID == StoredSelection, m.exclusive, selectButton, selectedButton, unlockButton);
        if (customizeBikeBtn != null) customizeBikeBtn.Interactable = !m.exclusive;
        customizeHint?.SetActive(m.exclusive);
        if (previousButton != null) previousButton.Interactable = currentIndex > 0;
        if (nextButton != null) nextButton.Interactable = currentIndex < Catalogue.Count - 1;
        if (textoNome != null) textoNome.Value = m.name;
        if (textoInfo != null) textoInfo.Value = m.info;
    }

    /// <summary>Applies every motorbike's stored body colour to its material.</summary>
    public void LoadColors()
    {
        var prefs = Scene.Prefs;
        foreach (var m in Catalogue)
        {
            if (m.material == null) continue;
            float r = Channel(prefs, PrefKeys.BodyColor(m.ID, 'R', m.defaultColor.r));
            float g = Channel(prefs, PrefKeys.BodyColor(m.ID, 'G', m.defaultColor.g));
            float b = Channel(prefs, PrefKeys.BodyColor(m.ID, 'B', m.defaultColor.b));
            m.material.SetColor(Material.ColorProperty, new Color(r, g, b, 1f));
        }
    }

    // A damaged stored channel falls back to the default rather than painting the body black or glowing.
    internal static float Channel(PreferenceStore prefs, FloatPref channel)
    {
        float v = channel.Read(prefs);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : Math.Clamp(channel.Default, 0f, 1f);
    }
}
