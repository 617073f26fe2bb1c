using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Prefs;

[Collection(AllocationCounting.Name)]
public sealed class PreferenceAutosaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("motorua-autosave-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private int StoredQuality() => new PreferenceStore(folder, Log.CreateCapturing()).GetInt("Quality", -1);

    [Fact]
    public void A_changed_choice_reaches_the_disk_within_a_second_without_a_save_call()
    {
        using var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        var scene = new Scene(Log.CreateCapturing(), prefs);
        scene.Tick(0.1f);
        prefs.Flush();
        Assert.False(File.Exists(prefs.FilePath)); // nothing changed, nothing written

        prefs.SetInt("Quality", 2);
        scene.Tick(0.1f);
        prefs.Flush();
        Assert.Equal(2, StoredQuality());

        // A second change right after waits for the interval, then lands.
        prefs.SetInt("Quality", 0);
        for (int i = 0; i < 5; i++) scene.Tick(0.1f);
        prefs.Flush();
        Assert.Equal(2, StoredQuality());
        for (int i = 0; i < 6; i++) scene.Tick(0.1f);
        prefs.Flush();
        Assert.Equal(0, StoredQuality());
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Fact]
    public void Saving_while_riding_allocates_nothing_on_the_games_thread()
    {
        // A best beaten mid-ride is saved within a second: the frame that hands it over must not feed the
        // garbage collector (opening the file does, so that is the writer thread's work).
        using var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        var scene = new Scene(Log.CreateCapturing(), prefs);
        for (int k = 0; k < 40; k++) prefs.SetFloat($"Moto{k}RecordeWheelie", k);
        long allocated = 0;
        for (int save = 0; save < 30; save++)
        {
            prefs.SetFloat("Moto7RecordeWheelie", 100f + save);
            prefs.SetInt("RidesStarted", save);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 11; frame++) scene.Tick(0.1f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first saves start the writer and size the snapshot's buffers.
            if (save >= 2) allocated += bytes;
            Assert.False(prefs.HasUnsavedChanges);
        }
        Assert.True(prefs.Flush());
        Assert.Equal(0, allocated);
        Assert.Equal(129f, new PreferenceStore(folder, Log.CreateCapturing()).GetFloat("Moto7RecordeWheelie"));
    }

    [Theory]
    // With the volume, 7 and 37 keys: a table full to its size before the first best.
    [InlineData(6)]
    [InlineData(36)]
    public void A_first_best_of_its_kind_saved_while_riding_allocates_nothing_on_the_games_thread(int stored)
    {
        // A fresh profile gains keys as its first stunts are ridden: the table and the snapshot's key list must
        // not grow then, whatever number of keys the file already held.
        using var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        var scene = new Scene(Log.CreateCapturing(), prefs);
        for (int k = 0; k < stored; k++) prefs.SetInt($"Setting{k}", k);
        // A float among them, as the game's volumes are: the process's first float written costs once.
        prefs.SetFloat("Volume", 0.8f);
        for (int frame = 0; frame < 22; frame++)
        {
            if (frame == 11) prefs.SetInt("Setting0", -1);
            scene.Tick(0.1f);
        }
        // Made once by the game, as the bests' keys are.
        string[] firsts = ["Moto0RecordeEmpinada", "Moto0RecordeSalto", "Moto0RecordeVelocidade"];
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string key in firsts)
        {
            prefs.SetFloat(key, 12.5f);
            for (int frame = 0; frame < 11; frame++) scene.Tick(0.1f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(prefs.Flush());
        Assert.Equal(12.5f, new PreferenceStore(folder, Log.CreateCapturing()).GetFloat(firsts[^1]));
    }

    [Fact]
    public void The_latest_snapshot_is_what_lands_however_fast_they_come()
    {
        using var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        for (int i = 1; i <= 200; i++)
        {
            prefs.SetInt("Quality", i);
            Assert.True(prefs.QueueSave());
        }
        Assert.True(prefs.Flush());
        Assert.Equal(200, StoredQuality());
        Assert.False(File.Exists(prefs.FilePath + PreferenceStore.TempSuffix));
    }

    [Fact]
    public void Closing_the_store_writes_what_is_queued_or_still_unsaved()
    {
        // Quitting: one change was handed to the writer a moment ago, the next not yet (the interval had not passed).
        var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        var scene = new Scene(Log.CreateCapturing(), prefs);
        prefs.SetInt("Quality", 1);
        scene.Tick(0.1f);
        prefs.SetInt("Shadows", 0);
        scene.Tick(0.1f);
        prefs.Dispose();
        var stored = new PreferenceStore(folder, Log.CreateCapturing());
        Assert.Equal((1, 0), (stored.GetInt("Quality", -1), stored.GetInt("Shadows", -1)));

        // A save after closing starts the writer again.
        prefs.SetInt("Quality", 2);
        Assert.True(prefs.Save());
        Assert.Equal(2, StoredQuality());
        prefs.Dispose();
    }

    [Fact]
    public void Writing_the_same_value_again_is_not_a_change()
    {
        using var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        prefs.SetFloat("SoundVolume", 0.7f);
        Assert.True(prefs.Save());
        prefs.SetFloat("SoundVolume", 0.7f);
        prefs.DeleteKey("absent");
        Assert.False(prefs.HasUnsavedChanges);
        prefs.DeleteKey("SoundVolume");
        Assert.True(prefs.HasUnsavedChanges);
    }
}
