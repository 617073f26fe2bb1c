using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The rule every catalogue page shows its choice by: the chosen item shows its "selected" element;
/// another one shows "select" when it is owned outright and "unlock" (a rewarded ad) otherwise.
/// </summary>
public static class CatalogueElements
{
    public static void Show(bool chosen, bool exclusive, Node? select, Node? selected, Node? unlock)
    {
        selected?.SetActive(chosen);
        select?.SetActive(!chosen && exclusive);
        unlock?.SetActive(!chosen && !exclusive);
    }
}
