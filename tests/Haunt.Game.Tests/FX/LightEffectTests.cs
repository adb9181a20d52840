/*
 * Checks timed and one-off changes to lights: a supernova that also releases the ghost and moves
 * the camera, a single flare, an endless blink and a sun setting applied at start. Each test
 * builds an EffectsWorld, starts its effect and samples it at chosen moments. Where a table of
 * moments is used, the times count from the start of the effect and the loop waits only for the
 * difference.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

public class LightEffectTests
{
    private static Light Lamp(EffectsWorld w, float intensity, Action<GameObject>? setUp = null) =>
        w.Add<Light>("Lamp", new Vector3(0, 2, 3), go =>
        {
            var l = go.AddComponent<Light>();
            l.type = LightType.Point;
            l.intensity = intensity;
            setUp?.Invoke(go);
        });

    [Fact]
    public void ASupernovaPeaksAtOneSecondDimsFromTwoLetsTheGhostOutAtThreeAndGivesTheViewBackAtThreePointFour()
    {
        using var w = new EffectsWorld(ghostAt: Vector3.Zero);
        var top = w.Add<VirtualCamera>("TopCamera", new Vector3(0, 10, -5));
        top.priority = 10;
        var cameras = w.Add<CameraManager>("CameraManager", Vector3.Zero);
        cameras.topCamera = top;
        w.Game.cameraManager = cameras;
        var lamp = Lamp(w, 2f, go => go.AddComponent<LightSupernova>());
        var nova = lamp.GetComponent<LightSupernova>()!;
        var peaks = 0;
        nova.OnCompleteEvent.AddListener(() => peaks++);
        w.Frames(1);
        // The ghost is hidden before the effect starts, so seeing it active later shows that the
        // supernova let it out.
        w.Ghost.GameObject.SetActive(false);

        nova.DoSuperNova();
        // An intensity of -1 marks a moment in mid-rise, where only a range is checked. The last
        // row is 0.45 s after the ghost's release: it has moved 1.15 forward from z = 0, and the
        // top camera's priority has gone from 10 to 15.
        var timeline = new (float at, float intensity, int peaks, bool ghostOut, float ghostZ, int topPriority)[]
        {
            (0.5f, -1f, 0, false, 0f, 10),
            (1.05f, 100f, 1, false, 0f, 10),
            (1.95f, 100f, 1, false, 0f, 10),
            (2.8f, 2f, 1, false, 0f, 10),
            (2.95f, 2f, 1, false, 0f, 10),
            (3.45f, 2f, 1, true, 1.15f, 15),
        };
        var now = 0f;
        foreach (var (at, intensity, expectedPeaks, ghostOut, ghostZ, topPriority) in timeline)
        {
            // For example, going from the row at 1.95 to the one at 2.8 waits 0.85 s.
            w.Seconds(at - now);
            now = at;
            if (intensity >= 0f) Assert.Equal(intensity, lamp.intensity, 1);
            else Assert.InRange(lamp.intensity, 2.5f, 99f);
            Assert.Equal(expectedPeaks, peaks);
            Assert.Equal(ghostOut, w.Ghost.GameObject.ActiveSelf);
            Assert.Equal(ghostZ, w.Ghost.Transform.Position.Z, 2);
            Assert.Equal(topPriority, top.priority);
        }
    }

    [Fact]
    public void ASuperShineFlaresToTwoHundredAndComesBackOnce()
    {
        using var w = new EffectsWorld();
        // The duration covers one direction: 0.5 s up to the peak and another 0.5 s back.
        var lamp = Lamp(w, 1.5f, go => go.AddComponent<SuperShineEffect>().duration = 0.5f);
        w.Frames(1);
        lamp.GetComponent<SuperShineEffect>()!.DoSuperShine();
        w.Seconds(0.5f);
        Assert.Equal(SuperShineEffect.ShineIntensity, lamp.intensity, 0);
        w.Seconds(0.55f);
        Assert.Equal(1.5f, lamp.intensity, 2);
        // A further second at the resting intensity shows that the flare does not repeat.
        w.Seconds(1f);
        Assert.Equal(1.5f, lamp.intensity, 2);
    }

    [Fact]
    public void ABlinkingLampSwingsItsShadeToRedAndItsLightUpForGood()
    {
        using var w = new EffectsWorld();
        MeshRenderer shade = null!;
        Light bulb = null!;
        var blink = w.Add<BlinkLight>("Alarm", new Vector3(0, 2, 3), go =>
        {
            shade = go.AddComponent<MeshRenderer>();
            // White has full green and blue, so the swing to red shows as those two channels
            // falling to 0 and returning.
            shade.sharedMaterial = new Material { color = Color.White };
            bulb = w.Child(go, "Bulb", new Vector3(0, -0.2f, 0)).AddComponent<Light>();
            bulb.type = LightType.Point;
            bulb.intensity = 0.5f;
            go.AddComponent<BlinkLight>();
        });
        w.Frames(1);
        Assert.Same(bulb, blink.light);
        blink.DoBlink();
        // Half a second each way, ease in and out, for as long as the level lasts.
        var now = 0f;
        // A full cycle takes one second, so the half-second marks are red and the whole seconds
        // are back at rest. The looks at 5.5 and 6.0 show that it goes on past the first cycles.
        foreach (var (at, red) in new[] { (0.5f, true), (1.0f, false), (1.5f, true), (5.5f, true), (6.0f, false) })
        {
            w.Seconds(at - now);
            now = at;
            var c = shade.material.color;
            // Rounding to two decimals absorbs the small errors of frame timing near each turning
            // point.
            Assert.Equal(red ? (1f, 0f, 0f) : (1f, 1f, 1f), (MathF.Round(c.r, 2), MathF.Round(c.g, 2), MathF.Round(c.b, 2)));
            Assert.Equal(red ? BlinkLight.BlinkIntensity : 0.5f, bulb.intensity, 2);
        }
    }

    [Fact]
    public void ALevelsLightModifierSetsTheScenesSunAtStart()
    {
        using var w = new EffectsWorld();
        var sun = w.Add<Light>("Sun", new Vector3(0, 10, 0));
        sun.intensity = 1.15f;
        w.Game.globalLight = sun;
        w.Add<GlobalLightModifier>("Dusk", Vector3.Zero, go => go.AddComponent<GlobalLightModifier>().intensity = 0.6f);
        // The sun is already registered with the game when the modifier joins the scene, and the
        // two frames let the modifier start and replace 1.15 with 0.6.
        w.Frames(2);
        Assert.Equal(0.6f, sun.intensity);
    }
}
