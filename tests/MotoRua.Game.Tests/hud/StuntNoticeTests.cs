/*
 * Covers the stunt notices from two sides: whole rides that read the counter, notice and record
 * widgets, and direct calls to the formatting methods with fixed numbers. The ride test follows
 * one wheelie in order, from live counter to closing notice to both gone again. The formatting
 * tests hand a caller-owned character buffer to Live, which returns how many characters it wrote.
 * Allocation is measured per thread, around just the work in question.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, never side by side.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class StuntNoticeTests
{
    private static Rect ScreenRect(Node node) => node.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at 10
    /// and one starting at 10 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void A_wheelie_shows_its_live_counter_then_its_notice_with_Recorde_the_first_time()
    {
        using var town = new TownRide();
        var hud = town.Hud;
        var stunts = hud.GetComponent<StuntNotice>()!;
        town.Game.Tick();
        Assert.False(stunts.counter!.ActiveSelf);
        Assert.False(stunts.notice!.ActiveSelf);

        town.Hold(hud.Accelerate);
        // The wheelie button is pressed only after the motorbike has had 1.5 s to gather speed.
        town.Game.Run(1.5f);
        town.Hold(hud.wheelie);
        Assert.True(town.RunUntil(() => town.Moto.wheelieConfig.isOnWheelie, 3f), "no wheelie");
        town.Game.Run(1f);
        Assert.True(stunts.counter.ActiveSelf, "no live counter on a wheelie");
        Assert.Matches(@"^Empinada  \d+ m  \d+,\d s$", stunts.counterText!.Value);
        // The counter changes every few frames and makes no string for it: over a second of them, a frame now and
        // then may allocate (the ride's own first-time growth), not one for each new text as it was.
        var shown = new HashSet<string>();
        int allocating = 0;
        for (int f = 0; f < 60; f++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            town.Game.Tick();
            if (GC.GetAllocatedBytesForCurrentThread() > bytes) allocating++;
            // The text is read only after the frame's bytes have been compared, so neither reading
            // it nor the growth of the set is counted against the frame.
            shown.Add(stunts.counterText.Value);
        }
        // Enough different texts are needed first, or the comparison below would say little. With
        // 10 texts, at most 3 frames may allocate, since 3 * 3 is below 10 and 4 * 3 is not.
        Assert.True(shown.Count >= 10, $"the counter showed only {shown.Count} texts");
        Assert.True(allocating * 3 < shown.Count, $"{allocating} of 60 frames allocated for {shown.Count} texts");

        town.Hold(hud.wheelie, false);
        town.Hold(hud.Accelerate, false);
        Assert.True(town.RunUntil(() => stunts.notice.ActiveSelf, 5f), "no notice when the wheelie ended");
        Assert.False(stunts.counter.ActiveSelf);
        Assert.Matches(@"^Empinada: \d+ m$", stunts.noticeText!.Value);
        Assert.True(stunts.record!.ActiveSelf, "the first wheelie on a fresh store is a record");
        Assert.Equal("Recorde!", stunts.record.GetComponentInChildren<Text>()!.Value);

        // A tenth of a second past the display time, so that the check does not fall on the very
        // frame where it runs out.
        town.Game.Run(StuntNotice.ShowSeconds + 0.1f);
        Assert.False(stunts.notice.ActiveSelf);
        Assert.False(stunts.record.ActiveSelf);
    }

    // The counter is written on the game's thread minutes into a ride, when a collection may have emptied the
    // runtime's shared buffers: a thread that has never formatted anything stands for that.
    [Theory]
    [InlineData(StuntKind.Wheelie, 3.4f, 0.5f)]
    [InlineData(StuntKind.Wheelie, 100f, 99.95f)]
    [InlineData(StuntKind.Stoppie, 1000f, 100f)]
    public void The_live_counter_allocates_nothing_even_on_a_fresh_thread(StuntKind kind, float metres, float seconds)
    {
        // Starts at -1 so that a measurement which was never stored cannot pass for zero bytes.
        long bytes = -1;
        var thread = new Thread(() =>
        {
            // The buffer is made inside the thread's own method because a lambda cannot capture a
            // span, and on the stack it adds nothing to the heap count.
            Span<char> into = stackalloc char[64];
            long before = GC.GetAllocatedBytesForCurrentThread();
            StuntNotice.Live(into, kind, metres, seconds);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        // Waiting for the thread to end ensures that its result is stored before it is compared.
        thread.Join();
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Both values are cut, not rounded: 12.9 m reads 12, 3.46 s reads 3,4 and 119.99 s reads
    /// 119,9.
    /// </summary>
    [Theory]
    [InlineData(StuntKind.Wheelie, 12.9f, 3.46f, "Empinada  12 m  3,4 s")]
    [InlineData(StuntKind.Stoppie, 0f, 0f, "Empinada traseira  0 m  0,0 s")]
    [InlineData(StuntKind.Wheelie, 1234.5f, 119.99f, "Empinada  1234 m  119,9 s")]
    public void The_live_counter_reads_metres_and_tenths_with_the_decimal_comma(StuntKind kind, float metres, float seconds, string shown)
    {
        Span<char> into = stackalloc char[64];
        Assert.Equal(shown, new string(into[..StuntNotice.Live(into, kind, metres, seconds)]));
        Span<char> readout = stackalloc char[128];
        // The replay's time readout must write seconds the same way as the stunt texts, so one is
        // checked against the other.
        Assert.Equal($"{StuntNotice.Seconds(seconds)} / 60,0 s", new string(readout[..ReplayPlayer.TimeReadout(readout, seconds, 60f)]));
    }

    [Fact]
    public void The_stunt_row_is_clear_of_the_driving_buttons_and_the_notices_that_can_show_with_it()
    {
        using var town = new TownRide();
        var hud = town.Hud;
        var stunts = hud.GetComponent<StuntNotice>()!;
        var fines = hud.GetComponent<FineNotice>()!;
        var others = new[] { hud.Accelerate!.Node, hud.brake!.Node, hud.left!.Node, hud.right!.Node, hud.wheelie!.Node, hud.revLimiter!.Node,
            hud.panelIndicator!, hud.poseHint!, hud.outOfFuelInfo!, fines.notice!, fines.countText!.Node, hud.speedReadout! };
        var ours = new[] { stunts.counter!, stunts.notice!, stunts.record!, hud.GetComponent<WheelieTrainer>()!.gauge! };
        // Hidden widgets are not laid out: show everything for a frame.
        foreach (var node in others.Concat(ours)) node.SetActive(true);
        // With these two components off, they cannot hide the widgets again before the frame has
        // laid them out.
        stunts.Enabled = false;
        hud.GetComponent<WheelieTrainer>()!.Enabled = false;
        town.Game.Tick();
        foreach (var shown in ours)
        foreach (var other in others)
        {
            var (a, b) = (ScreenRect(shown), ScreenRect(other));
            // A widget that was not laid out has no area and could pass the overlap check
            // unnoticed, so its size is checked first.
            Assert.True(a.Width > 0f && b.Width > 0f, $"{shown.Name} or {other.Name} not laid out");
            Assert.False(Overlap(a, b), $"{shown.Name} {a} covers {other.Name} {b}");
        }
    }

    /// <summary>
    /// Metres and tenths are cut here too: 84.7 reads 84 and 1.26 s reads 1,2. Only the jump names
    /// its time; the other two kinds leave the seconds out.
    /// </summary>
    [Theory]
    [InlineData(StuntKind.Wheelie, 84.7f, 6.25f, "Empinada: 84 m")]
    [InlineData(StuntKind.Stoppie, 9.2f, 1.5f, "Empinada traseira: 9 m")]
    [InlineData(StuntKind.Jump, 14.9f, 1.26f, "Salto: 14 m, 1,2 s no ar")]
    public void Notices_read_in_whole_metres_and_seconds_with_a_decimal_comma(StuntKind kind, float metres, float seconds, string text) =>
        Assert.Equal(text, StuntNotice.Describe(new Stunt(kind, metres, seconds)));
}
