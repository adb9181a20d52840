/*
 * Checks how FadeOut treats a bystander assembled from coloured renderers, with or without skinned
 * ones. In both cases each renderer's colour and emission must fade to nothing, but only with a
 * skinned part do the collider and the object itself go too.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

public class HumanoidFadeOutTests
{
    private static HumanoidBehaviours AddBystander(HubWorld w, bool skinned)
    {
        var go = w.World.CreateDetached("Bystander");
        go.AddComponent<CapsuleCollider>();
        var humanoid = go.AddComponent<HumanoidBehaviours>();
        // Generic over the renderer type, so skinned and plain parts get the same set-up. The
        // emission starts at grey, since a part that began without any would pass the final check
        // without fading.
        void Part<T>(string name, Color colour) where T : Renderer, new()
        {
            var part = w.World.CreateDetached(name);
            part.Transform.SetParent(go.Transform, worldPositionStays: false);
            var material = new Material { color = colour };
            material.SetColor(Material.EmissionColorProperty, new Color(0.5f, 0.5f, 0.5f, 1f));
            part.AddComponent<T>().sharedMaterial = material;
        }
        if (skinned)
        {
            Part<SkinnedMeshRenderer>("Body", Color.White);
            Part<SkinnedMeshRenderer>("Coat", Color.Red);
        }
        Part<MeshRenderer>("Hat", Color.Blue);
        w.World.Scenes.ActiveScene.AddRoot(go);
        return humanoid;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryPartFadesAwayAndOnlyABystanderWithASkinnedBodyIsGoneWithItsCollider(bool skinned)
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var humanoid = AddBystander(w, skinned);
        w.Frames(1);
        humanoid.FadeOut();
        var collider = humanoid.GetComponent<Collider>()!;
        Assert.Equal(!skinned, collider.enabled); // the body takes the collider at once
        // The two waits bracket the fade: the object is still active after 0.3 seconds, and the
        // skinned one is gone by 0.6.
        w.Seconds(0.3f);
        Assert.True(humanoid.GameObject.ActiveSelf);
        w.Seconds(0.3f);
        Assert.Equal(!skinned, humanoid.GameObject.ActiveSelf);
        // Inactive children are included because the skinned bystander has been switched off by
        // now; without them the loop could find nothing and check nothing.
        foreach (var r in humanoid.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            Assert.Equal(0f, r.material.color.a, 3);
            Assert.Equal(Color.Clear, r.material.GetColor(Material.EmissionColorProperty));
        }
        Assert.Equal(!skinned, collider.enabled);
    }
}
