/*
 * Checks when animation events fire, in what order and to whom. Most tests parse a small
 * controller from JSON into a fixture, advance its animator by steps, frames or seconds, and
 * compare the calls its receiver recorded. The robustness tests build worlds themselves to add
 * receivers late, use clashing names or throw from handlers. Event times are fractions of the
 * state's length, and a step covers its start but not its end, which decides the boundary cases;
 * the end event of a single-pass state is the exception.
 */
namespace Haunt.Engine.Tests.Animation;

public class AnimationEventTests
{
    [Fact]
    public void A_looping_state_fires_its_events_once_per_loop_with_their_arguments()
    {
        using var f = new AnimatorFixture("""
            { "states": [ { "name": "Walk", "length": 0.5, "loop": true,
                "events": [ { "time": 0.6, "call": "Hit", "arg": 3 }, { "time": 0.25, "call": "Step" } ] } ] }
            """);
        f.Seconds(2f); // four loops: 0.125 s and 0.3 s into each

        // The controller lists "Hit" before "Step", so the order of the calls comes from the event
        // times, not from their place in the JSON.
        Assert.Equal(
            ["Step", "Hit 3", "Step", "Hit 3", "Step", "Hit 3", "Step", "Hit 3"],
            f.Receiver.calls);
    }

    [Fact]
    public void One_long_step_replays_every_pass_it_covers_in_order()
    {
        using var f = new AnimatorFixture("""
            { "states": [ { "name": "Flap", "length": 0.1, "loop": true,
                "events": [ { "time": 0, "call": "Say", "arg": "down" }, { "time": 0.5, "call": "Say", "arg": "up" } ] } ] }
            """);
        f.Animator.Step(0.35f); // passes 0, 0.05, 0.1, 0.15, 0.2, 0.25, 0.3 seconds

        // The events at 0.35 are left out because the step ends there. If both ends counted, "up"
        // would fire here and again in the next step.
        Assert.Equal(["Say down", "Say up", "Say down", "Say up", "Say down", "Say up", "Say down"], f.Receiver.calls);

        f.Animator.Step(0.05f); // 0.35 to 0.4: the "up" at 0.35 is on the boundary and belongs to this step
        Assert.Equal(8, f.Receiver.calls.Count);
        Assert.Equal("Say up", f.Receiver.calls[^1]);
    }

    [Theory]
    [InlineData(0.25f)]  // the step lands exactly on the end
    [InlineData(0.3f)]   // the step goes past it
    [InlineData(1f / 60f)]
    public void A_single_pass_state_fires_its_end_event_once_and_holds(float step)
    {
        using var f = new AnimatorFixture("""
            { "states": [ { "name": "Shoot", "length": 1,
                "events": [ { "time": 1, "call": "Step" }, { "time": 0, "call": "Say", "arg": "start" } ] } ] }
            """);
        // Plays about 20 seconds whatever the step: 80 steps of 0.25, 67 of 0.3 or 1200 of a
        // sixtieth. That is long past the one-second end, so a repeated end event would show.
        for (var i = 0; i < 20 / step; i++) f.Animator.Step(step);

        Assert.Equal(["Say start", "Step"], f.Receiver.calls);
        // The state's time keeps counting past 1 after the end, while the pose time is held at 1,
        // so the last frame stays on show.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);
        Assert.Equal(1f, f.Animator.GetPose(0).PoseTime);
    }

    [Fact]
    public void A_state_played_at_an_event_time_fires_it_and_a_state_played_past_it_does_not()
    {
        const string Json = """
            { "states": [ { "name": "Idle", "loop": true }, { "name": "Attack", "length": 1,
                "events": [ { "time": 0.5, "call": "Step" } ] } ] }
            """;
        using var at = new AnimatorFixture(Json);
        // The third argument is a fraction of the length. Starting at 0.5 puts the event on the
        // included start of the first step; starting at 0.51 leaves it behind, and the state does
        // not loop back to it.
        at.Animator.Play("Attack", 0, 0.5f);
        at.Frames(1);
        Assert.Equal(["Step"], at.Receiver.calls);

        using var past = new AnimatorFixture(Json);
        past.Animator.Play("Attack", 0, 0.51f);
        past.Seconds(1f);
        Assert.Empty(past.Receiver.calls);
    }

