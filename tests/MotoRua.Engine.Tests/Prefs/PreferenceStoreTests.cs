/*
 * Runs PreferenceStore against real files: typed reads and defaults, exact round trips, and starts
 * or saves that meet a damaged file, a leftover temp file or a refusing file system. Each test has
 * a folder of its own, and opening another store on it plays the next start of the game. All
 * stores of a test write to one capturing log, so its error count adds up over every opening and
 * save in that test.
 */
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only a path at first: a test that plants a file before any store has saved creates the
    /// folder itself.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "motorua-prefs-" + Guid.NewGuid().ToString("N"));
    readonly Log log = Log.CreateCapturing();

    string FilePath => Path.Combine(folder, PreferenceStore.FileName);

    /// <summary>
    /// A later store knows only what is on disk, so reading through a new one proves that a save
    /// arrived, while the older store still answers from its own values.
    /// </summary>
    PreferenceStore Open() => new(folder, log);

    public void Dispose()
    {
        // A test that never saved may leave no folder, and deleting a missing one throws.
        if (!Directory.Exists(folder))
            return;
        // Removing entries needs write permission on the folder, and a permission test can end, or
        // fail, while it is still read-only.
        Chmod(folder, ReadWrite);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Execute on a folder is the right to enter it: files inside can still be opened and read, but
    /// creating, renaming or deleting entries is refused.
    /// </summary>
    const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;
    const UnixFileMode ReadWrite = ReadOnly | UnixFileMode.UserWrite;

    // The permission facts skip on Windows; this keeps the calls legal there.
    static void Chmod(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// Throws when the folder is missing, so call it only after something has created it.
    /// </summary>
    string[] AsideFiles() => Directory.GetFiles(folder, PreferenceStore.FileName + ".damaged-*");

    [Fact]
    public void StoresEachTypeAndFallsBackToTheCallersDefault()
    {
        PreferenceStore prefs = Open();
        prefs.SetInt("Quality", 3);
        prefs.SetFloat("7BodyColorR", 0.25f);
        prefs.SetString("NamePlayer", "Zé");

        Assert.Equal(3, prefs.GetInt("Quality"));
        Assert.Equal(0.25f, prefs.GetFloat("7BodyColorR"));
        Assert.Equal("Zé", prefs.GetString("NamePlayer"));

        Assert.Equal(0, prefs.GetInt("missing"));
        Assert.Equal(0f, prefs.GetFloat("missing"));
        Assert.Equal("", prefs.GetString("missing"));
        Assert.Equal(1, prefs.GetInt("missing", 1));
        Assert.Equal(0.5f, prefs.GetFloat("missing", 0.5f));
        Assert.Equal("x", prefs.GetString("missing", "x"));

        // A value read as another type than it was stored as gives the caller's default, not a conversion.
        Assert.Equal(9f, prefs.GetFloat("Quality", 9f));
        Assert.Equal("d", prefs.GetString("Quality", "d"));
        Assert.Equal(-1, prefs.GetInt("7BodyColorR", -1));
        Assert.Equal(-1, prefs.GetInt("NamePlayer", -1));

        // Setting another type replaces the old value.
        prefs.SetString("Quality", "high");
        // A key holds one value whatever its type: the 3 is gone, not kept beside the string.
        Assert.Equal(-1, prefs.GetInt("Quality", -1));
        Assert.Equal("high", prefs.GetString("Quality"));
    }

    [Fact]
    public void DeletesOneKeyOrAll()
    {
        PreferenceStore prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);

        prefs.DeleteKey("a");
        prefs.DeleteKey("never set");
        Assert.False(prefs.HasKey("a"));
        Assert.True(prefs.HasKey("b"));
        Assert.Equal(5, prefs.GetInt("a", 5));

        prefs.DeleteAll();
        Assert.False(prefs.HasKey("b"));
        Assert.True(prefs.Save());
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void SavedValuesComeBackExactlyInANewInstance()
    {
        // Picked to expose lossy text: 0.1 has no exact binary form, 16777215 is 2^24 - 1 and
        // needs all its digits, and NaN and the infinities have no JSON number literal.
        float[] floats = [0.1f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777215f, MathF.PI, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        PreferenceStore prefs = Open();
        for (int i = 0; i < floats.Length; i++)
            prefs.SetFloat("f" + i, floats[i]);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetString("text", "linha 1\nlinha \"2\"\t\\ ação 🏍");
        prefs.SetString("empty", "");

        Assert.True(prefs.Save());
        PreferenceStore reloaded = Open();

        // Compares bits because -0 and 0 count as equal floats, which would hide a lost sign. The
        // default 123 is not among the values, so a missing key fails too.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f" + i, 123f)));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Equal("linha 1\nlinha \"2\"\t\\ ação 🏍", reloaded.GetString("text"));
        // A stored empty string differs from a missing key: the key exists and the caller's
        // default is not used.
        Assert.True(reloaded.HasKey("empty"));
        Assert.Equal("", reloaded.GetString("empty", "default"));
        Assert.Equal(0, log.ErrorCount);
        Assert.False(File.Exists(FilePath + PreferenceStore.TempSuffix));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\"")]
    [InlineData("\\")]
    [InlineData("a\nb\r\n")]
    [InlineData("\0")]
    [InlineData("{\"t\":\"i\",\"v\":1}")]
    [InlineData("Personagem çãé SlotCabeca")]
    [InlineData("日本語 🏍")]
    [InlineData("</script>&<'>")]
    public void OddKeysSurviveSaveAndReload(string key)
    {
        PreferenceStore prefs = Open();
        // The key is repeated in the value, so the same characters have to survive in both places.
        prefs.SetString(key, "value of " + key);
        // A second entry shows that the odd key did not spill over and spoil what is stored beside
        // it.
        prefs.SetInt("neighbour", 42);
        Assert.True(prefs.Save());

        PreferenceStore reloaded = Open();
        Assert.Equal("value of " + key, reloaded.GetString(key));
        Assert.Equal(42, reloaded.GetInt("neighbour"));
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. "array" has no arm of its own and
    /// takes the default, so a new name without an arm would just repeat the array case.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "garbage", "truncated", "empty", "array" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideAndTheStoreStartsFromDefaults(string damage)
    {
        PreferenceStore first = Open();
        first.SetInt("SelectedMotorbike", 4);
        first.SetString("NamePlayer", "Rider");
        Assert.True(first.Save());
        byte[] whole = File.ReadAllBytes(FilePath);
        // Half of a real save breaks off inside the JSON, while the array is valid JSON with the
        // wrong kind of root: parsing alone does not make a file acceptable.
        byte[] damaged = damage switch
        {
            "garbage" => [0xFF, 0x00, 0x7B, 0x22],
            "truncated" => whole[..(whole.Length / 2)],
            "empty" => [],
            _ => "[1, 2, 3]"u8.ToArray(),
        };
        File.WriteAllBytes(FilePath, damaged);

        PreferenceStore prefs = Open();

        Assert.False(prefs.HasKey("SelectedMotorbike"));
        Assert.Equal(0, prefs.GetInt("SelectedMotorbike"));
        Assert.Equal(1, log.ErrorCount);
        // Moved, not copied: the usual path is free again for the next save.
        Assert.False(File.Exists(FilePath));
        string aside = Assert.Single(AsideFiles());
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // The game goes on with a fresh file; the set-aside copy stays.
        prefs.SetInt("SelectedMotorbike", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, Open().GetInt("SelectedMotorbike"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void UnreadableEntriesAreSkippedAndKeptInACopy()
    {
        Directory.CreateDirectory(folder);
        // Valid JSON as a whole, with four bad entries among two good ones. 3000000000 is above
        // int.MaxValue (2147483647), so it must be dropped, not wrapped or clamped.
        string text = """
            {
              "good": {"t": "i", "v": 7},
              "float": {"t": "f", "v": 1.5},
              "too big": {"t": "i", "v": 3000000000},
              "unknown type": {"t": "x", "v": 1},
              "no value": {"t": "s"},
              "not an object": 5
            }
            """;
        File.WriteAllText(FilePath, text);

        PreferenceStore prefs = Open();

        Assert.Equal(7, prefs.GetInt("good"));
        Assert.Equal(1.5f, prefs.GetFloat("float"));
        Assert.False(prefs.HasKey("too big"));
        Assert.False(prefs.HasKey("not an object"));
        // One error for the whole file, not one for each of the four bad entries.
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(text, File.ReadAllText(Assert.Single(AsideFiles())));
        // Unlike a file damaged as a whole, this one also stays in place, since its good entries
        // are still in use.
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        Directory.CreateDirectory(folder);
        // The first three bytes are the UTF-8 byte order mark, which is not part of the JSON; it
        // must not make a healthy file count as damaged.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"Quality\": {\"t\": \"i\", \"v\": 2}}"u8]);
        Assert.Equal(2, Open().GetInt("Quality"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACrashBeforeTheRenameLeavesTheOldFileAndTheNextStartRemovesTheTempFile(bool tempComplete)
    {
        PreferenceStore first = Open();
        first.SetInt("Quality", 1);
        Assert.True(first.Save());
        byte[] old = File.ReadAllBytes(FilePath);

        // What a save of Quality = 2 leaves when the process dies after writing the temp file, or half-way through it.
        PreferenceStore second = Open();
        second.SetInt("Quality", 2);
        Assert.True(second.Save());
        byte[] newer = File.ReadAllBytes(FilePath);
        // Putting the old bytes back and planting the temp file by hand undoes the rename, the
        // step that makes a save count.
        File.WriteAllBytes(FilePath, old);
        string temp = FilePath + PreferenceStore.TempSuffix;
        File.WriteAllBytes(temp, tempComplete ? newer : newer[..(newer.Length / 3)]);

        PreferenceStore prefs = Open();

        // Holds for the complete temp file as well: it is thrown away, never adopted in place of
        // the old one.
        Assert.Equal(1, prefs.GetInt("Quality"));
        Assert.False(File.Exists(temp));
        Assert.Equal(old, File.ReadAllBytes(FilePath));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void AFailingSaveReturnsFalseLogsAndKeepsTheValues()
    {
        // A file where the folder should be: creating the folder fails whatever the user's rights.
        string notAFolder = folder + ".file";
        File.WriteAllText(notAFolder, "");
        try
        {
            var prefs = new PreferenceStore(notAFolder, log);
            prefs.SetInt("Quality", 2);

            Assert.False(prefs.Save());
            Assert.Equal(1, log.ErrorCount);
            Assert.Equal(2, prefs.GetInt("Quality"));
        }
        finally
        {
            // This path lies beside the test's folder, not in it, so Dispose would not remove it.
            File.Delete(notAFolder);
        }
    }

    [FactWhereFolderRightsHold]
    public void AReadOnlyFolderRefusesTheSaveButTheGameKeepsItsValues()
    {
        PreferenceStore first = Open();
        first.SetInt("Quality", 1);
        Assert.True(first.Save());
        byte[] old = File.ReadAllBytes(FilePath);
        // The preference file can still be read, so the next store opens normally and only its
        // save is refused.
        Chmod(folder, ReadOnly);

        PreferenceStore prefs = Open();
        prefs.SetInt("Quality", 2);

        Assert.False(prefs.Save());
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(2, prefs.GetInt("Quality"));
        Assert.Equal(old, File.ReadAllBytes(FilePath));
    }

    [FactWhereFolderRightsHold]
    public void ADamagedFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, "{ damaged");
        // Setting the file aside changes the folder's entries, so this makes it fail while the
        // damaged text remains readable.
        Chmod(folder, ReadOnly);

        PreferenceStore prefs = Open();
        // Even once the folder is writable again, this run must not replace what it could not keep.
        Chmod(folder, ReadWrite);
        prefs.SetInt("Quality", 2);

        // The refusal outlasts its cause: the folder is writable by now, yet the damaged text is
        // the only copy and must survive.
        Assert.False(prefs.Save());
        Assert.Equal("{ damaged", File.ReadAllText(FilePath));
        Assert.Equal(2, prefs.GetInt("Quality"));
        // Counted over both the opening and the refused save.
        Assert.Equal(3, log.ErrorCount);
    }

    [FactWhereFolderRightsHold]
    public void AnUnreadableFileIsSetAside()
    {
        PreferenceStore first = Open();
        first.SetInt("Quality", 1);
        Assert.True(first.Save());
        // Takes away reading only: a rename depends on the folder's permissions, so the file can
        // still be moved aside.
        Chmod(FilePath, UnixFileMode.None);

        PreferenceStore prefs = Open();

        Assert.False(prefs.HasKey("Quality"));
        Assert.Equal(1, log.ErrorCount);
        Assert.Single(AsideFiles());
        Assert.False(File.Exists(FilePath));
    }
}
