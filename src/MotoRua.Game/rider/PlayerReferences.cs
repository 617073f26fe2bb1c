using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// What the chase camera needs to know about a rider: the node to follow in each view and the head
/// meshes that first person hides so they do not fill the screen.
/// </summary>
public sealed class PlayerReferences : Component
{
    /// <summary>The node the chase camera follows now.</summary>
    public Node? currentTarget;

    /// <summary>The node the camera is mounted on in first person.</summary>
    public Node? firstPersonTarget;

    /// <summary>The follow point in third person.</summary>
    public Node? thirdPersonTarget;

    /// <summary>The head reference the motorbike's first-person viewpoint follows.</summary>
    public Node? headHip;

    /// <summary>Head, helmet and the like: hidden in first person.</summary>
    public Node?[] headObjects = [];

    protected override void Awake() => currentTarget = thirdPersonTarget;

    /// <summary>Follows the first-person node and hides the head.</summary>
    public void changeToFisrtPerson()
    {
        currentTarget = firstPersonTarget;
        ShowHead(false);
    }

    /// <summary>Follows the third-person node and shows the head again.</summary>
    public void changeToThirdPerson()
    {
        currentTarget = thirdPersonTarget;
        ShowHead(true);
    }

    private void ShowHead(bool visible)
    {
        foreach (var head in headObjects) head?.SetActive(visible);
    }
}
