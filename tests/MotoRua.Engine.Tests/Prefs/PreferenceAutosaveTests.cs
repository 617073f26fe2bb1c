using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Prefs;

public sealed class PreferenceAutosaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("motorua-autosave-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private int StoredQuality() => new PreferenceStore(folder, Log.CreateCapturing()).GetInt("Quality", -1);

    [Fact]
    public void A_changed_choice_reaches_the_disk_within_a_second_without_a_save_call()
    {
        var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        var scene = new Scene(Log.CreateCapturing(), prefs);
        scene.Tick(0.1f);
        Assert.False(File.Exists(prefs.FilePath)); // nothing changed, nothing written

        prefs.SetInt("Quality", 2);
        scene.Tick(0.1f);
        Assert.Equal(2, StoredQuality());

        // A second change right after waits for the interval, then lands.
        prefs.SetInt("Quality", 0);
        for (int i = 0; i < 5; i++) scene.Tick(0.1f);
        Assert.Equal(2, StoredQuality());
        for (int i = 0; i < 6; i++) scene.Tick(0.1f);
        Assert.Equal(0, StoredQuality());
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Fact]
    public void Writing_the_same_value_again_is_not_a_change()
    {
        var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        prefs.SetFloat("SoundVolume", 0.7f);
        Assert.True(prefs.Save());
        prefs.SetFloat("SoundVolume", 0.7f);
        prefs.DeleteKey("absent");
        Assert.False(prefs.HasUnsavedChanges);
        prefs.DeleteKey("SoundVolume");
        Assert.True(prefs.HasUnsavedChanges);
    }
}
