using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The rider characters and what each can wear. A character's ID is its position here, in the ride
/// object's models and in the accessory catalogue. Each slot list holds the character's accessories
/// for head, face, arms, chest, feet and mouth; their ids start at 1, position 0 of every ride-side
/// list being "nothing worn".
/// </summary>
public static class RiderCharacters
{
    /// <summary>One accessory: its name, shape, colour, whether it is owned outright, and whether it has an icon of its own.</summary>
    public sealed record Item(string Name, Gear Kind, Color Colour, bool Exclusive = false, bool Icon = true);

    /// <summary>One character: ID, look, owned outright or behind an ad, and the six slot lists.</summary>
    public sealed record Character(int Id, RiderLook Look, bool Exclusive, Item[][] Slots)
    {
        /// <summary>The name shown on the character page (the look's name keys the stored choices and stays plain).</summary>
        public string Title => Look.Name switch { "Tiao" => "Tião", "Leo" => "Léo", var n => n };
    }

    public static readonly string[] SlotNames = ["Cabeça", "Rosto", "Braços", "Peito", "Pés", "Boca"];

    private static Color C(float r, float g, float b) => new(r, g, b);

    public static readonly Character[] All =
    [
        // The everyday rider: red jacket, jeans, brown boots.
        new(0, new RiderLook("Rafa", 1f, 1f, C(0.85f, 0.64f, 0.5f), C(0.16f, 0.1f, 0.06f), C(0.72f, 0.08f, 0.07f), C(0.08f, 0.08f, 0.09f),
                C(0.13f, 0.2f, 0.38f), C(0.2f, 0.12f, 0.07f), null), true,
        [
            [new("Capacete branco", Gear.FullHelmet, C(0.95f, 0.95f, 0.97f), Exclusive: true), new("Capacete vermelho", Gear.FullHelmet, C(0.75f, 0.06f, 0.05f)), new("Boné", Gear.Cap, C(0.12f, 0.2f, 0.5f))],
            [new("Óculos escuros", Gear.Sunglasses, C(0.05f, 0.05f, 0.06f), Exclusive: true), new("Óculos de proteção", Gear.Goggles, C(0.85f, 0.5f, 0.1f))],
            [new("Luvas pretas", Gear.Gloves, C(0.05f, 0.05f, 0.05f), Exclusive: true), new("Cotoveleiras", Gear.ElbowGuards, C(0.2f, 0.2f, 0.22f))],
            [new("Colete refletivo", Gear.Vest, C(0.85f, 0.95f, 0.1f)), new("Mochila", Gear.Backpack, C(0.15f, 0.3f, 0.18f), Icon: false)],
            [new("Botas", Gear.Boots, C(0.2f, 0.12f, 0.07f), Exclusive: true), new("Tênis", Gear.Trainers, C(0.95f, 0.95f, 0.95f))],
            [new("Bandana", Gear.Bandana, C(0.7f, 0.1f, 0.1f))],
        ]),
        // Slim and short, in purple with pink trim and white trainers.
        new(1, new RiderLook("Bia", 0.95f, 0.86f, C(0.62f, 0.42f, 0.3f), C(0.05f, 0.04f, 0.04f), C(0.42f, 0.16f, 0.6f), C(0.95f, 0.45f, 0.7f),
                C(0.08f, 0.08f, 0.1f), C(0.95f, 0.95f, 0.95f), null), true,
        [
            [new("Capacete aberto rosa", Gear.OpenHelmet, C(0.95f, 0.45f, 0.7f), Exclusive: true), new("Gorro", Gear.Beanie, C(0.3f, 0.75f, 0.7f))],
            [new("Viseira espelhada", Gear.Visor, C(0.55f, 0.7f, 0.95f)), new("Óculos escuros", Gear.Sunglasses, C(0.9f, 0.3f, 0.6f), Exclusive: true)],
            [new("Luvas rosa", Gear.Gloves, C(0.95f, 0.45f, 0.7f), Exclusive: true), new("Munhequeiras", Gear.Bracers, C(0.95f, 0.95f, 0.95f), Icon: false)],
            [new("Mochila roxa", Gear.Backpack, C(0.42f, 0.16f, 0.6f))],
            [new("Tênis rosa", Gear.Trainers, C(0.95f, 0.45f, 0.7f), Exclusive: true), new("Botas brancas", Gear.Boots, C(0.92f, 0.92f, 0.9f))],
            [new("Cachecol", Gear.Scarf, C(0.3f, 0.75f, 0.7f))],
        ]),
        // Broad and stocky courier in a green jacket and khaki trousers, who never takes off his black helmet.
        new(2, new RiderLook("Tiao", 1.02f, 1.2f, C(0.45f, 0.3f, 0.2f), C(0.1f, 0.08f, 0.06f), C(0.2f, 0.42f, 0.18f), C(0.95f, 0.6f, 0.1f),
                C(0.6f, 0.52f, 0.34f), C(0.1f, 0.08f, 0.06f), C(0.08f, 0.08f, 0.09f)), false,
        [
            [],
            [new("Óculos de proteção", Gear.Goggles, C(0.2f, 0.2f, 0.2f)), new("Viseira fumê", Gear.Visor, C(0.2f, 0.22f, 0.25f), Exclusive: true)],
            [new("Luvas de couro", Gear.Gloves, C(0.35f, 0.2f, 0.1f), Exclusive: true), new("Cotoveleiras", Gear.ElbowGuards, C(0.95f, 0.6f, 0.1f))],
            [new("Colete de couro", Gear.LeatherVest, C(0.3f, 0.17f, 0.08f)), new("Colete refletivo", Gear.Vest, C(0.95f, 0.55f, 0.08f), Exclusive: true), new("Baú de entregas", Gear.Backpack, C(0.85f, 0.1f, 0.08f))],
            [new("Botas de trabalho", Gear.Boots, C(0.35f, 0.25f, 0.12f), Exclusive: true)],
            [new("Protetor bucal", Gear.MouthGuard, C(0.1f, 0.1f, 0.1f)), new("Bandana", Gear.Bandana, C(0.1f, 0.2f, 0.5f))],
        ]),
        // Tall racer in a blue suit with white stripes and blue boots.
        new(3, new RiderLook("Leo", 1.06f, 0.95f, C(0.92f, 0.75f, 0.62f), C(0.85f, 0.7f, 0.2f), C(0.08f, 0.22f, 0.75f), C(0.95f, 0.95f, 0.95f),
                C(0.08f, 0.22f, 0.75f), C(0.08f, 0.22f, 0.75f), null), false,
        [
            [new("Capacete de corrida", Gear.FullHelmet, C(0.96f, 0.82f, 0.12f)), new("Capacete azul", Gear.FullHelmet, C(0.08f, 0.22f, 0.75f), Exclusive: true), new("Boné branco", Gear.Cap, C(0.95f, 0.95f, 0.95f))],
            [new("Viseira espelhada", Gear.Visor, C(0.9f, 0.75f, 0.2f))],
            [new("Luvas de corrida", Gear.Gloves, C(0.95f, 0.95f, 0.95f), Exclusive: true), new("Braçadeiras", Gear.Bracers, C(0.08f, 0.22f, 0.75f))],
            [new("Colete de couro", Gear.LeatherVest, C(0.1f, 0.1f, 0.1f), Exclusive: true)],
            [new("Botas de corrida", Gear.Boots, C(0.95f, 0.95f, 0.95f)), new("Tênis", Gear.Trainers, C(0.1f, 0.1f, 0.12f), Icon: false)],
            [new("Protetor bucal", Gear.MouthGuard, C(0.95f, 0.95f, 0.95f))],
        ]),
    ];

    /// <summary>The looks in ID order: the ride object's models.</summary>
    public static IReadOnlyList<RiderLook> Looks { get; } = All.Select(c => c.Look).ToArray();
}
