/*
 * Covers a golem that marches by itself while the player's finger aims lasers that burn people
 * into plants. GolemWorld puts it on a floor beneath a camera looking straight down, so a finger
 * at the screen's centre aims at the floor point under the camera and each test chooses its aim by
 * placing that camera. Control must be on before the finger goes down for the lasers to light. The
 * burning tests also set moveSpeed to zero, keeping the golem in place while they count what has
 * grown.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class GolemTests
{
    /// <summary>
    /// The floor's layer is the one in raycastMask and the people's layer the one in enemiesMask,
    /// so aiming and burning look for different things.
    /// </summary>
    private const int GroundLayer = 9;
    private const int EnemiesLayer = 15;
    /// <summary>
    /// The screen's size in pixels; half of it is the centre, which the aiming tests rely on.
    /// </summary>
    private static readonly Vector2 Screen = new(540, 960);

    /// <summary>
    /// A golem at the origin facing +z on a floor, under a camera straight above looking down (so the screen's centre
    /// is the point under the camera), with lasers, sparks and three templates: two flowers and the tree, last.
    /// </summary>
    private sealed class GolemWorld : IDisposable
    {
        public readonly ControllableWorld W = new();
        public readonly ControllableGolem Golem;
        public readonly GameObject Lasers;
        public readonly ParticleSystem Sparks;

        public GolemWorld(Vector3 cameraAt)
        {
            // A box one high centred at -0.5 puts the floor's surface at y 0, where the golem and
            // the people stand.
            W.AddBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), GroundLayer);
            var cam = W.World.CreateDetached("Camera");
            cam.Transform.Position = cameraAt;
            cam.Transform.Rotation = QuaternionX.Euler(90, 0, 0);
            var camera = cam.AddComponent<Camera>();
            W.World.Scenes.ActiveScene.AddRoot(cam);
            // The camera is registered with the game before the golem is added.
            W.Game.cameraManager = W.World.CreateObject("Cameras").AddComponent<CameraManager>();
            W.Game.cameraManager.mainCam = camera;

            var flowers = new List<GameObject>();
            // The order matters: the last template is the tree and is kept from runners, while the
            // first one's turn of 30 degrees is given to all flowers. The three different yaws let
            // the tests tell these rules apart.
            foreach (var (name, yaw) in new[] { ("FlowerA", 30f), ("FlowerB", 60f), ("Tree", 120f) })
            {
                var t = W.World.CreateDetached(name);
                t.Transform.Rotation = QuaternionX.Euler(0, yaw, 0);
                flowers.Add(t);
            }
            // Readonly fields cannot be assigned inside a lambda, so the set-up fills these locals
            // and the constructor copies them afterwards.
            GameObject lasers = null!;
            ParticleSystem sparks = null!;
            Golem = W.AddControllable<ControllableGolem>("Golem", Vector3.Zero, g =>
            {
                g.moveSpeed = 0.02f;
                g.raycastMask = 1 << GroundLayer;
                g.enemiesMask = 1 << EnemiesLayer;
                g.possibleFlowers = flowers;
                // The scale that the lasers grow to; their length along z ends at 4.
                g.standardRaySize = new Vector3(1, 1, 4);
                lasers = W.World.CreateDetached("Lasers");
                lasers.Transform.SetParent(g.Transform, worldPositionStays: false);
                lasers.Transform.LocalPosition = new Vector3(0, 2.2f, 0.3f);
                // Lasers start hidden and the sparks do not play on their own, so seeing either
                // means that the golem is firing.
                lasers.SetActive(false);
                g.lasers = lasers;
                sparks = W.World.CreateDetached("Sparks").AddComponent<ParticleSystem>();
                sparks.playOnAwake = false;
                W.World.Scenes.ActiveScene.AddRoot(sparks.GameObject);
                g.onHitParticles = sparks;
            });
            Lasers = lasers;
            Sparks = sparks;
            W.Frames(1);
        }

        /// <summary>A person standing at a spot, on the enemies' layer; one of a crowd of runners when <paramref name="runner"/>.</summary>
        public HumanoidBehaviours AddPerson(string name, Vector3 at, bool runner, bool skinned = true)
        {
            var go = W.World.CreateDetached(name);
            go.Layer = EnemiesLayer;
            go.Transform.Position = at;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0, 0.9f, 0);
            capsule.height = 1.8f;
            capsule.radius = 0.3f;
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            var humanoid = go.AddComponent<HumanoidBehaviours>();
            // This component is what sets a runner apart from others in these tests: runners
            // become flowers, the rest trees.
            if (runner) go.AddComponent<RandomVelocityModifier>();
            var body = W.World.CreateDetached("Body");
            body.Transform.SetParent(go.Transform, worldPositionStays: false);
            // The kind of renderer matters to the outcome: a skinned person fades and is switched
            // off, while one with a plain mesh stays active and keeps the collider. Each person
            // has a material of their own, so fading one cannot change another.
            if (skinned) body.AddComponent<SkinnedMeshRenderer>().sharedMaterial = new Material { color = Color.White };
            else body.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = Color.White };
            W.World.Scenes.ActiveScene.AddRoot(go);
            return humanoid;
        }

        /// <summary>What the beam has grown so far, by template name.</summary>
        public List<GameObject> Grown()
        {
            // A new list on each call, so a count taken earlier is not changed by later growth.
            // The templates are detached and do not appear in it.
            var list = new List<GameObject>();
            foreach (var go in W.World.Scenes.ActiveScene.RootObjects)
                if (go.Name.StartsWith("Flower", StringComparison.Ordinal) || go.Name.StartsWith("Tree", StringComparison.Ordinal)) list.Add(go);
            return list;
        }

        public void FingerDown(Vector2 at)
        {
            // Pressing only changes the input; the frame that follows is what lets the golem
            // notice it.
            W.Input.Press(at);
            W.Frames(1);
        }

        public void FingerUp()
        {
            W.Input.Release();
            W.Frames(1);
        }

        public void Dispose() => W.Dispose();
    }

    // ----- the march -----

    [Fact]
    public void TheGolemMarchesStraightOnAndTheStickNeverTurnsIt()
    {
        using var g = new GolemWorld(new Vector3(0, 10, 0));
        g.Golem.ControlEntity(true);
        g.W.Stick(1, 0);
        g.W.Steps(50);
        // Fifty steps of 0.02 make 1 along z, even with the stick held hard right.
        Assert.Equal(1f, g.Golem.Transform.Position.Z, 3);
        Assert.Equal(0f, g.Golem.Transform.Position.X, 4);
        Assert.Equal(0f, g.Golem.Transform.Rotation.ToEuler().Y, 3);
        Assert.True(g.Golem.selfAnimator!.GetBool(AnimatorParams.IsMoving));
        g.Golem.StopWalk();
        Assert.False(g.Golem.selfAnimator.GetBool(AnimatorParams.IsMoving));
    }

    [Fact]
    public void AGolemNobodyRidesStandsAndLightsNoLasers()
    {
        using var g = new GolemWorld(new Vector3(0, 10, 0));
        // The finger goes down exactly as in the firing tests, but control was never given.
        g.FingerDown(Screen / 2);
        g.W.Steps(10);
        Assert.Equal(Vector3.Zero, g.Golem.Transform.Position);
        Assert.False(g.Lasers.ActiveSelf);
        Assert.False(g.Golem.isFiring);
    }

    // ----- the lasers -----

    [Fact]
    public void AFingerDownGrowsTheLasersAndAimsWhereItPointsAndLiftingPutsThemOut()
    {
        using var g = new GolemWorld(new Vector3(0, 10, 4));
        g.Golem.ControlEntity(true);
        g.FingerDown(Screen / 2);
        Assert.True(g.Golem.isFiring);
        Assert.True(g.Lasers.ActiveSelf);
        // One frame after the touch the beam is lit but not yet at its full length of 4.
        Assert.True(g.Lasers.Transform.LocalScale.Z < 4f);
        Assert.Equal(4f, g.Golem.desiredLookAt.Z, 2); // straight under the camera
        Assert.Equal(0f, g.Golem.desiredLookAt.X, 2);
        Assert.Equal(1f, g.Golem.selfAnimator!.LookAtWeight);
        // Growth is complete within 0.2 seconds, and the sparks then sit at the aimed point.
        g.W.Seconds(0.2f);
        Assert.Equal(new Vector3(1, 1, 4), g.Lasers.Transform.LocalScale);
        Assert.True(g.Sparks.isPlaying);
        Assert.Equal(g.Golem.desiredLookAt.X, g.Sparks.Transform.Position.X, 2);

        // The head follows the finger across the floor.
        g.W.Input.MoveTo(new Vector2(Screen.X * 0.75f, Screen.Y / 2));
        // Three quarters across the screen is right of centre, which this camera maps to a larger
        // x on the floor.
        g.W.Frames(1);
        Assert.True(g.Golem.desiredLookAt.X > 1f);
        Assert.Equal(g.Golem.desiredLookAt, g.Golem.selfAnimator.LookAtPosition);

        g.FingerUp();
        // Two steps are allowed for the lasers and sparks to go out after the lift.
        g.W.Steps(2);
        Assert.False(g.Golem.isFiring);
        Assert.False(g.Lasers.ActiveSelf);
        Assert.False(g.Sparks.isPlaying);
    }

    // ----- burning -----

    [Fact]
    public void RunnersBurnIntoFlowersThatNeverUseTheLastTemplateAndOthersIntoTheTree()
    {
        // Sixteen runners and four others under one beam, burned at once: each fades once (its body takes its collider).
        using var g = new GolemWorld(new Vector3(0, 10, 6));
        var people = new List<HumanoidBehaviours>();
        for (var i = 0; i < 20; i++)
        {
            // Twenty people stand 18 degrees apart on a ring of radius 0.6 around the aimed point,
            // close enough for one beam to reach them all. The first sixteen are runners.
            var angle = i * MathF.Tau / 20f;
            people.Add(g.AddPerson(i < 16 ? "Runner" : "Loner", new Vector3(0.6f * MathF.Cos(angle), 0, 6 + 0.6f * MathF.Sin(angle)), runner: i < 16));
        }
        g.W.Frames(1);
        // Standing still keeps the golem from marching towards the crowd while they burn.
        g.Golem.moveSpeed = 0f;
        g.Golem.ControlEntity(true);
        g.FingerDown(Screen / 2);
        g.W.Seconds(1f);

        var grown = g.Grown();
        var trees = grown.FindAll(x => x.Name.StartsWith("Tree", StringComparison.Ordinal));
        var flowers = grown.FindAll(x => x.Name.StartsWith("Flower", StringComparison.Ordinal));
        // Exact counts show that each person grew one plant and no more, although the beam stayed
        // on for a whole second.
        Assert.Equal(4, trees.Count);
        Assert.Equal(16, flowers.Count);
        Assert.Contains(flowers, x => x.Name.StartsWith("FlowerA", StringComparison.Ordinal));
        Assert.Contains(flowers, x => x.Name.StartsWith("FlowerB", StringComparison.Ordinal));
        foreach (var f in flowers)
        {
            // FlowerB's own template is turned by 60, so 30 on its copies shows that the first
            // template's turn was used.
            Assert.Equal(30f, f.Transform.Rotation.ToEuler().Y, 1); // turned like the first template
            // Flowers are scaled between 1.5 and 2 and trees between 0.5 and 0.6, so the ranges do
            // not overlap. Width and height must match, which keeps the proportions.
            Assert.InRange(f.Transform.LocalScale.X, 1.5f, 2f);
            Assert.Equal(f.Transform.LocalScale.X, f.Transform.LocalScale.Y);
        }
        foreach (var t in trees)
        {
            Assert.Equal(120f, t.Transform.Rotation.ToEuler().Y, 1); // the tree keeps its own turn
            Assert.InRange(t.Transform.LocalScale.X, 0.5f, 0.6f);
        }
        Assert.All(people, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void SomeoneOutsideTheBeamIsLeftAlone()
    {
        using var g = new GolemWorld(new Vector3(0, 10, 6));
        var near = g.AddPerson("Near", new Vector3(0, 0, 6), runner: true);
        // 2.5 to the side of the aimed point, which is beyond the beam's reach.
        var far = g.AddPerson("Far", new Vector3(2.5f, 0, 6), runner: true);
        g.W.Frames(1);
        g.Golem.moveSpeed = 0f;
        g.Golem.ControlEntity(true);
        g.FingerDown(Screen / 2);
        g.W.Seconds(1f);
        Assert.False(near.GameObject.ActiveSelf);
        Assert.True(far.GameObject.ActiveSelf);
        // The one plant is the near runner's.
        Assert.Single(g.Grown());
    }

    [Fact]
    public void SomeoneWhoKeepsTheirColliderGrowsATreeEveryStepUnderTheBeam()
    {
        using var g = new GolemWorld(new Vector3(0, 10, 6));
        // Without a skinned renderer the statue does not fade away, so the beam finds it again at
        // each step.
        var statue = g.AddPerson("Statue", new Vector3(0, 0, 6), runner: false, skinned: false);
        g.W.Frames(1);
        g.Golem.moveSpeed = 0f;
        g.Golem.ControlEntity(true);
        g.FingerDown(Screen / 2);
        // The frame in FingerDown may already have grown something, so only the difference over
        // the next five steps is checked.
        var before = g.Grown().Count;
        g.W.Steps(5);
        Assert.Equal(before + 5, g.Grown().Count);
        Assert.True(statue.GameObject.ActiveSelf);
        g.FingerUp();
        // Read after the frame that handles the lift, so growth during that frame is not mistaken
        // for growth after it.
        var after = g.Grown().Count;
        g.W.Steps(5);
        Assert.Equal(after, g.Grown().Count);
    }
}
