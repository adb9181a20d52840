/*
 * Writes two prefabs as JSON into a temporary content folder, loads them through the world's
 * resources and runs them, so that parsing, references between objects and the components'
 * behaviour are tested in one go. The first is a HUD pressed with scripted input, the second a
 * camera rig that runs by itself. Both tests tick once after instantiating and before checking,
 * because layout and the choice of camera need a frame. The expected numbers follow from the JSON,
 * so changing one means working out the other again.
 */
using System.Numerics;
using Haunt.Engine.Tests.Content;

namespace Haunt.Engine.Tests.UI;

/// <summary>The screen's components as a designer writes them in a content file.</summary>
public class ScreenContentTests
{
    /// <summary>
    /// The Joystick covers the whole screen, Pause included, and the Panel does too once it is
    /// open, so the test depends on who gets a press. The Panel starts inactive and only the
    /// button's onClick opens it; its blocksRaycasts of false then keeps it out of the way.
    /// </summary>
    private const string Hud = """
    {
      "name": "Hud",
      "components": [
        { "type": "RectTransform" },
        { "type": "Canvas", "sortingOrder": 3 },
        { "type": "CanvasScaler", "referenceResolution": [720, 1280], "matchWidthOrHeight": 1 }
      ],
      "children": [
        { "name": "Pause",
          "components": [
            { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-20, -20], "sizeDelta": [120, 120] },
            { "type": "Image", "sprite": "UI/Pause", "color": "#FFFFFFCC" },
            { "type": "Button", "transition": "Scale", "pressedScale": 0.9,
              "onClick": [ { "target": "Panel", "call": "GameObject.SetActive", "arg": true } ] }
          ] },
        { "name": "Panel", "active": false,
          "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                          { "type": "CanvasGroup", "alpha": 0.5, "blocksRaycasts": false } ] },
        { "name": "Joystick",
          "components": [
            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            { "type": "GestureJoystick", "joystickBase": { "ref": "Joystick/Base" }, "knob": { "ref": "Joystick/Base/Knob" },
              "range": 80, "innerLimit": 0.05, "responseCurve": "SmoothStep", "idleAlpha": 0 }
          ],
          "children": [
            { "name": "Base", "components": [ { "type": "RectTransform", "anchorMin": [0.5, 0.2], "anchorMax": [0.5, 0.2], "sizeDelta": [200, 200] }, { "type": "Image" } ],
              "children": [ { "name": "Knob", "components": [ { "type": "RectTransform", "sizeDelta": [80, 80] }, { "type": "Image" } ] } ] }
          ] }
      ]
    }
    """;

    /// <summary>
    /// Top starts with the higher priority and zero damping, so it reaches its place at once. Ghost
    /// (2, 0, 3) plus the offset (0, 12, −6) is (2, 12, −3), inside the Bounds box, whose y runs
    /// from −5 to 25, so the confiner leaves it alone.
    /// </summary>
    private const string Rig = """
    {
      "name": "Rig",
      "children": [
        { "name": "Ghost", "position": [2, 0, 3] },
        { "name": "Bounds", "components": [ { "type": "BoxVolume", "center": [0, 10, 0], "size": [100, 30, 100] } ] },
        { "name": "Track", "components": [ { "type": "WaypointPath", "looped": true,
            "waypoints": [ { "position": [0, 5, 0] }, { "position": [10, 5, 0], "roll": 15 }, { "position": [10, 5, 10] } ] } ] },
        { "name": "Main Camera", "tag": "MainCamera",
          "components": [ { "type": "Camera" },
                          { "type": "CameraBrain", "defaultBlend": { "style": "Linear", "time": 1 },
                            "customBlends": [ { "from": "*", "to": "Close", "blend": { "style": "Cut" } } ] } ] },
        { "name": "Top", "components": [ { "type": "VirtualCamera", "priority": 15, "follow": { "ref": "Ghost" }, "lookAt": { "ref": "Ghost" },
            "followOffset": [0, 12, -6], "damping": [0, 0, 0], "confiner": { "ref": "Bounds", "component": "BoxVolume" } } ] },
        { "name": "Dolly", "components": [ { "type": "VirtualCamera", "priority": 1, "dollyPath": { "ref": "Track" }, "pathPosition": 0.5 } ] }
      ]
    }
    """;

