using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// How one rider character is built and dressed: a height and a girth relative to the standard rider,
/// and the colours of skin, hair and clothes. A character with <see cref="Helmet"/> set always wears
/// that helmet; the others ride with their hair showing unless a head accessory is worn.
/// </summary>
public sealed record RiderLook(
    string Name, float Height, float Girth, Color Skin, Color Hair, Color Jacket, Color Trim, Color Trousers, Color Shoes, Color? Helmet);
