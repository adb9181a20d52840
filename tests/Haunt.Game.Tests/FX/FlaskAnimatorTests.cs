/*
 * Follows one FlaskAnimator sequence from the table to the mark, looking at 0, 0.7, 0.8, 0.9 and
 * 1.4 seconds. The flask, burst, portal and glint are built first and linked by hand, and one
 * frame runs before StartSequence. The looks must stay in order, because each wait adds to the
 * time already passed.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

public class FlaskAnimatorTests
{
    [Fact]
    public void TheFlaskTumblesOntoItsMarkVanishesInABurstFacingAwayFromThePortalAndThePortalOpensJustAfter()
    {
        using var w = new EffectsWorld();
        var table = w.Add<BoxCollider>("Table", new Vector3(0, 0, 2));
        var destiny = w.World.CreateObject("Mark");
        destiny.Transform.Position = new Vector3(3, 0, 4);
        ParticleSystem Effect(string name, Vector3 at, bool active)
        {
            var ps = w.Add<ParticleSystem>(name, at, go =>
            {
                go.AddComponent<ParticleSystem>().playOnAwake = false;
                go.SetActive(active);
            });
            return ps;
        }
        var burst = Effect("Burst", new Vector3(3, 0.5f, 4), false);
        var portal = Effect("Portal", new Vector3(3, 0.5f, 7), false);
        ParticleSystem glint = null!;
        MeshRenderer glass = null!;
        var flask = w.Add<FlaskAnimator>("Flask", Vector3.Zero, go =>
        {
            // The flask hangs on the table at local (0, 1, 0), so with the table at z = 2 its
            // world position is (0, 1, 2). Leaving its parent must keep that position.
            go.Transform.SetParent(table.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(0, 1, 0);
            glass = go.AddComponent<MeshRenderer>();
            glint = w.Child(go, "Glint").AddComponent<ParticleSystem>();
            go.AddComponent<FlaskAnimator>();
        });
        flask.destiny = destiny.Transform;
        flask.particles = burst;
        flask.portal = portal;
        flask.originParticles = glint;
        w.Frames(1);

        flask.StartSequence();
        Assert.Null(flask.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 2), flask.Transform.Position);
        w.Seconds(0.7f);
        Assert.True(glass.enabled);
        Assert.False(burst.GameObject.ActiveSelf);
        // The path starts at height 1 and ends at 0, so a height above 1.2 cannot come from a
        // straight move.
        Assert.True(flask.Transform.Position.Y > 1.2f, "the flask hops up on its way");

        w.Seconds(0.1f); // 0.8 s
        Assert.False(glass.enabled);
        Assert.True(burst.GameObject.ActiveSelf);
        Assert.True(burst.isPlaying);
        // The portal lies at +z from the burst, so a negative dot product means the burst's
        // forward points towards -z.
        Assert.True(Vector3.Dot(burst.Transform.Forward, portal.Transform.Position - burst.Transform.Position) < 0f, "the burst faces away from the portal");
        Assert.False(glint.GameObject.ActiveSelf);
        Assert.False(portal.GameObject.ActiveSelf);

        w.Seconds(0.1f); // 0.9 s
        Assert.True(portal.GameObject.ActiveSelf);
        Assert.True(portal.isPlaying);

        w.Seconds(0.5f); // 1.4 s
        // Only the renderer was switched off; the flask object itself still has to finish its move
        // exactly on the mark.
        Assert.Equal(destiny.Transform.Position, flask.Transform.Position);
    }
}