    [Fact]
    public void An_event_handler_that_changes_state_stops_the_rest_of_the_old_states_events()
    {
        using var f = new AnimatorFixture("""
            { "states": [
                { "name": "Attack", "length": 1,
                  "events": [ { "time": 0.1, "call": "StepAndPlay" }, { "time": 0.2, "call": "Step" } ] },
                { "name": "Idle", "loop": true, "events": [ { "time": 0, "call": "Say", "arg": "idle" } ] } ] }
            """);
        f.Receiver.playOnStep = f.Animator;
        f.Receiver.playState = "Idle";

        // This one step covers both 0.1 and 0.2. The handler at 0.1 switches to Idle, so the event
        // at 0.2 must be dropped.
        f.Animator.Step(0.5f);
        Assert.Equal(["StepAndPlay"], f.Receiver.calls);
        Assert.Equal("Idle", f.Current);

        // Idle's event at time 0 was not sent in the step that switched to it; it goes out when
        // Idle itself first advances.
        f.Animator.Step(0.1f);
        Assert.Equal(["StepAndPlay", "Say idle"], f.Receiver.calls);
    }

    [Fact]
    public void The_state_being_faded_out_still_fires_its_events()
    {
        using var f = new AnimatorFixture("""
            {
              "parameters": { "Go": "trigger" },
              "states": [
                { "name": "A", "length": 1, "loop": true, "events": [ { "time": 0.5, "call": "Say", "arg": "A" } ],
                  "transitions": [ { "to": "B", "when": ["Go"], "duration": 0.4 } ] },
                { "name": "B", "length": 1, "loop": true }
              ]
            }
            """);
        f.Seconds(0.3f);
        // Set at 0.3, so the fade of 0.4 runs to about 0.7 and A crosses its event at 0.5 while
        // still fading.
        f.Animator.SetTrigger("Go");
        f.Seconds(0.3f); // A passes 0.5 while it fades out

        Assert.Equal(["Say A"], f.Receiver.calls);
    }

    [Fact]
    public void Enter_and_exit_operations_are_sent_to_the_object()
    {
        using var f = new AnimatorFixture("""
            {
              "parameters": { "Go": "trigger" },
              "states": [
                { "name": "A", "loop": true, "onExit": "Left", "transitions": [ { "to": "B", "when": ["Go"] } ] },
                { "name": "B", "loop": true, "onEnter": "Entered" }
              ]
            }
            """);
        // Lets the animator settle in A before the trigger, so the next frame has a state to
        // leave.
        f.Frames(1);
        f.Animator.SetTrigger("Go");
        f.Frames(1);

        // The transition has no duration, so both messages come within one frame, the old state's
        // exit before the new state's entry.
        Assert.Equal(["Left", "Entered"], f.Receiver.calls);
    }

    [Fact]
    public void An_event_nobody_receives_warns_once()
    {
        using var f = new AnimatorFixture("""
            { "states": [ { "name": "Walk", "length": 0.2, "loop": true, "events": [ { "time": 0.5, "call": "FootStpe" } ] } ] }
            """);
        var fired = 0;
        f.Animator.EventFired += (_, _) => fired++;

        f.Seconds(1f);

        // The event falls at 0.1, 0.3, 0.5, 0.7 and 0.9 seconds. EventFired is raised for all five
        // though no method matches, and just the warning is limited to one.
        Assert.Equal(5, fired);
        Assert.Equal(1, f.Warnings("\"FootStpe\""));
        Assert.Contains("Animators/Test.json", f.World.Log.Lines.Single(l => l.Contains("FootStpe", StringComparison.Ordinal)));
    }
}

public class AnimatorRobustnessTests
{
    /// <summary>
    /// A's event falls 0.1 seconds into each pass of 0.2, and B has none, so entering B silences
    /// the events.
    /// </summary>
    private const string Json = """
        { "parameters": { "Go": "trigger" },
          "states": [ { "name": "A", "length": 0.2, "loop": true, "events": [ { "time": 0.5, "call": "Step" } ],
                        "transitions": [ { "to": "B", "when": ["Go"] } ] },
                      { "name": "B", "loop": true } ] }
        """;

    public sealed class LateReceiver : Behaviour
    {
        public int steps;

        public void Step() => steps++;
    }

