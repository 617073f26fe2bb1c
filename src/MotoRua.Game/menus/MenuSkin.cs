using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The character page: browses the riders on the display stand and chooses the one who rides, at once
/// when the character is exclusive or already chosen, after a rewarded ad otherwise. The accessories
/// page follows the character on show.
/// </summary>
public sealed class MenuSkin : Component
{
    private static readonly SceneLocal<MenuSkin> instance = new();

    /// <summary>The character page of the running scene's menu.</summary>
    public static MenuSkin? Instance => instance.Value;

    public MenuAccessories? lojaAcessorios;
    public Player[] players = [];
    private int currentIndex;
    public Node? selectButton;
    public Node? selectedButton;
    public Node? unlockButton;
    /// <summary>The rewarded-ad button, kept clickable exactly while an ad is ready.</summary>
    public Button? adsBtn;
    /// <summary>Shows the name of the character on show.</summary>
    public Text? textoNome;
    /// <summary>Browse buttons, greyed at the ends of the list.</summary>
    public Button? previousButton;
    public Button? nextButton;

    /// <summary>The ID of the character on show (outside the page, the selected one).</summary>
    public int GetCurrentSkin => players.Length == 0 ? 0 : players[currentIndex].ID;

    /// <summary>Index of the character on show.</summary>
    public int CurrentIndex => currentIndex;

    private int StoredSelection => PrefKeys.SelectedPlayer.Read(Scene.Prefs);

    protected override void Awake()
    {
        instance[Scene] = this;
        if (players.Length == 0)
        {
            Scene.Log.Error("The character page has no characters to show.");
            return;
        }
        if (RewardAds.instance is { } ads && adsBtn != null) adsBtn.Interactable = ads.RegisterRewardButton(adsBtn);
        currentIndex = GetIndexByID(StoredSelection);
        if (currentIndex < 0)
        {
            int stored = StoredSelection;
            currentIndex = 0;
            PrefKeys.SelectedPlayer.Write(Scene.Prefs, players[0].ID);
            Scene.Log.Error($"Stored \"{PrefKeys.SelectedPlayer.Key}\" {stored} matches no character; selecting {players[0].ID}.");
        }
        UpdateSkin();
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (instance[Scene] == this) instance[Scene] = null;
    }

    /// <summary>Index of the first character with <paramref name="id"/>, or −1.</summary>
    public int GetIndexByID(int id) => Array.FindIndex(players, p => p.ID == id);

    public void NextSkin()
    {
        if (currentIndex >= players.Length - 1) return;
        currentIndex++;
        UpdateSkin();
        UpdateUI();
    }

    public void PreviousSkin()
    {
        if (currentIndex <= 0) return;
        currentIndex--;
        UpdateSkin();
        UpdateUI();
    }

    /// <summary>Makes the character on show the one who rides.</summary>
    public void SelectSkin()
    {
        if (players.Length == 0) return;
        PrefKeys.SelectedPlayer.Write(Scene.Prefs, players[currentIndex].ID);
        UpdateUI();
    }

    /// <summary>Shows a rewarded ad; the reward selects whatever character is on show then.</summary>
    public void RequestAd() => RewardAds.instance?.ShowAd(SelectSkin);

    /// <summary>Brings the chosen character back when the player leaves the page.</summary>
    public void ExitSkin()
    {
        if (players.Length == 0) return;
        int selected = StoredSelection;
        if (players[currentIndex].ID == selected) return;
        int index = GetIndexByID(selected);
        if (index < 0) return;
        currentIndex = index;
        UpdateSkin();
        UpdateUI();
    }

    /// <summary>Shows the character on show alone and points the accessories page at it.</summary>
    public void UpdateSkin()
    {
        if (players.Length == 0) return;
        foreach (var p in players) p.model?.SetActive(false);
        var c = players[currentIndex];
        c.model?.SetActive(true);
        lojaAcessorios?.SelectPlayer(c.ID);
    }

    public void UpdateUI()
    {
        if (players.Length == 0) return;
        var c = players[currentIndex];
        CatalogueElements.Show(c.ID == StoredSelection, c.exclusive, selectButton, selectedButton, unlockButton);
        if (textoNome != null) textoNome.Value = c.name;
        if (previousButton != null) previousButton.Interactable = currentIndex > 0;
        if (nextButton != null) nextButton.Interactable = currentIndex < players.Length - 1;
    }
}
