/*
 * Checks the two ways a possessed vase can burst: someone walks into it while it shakes, or
 * ShakeThenExplode runs out its second. Vase builds the object with a trigger and an inactive
 * burst, and lets the ghost possess it. The tests then follow the shake tween, the burst's
 * activity, the vase being put away and the ghost being let go.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

public class ShakeAndExplodeTests
{
    /// <summary>A possessable vase with a trigger round it and its burst waiting, switched off, inside it; the ghost rides it.</summary>
    private static (ShakeAndExplode vase, ParticleSystem burst) Vase(HubWorld w)
    {
        var go = w.World.CreateDetached("Vase");
        go.Transform.Position = new Vector3(0, 0, 1.5f);
        var box = go.AddComponent<BoxCollider>();
        // A trigger reports the walker entering without blocking the way, so the person can move
        // on into the vase.
        box.isTrigger = true;
        box.center = new Vector3(0, 0.6f, 0);
        box.size = new Vector3(0.8f, 1.2f, 0.8f);
        go.AddComponent<Possessable>();
        var vase = go.AddComponent<ShakeAndExplode>();
        var burstObject = w.World.CreateDetached("Burst");
        burstObject.Transform.SetParent(go.Transform, worldPositionStays: false);
        var burst = burstObject.AddComponent<ParticleSystem>();
        burstObject.SetActive(false);
        // The vase enters the scene only once its collider, Possessable and burst child are in
        // place. The frame after that runs before the ghost is sent in.
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Frames(1);
        w.Ghost.PossessSpecificElement(go.GetComponent<Possessable>()!);
        w.Seconds(0.3f);
        return (vase, burst);
    }

    [Fact]
    public void APersonWalkingIntoItWhileItShakesStopsTheShakeBurstsItAndSlips()
    {
        using var w = new BrainWorld();
        var (vase, burst) = Vase(w);
        var npc = w.AddNpc("Porter", new Vector3(3f, 0, 1.5f), State.Pasive);
        w.Frames(1);
        vase.Shake();
        w.Seconds(2f);
        Assert.True(vase.shakeTween.IsPlaying, "the shake loops for good");
        // A playing tween alone would not show movement, so the turn of the vase is checked as
        // well.
        Assert.True(QuaternionX.Angle(vase.Transform.Rotation, Quaternion.Identity) > 0.5f);

        var rb = npc.GetComponent<Rigidbody>()!;
        // Walks the person from x = 3 to 0.3 in up to 40 steps of 0.0675, halfway being x = 1.65,
        // and stops early once the vase is put away.
        for (var i = 1; i <= 40 && vase.GameObject.ActiveSelf; i++)
        {
            rb.MovePosition(Vector3.Lerp(new Vector3(3f, 0, 1.5f), new Vector3(0.3f, 0, 1.5f), i / 40f));
            w.Frames(1);
        }
        Assert.False(vase.shakeTween.IsActive);
        // The burst has left the vase, so it stays active in the scene when its former parent is
        // switched off.
        Assert.Null(burst.Transform.Parent);
        Assert.True(burst.GameObject.ActiveInHierarchy);
        Assert.True(npc.invulnerableToSlip, "the person slipped");
        Assert.Equal(1, w.LogCount("MakeSlipSound"));
        w.Frames(1);
        Assert.False(vase.GameObject.ActiveSelf);
        Assert.False(w.Ghost.isPossessing);
        Assert.True(w.Ghost.GameObject.ActiveSelf);
        Assert.False(vase.GetComponent<Possessable>()!.isPossessed);
    }

    [Fact]
    public void ShakingThenExplodingBurstsAfterASecondOnceAndRunsItsEvent()
    {
        using var w = new BrainWorld();
        var (vase, burst) = Vase(w);
        var explosions = 0;
        vase.onExplode.AddListener(() => explosions++);
        vase.ShakeThenExplode();
        // 0.9 s and then 1.1 s bracket the one-second wait.
        w.Seconds(0.9f);
        Assert.True(vase.GameObject.ActiveSelf);
        Assert.False(burst.GameObject.ActiveInHierarchy);
        w.Seconds(0.2f);
        Assert.Equal(1, explosions);
        Assert.True(burst.GameObject.ActiveInHierarchy);
        Assert.False(vase.GameObject.ActiveSelf);
        // Exploding a vase that has already burst must not run the event again, so the count stays
        // at one.
        vase.Explode();
        w.Frames(2);
        Assert.Equal(1, explosions);
        Assert.False(w.Ghost.isPossessing);
    }
}
