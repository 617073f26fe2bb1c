using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The accessories' icons, drawn in code: a small picture of the item in its colour on a tile tinted
/// by its slot; each slot's default icon is a pale outline of the body part on the same tile.
/// </summary>
public static class GearIcons
{
    public const int Size = 64;

    /// <summary>The tile colour of each slot, head to mouth.</summary>
    public static readonly Color[] SlotTints =
    [
        new(0.25f, 0.32f, 0.5f), new(0.28f, 0.45f, 0.5f), new(0.42f, 0.32f, 0.5f),
        new(0.3f, 0.45f, 0.3f), new(0.5f, 0.38f, 0.26f), new(0.5f, 0.28f, 0.3f),
    ];

    private static readonly Dictionary<(Gear, Color, int), Sprite> Cache = new();
    private static readonly Sprite?[] Defaults = new Sprite?[SlotTints.Length];

    /// <summary>The icon of an item of <paramref name="kind"/> in <paramref name="colour"/> for slot <paramref name="slot"/>.</summary>
    public static Sprite For(Gear kind, Color colour, int slot)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((kind, colour, slot), out var sprite))
                Cache[(kind, colour, slot)] = sprite = Draw($"Icon {kind}", SlotTints[slot], colour, Shape(kind));
            return sprite;
        }
    }

    /// <summary>The icon for items of slot <paramref name="slot"/> that have none of their own.</summary>
    public static Sprite Default(int slot)
    {
        lock (Cache)
        {
            return Defaults[slot] ??= Draw($"Slot {slot}", SlotTints[slot], new Color(0.92f, 0.93f, 0.95f),
                slot switch
                {
                    0 => Circle(0.5f, 0.52f, 0.26f),
                    1 => Union(Circle(0.34f, 0.5f, 0.12f), Circle(0.66f, 0.5f, 0.12f)),
                    2 => Box(0.2f, 0.42f, 0.8f, 0.58f),
                    3 => Box(0.28f, 0.22f, 0.72f, 0.8f),
                    4 => Union(Box(0.3f, 0.22f, 0.5f, 0.72f), Box(0.3f, 0.6f, 0.78f, 0.76f)),
                    _ => Box(0.3f, 0.44f, 0.7f, 0.58f),
                }, outline: true);
        }
    }

    // Whether (x, y) in [0, 1], y down, is inside the item's picture.
    private static Func<float, float, bool> Shape(Gear kind) => kind switch
    {
        Gear.FullHelmet => Union(Circle(0.5f, 0.5f, 0.3f), Box(0.3f, 0.5f, 0.7f, 0.78f)),
        Gear.OpenHelmet => Union(Circle(0.5f, 0.52f, 0.28f), Box(0.5f, 0.3f, 0.86f, 0.38f)),
        Gear.Cap => Union(Top(Circle(0.48f, 0.56f, 0.26f), 0.56f), Box(0.5f, 0.5f, 0.88f, 0.58f)),
        Gear.Beanie => Union(Top(Circle(0.5f, 0.62f, 0.28f), 0.64f), Circle(0.5f, 0.3f, 0.08f)),
        Gear.Sunglasses or Gear.Goggles => Union(Circle(0.32f, 0.52f, 0.15f), Circle(0.68f, 0.52f, 0.15f), Box(0.3f, 0.46f, 0.7f, 0.5f)),
        Gear.Visor => Box(0.16f, 0.42f, 0.84f, 0.6f),
        Gear.Gloves => Union(Box(0.3f, 0.4f, 0.7f, 0.82f), Box(0.3f, 0.2f, 0.38f, 0.42f), Box(0.42f, 0.16f, 0.5f, 0.42f), Box(0.54f, 0.18f, 0.62f, 0.42f), Box(0.66f, 0.46f, 0.84f, 0.56f)),
        Gear.ElbowGuards or Gear.Bracers => Union(Circle(0.5f, 0.5f, 0.22f), Box(0.16f, 0.44f, 0.84f, 0.56f)),
        Gear.Vest or Gear.LeatherVest => Union(Box(0.24f, 0.3f, 0.44f, 0.84f), Box(0.56f, 0.3f, 0.76f, 0.84f), Box(0.24f, 0.3f, 0.76f, 0.4f)),
        Gear.Backpack => Union(Box(0.26f, 0.28f, 0.74f, 0.84f), Box(0.4f, 0.16f, 0.6f, 0.3f)),
        Gear.Boots => Union(Box(0.3f, 0.16f, 0.54f, 0.8f), Box(0.3f, 0.62f, 0.84f, 0.82f)),
        Gear.Trainers => Union(Box(0.18f, 0.5f, 0.6f, 0.76f), Box(0.18f, 0.6f, 0.86f, 0.76f)),
        Gear.Bandana => (x, y) => y > 0.36f && y < 0.8f && MathF.Abs(x - 0.5f) < 0.36f * (0.8f - y) / 0.44f + 0.02f,
        Gear.MouthGuard => Box(0.28f, 0.42f, 0.72f, 0.62f),
        _ => Union(Box(0.16f, 0.34f, 0.84f, 0.48f), Box(0.56f, 0.34f, 0.7f, 0.84f)),
    };

    private static Func<float, float, bool> Circle(float cx, float cy, float r) => (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    private static Func<float, float, bool> Box(float x0, float y0, float x1, float y1) => (x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1;
    private static Func<float, float, bool> Top(Func<float, float, bool> shape, float below) => (x, y) => y <= below && shape(x, y);
    private static Func<float, float, bool> Union(params Func<float, float, bool>[] shapes) => (x, y) => shapes.Any(s => s(x, y));

    private static Sprite Draw(string name, Color tile, Color ink, Func<float, float, bool> inside, bool outline = false)
    {
        var px = new byte[Size * Size * 4];
        const float step = 1f / Size;
        for (int j = 0; j < Size; j++)
        {
            for (int i = 0; i < Size; i++)
            {
                float x = (i + 0.5f) * step, y = (j + 0.5f) * step;
                // Rounded corners: outside the square shrunk by the radius, further than the radius.
                float cx = Math.Clamp(x, 0.12f, 0.88f), cy = Math.Clamp(y, 0.12f, 0.88f);
                bool corner = (x - cx) * (x - cx) + (y - cy) * (y - cy) > 0.0144f;
                bool inShape = inside(x, y);
                // A dark rim round the picture keeps a pale item readable on a pale tile.
                bool rim = !inShape && (inside(x + 2 * step, y) || inside(x - 2 * step, y) || inside(x, y + 2 * step) || inside(x, y - 2 * step));
                if (outline && inShape && inside(x + 3 * step, y) && inside(x - 3 * step, y) && inside(x, y + 3 * step) && inside(x, y - 3 * step)) inShape = false;
                var c = inShape ? ink : rim && !outline ? new Color(0.05f, 0.05f, 0.06f) : tile;
                int k = (j * Size + i) * 4;
                px[k] = (byte)(Math.Clamp(c.r, 0f, 1f) * 255);
                px[k + 1] = (byte)(Math.Clamp(c.g, 0f, 1f) * 255);
                px[k + 2] = (byte)(Math.Clamp(c.b, 0f, 1f) * 255);
                px[k + 3] = corner ? (byte)0 : (byte)255;
            }
        }
        return Sprite.FromPixels(name, Size, Size, px);
    }
}
