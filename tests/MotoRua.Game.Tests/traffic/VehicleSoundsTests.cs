using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

public sealed class VehicleSoundsTests
{
    public static TheoryData<string> Voices() => new(TrafficCatalogue.Kinds.Select(k => k.Engine.Name).Distinct());

    private static AudioClip Engine(string name) => VehicleSounds.Engine(TrafficCatalogue.Kinds.First(k => k.Engine.Name == name).Engine);

    // The loop is heard end to end at every speed: sound all along (no stretch left silent), no click where it starts over (each firing
    // starts with a burst, so the seam may step as much as the start of any firing, no more).
    [Theory]
    [MemberData(nameof(Voices))]
    public void Engine_loops_sound_all_along_and_join_without_a_click(string name)
    {
        var s = Engine(name).Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        int tenth = s.Length / 10;
        for (int part = 0; part < 10; part++)
        {
            float loudest = 0f;
            for (int i = part * tenth; i < (part + 1) * tenth; i++) loudest = MathF.Max(loudest, MathF.Abs(s[i]));
            Assert.True(loudest > 0.3f, $"tenth {part} of the loop peaks at {loudest}");
        }
        float interior = 0f;
        for (int i = 1; i < s.Length; i++) interior = MathF.Max(interior, MathF.Abs(s[i] - s[i - 1]));
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= interior, $"seam jump {seam} against the largest step inside {interior}");
    }
}
