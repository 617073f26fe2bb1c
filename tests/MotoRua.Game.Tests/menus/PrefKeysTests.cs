/*
 * Pins the exact text under which preferences are stored, comparing each key that PrefKeys builds
 * with a literal written out by hand. Keys supplies the pairs and the theory runs once for each.
 */
namespace MotoRua.Game.Tests;

/// <summary>
/// Composed keys join their pieces without a separator: "Tanque" and "Rua 160" give "TanqueRua
/// 160". A trailing 0 or 0f in the colour, paint and part calls leaves no trace in the key, whereas
/// the number given to Accessory picks the slot name.
/// </summary>
public sealed class PrefKeysTests
{
    // The stored file's names: a key that changed would lose every player's choice under it.
    public static TheoryData<string, string> Keys => new()
    {
        { PrefKeys.Quality.Key, "Quality" },
        { PrefKeys.Shadows.Key, "Shadows" },
        { PrefKeys.Controls.Key, "Controls" },
        { PrefKeys.PostProcessing.Key, "PostProcessing" },
        { PrefKeys.SoundVolume.Key, "SoundVolume" },
        { PrefKeys.Fullscreen.Key, "Fullscreen" },
        { PrefKeys.WheelieTrainer.Key, "WheelieTrainer" },
        { PrefKeys.RidesStarted.Key, "RidesStarted" },
        { PrefKeys.SavedName.Key, "SavedName" },
        { PrefKeys.NamePlayer("Piloto").Key, "NamePlayer" },
        { PrefKeys.Server.Key, "Server" },
        { PrefKeys.SelectedMotorbike.Key, "SelectedMotorbike" },
        { PrefKeys.SelectedPlayer.Key, "SelectedPlayer" },
        { PrefKeys.BodyColor(12, 'G', 0f).Key, "12BodyColorG" },
        { PrefKeys.Accessory("Joana", 0).Key, "JoanaSlotCabeca" },
        { PrefKeys.Accessory("Joana", 5).Key, "JoanaSlotBoca" },
        { PrefKeys.Paint("Tanque", "Rua 160", 0).Key, "TanqueRua 160" },
        { PrefKeys.Part("Escape", "Rua 160", 0).Key, "EscapeRua 160" },
        { PrefKeys.WheelMesh("Rodas", "Rua 160", 0).Key, "RodasRua 160_mesh" },
        { PrefKeys.WheelPaint("Rodas", "Rua 160", 0).Key, "RodasRua 160_paint" },
        { PrefKeys.Best(2, StuntMeasure.WheelieMetres).Key, "2RecordeWheelieMetres" },
        { PrefKeys.Best(2, StuntMeasure.CleanSeconds).Key, "2RecordeCleanSeconds" },
    };

    /// <summary>
    /// The stored name is passed as the expected value, so a failure reports the changed key as the
    /// actual one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_are_the_stored_names(string key, string stored) => Assert.Equal(stored, key);
}
