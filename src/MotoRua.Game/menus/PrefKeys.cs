using System.Globalization;

namespace MotoRua.Game;

/// <summary>
/// Every choice the game stores, with its key and default, in one place. The keys are the stored file's
/// names and must never change; keys made per motorbike, character or customisation are built here too.
/// </summary>
public static class PrefKeys
{
    // Settings page.
    public static readonly IntPref Quality = new("Quality", 1);
    public static readonly IntPref Shadows = new("Shadows", 1);
    /// <summary>0 arrow buttons, 1 joystick.</summary>
    public static readonly IntPref Controls = new("Controls", 0);
    public static readonly IntPref PostProcessing = new("PostProcessing", 1);
    /// <summary>Master volume, 0..1.</summary>
    public static readonly FloatPref SoundVolume = new("SoundVolume", 1f);
    public static readonly IntPref Fullscreen = new("Fullscreen", 0);
    /// <summary>The wheelie trainer: 1 on, 0 off, -1 not chosen (on for the first rides).</summary>
    public static readonly IntPref WheelieTrainer = new("WheelieTrainer", -1);
    /// <summary>Rides started, for the trainer's first rides.</summary>
    public static readonly IntPref RidesStarted = new("RidesStarted", 0);

    /// <summary>The key (slot 0) or alternative key (slot 1) of a driving action, by key name, e.g. "KeyAccelerate", "KeyAccelerateAlt".</summary>
    public static StringPref KeyBinding(string actionId, int slot, MotoRua.Engine.Key defaultKey) =>
        new("Key" + actionId + (slot == 0 ? "" : "Alt"), defaultKey.ToString());

    // Player name (the lobby): 1 once a name was saved; the name, defaulting to the authored one.
    public static readonly IntPref SavedName = new("SavedName", 0);
    public static StringPref NamePlayer(string authoredName) => new("NamePlayer", authoredName);
    /// <summary>The room server the player picked, "HOST:PORT"; empty to find one or host one.</summary>
    public static readonly StringPref Server = new("Server", "");

    // Garage and characters: the selected record's ID.
    public static readonly IntPref SelectedMotorbike = new("SelectedMotorbike", 0);
    public static readonly IntPref SelectedPlayer = new("SelectedPlayer", 0);

    /// <summary>One body colour channel ('R', 'G' or 'B') of a motorbike, e.g. "2BodyColorG"; default the record's colour.</summary>
    public static FloatPref BodyColor(int motorbikeId, char channel, float defaultColor) =>
        new(motorbikeId.ToString(CultureInfo.InvariantCulture) + "BodyColor" + channel, defaultColor);

    /// <summary>A motorbike's personal best in one stunt measure, e.g. "2RecordeWheelieMetres"; 0 while none is stored.</summary>
    public static FloatPref Best(int motorbikeId, StuntMeasure measure) =>
        new(motorbikeId.ToString(CultureInfo.InvariantCulture) + "Recorde" + measure, 0f);

    /// <summary>The accessory slots' key suffixes, in slot order (head, face, arms, chest, feet, mouth).</summary>
    public static readonly IReadOnlyList<string> AccessorySlots = ["SlotCabeca", "SlotRosto", "SlotBracos", "SlotPeito", "SlotPes", "SlotBoca"];

    /// <summary>Value read for a slot with nothing worn; no key is stored then.</summary>
    public const int NothingWorn = -1;

    /// <summary>The accessory id a character wears in a slot (0..5), e.g. "JoaoSlotCabeca"; absent when nothing is worn.</summary>
    public static IntPref Accessory(string nomePersonagem, int slot) => new(nomePersonagem + AccessorySlots[slot], NothingWorn);

    /// <summary>A vehicle's paint choice: the paint's name then the vehicle's.</summary>
    public static IntPref Paint(string paintName, string vehicleName, int authored) => new(paintName + vehicleName, authored);

    /// <summary>A vehicle's part choice: the part's name then the vehicle's.</summary>
    public static IntPref Part(string partName, string vehicleName, int authored) => new(partName + vehicleName, authored);

    /// <summary>A vehicle's wheel set.</summary>
    public static IntPref WheelMesh(string wheelName, string vehicleName, int authored) => new(wheelName + vehicleName + "_mesh", authored);

    /// <summary>A vehicle's wheel paint.</summary>
    public static IntPref WheelPaint(string wheelName, string vehicleName, int authored) => new(wheelName + vehicleName + "_paint", authored);
}
