/*
 * Checks how MotoSound picks one engine loop from the controller's state and the held buttons, and
 * switches the loop nodes to match. The Engine rig builds four looping sources on child nodes, and
 * its Playing property reports which one is active while failing if there are several. A local
 * bike computes soundState itself, whereas a remote copy only shows the state written to it. The
 * table test covers the order of the rules, and the others cover restarting, pitch and missing
 * references.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MotoSoundTests
{
    private sealed class Engine : IDisposable
    {
        public readonly BareMoto Bike = new();
        public readonly MotoSound Sound;
        public readonly Node[] Loops;

        public Engine(bool remote = false)
        {
            if (remote)
            {
                GameManager.isOnline = true;
                Bike.Root.AddComponent<NetworkView>().IsMine = false;
            }
            // The order must match MotoSound's state numbers, because tests compare the index from
            // Playing directly with soundState.
            Loops = [Loop("Idle", MotoSounds.Idle), Loop("Accel", MotoSounds.Accelerating), Loop("Reduce", MotoSounds.SlowingDown), Loop("Limiter", MotoSounds.RevLimiter)];
            Sound = Bike.Root.AddComponent<MotoSound>();
            (Sound.idle, Sound.accel, Sound.reduce, Sound.revLimiter) = (Loops[0], Loops[1], Loops[2], Loops[3]);
        }

        private Node Loop(string name, AudioClip clip)
        {
            var node = Bike.Child(name);
            var source = node.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            // Makes activating the node start the clip, so needless switching off and on would be
            // heard as a restart.
            source.PlayOnAwake = true;
            return node;
        }

        /// <summary>Index of the one loop switched on, -1 for none; fails if several are on.</summary>
        public int Playing
        {
            get
            {
                var on = Enumerable.Range(0, 4).Where(i => Loops[i].ActiveSelf).ToList();
                Assert.True(on.Count <= 1, $"loops {string.Join(", ", on)} all on");
                return on.Count == 0 ? -1 : on[0];
            }
        }

        public void Dispose() => Bike.Dispose();
    }

    /// <summary>
    /// The rows fix the priority. Power, fuel and a thrown rider silence even a held limiter, the
    /// limiter beats being airborne, and airborne or balance point beats the throttle. The speed
    /// limits of 3 and 20 are exclusive, as the 3.01 and 20.01 rows show.
    /// </summary>
    public static TheoryData<string, int> Rows() => new()
    {
        { "power off, limiter and throttle held", MotoSound.Silent },
        { "out of fuel, limiter held", MotoSound.Silent },
        { "thrown off, limiter and throttle held at 30", MotoSound.Silent },
        { "limiter held while airborne at 30", MotoSound.RevLimiter },
        { "airborne, throttle at 50", MotoSound.Idle },
        { "balance point, throttle at 50", MotoSound.Idle },
        { "throttle at 3", MotoSound.Idle },
        { "throttle at 3.01", MotoSound.Accelerating },
        { "wheelie button at 10", MotoSound.Accelerating },
        { "rolling at 20", MotoSound.Idle },
        { "rolling at 20.01", MotoSound.SlowingDown },
        { "standing", MotoSound.Idle },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_matching_row_picks_the_loop(string row, int expected)
    {
        using var e = new Engine();
        var moto = e.Bike.Moto;
        var input = e.Bike.Input;
        // The row's text is the set-up, so rewording it changes the test. "airborne, throttle at
        // 50" sets isAirborne, holds Accelerate and gives a speed of 50.
        moto.states.powerOff = row.Contains("power off");
        moto.states.outOfFuel = row.Contains("out of fuel");
        moto.isAirborne = row.Contains("airborne");
        moto.wheelieConfig.atBalancePoint = row.Contains("balance");
        moto.motoStatus!.dislodged = row.Contains("thrown off");
        BareMoto.Hold(input.revLimiter, row.Contains("limiter"));
        BareMoto.Hold(input.Accelerate, row.Contains("throttle"));
        BareMoto.Hold(input.wheelie, row.Contains("wheelie"));
        string[] words = row.Split(' ');
        // Only a separate word "at" announces a speed, and the next word must be a plain number;
        // rows without it run at 0.
        int at = Array.IndexOf(words, "at");
        moto.fakeSpeed = at >= 0 ? float.Parse(words[at + 1], System.Globalization.CultureInfo.InvariantCulture) : 0f;
        e.Bike.Tick();
        Assert.Equal(expected, e.Sound.soundState);
        // Silent has no loop of its own, so it maps to the -1 that Playing returns when nothing is
        // on.
        Assert.Equal(expected == MotoSound.Silent ? -1 : expected, e.Playing);
    }

    [Fact]
    public void A_held_state_does_not_restart_its_loop()
    {
        using var e = new Engine();
        e.Bike.Moto.fakeSpeed = 40f;
        BareMoto.Hold(e.Bike.Input.Accelerate);
        e.Bike.Tick();
        Assert.Equal(1, e.Playing);
        var source = e.Loops[1].GetComponent<AudioSource>()!;
        // This is 0.5 s of frames; a loop restarted on each of them would never get past the 0.3 s
        // asked for below.
        e.Bike.Frames(30, 1f / 60f);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > 0.3f, $"loop restarted: at {source.Time} s");
    }

    [Fact]
    public void The_accelerating_loop_plays_faster_as_the_revs_climb_through_the_gear()
    {
        using var e = new Engine();
        var source = e.Loops[1].GetComponent<AudioSource>()!;
        // No throttle is held, so the pitch has to follow the gear ratio even while this loop is
        // not the one selected.
        e.Bike.Moto.engineSettings.gearRatio = 0f;
        e.Bike.Tick();
        Assert.Equal(MotoSound.LowRevPitch, source.Pitch);
        e.Bike.Moto.engineSettings.gearRatio = 1f;
        e.Bike.Tick();
        Assert.Equal(MotoSound.HighRevPitch, source.Pitch, 4);
    }

    [Fact]
    public void A_remote_copy_switches_the_received_state_every_frame()
    {
        using var e = new Engine(remote: true);
        e.Bike.Tick();
        e.Sound.soundState = MotoSound.SlowingDown;
        e.Bike.Tick();
        Assert.Equal(2, e.Playing);
        // The state stays the same, so only a copy that switches on every frame, not on changes,
        // brings the loop back.
        e.Loops[2].SetActive(false);
        e.Bike.Tick();
        Assert.Equal(2, e.Playing);
        e.Sound.soundState = MotoSound.Silent;
        e.Bike.Tick();
        Assert.Equal(-1, e.Playing);
    }

    [Fact]
    public void Missing_loops_or_controller_do_nothing()
    {
        using var e = new Engine();
        e.Sound.accel = null;
        e.Sound.revLimiter = null;
        e.Bike.Moto.fakeSpeed = 40f;
        BareMoto.Hold(e.Bike.Input.Accelerate);
        e.Bike.Tick();
        // A missing node does not alter the choice: the state still becomes Accelerating and the
        // idle loop goes off, leaving silence.
        Assert.Equal(MotoSound.Accelerating, e.Sound.soundState);
        Assert.False(e.Loops[0].ActiveSelf);
        // Without a controller the update must neither throw nor choose again, so the last state
        // stays.
        e.Sound.motoController = null;
        e.Bike.Tick();
        Assert.Equal(MotoSound.Accelerating, e.Sound.soundState);
    }
}
