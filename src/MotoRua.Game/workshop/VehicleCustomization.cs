using MotoRua.Engine;
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>
/// A motorbike model's paints, parts and wheels. On the garage stand (<see cref="ModeType.lobby"/>) it
/// shows the stored choices and the workshop edits them; on a ride object (<see cref="ModeType.Online"/>)
/// the own copy shows the stored choices and, in a room, sends them to the other riders, while remote
/// copies show only what they receive.
/// </summary>
public sealed class VehicleCustomization : Component
{
    public enum ModeType { Online = 0, lobby = 1 }

    /// <summary>Names the motorbike model in every preference key of its choices.</summary>
    public string vehicleName = "";
    public ModeType mode;
    public PaintClass[] paints = [];
    public PartClass[] parts = [];
    public WheelClass wheels = new();
    private NetworkView? PV;

    /// <summary>"NetworkUpdatePaint" to the other riders, buffered: one palette position per paint. Raised only online.</summary>
    public event Action<byte[]>? NetworkUpdatePaintSent;
    /// <summary>"NetworkUpdatePart" to the other riders, buffered: one alternative per part. Raised only online.</summary>
    public event Action<byte[]>? NetworkUpdatePartSent;
    /// <summary>"NetworkUpdateWheels" to the other riders, buffered: the set, then its colour. Raised only online.</summary>
    public event Action<byte, byte>? NetworkUpdateWheelsSent;

    protected override void OnEnable()
    {
        if (mode == ModeType.lobby) LoadAll(send: false);
    }

    protected override void Start()
    {
        if (mode == ModeType.lobby)
        {
            LoadAll(send: false);
            return;
        }
        PV = GetComponent<NetworkView>();
        // A remote copy, or an online object without an identity, waits for the owner's calls.
        if (GameManager.isOnline && (PV == null || !PV.IsMine)) return;
        LoadAll(send: GameManager.isOnline);
    }

    private void LoadAll(bool send)
    {
        foreach (var p in paints) p.LoadPaint(Scene.Prefs, Scene.Log, vehicleName);
        if (send) SendPaints();
        foreach (var p in parts) p.LoadPart(Scene.Prefs, Scene.Log, vehicleName);
        if (send) SendParts();
        wheels.LoadWheels(Scene.Prefs, Scene.Log, vehicleName);
        if (send) SendWheels();
    }

    public void SendPaints()
    {
        var ids = paints.Select(p => p.currentPaint).ToArray();
        Send(nameof(NetworkUpdatePaint), ids);
        NetworkUpdatePaintSent?.Invoke(ids);
    }

    public void SendParts()
    {
        var ids = parts.Select(p => p.currentPart).ToArray();
        Send(nameof(NetworkUpdatePart), ids);
        NetworkUpdatePartSent?.Invoke(ids);
    }

    public void SendWheels()
    {
        Send(nameof(NetworkUpdateWheels), wheels.currentWheelMesh, wheels.currentWheelPaint);
        NetworkUpdateWheelsSent?.Invoke(wheels.currentWheelMesh, wheels.currentWheelPaint);
    }

    // To the other riders of the room, kept for those who join later.
    private void Send(string call, params NetValue[] args) => OnlineSession.Current?.Rpc(PV, call, CallTarget.Others, true, args);

    /// <summary>The owner's paints, by position; a shorter array leaves the last paints alone, extra entries are ignored.</summary>
    [RemoteCall]
    public void NetworkUpdatePaint(byte[] paintIDs)
    {
        for (int i = 0; i < paints.Length && i < paintIDs.Length; i++) paints[i].Receive(paintIDs[i], Scene.Log);
    }

    [RemoteCall]
    public void NetworkUpdatePart(byte[] partIDs)
    {
        for (int i = 0; i < parts.Length && i < partIDs.Length; i++) parts[i].Receive(partIDs[i], Scene.Log);
    }

    [RemoteCall]
    public void NetworkUpdateWheels(byte meshId, byte colorId) => wheels.Receive(meshId, colorId, Scene.Log);
}