    public sealed class ThrowingReceiver : Behaviour
    {
        public int calls;

        public void Step()
        {
            calls++;
            throw new InvalidOperationException("broken footstep");
        }
    }

    [Fact]
    public void A_receiver_added_later_gets_the_events_and_the_gap_was_reported_once()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("Walker");
        var a = go.AddComponent<Animator>();
        a.controller = AnimatorControllerReader.Parse(Json, "Animators/Test.json");
        // The passes at 0.1 and 0.3 find no receiver and share one report. The next 0.4 seconds
        // bring those at 0.5 and 0.7, which the new component must get even though the lookup had
        // failed before.
        HeadlessRunner.RunSeconds(world, 0.5f);
        var late = go.AddComponent<LateReceiver>();
        HeadlessRunner.RunSeconds(world, 0.4f);

        Assert.Equal(2, late.steps);
        Assert.Single(world.Log.Lines, l => l.Contains("has no receiver", StringComparison.Ordinal));
    }

    /// <summary>
    /// The argument is pasted into the JSON as it stands, so the string case carries its own
    /// quotes.
    /// </summary>
    [Theory]
    [InlineData("Step", "3")]
    [InlineData("Play", "\"B\"")]
    [InlineData("Rebind", "1")]
    public void An_event_named_like_an_animator_operation_never_drives_the_animator(string function, string arg)
    {
        using var world = new GameWorld();
        var go = world.CreateObject("Walker");
        var namesake = go.AddComponent<NamesakeReceiver>();
        var a = go.AddComponent<Animator>();
        a.controller = AnimatorControllerReader.Parse($$"""
            { "states": [ { "name": "A", "length": 1, "loop": true, "events": [ { "time": 0.1, "call": "{{function}}", "arg": {{arg}} } ] },
                          { "name": "B" } ] }
            """, "Animators/Test.json");
        HeadlessRunner.RunSeconds(world, 0.5f);

        var state = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("A", state.Name);
        // After 0.5 seconds of a one-second state the time should be near 0.5. A stray Step(3)
        // would push it far ahead and a Rebind would set it back.
        Assert.InRange(state.NormalizedTime, 0.45f, 0.55f);
        Assert.Equal([function], namesake.calls);
    }

    /// <summary>
    /// Its methods share their names with animator operations, so a recorded call shows the event
    /// reached this component and not the animator beside it.
    /// </summary>
    public sealed class NamesakeReceiver : Behaviour
    {
        public readonly List<string> calls = new();

        public void Step(int strength) => calls.Add(nameof(Step));

        public void Play(string what) => calls.Add(nameof(Play));

        public void Rebind(int how) => calls.Add(nameof(Rebind));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_every_animator_keeps_playing()
    {
        using var world = new GameWorld();
        var controller = AnimatorControllerReader.Parse(Json, "Animators/Test.json");
        var first = world.CreateObject("First").AddComponent<Animator>();
        first.controller = controller;
        // Throws while the animator is in the middle of changing state; the checks below need that
        // change to be complete all the same.
        first.StateEntered += (_, s) => { if (s.Name == "B") throw new InvalidOperationException("bad handler"); };
        var thrower = first.GameObject.AddComponent<ThrowingReceiver>();
        var second = world.CreateObject("Second").AddComponent<Animator>();
        second.controller = controller;

        first.SetTrigger("Go");
        HeadlessRunner.RunFrames(world, 1);
        HeadlessRunner.RunSeconds(world, 0.5f);

        Assert.Equal("B", first.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(first.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.4f);
        // Half a second is 2.5 passes of 0.2, and the single frame before it lifts the time above
        // that. The second animator therefore lost no time to the first one's exception.
        Assert.True(second.GetCurrentAnimatorStateInfo(0).NormalizedTime > 2.5f);
        Assert.True(world.Log.Contains("bad handler"));

        second.GameObject.AddComponent<ThrowingReceiver>();
        HeadlessRunner.RunSeconds(world, 0.4f);
        // Two passes fit in 0.4 seconds. The second call shows that a handler which threw once is
        // still called on the next pass.
        Assert.Equal(2, second.GameObject.GetComponent<ThrowingReceiver>()!.calls);
        Assert.True(world.Log.Contains("broken footstep"));
        Assert.Equal(0, thrower.calls); // the first one is in B, which has no events
    }
}
