using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Tells the rider about a fine for running a red light: a short notice in the middle of the screen
/// and the count of fines in this ride. Nothing is stored; a new ride starts at none.
/// </summary>
public sealed class FineNotice : Component
{
    /// <summary>The notice's text.</summary>
    public const string Message = "Multa! Sinal vermelho";

    /// <summary>How long the notice stays up, seconds.</summary>
    public const float ShowSeconds = 3f;

    public Node? notice;
    public Text? countText;
    public int fines;

    private float shownUntil = float.NegativeInfinity;

    /// <inheritdoc/>
    protected override void Start()
    {
        notice?.SetActive(false);
        countText?.Node.SetActive(false);
    }

    /// <summary>Registers one fine: shows the notice again and counts it.</summary>
    public void Fine()
    {
        fines++;
        shownUntil = Scene.Time.Time + ShowSeconds;
        notice?.SetActive(true);
        if (countText != null)
        {
            // Written into the text's own buffer, the first fine's too: a later one in the middle of a ride makes no string.
            const string one = " multa nesta corrida", more = " multas nesta corrida";
            Span<char> count = stackalloc char[40];
            fines.TryFormat(count, out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
            string words = fines == 1 ? one : more;
            words.CopyTo(count[digits..]);
            countText.SetChars(count[..(digits + words.Length)]);
            countText.Node.SetActive(true);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (notice is { ActiveSelf: true } && Scene.Time.Time >= shownUntil) notice.SetActive(false);
    }
}
