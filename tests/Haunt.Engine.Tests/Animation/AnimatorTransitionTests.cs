/*
 * Drives an Animator through small controllers written as inline JSON and checks when a transition
 * fires, what it uses up and what is reported meanwhile. A test builds an AnimatorFixture, sets
 * parameters, advances by Frames or Seconds, then reads the current state, the enter and exit log,
 * or the pose. Order matters: a parameter is set first, the step lets the animator see it, and the
 * assertion follows. The condition table feeds one theory over a shared two-state controller,
 * while the other tests carry their own JSON. Step lengths are picked to land just before or just
 * after a time written in that JSON.
 */
namespace Haunt.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// The $$ prefix makes double braces the interpolation mark, so the JSON's own single braces
    /// stay literal. The parameters are declared whichever condition is used, so a row can set its
    /// own. Target has no way out, so once reached it stays current.
    /// </summary>
    private static string TwoStates(string condition) => $$"""
        {
          "parameters": { "IsMoving": "bool", "MoveSpeed": "float", "RandomDance": { "type": "int", "default": 0 }, "Jump": "trigger" },
          "states": [
            { "name": "Idle", "loop": true, "transitions": [ { "to": "Target", "when": ["{{condition}}"] } ] },
            { "name": "Target", "loop": true }
          ]
        }
        """;

    /// <summary>
    /// A row holds a condition, a change that must keep it false and a change that must make it
    /// true. The held-back numbers sit on the limit itself: 0.5 against "&gt; 0.5" and 4 against
    /// "&gt; 4" show that the comparisons are strict. The -1 row shows that "!= 0" accepts negative
    /// numbers too.
    /// </summary>
    public static TheoryData<string, Action<Animator>, Action<Animator>> ParameterConditions => new()
    {
        { "IsMoving", a => a.SetBool("IsMoving", false), a => a.SetBool("IsMoving", true) },
        { "!IsMoving", a => a.SetBool("IsMoving", true), a => a.SetBool("IsMoving", false) },
        { "MoveSpeed > 0.5", a => a.SetFloat("MoveSpeed", 0.5f), a => a.SetFloat("MoveSpeed", 0.51f) },
        { "MoveSpeed < 0.1", a => a.SetFloat("MoveSpeed", 0.1f), a => a.SetFloat("MoveSpeed", 0.05f) },
        { "RandomDance == 3", a => a.SetInteger("RandomDance", 2), a => a.SetInteger("RandomDance", 3) },
        { "RandomDance != 0", a => a.SetInteger("RandomDance", 0), a => a.SetInteger("RandomDance", -1) },
        { "RandomDance > 4", a => a.SetInteger("RandomDance", 4), a => a.SetInteger("RandomDance", 5) },
        { "RandomDance < 1", a => a.SetInteger("RandomDance", 1), a => a.SetInteger("RandomDance", 0) },
        { "Jump", a => a.ResetTrigger("Jump"), a => a.SetTrigger("Jump") },
    };

    [Theory]
    [MemberData(nameof(ParameterConditions))]
    public void A_transition_waits_for_its_condition(string condition, Action<Animator> holdBack, Action<Animator> allow)
    {
        using var f = new AnimatorFixture(TwoStates(condition));
        // This must run before the first frame. "RandomDance < 1", for one, already holds at the
        // declared default of 0, so Idle would be left before the test could see it wait.
        holdBack(f.Animator);
        f.Frames(5);
        Assert.Equal("Idle", f.Current);

        allow(f.Animator);
        f.Frames(1);
        Assert.Equal("Target", f.Current);
        // Comparing the whole log also checks the order: without a duration the source is left
        // before the target is entered, unlike in a cross-fade.
        Assert.Equal(["enter Idle", "exit Idle", "enter Target"], f.Log);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_that_takes_it_and_kept_until_then()
    {
        // Idle needs both Attack and Ready, so the trigger can be set while the transition is
        // still blocked. Attack returns by time alone.
        using var f = new AnimatorFixture("""
            {
              "parameters": { "Attack": "trigger", "Ready": "bool" },
              "states": [
                { "name": "Idle", "loop": true, "transitions": [ { "to": "Attack", "when": ["Attack", "Ready"] } ] },
                { "name": "Attack", "length": 0.5, "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
              ]
            }
            """);
        f.Animator.SetTrigger("Attack");
        f.Frames(10);
        // Another condition still fails: the trigger waits, set.
        Assert.Equal("Idle", f.Current);
        // Reading a trigger with GetBool tells whether it is still pending and does not use it up.
        Assert.True(f.Animator.GetBool("Attack"));

        f.Animator.SetBool("Ready", true);
        f.Frames(1);
        Assert.Equal("Attack", f.Current);
        Assert.False(f.Animator.GetBool("Attack"));

        // 0.6 s is past the 0.5 s length of Attack, so its exit time of 1, the end of the pass,
        // has been reached.
        f.Seconds(0.6f);
        Assert.Equal("Idle", f.Current);
        // Ready is still true, so a trigger left set would start a second attack within these
        // frames.
        f.Frames(10);
        Assert.Equal("Idle", f.Current); // one trigger, one attack
    }

    [Fact]
    public void A_trigger_set_during_a_cross_fade_is_taken_when_the_fade_ends()
    {
        // Both directions wait for the same trigger, so a second Go set during the first fade can
        // only be meant for the way back from B.
        using var f = new AnimatorFixture("""
            {
              "parameters": { "Go": "trigger" },
              "states": [
                { "name": "A", "loop": true, "transitions": [ { "to": "B", "when": ["Go"], "duration": 0.2 } ] },
                { "name": "B", "loop": true, "transitions": [ { "to": "A", "when": ["Go"], "duration": 0.2 } ] }
              ]
            }
            """);
        f.Animator.SetTrigger("Go");
        f.Frames(1);
        Assert.True(f.Animator.IsInTransition(0));
        f.Animator.SetTrigger("Go");
        f.Frames(3);
        Assert.True(f.Animator.GetBool("Go"));
        // Until the fade ends, the current state info still names the source and the next state
        // info names the target.
        Assert.Equal("A", f.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("B", f.Animator.GetNextAnimatorStateInfo(0).Name);

        // This finishes the 0.2 s fade. B then takes the waiting trigger and starts a fade back,
        // which is why the log ends with "enter A" and has no "exit B" yet: a target is entered
        // when its fade starts, a source left when it ends.
        f.Seconds(0.25f);
        Assert.False(f.Animator.GetBool("Go"));
        Assert.Equal(["enter A", "enter B", "exit A", "enter A"], f.Log);
    }

    [Fact]
    public void Exit_time_on_a_single_pass_opens_at_that_time_and_stays_open()
    {
        using var f = new AnimatorFixture("""
            {
              "parameters": { "Done": "bool" },
              "states": [
                { "name": "Attack", "length": 1, "transitions": [ { "to": "Idle", "exitTime": 0.5, "when": ["Done"] } ] },
                { "name": "Idle", "loop": true }
              ]
            }
            """);
        // Exit time 0.5 of a 1 s state opens at 0.5 s. At 0.45 s plus one frame the condition
        // holds but the time has not come.
        f.Seconds(0.45f);
        f.Animator.SetBool("Done", true);
        f.Frames(1);
        Assert.Equal("Attack", f.Current);
        f.Seconds(0.1f);
        Assert.Equal("Idle", f.Current);

        using var late = new AnimatorFixture("""
            {
              "parameters": { "Done": "bool" },
              "states": [
                { "name": "Attack", "length": 1, "transitions": [ { "to": "Idle", "exitTime": 0.5, "when": ["Done"] } ] },
                { "name": "Idle", "loop": true }
              ]
            }
            """);
        // Three seconds is far beyond the single pass, and only Done holds the state back. One
        // frame after Done is set the transition fires, so the exit time has not expired.
        late.Seconds(3f);
        Assert.Equal("Attack", late.Current);
        late.Animator.SetBool("Done", true);
        late.Frames(1);
        Assert.Equal("Idle", late.Current);
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_is_tried_once_per_loop_as_it_passes()
    {
        using var f = new AnimatorFixture("""
            {
              "parameters": { "Stop": "bool" },
              "states": [
                { "name": "Walk", "length": 1, "loop": true, "transitions": [ { "to": "Idle", "exitTime": 0.5, "when": ["Stop"] } ] },
                { "name": "Idle", "loop": true }
              ]
            }
            """);
        f.Seconds(0.6f); // past 0.5 of the first loop
        f.Animator.SetBool("Stop", true);
        f.Seconds(0.8f); // 1.4: the next chance is at 1.5
        // Stop has been true since 0.6 s, yet nothing fired: on a loop, having passed 0.5 earlier
        // does not count as open, unlike on a single pass.
        Assert.Equal("Walk", f.Current);
        // 1.4 + 0.15 = 1.55 s, which crosses the second loop's exit point at 1.5 s.
        f.Seconds(0.15f);
        Assert.Equal("Idle", f.Current);
    }

    [Fact]
    public void Exit_time_without_conditions_ends_a_single_pass_state()
    {
        // With no "when" list, time alone decides: exit time 1 of a 0.5 s state is 0.5 s, so 0.48
        // s is just before it and 0.53 s just after.
        using var f = new AnimatorFixture("""
            { "states": [
                { "name": "Jump", "length": 0.5, "transitions": [ { "to": "Land", "exitTime": 1 } ] },
                { "name": "Land", "loop": true } ] }
            """);
        f.Seconds(0.48f);
        Assert.Equal("Jump", f.Current);
        f.Seconds(0.05f);
        Assert.Equal("Land", f.Current);
    }

    [Fact]
    public void Any_state_transitions_come_first_and_do_not_restart_their_own_state_unless_allowed()
    {
        // Idle has its own transition on Die, to Other, which competes with the any-state one to
        // Dead. Landing in Dead shows which is tried first.
        const string Json = """
            {
              "parameters": { "Die": "trigger", "Hit": "trigger" },
              "states": [
                { "name": "Idle", "loop": true, "transitions": [ { "to": "Other", "when": ["Die"] } ] },
                { "name": "Other", "loop": true },
                { "name": "Dead" },
                { "name": "Flinch", "length": 0.3, "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
              ],
              "anyState": [
                { "to": "Dead", "when": ["Die"] },
                { "to": "Flinch", "when": ["Hit"], "canTransitionToSelf": true }
              ]
            }
            """;
        using var f = new AnimatorFixture(Json);
        f.Frames(2);
        f.Animator.SetTrigger("Die");
        f.Frames(1);
        Assert.Equal("Dead", f.Current);

        f.Animator.SetTrigger("Die");
        f.Frames(3);
        Assert.Equal(1, f.Log.Count(l => l == "enter Dead"));
        Assert.True(f.Animator.GetBool("Die")); // not taken: Dead does not restart itself

        f.Animator.SetTrigger("Hit");
        f.Frames(1);
        f.Seconds(0.1f);
        f.Animator.SetTrigger("Hit");
        f.Frames(1);
        Assert.Equal(2, f.Log.Count(l => l == "enter Flinch"));
        // 0.2 of Flinch's 0.3 s is 0.06 s, so this holds only for a Flinch entered moments ago.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.2f);
    }

    [Fact]
    public void A_cross_fade_reports_both_states_and_its_weight_and_leaves_the_source_at_its_end()
    {
        using var f = new AnimatorFixture("""
            {
              "parameters": { "IsMoving": "bool" },
              "states": [
                { "name": "Idle", "length": 2, "loop": true, "transitions": [ { "to": "Walk", "when": ["IsMoving"], "duration": 0.5, "offset": 0.25 } ] },
                { "name": "Walk", "length": 1, "loop": true }
              ]
            }
            """);
        f.Frames(1);
        f.Animator.SetBool("IsMoving", true);
        f.Frames(1);
        // Walk is entered as soon as the fade starts, and Idle stays unfinished until it ends.
        Assert.Equal(["enter Idle", "enter Walk"], f.Log);

        f.Seconds(0.25f);
        var pose = f.Animator.GetPose(0);
        // The pose names the states the other way round from the state info: State is already the
        // target of the fade and PreviousState its source. The weight belongs to the target: 0.25
        // s of a 0.5 s fade gives about 0.5.
        Assert.Equal("Walk", pose.State!.Name);
        Assert.Equal("Idle", pose.PreviousState!.Name);
        Assert.InRange(pose.BlendWeight, 0.45f, 0.55f);
        Assert.InRange(pose.NormalizedTime, 0.49f, 0.51f); // started at 0.25, a quarter second of a one-second loop
        Assert.True(f.Animator.IsInTransition(0));

        f.Seconds(0.3f);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(["enter Idle", "enter Walk", "exit Idle"], f.Log);
        // Once the fade is over the target counts in full and no previous state is left to blend
        // with.
        Assert.Equal(1f, f.Animator.GetPose(0).BlendWeight);
        Assert.Null(f.Animator.GetPose(0).PreviousState);
    }

    [Fact]
    public void Speed_and_its_multiplier_parameter_scale_the_clock()
    {
        using var f = new AnimatorFixture("""
            {
              "parameters": { "MoveSpeed": { "type": "float", "default": 1 } },
              "states": [ { "name": "Run", "length": 2, "loop": true, "speed": 2, "speedParameter": "MoveSpeed" } ]
            }
            """);
        // The state's speed and the parameter multiply: 2 × 1 moves 1 s of clip in 0.5 s, half of
        // the 2 s length.
        f.Seconds(0.5f);
        Assert.Equal(0.5f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        f.Animator.SetFloat("MoveSpeed", 0.25f);
        // Now 2 × 0.25 = 0.5, so one second adds 0.5 s of clip, or 0.25, to the 0.5 already
        // played. The new value changes the pace from here on and does not rescale the past.
        f.Seconds(1f);
        Assert.Equal(0.75f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // The animator's own speed is a further factor, so 0 freezes the state wherever it is.
        f.Animator.speed = 0f;
        f.Seconds(1f);
        Assert.Equal(0.75f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Unscaled_animators_play_on_while_the_game_is_paused()
    {
        const string Json = """{ "states": [ { "name": "Spin", "length": 1, "loop": true } ] }""";
        using var f = new AnimatorFixture(Json);
        f.World.Time.TimeScale = 0f;
        // The second animator plays the same JSON in the same world, so one call to Seconds drives
        // both and useUnscaledTime is what sets them apart.
        var menu = f.World.CreateObject("Menu").AddComponent<Animator>();
        menu.controller = AnimatorControllerReader.Parse(Json, "Animators/Menu.json");
        menu.useUnscaledTime = true;

        f.Seconds(0.5f);

        Assert.Equal(0f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0.5f, menu.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }
}
