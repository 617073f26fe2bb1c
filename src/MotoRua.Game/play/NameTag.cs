using System.Numerics;
using MotoRua.Engine;
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>
/// The rider's name over another rider's motorbike. The own copy tells every client its name once (kept
/// for later joiners) and hides its own label; a remote copy shows the name it was told, always turned to
/// the screen, above the rider's head while it is in front of the camera and within street distance.
/// </summary>
public sealed class NameTag : Component
{
    /// <summary>Beyond this distance (metres) the label is not drawn.</summary>
    public const float MaxDistance = 120f;

    public Node? nameCanvas;
    public Text? nameText;
    public NetworkView? PV;
    /// <summary>Where the label hangs: a point above the rider's head.</summary>
    public Node? anchor;
    /// <summary>The label's box, moved each frame to where the anchor shows on screen.</summary>
    public RectTransform? label;

    protected override void Awake() => PV = Node.GetComponentInParent<NetworkView>();

    protected override void Start()
    {
        if (!GameManager.isOnline)
        {
            nameCanvas?.SetActive(false);
            return;
        }
        if (!GameManager.IsOwnCopy(PV)) return;
        if (OnlineSession.Current is { } session) session.Rpc(PV, nameof(SetName), CallTarget.All, true, session.Client.NickName);
        nameCanvas?.SetActive(false);
    }

    /// <summary>Handler of the name call.</summary>
    [RemoteCall]
    public void SetName(string name)
    {
        if (nameText != null) nameText.Value = name;
    }

    protected override void LateUpdate()
    {
        if (label == null || anchor == null || nameCanvas is not { ActiveSelf: true }) return;
        var camera = Scene.Graphics.MainCamera;
        var screen = Scene.Graphics.ScreenSize;
        var at = camera?.WorldToScreenPoint(anchor.Position, screen) ?? new Vector3(0f, 0f, -1f);
        bool shown = at.Z > 0.3f && at.Z < MaxDistance;
        label.Node.SetActive(shown);
        if (!shown) return;
        float scale = label.Canvas?.Scale is > 0f and var s ? s : 1f;
        label.AnchoredPosition = new Vector2(at.X, at.Y) / scale;
    }
}
