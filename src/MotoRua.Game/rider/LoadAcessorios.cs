using MotoRua.Engine;
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>
/// Shows the stored accessories of one character on its model of the ride object's rider and, online,
/// tells the room. Entry 0 of every slot list is "nothing", so a slot sent as 0 shows nothing.
/// </summary>
public sealed class LoadAcessorios : Component
{
    /// <summary>One accessory on the ride model: its object and an optional second one.</summary>
    public sealed class Accesorio
    {
        public Node? Acessorio;
        public Node? Acessorio2;

        public void Show()
        {
            Acessorio?.SetActive(true);
            Acessorio2?.SetActive(true);
        }
    }

    /// <summary>The six slot lists, head to mouth, each starting with the empty entry.</summary>
    public sealed class Accesorios
    {
        public Accesorio[] Cabeca = [new()];
        public Accesorio[] Rosto = [new()];
        public Accesorio[] Bracos = [new()];
        public Accesorio[] Peito = [new()];
        public Accesorio[] Pes = [new()];
        public Accesorio[] Boca = [new()];

        public Accesorio[] Slot(int slot) => slot switch
        {
            0 => Cabeca, 1 => Rosto, 2 => Bracos, 3 => Peito, 4 => Pes, _ => Boca,
        };
    }

    /// <summary>The character this model serves: the prefix of its stored choices.</summary>
    public string NomePersonagem = "";
    public Accesorios Acessorios = new();
    private byte cabecaID, rostoId, bracoID, peitoID, pesID, bocaID;
    private NetworkView? PV;
    private readonly ChoiceIndex[] guards = Enumerable.Range(0, MenuAccessories.SlotCount).Select(_ => new ChoiceIndex()).ToArray();

    /// <summary>"UpdateStile" with the six worn positions (head, face, arms, chest, feet, mouth) to the other riders, buffered. Raised only online.</summary>
    public event Action<byte, byte, byte, byte, byte, byte>? UpdateStileSent;

    /// <summary>The worn position of each slot, head to mouth.</summary>
    public byte[] Worn => [cabecaID, rostoId, bracoID, peitoID, pesID, bocaID];

    private ref byte Field(int slot)
    {
        switch (slot)
        {
            case 0: return ref cabecaID;
            case 1: return ref rostoId;
            case 2: return ref bracoID;
            case 3: return ref peitoID;
            case 4: return ref pesID;
            default: return ref bocaID;
        }
    }

    // The rider's models sit under the ride object, whose network view speaks for all of them.
    protected override void Awake() => PV = GetComponent<NetworkView>() ?? Node.GetComponentInParent<NetworkView>();

    protected override void Start() => Load();

    /// <summary>Shows the stored accessories and, online, sends them.</summary>
    public void Load()
    {
        if (GameManager.isOnline && (PV == null || !PV.IsMine)) return;
        for (int slot = 0; slot < MenuAccessories.SlotCount; slot++)
        {
            var key = PrefKeys.Accessory(NomePersonagem, slot);
            if (!key.IsStored(Scene.Prefs)) continue;
            var list = Acessorios.Slot(slot);
            // A damaged value shows nothing rather than someone else's accessory.
            int v = guards[slot].Fit(key.Read(Scene.Prefs), list.Length, 0, Scene.Log, $"Stored \"{key.Key}\"");
            Field(slot) = (byte)v;
            list[v].Show();
        }
        if (!GameManager.isOnline) return;
        // To the other riders, and to those who join later.
        OnlineSession.Current?.Rpc(PV, nameof(UpdateStile), CallTarget.Others, true, cabecaID, rostoId, bracoID, peitoID, pesID, bocaID);
        UpdateStileSent?.Invoke(cabecaID, rostoId, bracoID, peitoID, pesID, bocaID);
    }

    /// <summary>Handler of "UpdateStile": shows the received position of each slot; 0 is nothing.</summary>
    [RemoteCall]
    public void UpdateStile(byte cabecaID, byte rostoId, byte bracoID, byte peitoID, byte pesID, byte bocaID)
    {
        byte[] received = [cabecaID, rostoId, bracoID, peitoID, pesID, bocaID];
        for (int slot = 0; slot < MenuAccessories.SlotCount; slot++)
        {
            var list = Acessorios.Slot(slot);
            int v = guards[slot].Fit(received[slot], list.Length, 0, Scene.Log, $"Received accessory of slot {slot} for {NomePersonagem}");
            list[v].Show();
        }
    }
}
