/*
 * Pushes bodies with real physics and checks how they fall, chain, drift and gain speed. Domino
 * builds a piece that is held still until it is tipped, and Fallen judges the result by its tilt.
 * The tests step a frame or two first, so the components have started before a force is applied.
 * Results come from a simulation, so most checks use ranges or tolerances.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>Shoves, tips, dominoes and extra weight, with real physics on a floor.</summary>
public class ForceTests
{
    /// <summary>A domino standing on the floor, held still until something tips it, facing +z.</summary>
    private static ForceBehaviour Domino(PropsWorld w, string name, float z, bool chain = true)
    {
        var go = w.World.CreateDetached(name);
        // The box is 1.2 tall, so a centre at 0.6 stands it on the floor. A positive torque about
        // x tips its top towards +z, which is where the next piece stands.
        go.Transform.Position = new Vector3(0, 0.6f, z);
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.2f, 0.15f);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 2f;
        go.AddComponent<Possessable>();
        var f = go.AddComponent<ForceBehaviour>();
        f.torque = new Vector3(0.6f, 0, 0);
        f.chainReaction = chain;
        w.World.Scenes.ActiveScene.AddRoot(go);
        return f;
    }

    /// <summary>
    /// The up vectors' dot product is the cosine of the tilt, so under 0.7 means leaning by more
    /// than about 45 degrees.
    /// </summary>
    private static bool Fallen(ForceBehaviour d) => Vector3.Dot(d.Transform.Up, VectorX.Up) < 0.7f;

    [Fact]
    public void TippingTheFirstDominoFellsTheWholeRow()
    {
        using var w = new PropsWorld();
        w.AddFloor();
        // Pieces 1.2 tall stand 0.5 apart, so a falling one reaches the next.
        var row = Enumerable.Range(0, 4).Select(i => Domino(w, "Domino" + i, i * 0.5f)).ToList();
        w.Frames(2);
        row[0].ApplyTorque();
        // Tipping makes the piece immune to possession during the call, before any frame has
        // passed.
        Assert.True(row[0].GetComponent<Possessable>()!.inmuneToPossesion);
        w.Seconds(4f);
        Assert.All(row, d => Assert.True(Fallen(d), $"{d.Name} still stands, up {d.Transform.Up}"));
        // The last piece began at z 1.5, so falling forwards puts its centre beyond that.
        Assert.True(row[3].Transform.Position.Z > 1.5f, "the last domino fell backwards");
    }

    [Fact]
    public void APieceWithoutTheChainReactionKnocksIntoTheNextButDoesNotTipIt()
    {
        using var w = new PropsWorld();
        w.AddFloor();
        // The flag that counts is the one on the piece that strikes: the second has its own chain
        // reaction on, yet stays held and can still be possessed.
        var first = Domino(w, "First", 0, chain: false);
        var second = Domino(w, "Second", 0.5f);
        w.Frames(2);
        first.ApplyTorque();
        w.Seconds(3f);
        Assert.True(Fallen(first));
        Assert.False(Fallen(second));
        Assert.False(second.GetComponent<Possessable>()!.inmuneToPossesion);
    }

    [Fact]
    public void AShoveIsAnImpulseAlongTheWorldAxesThatLetsAHeldPieceGo()
    {
        using var w = new PropsWorld();
        var piece = w.AddBall("Piece", Vector3.Zero);
        var f = piece.GameObject.AddComponent<ForceBehaviour>();
        f.force = new Vector3(2, 0, 0);
        w.Frames(1);
        f.ApplyForce();
        w.Frames(1);
        Assert.False(piece.IsKinematic);
        // An impulse changes speed by force divided by mass, so 2 along x gives 2 / mass.
        Assert.Equal(2f / piece.Mass, piece.Velocity.X, 0.05f);
    }

    [Fact]
    public void ExtraGravityPullsABodyDownTwiceAsHardAsTheWorldsAtTen()
    {
        using var w = new PropsWorld();
        w.World.Physics.gravity = new Vector3(0, -10f, 0);
        var plain = w.AddBall("Plain", new Vector3(-3, 10, 0));
        var heavy = w.AddBall("Heavy", new Vector3(3, 10, 0));
        plain.IsKinematic = false;
        heavy.IsKinematic = false;
        plain.UseGravity = heavy.UseGravity = true;
        heavy.GameObject.AddComponent<ExtraGravity>();
        w.Frames(1);
        // Speeds are read after one frame and subtracted, so only what each body gained over the
        // same half second is compared. With gravity at 10, a ratio of 2 means that the extra pull
        // equals the normal one.
        var a = plain.Velocity.Y;
        var b = heavy.Velocity.Y;
        w.Seconds(0.5f);
        Assert.Equal(2f, (heavy.Velocity.Y - b) / (plain.Velocity.Y - a), 0.1f);
    }

    [Fact]
    public void ADriftingBalloonKeepsItsHeightAndItsSpeedWithinItsLimits()
    {
        using var w = new PropsWorld();
        var balloon = w.AddBall("Balloon", new Vector3(0, 2, 0));
        balloon.IsKinematic = false;
        balloon.GameObject.AddComponent<BalloonPick_PROTO>();
        w.Frames(1);
        // Throws the balloon past its limits: within a frame, -9 is cut to about -3 along x and -1
        // along z. Left alone, it then works up to 4 along z, loses its vertical speed and returns
        // to height 2.
        balloon.Velocity = new Vector3(-9, 5, -9);
        w.Frames(1);
        Assert.InRange(balloon.Velocity.X, -3.01f, -2.9f);
        Assert.InRange(balloon.Velocity.Z, -1.01f, -0.9f);
        w.Seconds(4f);
        Assert.Equal(0f, balloon.Velocity.Y, 0.001f);
        Assert.Equal(4f, balloon.Velocity.Z, 0.05f);
        Assert.Equal(2f, balloon.Position.Y, 0.05f);
    }
}
