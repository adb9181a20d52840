/*
 * Checks the cone prefabs as the game loads them, and the cone's 2D mode. The content tests
 * register preferences, attach the content root, then load a template or the gameplay scene;
 * copies are instantiated and stepped for a few frames before their mesh, masks or sight are read.
 * The 2D test needs no content and assembles its cone, targets and wall in code.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The shipped cone templates, and cones that look through the 2D physics.</summary>
public class SightTemplateTests
{
    [Theory]
    [InlineData("Prefabs/AI/SightCone_Guard")]
    [InlineData("Prefabs/AI/SightCone_Robot")]
    public void AShippedConeCopyDrawsATranslucentUnlitWedgeOfItsOwn(string path)
    {
        using var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        var template = world.Resources.Load<GameObject>(path).GetComponent<LineOfSight>()!;
        var body = world.CreateObject("Guard");
        var cone = world.Instantiate(template, new Vector3(2f, 0f, 1f), Quaternion.Identity, body.Transform);
        HeadlessRunner.RunFrames(world, 3);

        // Three frames have run by now, and the count is read from the loaded template, not the
        // copy. A template that joined the world could detect and draw alongside its copies.
        Assert.Equal(0, template.DetectionPasses); // the template itself never watches
        Assert.NotSame(template._meshR, cone._meshR);
        Assert.Same(cone.Transform, cone._meshR!.Transform.Parent);
        Assert.True(cone._meshR.Transform.LocalPosition.Y > 0f, "the wedge must sit a little above the floor");
        var material = cone._meshR.sharedMaterial!;
        Assert.Equal("Unlit", material.shader);
        Assert.True(material.IsTransparent);
        Assert.True(cone._viewMesh!.VertexCount > 2);
        // The renderer must show the very mesh the cone rewrites; with a separate copy, later
        // drawings would not appear.
        Assert.Same(cone._viewMesh, cone._meshR.Dynamic);
        // Equality with a single shifted bit also rules out extra layers in the mask, and looking
        // the layers up by name ties the prefab to the project's layer table.
        Assert.Equal(1 << world.Layers.NameToLayer("MainCharacter"), cone.targetMask);
        Assert.Equal(1 << world.Layers.NameToLayer("Obstacles"), cone.obstacleMask);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void AShippedWallHidesTheGhostFromAShippedConeAndCutsItsWedge(float wallYaw)
    {
        using var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        var template = world.Resources.Load<GameObject>("Prefabs/AI/SightCone_Guard").GetComponent<LineOfSight>()!;
        // Bodies settle a hair into the floor: the cone must still meet a wall whose foot is on the floor.
        var cone = world.Instantiate(template, new Vector3(0f, -0.01f, 0f), Quaternion.Identity);
        // A wall along x straight ahead; turned walls are placed along z and then seen side-on.
        var wall = world.Instantiate(world.Resources.Load<GameObject>("Prefabs/Level/Wall"),
            wallYaw == 0f ? new Vector3(0f, 0f, 2f) : new Vector3(2f, 0f, 0f), QuaternionX.Euler(0f, wallYaw, 0f));
        // The stretch is along the wall's own x axis, so the turned wall becomes long in z and
        // still lies broadside across the view.
        wall.Transform.LocalScale = new Vector3(6f, 1f, 1f);
        // The 90 degree case turns the whole arrangement towards +X: wall at x = 2, ghost at x =
        // 4, cone facing both. Forgetting this turn would hide the ghost by angle and prove
        // nothing about the wall.
        if (wallYaw != 0f) cone.Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f);
        var ghost = world.CreateObject("Ghost");
        ghost.Layer = world.Layers.NameToLayer("MainCharacter");
        ghost.Transform.Position = wallYaw == 0f ? new Vector3(0f, 0f, 4f) : new Vector3(4f, 0f, 0f);
        ghost.AddComponent<SphereCollider>().radius = 0.3f;
        HeadlessRunner.RunFrames(world, 3);

        // Both steps are called by hand because three frames are too few for the cone's first
        // scheduled look, a fifth of a second in.
        cone.FindVisibleTargets();
        cone.DrawFieldOfView();

        Assert.DoesNotContain(ghost, cone.visibleTargets);
        // furtherFrontier is a world position, hence the distance from the cone. An uncut wedge
        // would reach the full viewRadius.
        var reach = Vector3.Distance(cone.furtherFrontier, cone.Transform.Position);
        Assert.True(reach < cone.viewRadius, $"the wedge ran {reach} through the wall");
    }

    [Fact]
    public void TheGameplaySceneHandsOutBothConeTemplates()
    {
        using var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        world.Scenes.LoadSceneNow(GameManager.GameplayScene);
        var gm = world.FindObjectOfType<GameManager>()!;
        // The match is by object name, so renaming a prefab's root object fails here even if the
        // scene still refers to the right one.
        Assert.Equal("SightCone_Guard", gm.guardsVisionSightPrefab!.Name);
        Assert.Equal("SightCone_Robot", gm.robotVisionPrefab!.Name);
    }

    [Fact]
    public void A2DConeSeesThroughTheFlatPhysicsAndIsStoppedByItsWalls()
    {
        using var world = new GameWorld();
        var sightObject = world.CreateObject("Sight");
        // Looking along +X on the x-y plane.
        sightObject.Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f);
        var sight = sightObject.AddComponent<LineOfSight>();
        sight.Use2DPhysics = true;
        sight.targetMask = 1 << 8;
        sight.obstacleMask = 1 << 10;
        // Places an object with a 2D collider, a box for walls and a circle for targets. The
        // layers passed in must agree with the masks above, 8 for targets and 10 for obstacles.
        GameObject Add(string name, Vector3 at, int layer, bool wall)
        {
            var go = world.CreateObject(name);
            go.Layer = layer;
            go.Transform.Position = at;
            if (wall) go.AddComponent<BoxCollider2D>().size = new Vector2(0.2f, 1f);
            else go.AddComponent<CircleCollider2D>().radius = 0.2f;
            return go;
        }
        var open = Add("Open", new Vector3(3f, 2f, 0f), 8, wall: false);
        var hidden = Add("Hidden", new Vector3(4f, -1f, 0f), 8, wall: false);
        // The wall covers y from -1 to 0 at x = 2. The line to Hidden crosses there at y = -0.5
        // and is blocked; the line to Open crosses at about 1.33 and passes over.
        Add("Wall", new Vector3(2f, -0.5f, 0f), 10, wall: true);
        var behind = Add("Behind", new Vector3(-3f, 0f, 0f), 8, wall: false);
        HeadlessRunner.RunFrames(world, 1);
        sight.FindVisibleTargets();
        Assert.Contains(open, sight.visibleTargets);
        Assert.DoesNotContain(hidden, sight.visibleTargets);
        Assert.DoesNotContain(behind, sight.visibleTargets);
    }
}
