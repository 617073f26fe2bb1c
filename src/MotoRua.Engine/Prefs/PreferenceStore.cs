using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace MotoRua.Engine;

/// <summary>
/// The player's stored choices: a key-value store of 32-bit integers, floats and strings, kept in memory
/// and written to one JSON file by <see cref="Save"/> or, without waiting, <see cref="QueueSave"/>. A damaged
/// file is set aside (never deleted) and the store starts from defaults; disk failures are logged and never
/// thrown. Main thread only: the file itself is written by the store's own writer thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Name of the preference file inside the folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Suffix of the file a save writes before renaming it over <see cref="FileName"/>.</summary>
    public const string TempSuffix = ".tmp";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep accented letters readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly Log log;

    // Set when a damaged file could not be set aside: saving over it would lose what it holds.
    bool saveRefused;

    // Kept in memory only: nothing is read or written.
    readonly bool inMemory;

    // Kept from save to save, so a snapshot (a new best while riding) allocates nothing on the game's thread.
    readonly List<string> saveKeys = new();
    Utf8JsonWriter? saveWriter;

    // The writer thread opens the file, so its stream and handle never land on the game's thread, and a slow
    // disk never holds up a frame. The game serialises into `queued`; the writer swaps it for `writing` and
    // writes that, so it always writes the latest snapshot and skips any it was too slow for.
    readonly object gate = new();
    ArrayBufferWriter<byte> queued = new(4096);
    ArrayBufferWriter<byte> writing = new(4096);
    long queuedVersion, takenVersion, writtenVersion;
    bool lastWriteSucceeded = true, stopping;
    Thread? writer;

    /// <summary>Opens the store in <paramref name="folder"/> (or <see cref="DefaultFolder"/> when null) and loads its file.</summary>
    public PreferenceStore(string? folder, Log log)
    {
        this.log = log;
        Folder = folder ?? DefaultFolder();
        FilePath = Path.Combine(Folder, FileName);
        Load();
        // Room for the keys a profile gains while playing (its first best of each kind, mid-ride): the table and
        // the snapshot's key list grew then.
        entries.EnsureCapacity(entries.Count + SpareKeys);
        saveKeys.EnsureCapacity(entries.Count + SpareKeys);
    }

    const int SpareKeys = 128;

    /// <summary>A store that starts empty and keeps its values in memory only: no file is read or written.</summary>
    public static PreferenceStore InMemory(Log log) => new(log);

    PreferenceStore(Log log)
    {
        this.log = log;
        Folder = FilePath = "";
        inMemory = true;
    }

    /// <summary>The folder holding the preference file; empty for a store kept in memory.</summary>
    public string Folder { get; }

    /// <summary>Full path of the preference file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The per-user config folder: $XDG_CONFIG_HOME/MotoRua or ~/.config/MotoRua on Linux,
    /// the application-data folder's MotoRua elsewhere.
    /// </summary>
    public static string DefaultFolder()
    {
        string root;
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            // The base-directory rules say a relative value is to be ignored.
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        return Path.Combine(root, "MotoRua");
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    /// <summary>
    /// Like <see cref="GetInt"/> for a key the caller owns: a value of another type under it (hand-edited, or
    /// written by an older build) is logged and replaced by <paramref name="defaultValue"/>, so it is logged once.
    /// </summary>
    public int GetIntOrReset(string key, int defaultValue = 0)
    {
        if (HoldsOther(key, Kind.Int)) SetInt(key, defaultValue);
        return GetInt(key, defaultValue);
    }

    /// <summary>Like <see cref="GetFloat"/>, but a value of another type is logged and replaced by the default (see <see cref="GetIntOrReset"/>).</summary>
    public float GetFloatOrReset(string key, float defaultValue = 0f)
    {
        if (HoldsOther(key, Kind.Float)) SetFloat(key, defaultValue);
        return GetFloat(key, defaultValue);
    }

    /// <summary>Like <see cref="GetString"/>, but a value of another type is logged and replaced by the default (see <see cref="GetIntOrReset"/>).</summary>
    public string GetStringOrReset(string key, string defaultValue = "")
    {
        if (HoldsOther(key, Kind.String)) SetString(key, defaultValue);
        return GetString(key, defaultValue);
    }

    bool HoldsOther(string key, Kind wanted)
    {
        if (!entries.TryGetValue(key, out Entry e) || e.Kind == wanted) return false;
        log.Error($"Stored \"{key}\" holds {Describe(e)}, not {Describe(wanted)}; it is replaced by the default.");
        return true;
    }

    static string Describe(Entry e) => e.Kind switch
    {
        Kind.Int => $"the whole number {e.Int}",
        Kind.Float => $"the number {e.Float.ToString(CultureInfo.InvariantCulture)}",
        _ => "a text",
    };

    static string Describe(Kind k) => k switch { Kind.Int => "a whole number", Kind.Float => "a number", _ => "a text" };

    /// <summary>Stores an integer, replacing any value of any type under <paramref name="key"/>.</summary>
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Stores a float, replacing any value of any type under <paramref name="key"/>.</summary>
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores a string, replacing any value of any type under <paramref name="key"/>.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.String, 0, 0f, value));
    }

    /// <summary>True when a value changed since the last save (the scene saves such changes within a second).</summary>
    public bool HasUnsavedChanges { get; private set; }

    void Put(string key, Entry entry)
    {
        if (entries.TryGetValue(key, out Entry old) && Same(old, entry))
            return;
        entries[key] = entry;
        HasUnsavedChanges = true;
    }

    // Field by field rather than the record's Equals: its comparers were made on first use, the first time a stored
    // best was beaten mid-ride (88 B).
    static bool Same(Entry a, Entry b) =>
        a.Kind == b.Kind && a.Int == b.Int && a.Float.Equals(b.Float) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    /// <summary>Whether a value of any type is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>Removes the value under <paramref name="key"/>, if any.</summary>
    public void DeleteKey(string key) => HasUnsavedChanges |= entries.Remove(key);

    /// <summary>Removes every value.</summary>
    public void DeleteAll()
    {
        HasUnsavedChanges |= entries.Count > 0;
        entries.Clear();
    }

    /// <summary>
    /// Writes every value to the file and waits for it: see <see cref="QueueSave"/> and <see cref="Flush"/>.
    /// Returns false (and logs) on failure; the values in memory are kept either way.
    /// </summary>
    public bool Save() => QueueSave() && Flush();

    /// <summary>
    /// Hands a snapshot of every value to the writer thread and returns at once. The writer writes a temporary
    /// file, flushes it to disk and renames it over the old one, so a crash leaves either the old file or the new
    /// one. Returns false (and logs) when saving is refused for this run.
    /// </summary>
    public bool QueueSave()
    {
        // A failed save is tried again on the next change or at exit, not every frame.
        HasUnsavedChanges = false;
        if (inMemory) return true;
        if (saveRefused)
        {
            log.Error($"Preferences not saved: the damaged file {FilePath} could not be set aside.");
            return false;
        }
        lock (gate)
        {
            Serialize(queued);
            queuedVersion++;
            stopping = false;
            Monitor.PulseAll(gate);
        }
        if (writer == null)
        {
            writer = new Thread(WriteQueued) { IsBackground = true, Name = "preferences writer" };
            writer.Start();
        }
        return true;
    }

    /// <summary>Waits until the latest queued snapshot is on disk; returns whether that write succeeded.</summary>
    public bool Flush()
    {
        lock (gate)
        {
            long wanted = queuedVersion;
            while (writtenVersion < wanted) Monitor.Wait(gate);
            return lastWriteSucceeded;
        }
    }

    /// <summary>Writes what changed since the last save, waits for it and ends the writer thread (a later save starts it again).</summary>
    public void Dispose()
    {
        if (HasUnsavedChanges) QueueSave();
        Thread? running = writer;
        if (running == null) return;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        running.Join();
        writer = null;
    }

    void WriteQueued()
    {
        while (true)
        {
            long version;
            lock (gate)
            {
                while (takenVersion == queuedVersion && !stopping) Monitor.Wait(gate);
                // Everything queued is written before the thread ends.
                if (takenVersion == queuedVersion) return;
                (queued, writing) = (writing, queued);
                version = takenVersion = queuedVersion;
            }
            bool ok = WriteFile(writing.WrittenSpan);
            lock (gate)
            {
                writtenVersion = version;
                lastWriteSucceeded = ok;
                Monitor.PulseAll(gate);
            }
        }
    }

    bool WriteFile(ReadOnlySpan<byte> json)
    {
        string temp = FilePath + TempSuffix;
        try
        {
            if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);
            // Unbuffered: the whole file is written in one call.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            // A full disk, a read-only folder or a bad path must not stop the game.
            log.Error($"Preferences could not be saved to {FilePath}", e);
            TryDelete(temp);
            return false;
        }
    }

    void Load()
    {
        RemoveUnfinishedSave();
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {FilePath} could not be read; starting from defaults", e);
            SetAside(move: true);
            return;
        }

        int skipped = Parse(bytes);
        if (skipped < 0)
        {
            entries.Clear();
            log.Error($"Preferences file {FilePath} is damaged; starting from defaults");
            SetAside(move: true);
        }
        else if (skipped > 0)
        {
            log.Error($"Preferences file {FilePath}: {skipped} unreadable entries skipped");
            // The readable entries stay in use; a copy keeps the others.
            SetAside(move: false);
        }
    }

    // A save that crashed before its rename leaves its temporary file; the real file is still whole.
    void RemoveUnfinishedSave()
    {
        string temp = FilePath + TempSuffix;
        if (!File.Exists(temp))
            return;
        log.Info($"Preferences: removing unfinished save {temp}");
        TryDelete(temp);
    }

    /// <summary>Reads the entries of <paramref name="bytes"/>; returns how many were skipped, or -1 when the file is not a JSON object.</summary>
    int Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems prepend a byte-order mark, which the reader rejects.
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return -1;
            int skipped = 0;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (TryReadEntry(p.Value, out Entry entry))
                    entries[p.Name] = entry;
                else
                    skipped++;
            }
            return skipped;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    static bool TryReadEntry(JsonElement e, out Entry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("t", out JsonElement type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("v", out JsonElement v))
            return false;
        switch (type.GetString())
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case "f" when TryReadFloat(v, out float f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case "s" when v.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0f, v.GetString());
                return true;
            default:
                return false;
        }
    }

    // JSON numbers cannot hold NaN or the infinities, so those are written as strings.
    static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0f;
        return v.ValueKind switch
        {
            JsonValueKind.Number => v.TryGetSingle(out f),
            JsonValueKind.String => float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f),
            _ => false,
        };
    }

    // Kept: sorting with the comparer object would make a delegate of it on every save.
    static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    void Serialize(ArrayBufferWriter<byte> buffer)
    {
        buffer.ResetWrittenCount();
        var w = saveWriter ??= new Utf8JsonWriter(buffer, WriterOptions);
        w.Reset(buffer);
        w.WriteStartObject();
        // Sorted keys keep the file stable from one save to the next.
        saveKeys.Clear();
        foreach (string key in entries.Keys) saveKeys.Add(key);
        saveKeys.Sort(OrdinalOrder);
        foreach (string key in saveKeys)
        {
            Entry e = entries[key];
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int:
                    w.WriteString("t", "i");
                    w.WriteNumber("v", e.Int);
                    break;
                case Kind.Float:
                    w.WriteString("t", "f");
                    if (float.IsFinite(e.Float))
                        w.WriteNumber("v", e.Float);
                    else
                        w.WriteString("v", e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("t", "s");
                    w.WriteString("v", e.Text);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        saveKeys.Clear();
    }

    void SetAside(bool move)
    {
        string stamped = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = stamped;
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{stamped}-{n}";
        try
        {
            if (move)
                File.Move(FilePath, aside);
            else
                File.Copy(FilePath, aside);
            log.Info($"Preferences: the damaged file is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveRefused = true;
            log.Error($"Preferences file {FilePath} could not be set aside; saving is off for this run", e);
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which removes it again.
        }
    }

    enum Kind : byte { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
