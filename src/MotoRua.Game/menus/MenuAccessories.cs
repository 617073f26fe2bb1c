using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The accessories page: lists the accessories of the character on show slot by slot (head, face,
/// arms, chest, feet, mouth), previews one on the character's menu model, wears it (at once when it is
/// exclusive, after a rewarded ad otherwise) or takes the slot's accessory off. What is worn is stored
/// per character and slot.
/// </summary>
public sealed class MenuAccessories : Component
{
    /// <summary>One accessory of the menu catalogue.</summary>
    public sealed class Acessorio
    {
        public string name = "";
        /// <summary>Its list button's icon; the slot's default icon when unset.</summary>
        public Sprite? Icone;
        /// <summary>Stored when worn; its position in the ride model's list of the slot. −1 for "nothing".</summary>
        public int id = -1;
        public Node? MostrarAcessorio;
        public Node? MostrarAcessorio2;
        public bool exclusive;

        /// <summary>Shows or hides both of its objects.</summary>
        public void Show(bool visible)
        {
            MostrarAcessorio?.SetActive(visible);
            MostrarAcessorio2?.SetActive(visible);
        }
    }

    /// <summary>One character's accessories, one list per slot.</summary>
    public sealed class PersonagemAcessorios
    {
        /// <summary>The character's name: the prefix of its stored choices.</summary>
        public string NomePersonagem = "";
        public Acessorio[] Cabeca = [];
        public Acessorio[] Rosto = [];
        public Acessorio[] Bracos = [];
        public Acessorio[] Peito = [];
        public Acessorio[] Pes = [];
        public Acessorio[] Boca = [];

        /// <summary>The list of slot <paramref name="slot"/> (0 head … 5 mouth), or null for any other number.</summary>
        public Acessorio[]? Slot(int slot) => slot switch
        {
            0 => Cabeca, 1 => Rosto, 2 => Bracos, 3 => Peito, 4 => Pes, 5 => Boca, _ => null,
        };
    }

    public const int SlotCount = 6;

    public PersonagemAcessorios[] Personagens = [];
    public Button? CabecaBtn, RostoBtn, BracosBtn, PeitoBtn, PesBtn, BocaBtn;
    public Sprite? IconePadraoCabeca, IconePadraoRosto, IconePadraoBracos, IconePadraoPeito, IconePadraoPes, IconePadraoBoca;
    private PersonagemAcessorios? currentPlayer;
    private int currentType;
    private Acessorio currentAccessory = new();
    private Acessorio lastCabeca = new(), lastRosto = new(), lastBracos = new(), lastPeito = new(), lastPes = new(), lastBoca = new();
    public Button[] BotoesAcessorios = [];
    public Node? removeButton;
    public Node? selectButton;
    public Node? selectedButton;
    public Node? unlockAdsButton;
    public Button? adsBtn;
    private readonly ChoiceIndex characterGuard = new();
    private readonly ChoiceIndex accessoryGuard = new();

    /// <summary>The slot shown.</summary>
    public int CurrentType => currentType;

    /// <summary>The accessory being previewed (id −1 for none).</summary>
    public Acessorio CurrentAccessory => currentAccessory;

    /// <summary>The accessories of the character on show.</summary>
    public PersonagemAcessorios? CurrentPlayer => currentPlayer;

    private Button? SlotButton(int slot) => slot switch
    {
        0 => CabecaBtn, 1 => RostoBtn, 2 => BracosBtn, 3 => PeitoBtn, 4 => PesBtn, 5 => BocaBtn, _ => null,
    };

    private Sprite? DefaultIcon(int slot) => slot switch
    {
        0 => IconePadraoCabeca, 1 => IconePadraoRosto, 2 => IconePadraoBracos, 3 => IconePadraoPeito, 4 => IconePadraoPes, 5 => IconePadraoBoca, _ => null,
    };

    /// <summary>The slot's remembered record: what this page knows to be worn there.</summary>
    public ref Acessorio Last(int slot)
    {
        switch (slot)
        {
            case 0: return ref lastCabeca;
            case 1: return ref lastRosto;
            case 2: return ref lastBracos;
            case 3: return ref lastPeito;
            case 4: return ref lastPes;
            default: return ref lastBoca;
        }
    }

    private static bool IsSlot(int slot) => slot >= 0 && slot < SlotCount;

    private IntPref Key(int slot) => PrefKeys.Accessory(currentPlayer?.NomePersonagem ?? "", slot);

    protected override void Start()
    {
        if (RewardAds.instance is { } ads && adsBtn != null) adsBtn.Interactable = ads.RegisterRewardButton(adsBtn);
    }

    /// <summary>Follows the character on show: shows what they wear and the slots they have accessories for.</summary>
    public void SelectPlayer(int id)
    {
        if (Personagens.Length == 0) return;
        currentPlayer = Personagens[characterGuard.Fit(id, Personagens.Length, 0, Scene.Log, "Accessories of character")];
        for (int slot = 0; slot < SlotCount; slot++)
        {
            var key = Key(slot);
            if (!key.IsStored(Scene.Prefs)) continue;
            int stored = key.Read(Scene.Prefs);
            var worn = Array.Find(currentPlayer.Slot(slot)!, a => a.id == stored);
            if (worn == null) continue;
            Last(slot) = worn;
            worn.Show(true);
        }
        for (int slot = 0; slot < SlotCount; slot++) SlotButton(slot)?.Node.SetActive(currentPlayer.Slot(slot)!.Length > 0);
    }

    /// <summary>Opens on the first of head, face and arms the character has accessories for.</summary>
    public void EnterAccessories()
    {
        if (currentPlayer == null) return;
        SelectType(currentPlayer.Cabeca.Length > 0 ? 0 : currentPlayer.Rosto.Length > 0 ? 1 : 2);
    }

    /// <summary>Shows slot <paramref name="id"/>'s accessories as list buttons.</summary>
    public void SelectType(int id)
    {
        Back();
        currentType = id;
        foreach (var b in BotoesAcessorios) b.Node.SetActive(false);
        for (int slot = 0; slot < SlotCount; slot++)
            if (SlotButton(slot) is { } button) button.Interactable = slot != id;
        var list = currentPlayer?.Slot(id) ?? [];
        for (int i = 0; i < list.Length && i < BotoesAcessorios.Length; i++)
        {
            var node = BotoesAcessorios[i].Node;
            node.SetActive(true);
            if (node.GetComponentInChildren<Text>(true) is { } label) label.Value = list[i].name;
            if (node.ChildCount > 1 && node.GetChild(1).GetComponent<Image>() is { } icon) icon.Sprite = list[i].Icone ?? DefaultIcon(id);
        }
        selectButton?.SetActive(false);
        selectedButton?.SetActive(false);
        unlockAdsButton?.SetActive(false);
        removeButton?.SetActive(false);
        currentAccessory = new Acessorio();
    }

    /// <summary>Previews accessory <paramref name="id"/> of the slot shown.</summary>
    public void SelectAccessory(int id)
    {
        removeButton?.SetActive(true);
        bool worn = false;
        if (IsSlot(currentType) && currentPlayer != null)
        {
            var list = currentPlayer.Slot(currentType)!;
            if (list.Length == 0) return;
            currentAccessory = list[accessoryGuard.Fit(id, list.Length, 0, Scene.Log, $"Accessory of slot {currentType}")];
            foreach (var a in list) a.Show(false);
            worn = currentAccessory.id == Key(currentType).Read(Scene.Prefs);
        }
        currentAccessory.Show(true);
        CatalogueElements.Show(worn, currentAccessory.exclusive, selectButton, selectedButton, unlockAdsButton);
    }

    /// <summary>Wears the previewed accessory.</summary>
    public void SelectCurrent()
    {
        if (IsSlot(currentType) && currentPlayer != null)
        {
            Key(currentType).Write(Scene.Prefs, currentAccessory.id);
            Last(currentType) = currentAccessory;
        }
        selectButton?.SetActive(false);
        unlockAdsButton?.SetActive(false);
        selectedButton?.SetActive(true);
    }

    public void CallRewardAd() => RewardAds.instance?.ShowAd(SelectCurrent);

    /// <summary>Takes the slot's accessory off.</summary>
    public void Remove()
    {
        removeButton?.SetActive(false);
        if (currentAccessory.id >= 0)
        {
            currentAccessory.Show(false);
            currentAccessory = new Acessorio();
        }
        if (IsSlot(currentType) && currentPlayer != null)
        {
            ref var last = ref Last(currentType);
            if (last.id >= 0)
            {
                last.Show(false);
                last = new Acessorio();
            }
            Key(currentType).Delete(Scene.Prefs);
        }
        selectButton?.SetActive(false);
        selectedButton?.SetActive(false);
        unlockAdsButton?.SetActive(false);
    }

    /// <summary>Leaves the slot: the worn accessory shows again in place of a preview.</summary>
    public void Back()
    {
        if (currentAccessory.id == -1 || !IsSlot(currentType)) return;
        var last = Last(currentType);
        if (last.id == -1) currentAccessory.Show(false);
        else if (last != currentAccessory)
        {
            last.Show(true);
            currentAccessory.Show(false);
        }
    }
}
