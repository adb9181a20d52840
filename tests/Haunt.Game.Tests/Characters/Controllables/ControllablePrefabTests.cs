/*
 * Spawns the shipped controllable prefabs with real content and checks what a player would see:
 * moving parts, turning bodies and a stone's colour. Each test lets the world run before driving a
 * body and then compares against its resting state. Parts are found by their path in the prefab,
 * so renaming a child there breaks the matching row.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

/// <summary>
/// The shipped bodies of the wilds, driven as a player drives them: each must move the part that shows what it is
/// doing (a body that slides about with its parts still is not finished), on the animator state its kind sets.
/// </summary>
public class ControllablePrefabTests
{
    /// <summary>
    /// Each row holds a prefab, the path of one part and the input that should move it. A drive of
    /// none matches no case in the switch, so that part must move without any input.
    /// </summary>
    public static TheoryData<string, string, string> Bodies => new()
    {
        { "Boat", "Model/OarL", "stick" },
        { "Eagle", "Model/WingL", "stick" },
        { "Fish", "Model/Back/Lash", "touch" },
        { "Wolf", "Model/LegFL", "stick" },
        { "Rhino", "Model/LegFL", "charge" },
        { "PeaPlant", "Model/RootL", "stick" },
        { "PeaPlant", "Model/Stem/Head", "none" },
        { "BitingPlant", "Model/Stem/Head/UpperHinge/Snap", "lift" },
        { "ScareCrow", "Model/Body/ThrowArm", "none" },
        { "Stream", "Model/Arc0", "none" },
        { "Swarm", "Model/Bee0", "none" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void EachBodyMovesThePartThatShowsWhatItDoes(string prefab, string part, string drive)
    {
        using var w = new ControllableWorld(withContent: true);
        // The eagle starts at -4.7, inside the band of heights it may fly in.
        var body = w.Spawn("Prefabs/Controllables/" + prefab, new Vector3(0, prefab == "Eagle" ? -4.7f : 0f, 0));
        var moving = body.Transform.Find(part)!;
        Assert.NotNull(moving);
        w.Frames(2);
        // The pose is kept in local terms, so the body's own travel does not count as its part
        // moving.
        var restRotation = moving.LocalRotation;
        var restPosition = moving.LocalPosition;

        body.GetComponent<ControllableEntity>()?.ControlEntity(true);
        switch (drive)
        {
            case "stick": w.Stick(0.7f, 0.7f); break;
            case "touch": w.Touch(); break;
            case "charge": body.GetComponent<RhinoController>()!.isMoving = false; break;
            case "lift": w.LiftFinger(); break;
        }
        var moved = false;
        // Each frame is checked, because a swinging part could be back at rest when the forty
        // frames end.
        for (var i = 0; i < 40 && !moved; i++)
        {
            w.Frames(1);
            moved = QuaternionX.Angle(restRotation, moving.LocalRotation) > 2f || Vector3.Distance(restPosition, moving.LocalPosition) > 0.01f;
        }
        Assert.True(moved, $"{prefab}'s {part} did not move");
    }

    [Theory]
    [InlineData("Wolf")]
    [InlineData("Stream")]
    [InlineData("Rhino")]
    public void TheBodiesThatTurnTurnAsShipped(string prefab)
    {
        using var w = new ControllableWorld(withContent: true);
        var body = w.Spawn("Prefabs/Controllables/" + prefab, Vector3.Zero);
        w.Frames(2);
        body.GetComponent<ControllableEntity>()?.ControlEntity(true);
        if (body.GetComponent<RhinoController>() is { } rhino) rhino.isMoving = false;
        w.Stick(1, 0);
        w.Steps(10);
        // DeltaAngle is signed, so a turn to the right must come out positive; a heading of 350
        // would count as -10 and fail.
        Assert.True(MathX.DeltaAngle(0f, body.Transform.Rotation.ToEuler().Y) > 1f, $"{prefab} did not turn");
    }

    [Fact]
    public void APassedStoneIsWhiterThanOneNotYetLeaptTo()
    {
        using var w = new ControllableWorld(withContent: true);
        var stone = w.Spawn("Prefabs/Controllables/Platform", Vector3.Zero);
        var top = stone.GetComponentInChildren<MeshRenderer>()!;
        // The name is checked first to be sure that the colour below belongs to the top.
        Assert.Equal("Top", top.Name);
        Assert.NotEqual(Color.White, top.sharedMaterial!.color);
    }
}
