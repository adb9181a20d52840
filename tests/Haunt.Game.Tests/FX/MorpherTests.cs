/*
 * Checks a Morpher over a two-second change: when the new body appears, when the old one is put
 * away, what particles each sheds, and how the old material fades. Scene builds an urn and a
 * ghoul, links them through otherObject and puts the ghost inside the urn. The tests then call
 * Morph, step simulated time and look at the urn, its morphed object and the ghost. The times
 * checked follow from the morphTime that Scene sets, so changing that value moves them.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

public class MorpherTests
{
    /// <summary>An urn the ghost can ride (a mesh with a base colour), and the body it turns into (a skin that can be possessed).</summary>
    private static (Morpher urn, MeshRenderer urnMesh, GameObject ghoulTemplate) Scene(EffectsWorld w)
    {
        // The ghoul's scale of 1.5 differs from the default, so the check at the end of the morph
        // can tell that the new body finished at its own size.
        var ghoul = w.World.CreateDetached("Ghoul");
        ghoul.AddComponent<BoxCollider>();
        ghoul.AddComponent<Possessable>();
        ghoul.Transform.LocalScale = new Vector3(1.5f);
        w.Child(ghoul, "Skin", new Vector3(0, 0.9f, 0)).AddComponent<SkinnedMeshRenderer>();
        MeshRenderer mesh = null!;
        var urn = w.Add<Morpher>("Urn", new Vector3(0, 0, 1.5f), go =>
        {
            go.AddComponent<BoxCollider>();
            go.AddComponent<Possessable>();
            mesh = w.Child(go, "Body", new Vector3(0, 0.5f, 0)).AddComponent<MeshRenderer>();
            mesh.sharedMaterial = new Material();
            mesh.sharedMaterial.SetColor(Material.BaseColorProperty, new Color(0.8f, 0.6f, 0.4f, 1f));
            var m = go.AddComponent<Morpher>();
            m.otherObject = ghoul;
            // Two seconds puts the swap at half time, 1 s, and the end at 2 s. The tests step to
            // just before and just after these moments.
            m.morphTime = 2f;
            m.spawnOffset = new Vector3(1f, 0, 0);
        });
        // One frame runs before the ghost is sent in, and 0.3 s follows so that it is already
        // riding the urn when a test calls Morph.
        w.Frames(1);
        w.Ghost.PossessSpecificElement(urn.GetComponent<Possessable>()!);
        w.Seconds(0.3f);
        return (urn, mesh, ghoul);
    }

    private static List<ParticleSystem> MorphStreams(EffectsWorld w)
    {
        // Only parented systems count, because the tests tell the streams apart by the body each
        // one hangs on.
        var found = new List<ParticleSystem>();
        foreach (var ps in w.World.FindObjectsOfType<ParticleSystem>())
            if (ps.GameObject.Name.StartsWith("MorphParticles", StringComparison.Ordinal) && ps.Transform.Parent != null) found.Add(ps);
        return found;
    }

    [Fact]
    public void AMorphOfTwoSecondsSwapsBodiesAtOneSecondAndPutsTheOldOneAwayAtTwoWithTheGhostDrivingTheNewOne()
    {
        using var w = new EffectsWorld(ghostAt: Vector3.Zero);
        var (urn, mesh, _) = Scene(w);
        var completed = 0;
        urn.onMorphCompleted.AddListener(() => completed++);

        urn.Morph();
        // 0.95 s and then 1.05 s bracket the swap at 1 s. Up to the swap morphed stays null, and
        // from then until 2 s both bodies are active at once.
        w.Seconds(0.95f);
        Assert.Null(urn.morphed);
        Assert.True(urn.GameObject.ActiveSelf);

        w.Seconds(0.1f); // 1.05 s
        var ghoul = Assert.IsType<GameObject>(urn.morphed);
        Assert.True(ghoul.ActiveSelf);
        Assert.Equal(urn.Transform.Position + new Vector3(1f, 0, 0), ghoul.Transform.Position);
        Assert.True(w.Ghost.Transform.IsChildOf(ghoul.Transform), "the ghost rides inside the new body from the swap");
        Assert.True(urn.GameObject.ActiveSelf);
        Assert.Equal(0, completed);

        w.Seconds(1.0f); // 2.05 s
        Assert.False(urn.GameObject.ActiveSelf);
        Assert.Equal(1, completed);
        Assert.Equal(3f, urn.Transform.LocalScale.X, 3);
        Assert.Equal(1.5f, ghoul.Transform.LocalScale.X, 3);
        // By the end the urn has faded to alpha 0 and is inactive, yet its components can still be
        // read.
        Assert.Equal(0f, mesh.material.GetColor(Material.BaseColorProperty).a, 3);
        var next = ghoul.GetComponent<Possessable>()!;
        w.Seconds(0.3f);
        Assert.True(w.Ghost.Transform.IsChildOf(ghoul.Transform));
        Assert.Same(next, w.Ghost.currentPossesedEntity);
        Assert.True(next.isPossessed);
        Assert.False(urn.GetComponent<Possessable>()!.isPossessed);
    }

    [Fact]
    public void TheOldMeshAndTheNewSkinEachShedTheirOwnStreamOfMorphParticles()
    {
        using var w = new EffectsWorld(ghostAt: Vector3.Zero);
        var (urn, mesh, _) = Scene(w);
        urn.Morph();
        w.Frames(1);
        // Before the swap there is one stream, on the urn. The later lookup finds the second by
        // excluding this instance, so it needs the first to be still there only if it is to be
        // told apart.
        var first = Assert.Single(MorphStreams(w));
        Assert.Same(urn.Transform, first.Transform.Parent);
        Assert.Same(mesh, first.shapeRenderer);
        Assert.Equal((ParticleShapeType.Renderer, 2.5f, 100f), (first.shape, first.duration, first.rateOverTime));
        Assert.True(first.isPlaying);

        w.Seconds(1.1f);
        var streams = MorphStreams(w);
        var second = Assert.Single(streams, s => !ReferenceEquals(s, first));
        var skin = urn.morphed!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(urn.morphed.Transform, second.Transform.Parent);
        Assert.Same(skin, second.shapeRenderer);
        Assert.Equal((1.5f, 200f), (second.duration, second.rateOverTime));
    }

    [Fact]
    public void AMaterialWithoutABaseColourFadesFromWhiteNotFromBlack()
    {
        using var w = new EffectsWorld(ghostAt: Vector3.Zero);
        var (urn, mesh, _) = Scene(w);
        // Replaces the coloured material from Scene with one that has no base colour set, before
        // Morph reads it.
        mesh.sharedMaterial = new Material();
        urn.Morph();
        w.Seconds(1.5f);
        var c = mesh.material.GetColor(Material.BaseColorProperty);
        Assert.Equal((1f, 1f, 1f), (c.r, c.g, c.b));
        // At 1.5 s of 2 the fade is under way but not over, so the alpha must lie strictly between
        // opaque and gone while the colour stays white.
        Assert.InRange(c.a, 0.1f, 0.6f);
    }
}
