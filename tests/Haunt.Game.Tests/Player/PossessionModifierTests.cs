/*
 * Checks the level components that change how a possession begins or ends, or how the ghost and
 * its outline appear. Each test builds its own HubWorld, attaches the component under test and
 * drives it by direct calls, by events raised through static members of other types, or by moving
 * a body through a volume. State that must change within the call is asserted at once; movement
 * and growth are read only after some simulated time. Frames are run after the set-up so that the
 * added components are in play before the first call.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Player;

/// <summary>The components that shape possession in a level: the breaker volume, the release counter, the respawner, the outline switch.</summary>
public class PossessionModifierTests
{
    /// <summary>
    /// The counter has to release on the fifth event and then stay spent. The body sits at the
    /// origin and the exit at (3, 3), so an exit half a unit ahead of the body could not pass for
    /// the right one.
    /// </summary>
    [Fact]
    public void TheGhostComesOutAtTheExitOnTheFifthDefeatOnlyAndLaterDefeatsChangeNothing()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = new Vector3(0, 0, -0.6f) });
        var body = w.AddBody<HumanCharacter>("Carrier", Vector3.Zero, controller: "Person");
        var counter = body.GameObject.AddComponent<UnpossessAtCount>();
        var exit = w.World.CreateObject("Exit").Transform;
        exit.Position = new Vector3(3, 0, 3);
        counter.exit = exit;
        w.Frames(2);
        var possessable = body.GetComponent<Possessable>()!;
        w.Ghost.PossessSpecificElement(possessable);
        w.Seconds(0.5f);
        // Counting is started by hand, with the ghost already inside, so the five events below are
        // the ones that fill the counter.
        counter.SubscribeEvent();

        // Bystanders fading and watchmen stunned both count.
        for (var i = 0; i < 2; i++) HumanoidBehaviours.possessionEventCounter.Invoke();
        // Both sources feed one total: 2 + 2 = 4, one short of the release.
        for (var i = 0; i < 2; i++) SimpleWatchmen.possessionEventCounter.Invoke();
        Assert.True(possessable.isPossessed);
        Assert.Equal(4, counter.count);
        // No frame runs between this fifth event and the checks, so the release has to happen
        // inside the invocation. Only the ghost's way to the exit takes time, hence the half
        // second that follows.
        HumanoidBehaviours.possessionEventCounter.Invoke();
        Assert.True(counter.done);
        Assert.False(possessable.isPossessed);
        w.Seconds(0.5f);
        var at = w.Ghost.Transform.Position;
        Assert.True(MathF.Abs(at.X - 3) < 0.05f && MathF.Abs(at.Z - 3) < 0.05f, $"the ghost came out at the exit: {at}");

        // A second ride gets five further events, enough for another release if the counter had
        // started over. The count staying at 5 with the body still possessed shows that it does
        // not.
        w.Ghost.Transform.Position = new Vector3(0, 0, -0.6f);
        w.Ghost.PossessSpecificElement(possessable);
        w.Seconds(0.5f);
        for (var i = 0; i < 5; i++) HumanoidBehaviours.possessionEventCounter.Invoke();
        Assert.True(possessable.isPossessed);
        Assert.Equal(5, counter.count);
    }

    /// <summary>
    /// The walker enters the volume once empty and once with the ghost inside; both cases must end
    /// immune and unpossessed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyEnteringTheBreakerIsNeverPossessableAgainAndARiddenOneThrowsTheGhostOut(bool ridden)
    {
        using var w = new HubWorld(new HubOptions { GhostAt = new Vector3(0, 0, -0.6f) });
        var breaker = w.World.CreateObject("Breaker");
        breaker.Transform.Position = new Vector3(0, 0, 6);
        var volume = breaker.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // A depth of 2 around z = 6 puts the faces at z = 5 and z = 7, well clear of the body's
        // start at the origin.
        volume.size = new Vector3(4, 3, 2);
        breaker.AddComponent<PossessionBreaker>();
        var body = w.AddBody<HumanCharacter>("Walker", Vector3.Zero, controller: "Person");
        w.Frames(2);
        var possessable = body.GetComponent<Possessable>()!;
        if (ridden)
        {
            w.Ghost.PossessSpecificElement(possessable);
            w.Seconds(0.5f);
        }
        // Sixty steps of 0.15 cover 9 units, enough to pass the far face at 7, so a breaker that
        // does nothing ends the loop and fails the assertion below. The steps are short against
        // the depth of 2, and a frame runs after each one, so the body cannot jump over the volume
        // unnoticed.
        for (var i = 0; i < 60 && !possessable.inmuneToPossesion; i++)
        {
            body.Transform.Position += new Vector3(0, 0, 0.15f);
            w.Frames(1);
        }
        Assert.True(possessable.inmuneToPossesion);
        Assert.False(possessable.isPossessed);
        w.Seconds(0.5f);

        // The body leaves the volume and the ghost is put 0.6 units from it, so a lift there would
        // normally be tempting: immunity has to outlast the contact.
        body.Transform.Position = new Vector3(0, 0, 0);
        w.Seconds(0.3f);
        w.Ghost.Transform.Position = new Vector3(0, 0, -0.6f);
        w.Frames(2);
        w.Lift();
        w.Seconds(0.5f);
        Assert.False(possessable.isPossessed);
    }

    [Fact]
    public void TheRespawnerBringsTheGhostBackAtItsSpotAndFullSizeAfterAShrinkToNothing()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = new Vector3(0, 0, 0) });
        var template = w.World.CreateDetached("GhostTemplate");
        // 0.8 is the size the ghost must end up with; its own scale is zero by the time it is
        // respawned.
        template.Transform.LocalScale = new Vector3(0.8f);
        w.Game.mainCharacterPrefab = template.AddComponent<GhostCharacter>();
        var holder = w.World.CreateObject("Holder");
        // The holder is away from the origin, so a spot applied as a local position under it would
        // miss the expected world position.
        holder.Transform.Position = new Vector3(5, 2, 5);
        w.Ghost.Transform.SetParent(holder.Transform);
        w.Ghost.Transform.LocalScale = Vector3.Zero;
        w.Ghost.GameObject.SetActive(false);
        var spot = w.World.CreateObject("Spawn").Transform;
        spot.Position = new Vector3(-2, 0, 4);
        var respawner = w.World.CreateObject("Respawner").AddComponent<CharacterRespawner>();
        respawner.spawnPosition = spot;
        w.Frames(1);
        // Activation, detaching and placement are checked with no frame in between, so the call
        // itself must do all three. The scale is allowed 0.3 seconds to grow back.
        respawner.Respawn();
        Assert.True(w.Ghost.GameObject.ActiveSelf);
        Assert.Null(w.Ghost.Transform.Parent);
        Assert.Equal(spot.Position, w.Ghost.Transform.Position);
        w.Seconds(0.3f);
        Assert.Equal(new Vector3(0.8f), w.Ghost.Transform.LocalScale);
    }

    [Fact]
    public void TheActivatorHidesTheGhostAndPopsItBackToItsSize()
    {
        using var w = new HubWorld();
        var activator = w.World.CreateObject("Activator").AddComponent<CharacterActivator>();
        w.Frames(1);
        // The size has to be read before hiding, because activation restarts the ghost from scale
        // zero and grows it to this value within 0.2 seconds.
        var size = w.Ghost.Transform.LocalScale;
        activator.DeActivate();
        Assert.False(w.Ghost.GameObject.ActiveSelf);
        activator.Activate();
        Assert.True(w.Ghost.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, w.Ghost.Transform.LocalScale);
        w.Seconds(0.2f);
        Assert.Equal(size, w.Ghost.Transform.LocalScale);
    }

    [Fact]
    public void TheOutlineSwitchTurnsTheScenesOutlinerOffAndOn()
    {
        using var w = new HubWorld();
        var outliner = w.World.CreateObject("Camera").AddComponent<OutlineRenderer>();
        var enabler = w.World.CreateObject("Switch").AddComponent<OutlineEnabler>();
        w.Frames(1);
        // This is the only link the test makes between switch and outliner; the enabler itself is
        // handed no reference.
        OutlineManagement.get.outliner = outliner;
        enabler.EnableOutline(false);
        Assert.False(outliner.enabled);
        enabler.EnableOutline(true);
        Assert.True(outliner.enabled);
    }
}
