using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Whom traffic lives around: the ride object (tagged "Player") while someone rides, else the view the
/// menu shows, so the home page looks onto a living street. Looked up again whenever the one held is
/// gone, since the ride object is made and destroyed with every ride.
/// </summary>
public static class TrafficPlayer
{
    public const string Tag = "Player";

    /// <summary>True while <paramref name="node"/> is a live, active object.</summary>
    public static bool IsLive(Node? node) => node != null && !node.IsDestroyed && node.ActiveInHierarchy;

    /// <summary><paramref name="current"/> while it is the live ride object, else a fresh look-up (null when neither exists).</summary>
    public static Node? Refresh(Scene scene, Node? current)
    {
        if (IsLive(current) && current!.Tag == Tag) return current;
        // The menu's view only stands in while nobody rides: a ride appearing takes over at once.
        return scene.FindWithTag(Tag) ?? (IsLive(current) ? current : scene.FindWithTag(Camera.MainCameraTag));
    }
}
