/*
 * Drives Animator through its public calls and checks what comes back: parameter values, the
 * current state and its normalised time, poses, look-at values and logged warnings. Most tests
 * build an AnimatorFixture from inline JSON, call its animator, advance the world with Frames or
 * Seconds, then compare state infos, the fixture's Log of state changes and its warning count.
 * Tests that need a bare animator or many animators create a GameWorld themselves. Each test owns
 * and disposes its world, so only the constant JSON texts are shared and the tests can run in any
 * order.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Animation;

public class AnimatorParameterTests
{
    /// <summary>
    /// Shows both ways to declare a parameter: a bare type name, or an object with a default. The
    /// single state has no transitions, so nothing here can consume a trigger.
    /// </summary>
    private const string Json = """
        {
          "parameters": {
            "IsMoving": "bool", "IsSitting": { "type": "bool", "default": true },
            "MoveSpeed": { "type": "float", "default": 0.5 }, "RandomDance": { "type": "int", "default": 2 }, "StandUp": "trigger"
          },
          "states": [ { "name": "Idle", "loop": true } ]
        }
        """;

    [Fact]
    public void Parameters_start_at_their_defaults_and_keep_what_is_set()
    {
        using var f = new AnimatorFixture(Json);
        Assert.True(f.Animator.GetBool("IsSitting"));
        Assert.Equal(0.5f, f.Animator.GetFloat("MoveSpeed"));
        Assert.Equal(2, f.Animator.GetInteger("RandomDance"));
        // A trigger is read through GetBool and starts unset.
        Assert.False(f.Animator.GetBool("StandUp"));

        f.Animator.SetBool("IsSitting", false);
        f.Animator.SetFloat("MoveSpeed", 1f);
        f.Animator.SetInteger("RandomDance", 5);
        f.Animator.SetTrigger("StandUp");
        // Frames run between setting and reading, so the values must survive stepping and not just
        // the call itself.
        f.Frames(3);

        Assert.False(f.Animator.GetBool("IsSitting"));
        Assert.Equal(1f, f.Animator.GetFloat("MoveSpeed"));
        Assert.Equal(5, f.Animator.GetInteger("RandomDance"));
        Assert.True(f.Animator.GetBool("StandUp")); // no transition uses it
        Assert.Empty(f.World.Log.Lines);
    }

    [Fact]
    public void An_unknown_parameter_warns_once_and_the_game_goes_on()
    {
        using var f = new AnimatorFixture(Json);
        f.Animator.SetBool("IsMovin", true);
        f.Animator.SetBool("IsMovin", true);
        // The warning is remembered by parameter name, not by kind of call: SetFloat and GetBool
        // on the same unknown name add no line.
        f.Animator.SetFloat("IsMovin", 1f);
        Assert.False(f.Animator.GetBool("IsMovin"));
        f.Animator.SetTrigger("Celebrate");
        f.Animator.SetTrigger("Celebrate");
        f.Frames(2);

        Assert.Equal(1, f.Warnings("\"IsMovin\" does not exist in Animators/Test.json"));
        Assert.Equal(1, f.Warnings("\"Celebrate\" does not exist"));
        // The total catches stray messages that the two fragment counts would miss: six calls on
        // two unknown names give two lines.
        Assert.Equal(2, f.World.Log.Lines.Count);
        Assert.False(f.Animator.GetBool("IsMoving"));
    }

    [Fact]
    public void A_parameter_of_another_kind_warns_once_and_keeps_its_value()
    {
        using var f = new AnimatorFixture(Json);
        // The int starts at 2. The float call is refused with a warning, SetInteger stores 3, and
        // the second float call neither writes 4 nor warns again.
        f.Animator.SetFloat("RandomDance", 4f);
        f.Animator.SetInteger("RandomDance", 3);
        f.Animator.SetFloat("RandomDance", 4f);

        Assert.Equal(3, f.Animator.GetInteger("RandomDance"));
        Assert.Equal(1, f.Warnings("\"RandomDance\" of Animators/Test.json is a int, not a float"));
    }

    [Fact]
    public void An_animator_without_a_controller_warns_once()
    {
        using var world = new GameWorld();
        var a = world.CreateObject("Bare").AddComponent<Animator>();
        a.SetBool("IsMoving", true);
        a.SetTrigger("Die");
        a.Play("Idle");
        HeadlessRunner.RunFrames(world, 2);

        // The predicate counts only the parameter warning, so SetBool and SetTrigger must share
        // one line although their names differ. Whatever Play logs is not checked here.
        Assert.Single(world.Log.Lines, l => l.Contains("has no controller; parameter", StringComparison.Ordinal));
        // Without a controller the state query returns an invalid info instead of throwing, so
        // callers can test IsValid.
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsValid);
        Assert.Equal(0, a.LayerCount);
    }
}

public class AnimatorPlayTests
{
    /// <summary>
    /// The lengths feed the expected times below: half a second is 0.25 of Idle (2 s), and 0.4
    /// seconds is half of "Walk / Run" (0.8 s). The second layer checks that layers run
    /// independently.
    /// </summary>
    private const string Json = """
        {
          "layers": [
            { "states": [ { "name": "Idle", "length": 2, "loop": true }, { "name": "Walk / Run", "length": 0.8, "loop": true, "tag": "Moving" } ] },
            { "name": "Face", "weight": 0.5, "states": [ { "name": "Blink", "length": 0.2 }, { "name": "Smile", "length": 1 } ] }
          ]
        }
        """;

    [Fact]
    public void Play_starts_a_state_at_a_normalised_time_and_reports_its_length()
    {
        using var f = new AnimatorFixture(Json);
        f.Frames(1);
        var idle = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2f, idle.Length);

        f.Animator.Play("Walk / Run", 0, 0.75f);
        // Read with no frame in between: Play changes the current state at once.
        var walk = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(walk.IsName("Walk / Run"));
        Assert.True(walk.IsTag("Moving"));
        Assert.Equal(0.8f, walk.Length);
        Assert.Equal(0.75f, walk.NormalizedTime);

        // 0.75 + 0.4 / 0.8 = 1.25. NormalizedTime keeps counting past 1 on a looping state, while
        // PoseTime wraps to 0.25. Comparing to 3 decimals absorbs the rounding of summed frame
        // times.
        f.Seconds(0.4f);
        Assert.Equal(1.25f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0.25f, f.Animator.GetPose(0).PoseTime, 3);
    }

    [Fact]
    public void Play_without_a_time_keeps_a_playing_state_going_and_with_one_restarts_it()
    {
        using var f = new AnimatorFixture(Json);
        f.Seconds(0.5f);
        // Idle is already playing and no time is given, so the call leaves it at 0.5 / 2 = 0.25
        // and logs no exit or enter.
        f.Animator.Play("Idle");
        Assert.Equal(0.25f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(["enter Idle", "enter Blink on 1"], f.Log);

        // An explicit time forces a restart even of the playing state, so Idle is exited and
        // entered again.
        f.Animator.Play("Idle", 0, 0f);
        Assert.Equal(0f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(["enter Idle", "enter Blink on 1", "exit Idle", "enter Idle"], f.Log);
    }

    [Fact]
    public void Play_finds_the_layer_by_state_and_each_layer_plays_on_its_own()
    {
        using var f = new AnimatorFixture(Json);
        // With no layer given, the state name picks the layer: Smile exists only on layer 1, so
        // Idle on layer 0 is left alone.
        f.Animator.Play("Smile");
        f.Seconds(0.5f);

        Assert.Equal("Idle", f.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Smile", f.Animator.GetCurrentAnimatorStateInfo(1).Name);
        Assert.Equal(1, f.Animator.GetLayerIndex("Face"));
        Assert.Equal(0.5f, f.Animator.GetLayerWeight(1));
        Assert.Equal(0.5f, f.Animator.GetCurrentAnimatorStateInfo(1).NormalizedTime, 3);
    }

    /// <summary>
    /// The three ways to miss: "Run" is only part of a state's name and names must match whole,
    /// Smile exists but not on layer 0, and layer 5 does not exist.
    /// </summary>
    [Theory]
    [InlineData("Run", -1)]
    [InlineData("Smile", 0)]
    [InlineData("Idle", 5)]
    public void Playing_a_state_that_is_not_there_warns_once_and_changes_nothing(string state, int layer)
    {
        using var f = new AnimatorFixture(Json);
        f.Frames(1);
        f.Animator.Play(state, layer);
        f.Animator.Play(state, layer);
        // CrossFade to the same missing state shares the one warning with Play, so the count below
        // stays at 1.
        f.Animator.CrossFade(state, 0.2f, layer);

        Assert.Equal("Idle", f.Current);
        Assert.Equal(1, f.Warnings($"\"{state}\""));
    }

    [Fact]
    public void CrossFade_fades_from_the_current_state_and_a_second_one_drops_the_first_source()
    {
        using var f = new AnimatorFixture(Json);
        f.Frames(1);
        f.Animator.CrossFade("Walk / Run", 0.3f);
        f.Seconds(0.1f);
        // The first fade is only 0.1 of 0.3 seconds in, so Idle is still its source when the
        // second fade begins.
        f.Animator.CrossFade("Idle", 0.3f, 0, 0.5f);

        // A fade logs the target's enter at its start and the source's exit when the source is
        // dropped. The second fade drops Idle as source, then enters it again as target, while
        // "Walk / Run" becomes the source and so has no exit yet.
        Assert.Equal(["enter Idle", "enter Blink on 1", "enter Walk / Run", "exit Idle", "enter Idle"], f.Log);
        Assert.Equal("Walk / Run", f.Animator.GetPose(0).PreviousState!.Name);
        Assert.Equal(0.5f, f.Animator.GetNextAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void A_disabled_animator_holds_its_state_and_takes_parameters()
    {
        // A has no length, and 0.2 seconds of play reads as 0.2 below, so the length counts as one
        // second.
        using var f = new AnimatorFixture("""
            { "parameters": { "Go": "trigger" },
              "states": [ { "name": "A", "loop": true, "transitions": [ { "to": "B", "when": ["Go"] } ] }, { "name": "B" } ] }
            """);
        f.Seconds(0.2f);
        f.Animator.enabled = false;
        // The trigger set while disabled is stored, not acted on. It fires the transition in the
        // first frame after the animator is enabled again.
        f.Animator.SetTrigger("Go");
        f.Seconds(1f);
        Assert.Equal("A", f.Current);
        Assert.Equal(0.2f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);

        f.Animator.enabled = true;
        f.Frames(1);
        Assert.Equal("B", f.Current);
    }

    [Fact]
    public void A_copy_shares_the_controller_and_starts_fresh()
    {
        using var f = new AnimatorFixture(Json);
        f.Animator.Play("Walk / Run");
        f.Seconds(0.3f);

        var copy = f.World.Instantiate(f.Object).GetComponent<Animator>()!;
        Assert.Same(f.Animator.controller, copy.controller);
        // The copy begins in the default state although the original is in "Walk / Run": the
        // controller is shared, the playing state is not.
        Assert.Equal("Idle", copy.GetCurrentAnimatorStateInfo(0).Name);
        f.Seconds(0.5f);
        // 0.5 / 2 = 0.25, counted from the copy's own start and not from the 0.3 seconds the
        // original had already run.
        Assert.Equal(0.25f, copy.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        Assert.Equal("Walk / Run", f.Current);
    }

    [Fact]
    public void The_look_at_point_follows_its_target_and_keeps_the_last_point_when_let_go()
    {
        using var f = new AnimatorFixture(Json);
        var target = f.World.CreateObject("Ghost").Transform;
        target.Position = new Vector3(1, 2, 3);
        f.Animator.SetLookAtTarget(target);
        f.Animator.SetLookAtWeight(0.8f, headWeight: 2f);
        // The target moves after it was set, so LookAtPosition has to read it live rather than
        // from the moment of SetLookAtTarget.
        target.Position = new Vector3(4, 5, 6);

        Assert.Equal(new Vector3(4, 5, 6), f.Animator.LookAtPosition);
        Assert.Equal(0.8f, f.Animator.LookAtWeight);
        // The head weight of 2 is clamped to 1.
        Assert.Equal(1f, f.Animator.LookAtHeadWeight);

        // Letting go freezes the last point, so the later move to zero must not show.
        f.Animator.SetLookAtTarget(null);
        target.Position = Vector3.Zero;
        Assert.Equal(new Vector3(4, 5, 6), f.Animator.LookAtPosition);
    }

    [Fact]
    public void Stepping_many_animators_allocates_nothing_once_warm()
    {
        using var world = new GameWorld();
        var controller = AnimatorControllerReader.Parse("""
            {
              "parameters": { "IsMoving": "bool", "MoveSpeed": "float" },
              "states": [
                { "name": "Idle", "loop": true, "transitions": [ { "to": "Walk", "when": ["IsMoving"], "duration": 0.1 } ] },
                { "name": "Walk", "length": 0.5, "loop": true, "speedParameter": "MoveSpeed",
                  "transitions": [ { "to": "Idle", "when": ["!IsMoving"], "duration": 0.1 } ] }
              ]
            }
            """, "Animators/Walker.json");
        var animators = new List<Animator>();
        for (var i = 0; i < 50; i++)
        {
            var a = world.CreateObject("W" + i).AddComponent<Animator>();
            a.controller = controller;
            animators.Add(a);
        }
        // Warm-up: the first frames may allocate while states are entered and code is compiled.
        HeadlessRunner.RunFrames(world, 5);
        // A steady-state allocation shows in every round; the least of a few rounds ignores one-off runtime
        // work (tiered compilation swapping code in) that may land in any single one.
        var least = long.MaxValue;
        for (var round = 0; round < 4; round++)
        {
            // This counter covers the current thread only, so tests running on other threads do
            // not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 60; frame++)
            {
                foreach (var a in animators)
                {
                    // True for frames 0 to 9, false for 10 to 19, and so on: three round trips
                    // between Idle and Walk in 60 frames. Ten frames last about 0.167 seconds,
                    // longer than the 0.1 second fade, so both fading and settled frames are
                    // measured.
                    a.SetBool("IsMoving", frame % 20 < 10);
                    a.SetFloat("MoveSpeed", 1f);
                    // Stepped directly rather than through the world, so only the animators' own
                    // work is counted.
                    a.Step(1f / 60f);
                }
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Round 0 is extra warm-up and is left out of the minimum.
            if (round > 0) least = Math.Min(least, allocated);
        }
        Assert.Equal(0, least);
    }
}

public class AnimatorEventListTests
{
    [Fact]
    public void Level_event_lists_can_play_states_and_set_triggers()
    {
        using var f = new AnimatorFixture("""
            { "parameters": { "Open": "trigger" },
              "states": [ { "name": "Shut", "loop": true, "transitions": [ { "to": "Opening", "when": ["Open"] } ] },
                          { "name": "Opening" }, { "name": "Broken" } ] }
            """);
        var open = new EventList();
        // The binding names component and method as text and passes a string argument. Both lists
        // are bound with BindAll before they are invoked.
        open.AddBinding(f.Object, "Animator", "SetTrigger", EventArgumentKind.String, "Open");
        var breakIt = new EventList();
        breakIt.AddBinding(f.Object, "Animator", "Play", EventArgumentKind.String, "Broken");
        open.BindAll();
        breakIt.BindAll();

        open.Invoke();
        // SetTrigger only arms the transition, so a frame is needed to take it. Play below
        // switches at once and needs none.
        f.Frames(1);
        Assert.Equal("Opening", f.Current);

        breakIt.Invoke();
        Assert.Equal("Broken", f.Current);
    }
}

public class AnimatorPoseTests
{
    private const string Json = """
        {
          "parameters": { "MoveSpeed": "float" },
          "states": [
            { "name": "Idle", "loop": true },
            { "name": "Walk / Run", "loop": true },
            { "name": "Sitting Idle", "loop": true },
            { "name": "Wobble", "pose": "FallOver" },
            { "name": "Celebrate", "loop": true }
          ]
        }
        """;

    /// <summary>
    /// "Walk / Run" is one state with two poses, chosen by MoveSpeed: 0.2 walks and 0.8 runs.
    /// Wobble gets its pose from its explicit "pose" key.
    /// </summary>
    [Theory]
    [InlineData("Idle", 0f, ProceduralPose.Idle)]
    [InlineData("Walk / Run", 0.2f, ProceduralPose.Walk)]
    [InlineData("Walk / Run", 0.8f, ProceduralPose.Run)]
    [InlineData("Sitting Idle", 0f, ProceduralPose.Sit)]
    [InlineData("Wobble", 0f, ProceduralPose.FallOver)]
    [InlineData("Celebrate", 0f, ProceduralPose.Dance)]
    public void The_drawn_pose_follows_the_state(string state, float moveSpeed, ProceduralPose expected)
    {
        using var f = new AnimatorFixture(Json);
        var model = f.Object.AddComponent<PosedModel>();
        // No row expects None, so a matching pose on the model has to come from the animator.
        model.pose = ProceduralPose.None;
        f.Animator.SetFloat("MoveSpeed", moveSpeed);
        f.Animator.Play(state);

        Assert.Equal(expected, f.Animator.CurrentPose);
        Assert.Equal(expected, model.CurrentPose);
    }

    [Fact]
    public void A_pose_that_does_not_exist_is_an_error_at_its_path()
    {
        var ex = Assert.Throws<ContentException>(() => AnimatorControllerReader.Parse(
            """{ "states": [ { "name": "A", "pose": "Snore" } ] }""", "Animators/A.json"));
        Assert.Equal("$.states[0].pose", ex.JsonPath);
        // The message lists the valid pose names in this order, so adding or reordering poses can
        // break this check.
        Assert.Contains("Idle, Walk, Run, Sit, FallOver, Dance", ex.Problem, StringComparison.Ordinal);
    }
}

public class AnimatorSharedWarningTests
{
    [Fact]
    public void Characters_sharing_a_controller_report_a_missing_parameter_once_between_them()
    {
        using var world = new GameWorld();
        var controller = AnimatorControllerReader.Parse("""{ "states": [ { "name": "Idle" } ] }""", "Animators/Guard.json");
        for (var i = 0; i < 5; i++)
        {
            var a = world.CreateObject("Guard" + i).AddComponent<Animator>();
            a.controller = controller;
            a.SetTrigger("Celebrate");
            a.SetInteger("RandomDance", 3);
        }

        // Five animators with two missing names each make ten calls but two lines. No frame is
        // run, so the warnings are written during the calls themselves.
        Assert.Equal(
            ["warning: parameter \"Celebrate\" does not exist in Animators/Guard.json",
             "warning: parameter \"RandomDance\" does not exist in Animators/Guard.json"],
            world.Log.Lines);
    }
}
