/*
 * Tests the plant that bites when the finger lifts, and the mouth trigger that does the eating.
 * AddPlant builds a plant with a switched-off mouth in front of it; lifting the finger opens that
 * mouth for a moment, and whoever is inside is eaten for coins. The last test uses a mouth without
 * a plant, open from the start, to show that a free ghost caught in it loses the level.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class BitingPlantTests
{
    private static VenusPlantController AddPlant(ControllableWorld w, Vector3 at) =>
        w.AddBody<VenusPlantController>("Venus", at, go =>
        {
            go.AddComponent<Animator>().controller = HubWorld.LoadController("VenusPlant");
            var plant = go.GetComponent<VenusPlantController>()!;
            plant.moveSpeed = 0.1f;
            plant.hasActionOnRelease = true;
            var mouth = w.World.CreateDetached("Mouth");
            mouth.Transform.SetParent(go.Transform);
            mouth.Transform.LocalPosition = new Vector3(0, 1, 0.8f);
            var bite = mouth.AddComponent<SphereCollider>();
            bite.isTrigger = true;
            bite.radius = 0.6f;
            mouth.AddComponent<EaterTrigger>();
            // The mouth starts shut. Left active, its trigger could eat whoever stood there before
            // any lift.
            mouth.SetActive(false);
            plant.eaterObject = mouth;
            var sound = go.AddComponent<AudioSource>();
            sound.playOnAwake = false;
        });

    [Fact]
    public void ThePlantIsDrivenFromTheStartWithoutAPossession()
    {
        using var w = new ControllableWorld();
        var plant = AddPlant(w, Vector3.Zero);
        w.Frames(1);
        Assert.True(plant.isBeingControlled);
        w.Stick(0, 1);
        w.Steps(5);
        // Five steps at a moveSpeed of 0.1 with the stick fully forward give 0.5 along z.
        Assert.Equal(0.5f, plant.Transform.Position.Z, 4);
    }

    [Fact]
    public void ALiftSnapsTheJawsOpeningTheBiteAfterATenthForAFifthAtARaisedPitch()
    {
        using var w = new ControllableWorld();
        var plant = AddPlant(w, Vector3.Zero);
        w.Frames(2);
        w.LiftFinger();
        var mouth = plant.eaterObject!;
        Assert.False(mouth.ActiveSelf);
        // The bite is due to open at 0.1 seconds and close at 0.3. The checks fall at 0.1, 0.27
        // and 0.32, so a change to either delay needs these waits adjusted.
        w.Seconds(0.1f);
        Assert.True(mouth.ActiveSelf);
        Assert.InRange(plant.aSource!.pitch, 1.4f, 1.8f);
        w.Seconds(0.17f);
        Assert.True(mouth.ActiveSelf);
        w.Seconds(0.05f);
        Assert.False(mouth.ActiveSelf);
    }

    [Fact]
    public void EveryoneCaughtInTheBiteShrinksAwayForACoinEach()
    {
        using var w = new ControllableWorld();
        var plant = AddPlant(w, Vector3.Zero);
        // Both victims stand within about 0.32 units of the mouth's centre line, inside its 0.6
        // radius, so a single bite has to take two at once.
        var a = w.AddBody<HumanCharacter>("VictimA", new Vector3(-0.3f, 0, 0.8f), solid: false);
        var b = w.AddBody<HumanCharacter>("VictimB", new Vector3(0.3f, 0, 0.9f), solid: false);
        w.Frames(2);
        w.LiftFinger();
        // Long enough for the jaws to open and shut and for the victims to finish shrinking to
        // exactly zero.
        w.Seconds(0.6f);
        Assert.Equal(Vector3.Zero, a.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        Assert.False(a.GameObject.ActiveInHierarchy); // taken in, and shut in with the jaws
        Assert.Equal(2, w.Coins);
        Assert.False(w.Game.levelEnded);
    }

    [Fact]
    public void AFreeGhostCaughtInAMouthIsLostWithTheLevel()
    {
        using var w = new ControllableWorld(ghostAt: new Vector3(4, 0, 0));
        var mouth = w.World.CreateDetached("Mouth");
        mouth.Transform.Position = new Vector3(4, 1, 0);
        var volume = mouth.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 1f;
        mouth.AddComponent<EaterTrigger>();
        // The mouth is active when it joins the scene around the ghost, so no lift is needed to
        // start the bite.
        w.World.Scenes.ActiveScene.AddRoot(mouth);
        w.Seconds(0.5f);
        Assert.True(w.Lost);
        // The ghost pays a coin like any other victim, even though eating it loses the level.
        Assert.Equal(1, w.Coins);
    }
}