    [Fact]
    public void AHudFromContentLaysOutRoutesAndSteers()
    {
        // Using declarations are disposed in reverse order, so the world goes before the folder
        // its content was loaded from.
        using var folder = new TempContentFolder().Write("Prefabs/Hud", Hud);
        using var world = Fixtures.World(folder.Root);
        // Three quarters of the 720 × 1280 reference size, so one canvas unit is 0.75 pixels.
        var input = world.UseScriptedInput(new Vector2(540, 960));
        var hud = world.Instantiate(world.Resources.Load<GameObject>("Prefabs/Hud"));
        var sent = new List<Vector2>();
        hud.Transform.Find("Joystick")!.GameObject.GetComponent<GestureJoystick>()!.onJoystickMove.AddListener(sent.Add);
        world.Tick(1 / 60f);

        var pause = hud.Transform.Find("Pause")!.GameObject.GetComponent<RectTransform>()!;
        // The size is 120 × 0.75 = 90 and the margin 20 × 0.75 = 15, which puts the left edge at
        // 540 − 15 − 90 = 435. The y of 15 counts from the top of the screen.
        Assert.Equal(new Rect(435, 15, 90, 90), pause.ScreenRect);

        // The middle of the pause button: 435 + 45 and 15 + 45.
        input.Press(480, 60);
        world.Tick(1 / 60f);
        input.Release();
        world.Tick(1 / 60f);
        Assert.True(hud.Transform.Find("Panel")!.GameObject.ActiveSelf);
        Assert.Empty(sent);

        input.Press(270, 700); // the open panel lets presses through to the joystick
        world.Tick(1 / 60f);
        // 200 pixels up is about 267 canvas units, far past the range of 80, so the amount is a
        // full (0, 1) between the opening and the closing zero.
        input.MoveTo(270, 500);
        world.Tick(1 / 60f);
        input.Release();
        world.Tick(1 / 60f);
        Assert.Equal(3, sent.Count);
        Assert.Equal(new Vector2(0, 1), sent[1]);
    }

    [Fact]
    public void CamerasFromContentFollowTheirTargetsInsideTheirBounds()
    {
        using var folder = new TempContentFolder().Write("Prefabs/Rig", Rig);
        using var world = Fixtures.World(folder.Root);
        var rig = world.Instantiate(world.Resources.Load<GameObject>("Prefabs/Rig"));
        world.Tick(1 / 60f);
        var brain = rig.Transform.Find("Main Camera")!.GameObject.GetComponent<CameraBrain>()!;
        Assert.Equal("Top", brain.ActiveVirtualCamera!.Name);
        Assert.True(Vector3.Distance(new Vector3(2, 12, -3), brain.Transform.Position) < 1e-3f);
        Assert.True(brain.customBlends[0].blend.IsCut);
        // The style given by name and the time must both arrive from the JSON for the two
        // definitions to be equal.
        Assert.Equal(new CameraBlendDefinition(CameraBlendStyle.Linear, 1f), brain.defaultBlend);

        var dolly = rig.Transform.Find("Dolly")!.GameObject.GetComponent<VirtualCamera>()!;
        // 40 beats Top's 15, so the brain changes cameras. The custom blend applies only to a
        // camera called Close, so this change uses the default one-second blend.
        dolly.priority = 40;
        // One frame more than a second holds at 60 frames a second, so the blend is over and the
        // brain stands exactly where the dolly does.
        HeadlessRunner.RunFrames(world, 61);
        var path = rig.Transform.Find("Track")!.GameObject.GetComponent<WaypointPath>()!;
        Assert.Equal(3, path.waypoints.Count);
        Assert.Equal(15f, path.waypoints[1].roll);
        // pathPosition 0.5 means halfway along the path. Asking the path itself for that point
        // keeps the check valid however it rounds its corners.
        Assert.True(Vector3.Distance(path.EvaluatePositionAtNormalized(0.5f), brain.Transform.Position) < 1e-3f);
    }
}
