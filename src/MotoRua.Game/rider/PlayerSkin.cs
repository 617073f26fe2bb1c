using MotoRua.Engine;
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>
/// Shows the chosen character on the ride object's rider: one model of <see cref="skins"/> (indexed by
/// character ID) at a time, with the animator bound to that model's skeleton. Online the own copy
/// announces the choice to the room, every copy included, and each copy shows it when told.
/// </summary>
public sealed class PlayerSkin : Component
{
    public Animator? animator;
    public skinSettings[] skins = [];
    private NetworkView? PV;
    private readonly ChoiceIndex guard = new();

    /// <summary>Where a character model keeps its eyes.</summary>
    public const string HeadHipPath = "Hips/Spine/Chest/Neck/Head/HeadHip";

    /// <summary>"UpdateSkin" with the character ID, to every rider in the room this one included, buffered. Raised only online, on the own copy.</summary>
    public event Action<int>? UpdateSkinSent;

    /// <summary>Position in <see cref="skins"/> shown now.</summary>
    public int Current { get; private set; }

    protected override void Awake() => PV = GetComponent<NetworkView>();

    protected override void Start()
    {
        int chosen = MenuSkin.Instance?.GetCurrentSkin ?? 0;
        if (!GameManager.isOnline)
        {
            ChangeSkin(chosen);
            return;
        }
        if (PV == null || !PV.IsMine) return;
        // To every rider, this one included, and to those who join later.
        OnlineSession.Current?.Rpc(PV, nameof(UpdateSkin), CallTarget.All, true, chosen);
        UpdateSkinSent?.Invoke(chosen);
    }

    /// <summary>Handler of "UpdateSkin": shows character <paramref name="index"/>.</summary>
    [RemoteCall]
    public void UpdateSkin(int index) => ChangeSkin(index);

    /// <summary>Shows model <paramref name="index"/> alone and binds the animator to its skeleton; an unknown index shows the first model.</summary>
    public void ChangeSkin(int index)
    {
        if (skins.Length == 0) return;
        index = guard.Fit(index, skins.Length, 0, Scene.Log, "Rider character");
        var e = skins[index];
        e.skin?.SetSiblingIndex(0);
        foreach (var s in skins) s.skin?.SetActive(false);
        e.skin?.SetActive(true);
        Current = index;
        if (animator != null && e.avatarSkin != null)
        {
            animator.Avatar = e.avatarSkin;
            animator.Rebind();
            animator.Update(0f);
        }
        if (e.skin != null) animator?.GetComponent<RiderRagdoll>()?.UseModel(e.skin);
        // First person looks out of the shown character's eyes.
        if (animator?.GetComponent<PlayerReferences>() is { } refs && e.skin?.Find(HeadHipPath) is { } eyes)
        {
            refs.headHip = eyes;
            if (GetComponent<MotoReferences>() is { } moto && GameManager.IsOwnCopy(PV)) moto.firstPersonSettings.targetFirstPerson = refs.headHip;
        }
    }
}
