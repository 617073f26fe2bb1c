/*
 * Checks which state each layer of an Animator is in, and how parameters, transitions, fades and
 * Play change it. Most states here have no motion and the animators have no avatar, since the
 * state machine runs without bones. The tests build a controller, hand it to an animator, set
 * parameters and then call Update, which is where conditions are looked at; Play acts at once. The
 * later tests cover misuse: bad calls at run time are ignored and logged, while a controller that
 * does not fit together throws when it is assigned.
 */
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class AnimatorStateTests
{
    private readonly Scene scene = new(Log.CreateCapturing()) { ThrowOnCallbackError = true };

    // The rider's controller shape: riding, falling and riding backwards on layer 0, a wheelie layer 1.
    private static AnimatorController RiderController(float fade = 0.2f)
    {
        var c = new AnimatorController("rider")
            .AddFloat("MotoSpeed").AddFloat("MotoSteer").AddBool("IsOnWheelie").AddBool("Tras");
        // The first state added to a layer is the one it starts in, so "Pilotando" has to come
        // before the others. "Queda" has no transitions and is reached through Play.
        var layer = c.AddLayer("Base", ikPass: true);
        var riding = layer.AddState("Pilotando", null);
        layer.AddState("Queda", null);
        var back = layer.AddState("Tras", null);
        // The two transitions test opposite values of one parameter, so at rest the state follows
        // "Tras" back and forth.
        riding.AddTransition(back, fade).When("Tras", true);
        back.AddTransition(riding, fade).When("Tras", false);
        c.AddLayer("Wheelie", defaultWeight: 0f).AddState("Wheelie", null);
        return c;
    }

    private Animator Rider(AnimatorController controller)
    {
        var animator = scene.CreateNode("rider").AddComponent<Animator>();
        // Assigning the controller checks and freezes it, so states, parameters and conditions
        // must be complete before this helper is called.
        animator.Controller = controller;
        return animator;
    }

    [Theory]
    // condition, parameter value -> transition taken
    [InlineData("bool true", 1f, true)]
    [InlineData("bool true", 0f, false)]
    [InlineData("bool false", 0f, true)]
    [InlineData("bool false", 1f, false)]
    [InlineData("greater 2", 2.01f, true)]
    [InlineData("greater 2", 2f, false)] // strict
    [InlineData("greater 2", -5f, false)]
    [InlineData("less 2", 1.99f, true)]
    [InlineData("less 2", 2f, false)] // strict
    [InlineData("less 2", 40f, false)]
    public void A_transition_is_taken_when_its_condition_holds(string condition, float value, bool taken)
    {
        var c = new AnimatorController("c").AddBool("Flag").AddFloat("Speed");
        var layer = c.AddLayer("Base");
        // C# evaluates the receiver before the arguments, so "Idle" is added before "Go" and
        // becomes the starting state.
        var t = layer.AddState("Idle", null).AddTransition(layer.AddState("Go", null), 0f);
        bool isBool = condition.StartsWith("bool");
        // The switch is run for its effect, adding one condition to the transition; the discard
        // lets it stand as a statement. The last arm serves the "less 2" rows.
        _ = condition switch
        {
            "bool true" => t.When("Flag", true),
            "bool false" => t.When("Flag", false),
            "greater 2" => t.WhenGreater("Speed", 2f),
            _ => t.WhenLess("Speed", 2f),
        };
        var animator = Rider(c);
        // The rows carry one float for both kinds of parameter: for a bool, anything but 0 means
        // true.
        if (isBool) animator.SetBool("Flag", value != 0f);
        else animator.SetFloat("Speed", value);

        animator.Update(0.016f);

        // With a fade of 0 the change is complete within a single update, so the new state is
        // already the current one.
        Assert.Equal(taken ? "Go" : "Idle", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Every_condition_of_a_transition_must_hold_and_the_first_that_holds_wins()
    {
        var c = new AnimatorController("c").AddBool("Wheelie").AddFloat("Speed");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", null);
        var wheelie = layer.AddState("Wheelie", null);
        var fast = layer.AddState("Fast", null);
        // Conditions chained on one transition are joined by "and"; separate transitions from a
        // state are tried in the order they were added.
        idle.AddTransition(wheelie, 0f).When("Wheelie", true).WhenGreater("Speed", 10f);
        idle.AddTransition(fast, 0f).WhenGreater("Speed", 50f);
        var animator = Rider(c);

        animator.SetBool("Wheelie", true);
        animator.Update(0.1f);
        // "Wheelie" is true but Speed still has its default of 0, so neither transition may start.
        Assert.True(animator.IsInState("Idle")); // speed too low

        // 60 is above both 10 and 50, so both transitions could be taken and only their order
        // decides.
        animator.SetFloat("Speed", 60f);
        animator.Update(0.1f);
        Assert.True(animator.IsInState("Wheelie")); // both hold; the first added wins
    }

    [Fact]
    public void During_a_cross_fade_the_current_state_is_the_one_being_left()
    {
        var animator = Rider(RiderController(fade: 0.2f));
        animator.SetBool("Tras", true);

        // Halfway through the 0.2 s fade.
        animator.Update(0.1f);
        Assert.True(animator.IsInState("Pilotando"));
        Assert.True(animator.IsInTransition());
        Assert.Equal("Tras", animator.GetNextStateName());

        // The condition ending mid-fade does not turn the fade round: the fade finishes first.
        animator.SetBool("Tras", false);
        // 0.1 + 0.1 reaches the fade's 0.2 s, so this update completes it. The way back, whose
        // condition already holds, is not started in the same update.
        animator.Update(0.1f);
        Assert.True(animator.IsInState("Tras"));
        Assert.False(animator.IsInTransition());
        Assert.Null(animator.GetNextStateName());

        // Only now is the transition out of "Tras" picked up, one update after the fade ended.
        animator.Update(0.1f);
        Assert.Equal("Pilotando", animator.GetNextStateName());
    }

    [Fact]
    public void Play_switches_at_once_and_playing_the_current_state_again_carries_on()
    {
        var animator = Rider(RiderController());
        animator.SetBool("Tras", true);
        animator.Update(0.1f); // fading towards "Tras"

        // Play drops the running fade along with its target, and does so without waiting for an
        // update.
        animator.Play("Queda", 0);
        Assert.True(animator.IsInState("Queda"));
        Assert.False(animator.IsInTransition());

        animator.Update(0.5f);
        animator.Play("Queda", 0); // every frame while thrown off
        animator.Update(0.5f);
        // 0.5 + 0.5 = 1. Had the second Play restarted the state, the time would be 0.5. The clock
        // runs even though the state has no motion.
        Assert.Equal(1f, animator.GetCurrentStateTime(0), 4);

        animator.Play("Pilotando", 0);
        // Switching to a different state starts its clock at 0, before any update.
        Assert.Equal(0f, animator.GetCurrentStateTime(0));
        Assert.True(animator.IsInState("Pilotando", 0));
        Assert.False(animator.IsInState("Queda", 0));
    }

    [Fact]
    public void Play_during_a_fade_to_that_state_finishes_the_fade()
    {
        var animator = Rider(RiderController(fade: 1f));
        animator.SetBool("Tras", true);
        animator.Update(0.3f);

        // The target's clock has been running since the fade began, so Play keeps its 0.3 s and
        // just ends the fade. A restart here would make the motion jump back.
        animator.Play("Tras");

        Assert.True(animator.IsInState("Tras"));
        Assert.False(animator.IsInTransition());
        Assert.Equal(0.3f, animator.GetCurrentStateTime(), 4);
    }

    [Fact]
    public void Layers_start_in_their_first_state_and_play_independently()
    {
        var animator = Rider(RiderController());
        // No update has run yet: layers and their starting states are in place as soon as the
        // controller is assigned.
        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(1, animator.GetLayerIndex("Wheelie"));
        Assert.Equal(-1, animator.GetLayerIndex("Nope"));
        Assert.Equal("Wheelie", animator.GetCurrentStateName(1));

        // Play is given layer 0, so the state of layer 1 must stay as it was.
        animator.Play("Queda", 0);
        Assert.Equal("Wheelie", animator.GetCurrentStateName(1));
    }

    [Fact]
    public void Parameters_start_at_their_defaults_and_keep_what_is_set()
    {
        // Defaults other than 0 and false, so that a default that got lost would show.
        var c = new AnimatorController("c").AddFloat("MotoSpeed", 3f).AddBool("IsOnWheelie", true);
        c.AddLayer("Base").AddState("Idle", null);
        var animator = Rider(c);
        Assert.Equal(3f, animator.GetFloat("MotoSpeed"));
        Assert.True(animator.GetBool("IsOnWheelie"));

        animator.SetFloat("MotoSpeed", -12.5f);
        animator.SetBool("IsOnWheelie", false);

        Assert.Equal(-12.5f, animator.GetFloat("MotoSpeed"));
        Assert.False(animator.GetBool("IsOnWheelie"));
    }

    [Fact]
    public void Unknown_names_and_bad_values_are_ignored_and_logged_once_each()
    {
        // This test needs a log of its own to count errors, and a scene that does not set
        // ThrowOnCallbackError.
        var log = Log.CreateCapturing();
        var quiet = new Scene(log);
        var animator = quiet.CreateNode("rider").AddComponent<Animator>();
        animator.Controller = RiderController();
        animator.SetFloat("MotoSpeed", 20f);

        for (int frame = 0; frame < 3; frame++)
        {
            animator.SetFloat("Speeed", 1f);
            animator.SetBool("MotoSpeed", true); // a float, not a bool
            animator.SetFloat("MotoSpeed", float.NaN);
            animator.SetLayerWeight(1, float.PositiveInfinity);
            animator.SetLayerWeight(7, 1f);
            animator.Play("Voando", 0);
            animator.Play("Pilotando", 5);
            quiet.Tick(0.016f);
        }

        // The refused NaN leaves the earlier 20 in place.
        Assert.Equal(20f, animator.GetFloat("MotoSpeed"));
        Assert.Equal(0f, animator.GetFloat("Speeed"));
        Assert.False(animator.GetBool("MotoSpeed"));
        // Infinity is refused, not clamped to 1 as a large finite weight would be, so the layer
        // keeps its default weight of 0.
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.True(animator.IsInState("Pilotando"));
        Assert.Null(animator.GetCurrentStateName(5));
        // Seven different mistakes made in three frames are 21 calls but seven errors: a repeated
        // mistake is logged the first time only, which keeps a per-frame error from flooding the
        // log.
        Assert.Equal(7, log.ErrorCount);
    }

    [Fact]
    public void An_animator_without_a_controller_ignores_everything()
    {
        // Without a controller there are no layers or parameters, so setters do nothing and
        // getters return false, null or 0.
        var animator = scene.CreateNode("panel").AddComponent<Animator>();
        animator.SetBool("Fechando", true);
        animator.Play("Open");
        animator.Update(0.1f);
        Assert.False(animator.GetBool("Fechando"));
        Assert.Null(animator.GetCurrentStateName());
        Assert.Equal(0, animator.LayerCount);
    }

    [Fact]
    public void A_controller_is_checked_when_an_animator_takes_it_and_is_frozen_after()
    {
        // "Tras" is declared as a float but tested as a bool below. Adding the condition does not
        // throw; the mismatch comes out when the animator takes the controller.
        var bad = new AnimatorController("bad").AddFloat("Tras");
        var layer = bad.AddLayer("Base");
        layer.AddState("A", null).AddTransition(layer.AddState("B", null), 0f).When("Tras", true);
        var animator = scene.CreateNode("rider").AddComponent<Animator>();
        var e = Assert.Throws<InvalidOperationException>(() => animator.Controller = bad);
        Assert.Contains("bool parameter 'Tras'", e.Message);

        var good = RiderController();
        // The refused controller does not spoil the animator, which can take a valid one
        // afterwards.
        animator.Controller = good;
        Assert.True(good.IsFrozen);
        Assert.Throws<InvalidOperationException>(() => good.AddBool("Late"));
        // Freezing reaches down into the layers, not just the controller's own parameter list.
        Assert.Throws<InvalidOperationException>(() => good.Layers[0].AddState("Late", null));
    }

    [Fact]
    public void A_blend_on_a_missing_float_parameter_is_refused()
    {
        // SingleState declares no parameters, so the blend's "Steer" has nothing to read.
        var c = RiderSkeleton.SingleState(new BlendMotion("lean", "Steer"));
        var animator = scene.CreateNode("rider").AddComponent<Animator>();
        Assert.Throws<InvalidOperationException>(() => animator.Controller = c);
    }
}
