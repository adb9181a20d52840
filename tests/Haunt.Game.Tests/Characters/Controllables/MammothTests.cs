/*
 * Checks the mammoth's two ways of dealing with an ice block: walking into it smashes it, and
 * lifting the finger swings the tusks and shoves it. Each test builds its own ControllableWorld,
 * adds a mammoth through AddMammoth and a block through MovableCubeTests.AddBlock, runs one frame
 * and only then takes control. Input then comes from the stick or from LiftFinger, and the results
 * are read from the block, the mammoth and the scene's root objects once enough time has run.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Props;

namespace Haunt.Game.Tests.Characters.Controllables;

public class MammothTests
{
    /// <summary>
    /// A mammoth at the origin facing +z, made as the shipped one is: a solid body the walls stop (dynamic, upright, no
    /// gravity), whose release swings the tusks, with an ice burst to leave where it smashes a block.
    /// </summary>
    private static ControllableMammoth AddMammoth(ControllableWorld w, GameObject burst)
    {
        var mammoth = w.AddControllable<ControllableMammoth>("Mammoth", Vector3.Zero, m =>
        {
            m.moveSpeed = 0.05f;
            m.hasActionOnRelease = true;
            // The mask is a set of layer bits, so the layer number is shifted into its bit; the
            // bare number would select other layers.
            m.mask = 1 << MovableCubeTests.ObstaclesLayer;
            m.iceExplosion = burst;
            var rb = m.GetComponent<Rigidbody>()!;
            rb.isKinematic = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
        });
        return mammoth;
    }

    private static GameObject Burst(ControllableWorld w)
    {
        // The template stays detached, so it is not among the active scene's roots, and a root
        // named IceBurst can only be one that a smash left behind.
        var burst = w.World.CreateDetached("IceBurst");
        burst.Transform.Rotation = QuaternionX.Euler(-90, 0, 0);
        return burst;
    }

    /// <summary>
    /// Matches by prefix, so a spawned object still counts if something is added after the
    /// template's name. Inactive roots and children of other objects are left out.
    /// </summary>
    private static int Count(ControllableWorld w, string prefix) =>
        w.World.Scenes.ActiveScene.RootObjects.Count(o => o.Name.StartsWith(prefix, StringComparison.Ordinal) && o.ActiveSelf);

    [Fact]
    public void WalkingIntoABlockSmashesItAndLeavesABurstOfIceWhereItStood()
    {
        using var w = new ControllableWorld();
        var mammoth = AddMammoth(w, Burst(w));
        var block = MovableCubeTests.AddBlock(w, "Ice", new Vector3(0, 0, 2.5f));
        w.Frames(1);
        mammoth.ControlEntity(true);
        w.Stick(0, 1);
        w.Seconds(1.5f);
        Assert.False(block.GameObject.ActiveSelf);
        // Single also checks the number: it throws when no burst was left and when there is more
        // than one.
        var burst = w.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name.StartsWith("IceBurst", StringComparison.Ordinal));
        Assert.Equal(new Vector3(0, 0, 2.5f), burst.Transform.Position);
        Assert.True(QuaternionX.Angle(QuaternionX.Euler(-90, 0, 0), burst.Transform.Rotation) < 0.1f); // the template's own turn
        Assert.True(mammoth.Transform.Position.Z > 2.5f); // and walks on through where it stood
    }

    [Fact]
    public void ASmashedBonusBlockScattersCoins()
    {
        using var w = new ControllableWorld();
        w.Fx.pickableCoinsExplosion = w.World.CreateDetached("CoinsBurst");
        var mammoth = AddMammoth(w, Burst(w));
        MovableCubeTests.AddBlock(w, "Ice", new Vector3(0, 0, 2.5f), bonus: true);
        w.Frames(1);
        mammoth.ControlEntity(true);
        w.Stick(0, 1);
        w.Seconds(1.5f);
        Assert.Equal(1, Count(w, "CoinsBurst"));
    }

    [Fact]
    public void ALiftSwingsTheTusksAndShovesTheBlockAheadAwayAfterTheSwing()
    {
        using var w = new ControllableWorld();
        var mammoth = AddMammoth(w, Burst(w));
        var block = MovableCubeTests.AddBlock(w, "Ice", new Vector3(0.3f, 0, 2f));
        w.Frames(1);
        mammoth.ControlEntity(true);
        w.LiftFinger();
        Assert.True(mammoth.selfAnimator!.GetBool(AnimatorParams.Attack));
        Assert.Equal(2f, block.Transform.Position.Z, 3); // the tusks have not reached it yet
        w.Seconds(0.8f);
        // The block went from 2 to 3.8, a shove of 1.8 units along the mammoth's facing. Its x
        // stays at 0.3, so the push runs straight ahead and not outwards from the mammoth's
        // centre.
        Assert.Equal(3.8f, block.Transform.Position.Z, 2);
        Assert.Equal(0.3f, block.Transform.Position.X, 3);
        Assert.True(block.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3.2f)] // beyond the tusks' reach
    [InlineData(-2f)]  // behind the mammoth
    public void ABlockOutOfTheSwingStaysPut(float z)
    {
        using var w = new ControllableWorld();
        var mammoth = AddMammoth(w, Burst(w));
        // Only a block ahead is moved out by a further 1.2: 3.2 puts its centre at 4.4, while -2
        // is used as it stands.
        var block = MovableCubeTests.AddBlock(w, "Ice", new Vector3(0, 0, z + (z > 0 ? 1.2f : 0f)));
        w.Frames(1);
        var at = block.Transform.Position;
        mammoth.ControlEntity(true);
        w.LiftFinger();
        w.Seconds(0.8f);
        // The comparison is exact, so even a slight nudge during the 0.8 s fails the test.
        Assert.Equal(at, block.Transform.Position);
    }
}
