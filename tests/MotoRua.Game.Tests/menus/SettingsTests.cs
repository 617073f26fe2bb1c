/*
 * Checks that the settings page, the preference store and the running game agree on quality,
 * shadows, controls, post-processing, volume and fullscreen. Tests either start from fresh
 * preferences or write a folder first, boot a GameFixture on it, and then compare labels, stored
 * numbers and the applied state. The page's methods store and apply a choice at once, so no tick
 * is needed between a call and its checks.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class SettingsTests
{
    private static Settings SettingsOf(GameFixture game) => game.Scene.FindFirst<Settings>()!;

    /// <summary>
    /// Reads the four keys in a fixed order that the expected arrays follow: quality, shadows,
    /// controls, post-processing. The fallback of -99 is no valid setting, so a key that was never
    /// written makes the comparison fail.
    /// </summary>
    private static int[] Stored(GameFixture game) =>
        [.. new[] { "Quality", "Shadows", "Controls", "PostProcessing" }.Select(k => game.Scene.Prefs.GetInt(k, -99))];

    [Fact]
    public void First_run_shows_the_defaults_applies_them_and_stores_the_four_keys()
    {
        using var game = new GameFixture();
        game.Tick();
        var s = SettingsOf(game);
        Assert.Equal(["Médio", "Sim", "Setas", "Sim"], new[] { s.textoQualidade!.Value, s.textoSombras!.Value, s.textoControles!.Value, s.textoPosProc!.Value });
        // The same four choices as numbers: level 1 is "Médio", 1 is "Sim" for shadows and
        // post-processing, and control 0 is "Setas".
        Assert.Equal([1, 1, 0, 1], Stored(game));
        Assert.Equal(1, game.Scene.Graphics.Quality.Level);
        Assert.Equal(LightShadows.Hard, game.Host.Town.Sun.Shadows);
        Assert.Same(game.Host.Town.Volume, game.Scene.Graphics.ActiveVolume);
        Assert.Equal(0, GameManager.Instance!.currentControl);
        Assert.Equal(1f, game.Scene.Audio.MasterVolume);
        Assert.False(s.fullscreen);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void At_the_low_level_the_page_says_no_shadows_and_no_post_processing_as_the_screen_shows()
    {
        using var game = new GameFixture();
        game.Tick();
        var s = SettingsOf(game);
        s.ChangeQuality(-1);
        Assert.Equal(("Baixo", "Não", "Não"), (s.textoQualidade!.Value, s.textoSombras!.Value, s.textoPosProc!.Value));
        // Asserting that the "or" is false requires both buttons to be disabled.
        Assert.False(s.botaoSombras!.Interactable || s.botaoPosProc!.Interactable);
        Assert.False(game.Scene.Graphics.Quality.Current.Shadows);
        Assert.Null(game.Scene.Graphics.ActiveVolume);
        // The choices are kept for the levels that draw them.
        Assert.Equal([0, 1, 0, 1], Stored(game));
        // Going back up restores both effects without touching their buttons, because the stored
        // choices never changed.
        s.ChangeQuality(1);
        Assert.Equal(("Médio", "Sim", "Sim"), (s.textoQualidade.Value, s.textoSombras.Value, s.textoPosProc.Value));
        Assert.True(s.botaoSombras.Interactable && s.botaoPosProc!.Interactable);
    }

    /// <summary>
    /// Out-of-range quality is clamped and logged as one error: 7 becomes 2 and -4 becomes 0. The
    /// other keys are corrected silently: shadows 2 and post-processing 3 become 0, while controls
    /// 5 becomes 1.
    /// </summary>
    [Theory]
    // stored quality, shadows, controls, post -> read back, shadow on, control layout, volume on, errors logged
    [InlineData(2, 1, 0, 1, 2, 1, 0, 1, true, 0, true, 0)]
    [InlineData(0, 2, 0, 1, 0, 0, 0, 1, false, 0, true, 0)]
    [InlineData(1, 1, 5, 0, 1, 1, 1, 0, true, 1, false, 0)]
    [InlineData(7, 0, 1, 3, 2, 0, 1, 0, false, 1, false, 1)]
    [InlineData(-4, 1, 0, 1, 0, 1, 0, 1, true, 0, true, 1)]
    public void Stored_values_are_read_applied_and_written_back_valid(int q, int sh, int c, int pp,
        int q2, int sh2, int c2, int pp2, bool shadows, int control, bool volumeOn, int errors)
    {
        using var game = new GameFixture(GameFixture.FolderWith(("Quality", q), ("Shadows", sh), ("Controls", c), ("PostProcessing", pp)));
        game.Tick();
        Assert.Equal([q2, sh2, c2, pp2], Stored(game));
        Assert.Equal(q2, game.Scene.Graphics.Quality.Level);
        Assert.Equal(shadows ? LightShadows.Hard : LightShadows.None, game.Host.Town.Sun.Shadows);
        Assert.Equal(control, GameManager.Instance!.currentControl);
        // Looks at the volume's node, not at ActiveVolume, because the node follows the player's
        // choice even at level 0, where the screen draws no post-processing.
        Assert.Equal(volumeOn, game.Host.Town.Volume.Node.ActiveSelf);
        Assert.Equal(errors, game.Log.ErrorCount);
    }

    [Fact]
    public void Stored_values_of_the_wrong_type_are_logged_once_and_replaced_by_valid_ones()
    {
        string folder = Directory.CreateTempSubdirectory("motorua-test-").FullName;
        var written = new PreferenceStore(folder, Log.CreateCapturing());
        // Each key gets a value of another type than the game reads: text or a float where it
        // wants an int, text or an int where it wants a float.
        written.SetString("Quality", "2");
        written.SetFloat("SelectedMotorbike", 1f);
        written.SetFloat("Shadows", 0f);
        written.SetString("SoundVolume", "alto");
        written.SetInt("0BodyColorR", 1);
        written.Save();
        using (var game = new GameFixture(folder))
        {
            game.Run(1.5f);
            // Browsing away and back gives the garage a chance to report its bad keys again; each
            // must still be logged once.
            game.Scene.FindFirst<MenuGarage>()!.NextMotorbike();
            game.Scene.FindFirst<MenuGarage>()!.PreviousMotorbike();
            var wrong = game.Log.Lines.Where(l => l.Contains("ERROR")).ToList();
            foreach (var key in new[] { "Quality", "SelectedMotorbike", "Shadows", "SoundVolume", "0BodyColorR" })
                Assert.Single(wrong, l => l.Contains($"\"{key}\""));
            Assert.Equal(5, wrong.Count);
            // The text "2" is not converted to a number; the level falls back to the default of 1.
            Assert.Equal(1, game.Scene.Graphics.Quality.Level);
            Assert.Equal(LightShadows.Hard, game.Host.Town.Sun.Shadows);
            Assert.Equal(1f, game.Scene.Audio.MasterVolume);
        }
        // What was written back reads cleanly.
        var reread = new PreferenceStore(folder, Log.CreateCapturing());
        // The defaults replace the bad values, not conversions of them: the motorbike stored as 1f
        // reads 0 and the shadows stored as 0f read 1.
        Assert.Equal([1, 0, 1], new[] { reread.GetInt("Quality", -1), reread.GetInt("SelectedMotorbike", -1), reread.GetInt("Shadows", -1) });
        Assert.Equal(1f, reread.GetFloat("SoundVolume", -1f));
        // Passes if the key is gone or holds a usable float; the fallback of -1 would show that it
        // can't be read as one.
        Assert.False(reread.HasKey("0BodyColorR") && reread.GetFloat("0BodyColorR", -1f) < 0f);
        // A second boot on the same folder must log no errors, which shows that the corrections
        // reached the disk.
        using var again = new GameFixture(folder);
        again.Run(1.5f);
        Assert.Equal(0, again.Log.ErrorCount);
    }

    [Fact]
    public void Quality_wraps_round_and_toggles_store_at_once()
    {
        using var game = new GameFixture();
        game.Tick();
        var s = SettingsOf(game);
        // Overshooting the top lands on the first level and undershooting the bottom on the last,
        // whatever the size of the step. From 1, a step of 5 gives 6 and so "Baixo"; from 0, a
        // step of -5 gives "Alto", where a plain modulo of three would give "Médio".
        var steps = new (int Step, string Name)[] { (1, "Alto"), (1, "Baixo"), (-1, "Alto"), (-1, "Médio"), (5, "Baixo"), (-5, "Alto") };
        foreach (var (step, name) in steps)
        {
            s.ChangeQuality(step);
            Assert.Equal(name, s.textoQualidade!.Value);
            // The page's index, the graphics level and the stored number must match after every
            // step.
            Assert.Equal(s.indexQuality, game.Scene.Graphics.Quality.Level);
            Assert.Equal(s.indexQuality, game.Scene.Prefs.GetInt("Quality"));
        }
        s.ChangeControls();
        Assert.Equal("Joystick", s.textoControles!.Value);
        Assert.Equal(1, game.Scene.Prefs.GetInt("Controls"));
        s.ChangeControls();
        Assert.Equal(0, game.Scene.Prefs.GetInt("Controls"));
        Assert.Equal(0, GameManager.Instance!.currentControl);
        s.ChangeShadows();
        Assert.Equal(LightShadows.None, game.Host.Town.Sun.Shadows);
        s.ChangePostPro();
        Assert.Null(game.Scene.Graphics.ActiveVolume);
        // NaN goes in first; the slider's 0.25 must still reach both the master volume and the
        // label afterwards.
        s.SetVolume(float.NaN);
        s.volumeSlider!.Value = 0.25f;
        Assert.Equal(0.25f, game.Scene.Audio.MasterVolume);
        Assert.Equal("25%", s.textoVolume!.Value);
        s.ChangeFullscreen();
        Assert.True(game.Host.Fullscreen);
        Assert.True(game.Scene.Graphics.Fullscreen); // the open window follows it
        Assert.Equal(1, game.Scene.Prefs.GetInt("Fullscreen"));
    }
}
