namespace MotoRua.Game;

/// <summary>The kinds of accessory a rider can wear, each with its own shape (<see cref="GearKit"/>) and icon (<see cref="GearIcons"/>).</summary>
public enum Gear
{
    FullHelmet, OpenHelmet, Cap, Beanie,
    Sunglasses, Goggles, Visor,
    Gloves, ElbowGuards, Bracers,
    Vest, Backpack, LeatherVest,
    Boots, Trainers,
    Bandana, Scarf, MouthGuard,
}
