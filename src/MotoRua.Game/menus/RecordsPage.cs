using System.Globalization;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The "Recordes" page: each motorbike's personal bests, read from the preference store every time the
/// page opens, so a ride's new bests are there when the rider comes back to the menu.
/// </summary>
public sealed class RecordsPage : Component
{
    /// <summary>The table's columns after the motorbike's name.</summary>
    public static readonly IReadOnlyList<string> Columns = ["Empinada", "Empinada traseira", "Salto", "Velocidade máxima", "Sem queda"];

    /// <summary>Shown for a measure with no best yet.</summary>
    public const string None = "—";

    public IReadOnlyList<Motorbike> motorbikes = [];
    /// <summary>The cells by motorbike (in <see cref="motorbikes"/> order) and column.</summary>
    public Text?[,] cells = new Text?[0, 0];

    protected override void OnEnable()
    {
        for (int m = 0; m < motorbikes.Count && m < cells.GetLength(0); m++)
        {
            var records = new StuntRecords(Scene.Prefs, motorbikes[m].ID);
            for (int c = 0; c < Columns.Count && c < cells.GetLength(1); c++)
                if (cells[m, c] is { } cell) cell.Value = Cell(records, c);
        }
    }

    /// <summary>The text of one column for one motorbike's records.</summary>
    public static string Cell(StuntRecords records, int column) => column switch
    {
        0 => Pair(records, StuntMeasure.WheelieMetres, StuntMeasure.WheelieSeconds),
        1 => Pair(records, StuntMeasure.StoppieMetres, StuntMeasure.StoppieSeconds),
        2 => Pair(records, StuntMeasure.JumpMetres, StuntMeasure.AirSeconds),
        3 => records.Best(StuntMeasure.TopSpeed) is var speed and > 0f ? ((int)speed).ToString(CultureInfo.InvariantCulture) + " km/h" : None,
        _ => records.Best(StuntMeasure.CleanSeconds) is var clean and > 0f ? Clock(clean) : None,
    };

    // The furthest and the longest: two bests, not always of the same stunt.
    private static string Pair(StuntRecords records, StuntMeasure metres, StuntMeasure seconds)
    {
        float m = records.Best(metres), s = records.Best(seconds);
        return m <= 0f && s <= 0f ? None : $"{StuntNotice.Metres(m)} · {StuntNotice.Seconds(s)}";
    }

    /// <summary>Minutes and seconds, e.g. "2:05".</summary>
    public static string Clock(float seconds)
    {
        int whole = (int)seconds;
        return $"{whole / 60}:{whole % 60:00}";
    }
}
