using System.Globalization;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The stunts on the HUD: a small live counter (metres and seconds) while a wheelie or stoppie runs, and a
/// short notice when one ends, with "Recorde!" under it when it beat the motorbike's best.
/// </summary>
public sealed class StuntNotice : Component
{
    public const string RecordMessage = "Recorde!";

    /// <summary>How long a notice stays up, seconds.</summary>
    public const float ShowSeconds = 3f;

    public Node? counter;
    public Text? counterText;
    public Node? notice;
    public Text? noticeText;
    public Node? record;

    private StuntMeter? meter;
    private float shownUntil = float.NegativeInfinity;
    // What the live counter shows now: its text is only made again when a shown figure changes.
    private (StuntKind Kind, int Metres, int Tenths) counterShows = (default, -1, -1);

    /// <summary>The meter of the ridden motorbike; null while nobody rides.</summary>
    public StuntMeter? Meter
    {
        get => meter;
        set
        {
            if (meter != null) meter.Ended -= Show;
            meter = value;
            if (meter != null) meter.Ended += Show;
        }
    }

    protected override void Start()
    {
        counter?.SetActive(false);
        notice?.SetActive(false);
        record?.SetActive(false);
    }

    protected override void Update()
    {
        if (meter is { IsDestroyed: true }) Meter = null;
        bool live = meter?.Running is StuntKind.Wheelie or StuntKind.Stoppie;
        if (counter != null && counter.ActiveSelf != live) counter.SetActive(live);
        if (live && counterText != null)
        {
            var shows = (meter!.Running!.Value, (int)MathF.Floor(meter.Metres), (int)MathF.Floor(meter.Seconds * 10f));
            if (shows != counterShows)
            {
                counterShows = shows;
                Span<char> readout = stackalloc char[64];
                counterText.SetChars(readout[..Live(readout, shows.Item1, meter.Metres, meter.Seconds)]);
            }
        }
        // The counter and the notice share their place: a new stunt under way ends the last one's notice.
        if (notice is { ActiveSelf: true } && (live || Scene.Time.Time >= shownUntil))
        {
            notice.SetActive(false);
            record?.SetActive(false);
        }
    }

    private void Show(Stunt stunt, bool best)
    {
        shownUntil = Scene.Time.Time + ShowSeconds;
        if (noticeText != null)
        {
            Span<char> text = stackalloc char[96];
            noticeText.SetChars(text[..Describe(text, stunt)]);
        }
        notice?.SetActive(true);
        record?.SetActive(best);
    }

    /// <summary>The stunt's name on the HUD and the records page.</summary>
    public static string Name(StuntKind kind) => kind switch
    {
        StuntKind.Wheelie => "Empinada",
        StuntKind.Stoppie => "Empinada traseira",
        _ => "Salto",
    };

    /// <summary>The notice of a finished stunt, e.g. "Empinada: 84 m"; a jump tells its time in the air too.</summary>
    public static string Describe(Stunt stunt)
    {
        Span<char> text = stackalloc char[96];
        return new string(text[..Describe(text, stunt)]);
    }

    /// <summary>The notice as <see cref="Describe(Stunt)"/> words it, into <paramref name="into"/> (a stunt ending mid-ride makes no string); returns its length.</summary>
    public static int Describe(Span<char> into, Stunt stunt)
    {
        int n = Append(into, 0, Name(stunt.Kind));
        n = Append(into, n, ": ");
        n += Metres(into[n..], stunt.Metres);
        if (stunt.Kind != StuntKind.Jump) return n;
        n = Append(into, n, ", ");
        n += Seconds(into[n..], stunt.Seconds);
        return Append(into, n, " no ar");
    }

    /// <summary>
    /// The live counter, e.g. "Empinada  12 m  3,4 s", written into <paramref name="into"/> (it changes every few frames,
    /// so it makes no string); returns its length.
    /// </summary>
    public static int Live(Span<char> into, StuntKind kind, float metres, float seconds)
    {
        // TryFormat rather than an interpolated span: that boxes each number in the precompiled code.
        int n = Append(into, 0, Name(kind));
        n = Append(into, n, "  ");
        n += Metres(into[n..], metres);
        n = Append(into, n, "  ");
        return n + Seconds(into[n..], seconds);
    }

    private static int Append(Span<char> into, int at, string text)
    {
        text.CopyTo(into[at..]);
        return at + text.Length;
    }

    public static string Metres(float metres)
    {
        Span<char> text = stackalloc char[16];
        return new string(text[..Metres(text, metres)]);
    }

    /// <summary>Whole metres as <see cref="Metres(float)"/> writes them, into <paramref name="into"/>; returns the length.</summary>
    public static int Metres(Span<char> into, float metres)
    {
        ((int)MathF.Floor(metres)).TryFormat(into, out int digits, default, CultureInfo.InvariantCulture);
        return Append(into, digits, " m");
    }

    /// <summary>Seconds with one decimal and the Brazilian decimal comma.</summary>
    public static string Seconds(float seconds)
    {
        Span<char> text = stackalloc char[64];
        return new string(text[..Seconds(text, seconds)]);
    }

    /// <summary>Seconds as <see cref="Seconds(float)"/> writes them, into <paramref name="into"/>; returns the length.</summary>
    public static int Seconds(Span<char> into, float seconds)
    {
        // Whole tenths as integers: a float's "0.0" format rents a buffer from the shared pool, which a later
        // collection may have emptied, and the counter then allocated mid-wheelie.
        int tenths = (int)MathF.Floor(seconds * 10f);
        (tenths / 10).TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        into[n++] = ',';
        into[n++] = (char)('0' + tenths % 10);
        return Append(into, n, " s");
    }
}
