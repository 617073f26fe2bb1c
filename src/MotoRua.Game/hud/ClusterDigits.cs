using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A seven-segment readout on the dashboard, in the world: each segment is a small glowing box in the
/// node's x-y plane, switched on and off to draw the text right-aligned. Digits and '-' are drawn;
/// anything else, and whatever does not fit, is left dark.
/// </summary>
public sealed class ClusterDigits : Component
{
    // Segments a (top), b (upper right), c (lower right), d (bottom), e (lower left), f (upper left), g (middle).
    private static readonly int[] DigitMasks = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];
    private const int Minus = 0x40;

    private Node[][] slots = [];

    // The number shown; its text is made only when asked for.
    private string? value = "";
    private int shownNumber;
    private bool hasNumber;

    /// <summary>The text shown ("" before the first number).</summary>
    public string Value => value ??= shownNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Number of digit places.</summary>
    public int Places => slots.Length;

    /// <summary>Builds <paramref name="places"/> digits of height <paramref name="height"/>, right edge at the node's origin.</summary>
    public void Build(int places, float height, Material lit)
    {
        foreach (var slot in slots)
            if (slot.Length > 0) Scene.Destroy(slot[0].Parent!);
        float w = height * 0.55f, t = height * 0.12f, depth = t * 0.5f;
        var across = Meshes.Box(new Vector3(w - t, t, depth));
        var down = Meshes.Box(new Vector3(t, height * 0.5f - t, depth));
        float half = height * 0.5f, quarter = height * 0.25f, side = (w - t) * 0.5f;
        (Vector3 at, Mesh mesh)[] layout =
        [
            (new(0f, half - t * 0.5f, 0f), across), (new(side, quarter, 0f), down), (new(side, -quarter, 0f), down),
            (new(0f, -half + t * 0.5f, 0f), across), (new(-side, -quarter, 0f), down), (new(-side, quarter, 0f), down),
            (Vector3.Zero, across),
        ];
        slots = new Node[places][];
        for (int p = 0; p < places; p++)
        {
            var digit = Scene.CreateNode($"Digit{p}", Node);
            digit.LocalPosition = new Vector3(-(places - 1 - p) * w * 1.3f - w * 0.5f, 0f, 0f);
            slots[p] = new Node[7];
            for (int s = 0; s < 7; s++)
            {
                var seg = Scene.CreateNode("abcdefg"[s].ToString(), digit);
                seg.LocalPosition = layout[s].at;
                var r = seg.AddRenderer(layout[s].mesh, lit);
                r.CastShadows = false;
                seg.SetActive(false);
                slots[p][s] = seg;
            }
        }
        (value, hasNumber) = ("", false);
    }

    /// <summary>
    /// Shows <paramref name="number"/> without making a string (a speed read out every frame, negative when
    /// reversing); the same number again costs nothing.
    /// </summary>
    public void Show(int number)
    {
        if (hasNumber && number == shownNumber) return;
        Span<char> text = stackalloc char[11];
        number.TryFormat(text, out int length, provider: System.Globalization.CultureInfo.InvariantCulture);
        Draw(text[..length]);
        (shownNumber, hasNumber, value) = (number, true, null);
    }

    private void Draw(ReadOnlySpan<char> text)
    {
        for (int p = 0; p < slots.Length; p++)
        {
            int i = text.Length - slots.Length + p;
            int mask = i < 0 ? 0 : text[i] switch
            {
                >= '0' and <= '9' => DigitMasks[text[i] - '0'],
                '-' => Minus,
                _ => 0,
            };
            for (int s = 0; s < 7; s++) slots[p][s].SetActive((mask & (1 << s)) != 0);
        }
    }

    /// <summary>The segments lit in place <paramref name="place"/>, as a bit mask (a = bit 0 .. g = bit 6).</summary>
    public int LitMask(int place)
    {
        int mask = 0;
        for (int s = 0; s < 7; s++)
            if (slots[place][s].ActiveSelf) mask |= 1 << s;
        return mask;
    }
}
