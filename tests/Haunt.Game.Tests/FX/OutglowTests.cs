/*
 * Checks how PostProcessOutglow turns its list of auras into materials, helper cameras and
 * per-frame glow passes. Camera builds a main camera with two auras on separate layers. The tests
 * step the world, then compare each aura with the pass at the same index in
 * World.Rendering.Outglows. The last test compares the allocation of a frame with the glow on and
 * off.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

public class OutglowTests
{
    /// <summary>
    /// Layer numbers, not masks: layer 19 becomes the mask 1 &lt;&lt; 19, or 524288, and layer 20
    /// becomes 1048576.
    /// </summary>
    private const int FenceLayer = 19, GlowLayer = 20;

    /// <summary>
    /// The field of view and far plane are set on the main camera only, so finding 50 and 80 on an
    /// aura camera shows that they were taken over from it.
    /// </summary>
    private static PostProcessOutglow Camera(EffectsWorld w) =>
        w.Add<PostProcessOutglow>("Main Camera", new Vector3(0, 11, -15), go =>
        {
            var cam = go.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            cam.farClipPlane = 80f;
            var glow = go.AddComponent<PostProcessOutglow>();
            glow.intensity = 1.25f;
            glow.glowWidth = 1.5f;
            glow.auraList.Add(new Aura { auraColor = new Color(0.5f, 0.9f, 1f, 1f), auraLayer = new LayerMask(1 << FenceLayer) });
            glow.auraList.Add(new Aura { auraColor = new Color(1f, 0.8f, 0.5f, 1f), auraLayer = new LayerMask(1 << GlowLayer) });
        });

    [Fact]
    public void EachAuraGetsItsMaterialAndASettingsOnlyCameraSeeingJustItsLayersOnBlack()
    {
        using var w = new EffectsWorld();
        var glow = Camera(w);
        w.Frames(1);
        foreach (var aura in glow.auraList)
        {
            Assert.Equal("Outglow", aura.auraMaterial!.shader);
            var cam = aura.auraCam!;
            Assert.False(cam.Enabled, "an aura camera must never draw the scene itself");
            Assert.True(cam.Transform.IsChildOf(glow.Transform));
            Assert.Equal((aura.auraLayer.Value, Color.Black, 50f, 80f), (cam.cullingMask, cam.backgroundColor, cam.fieldOfView, cam.farClipPlane));
        }
        // The aura cameras are cameras too, so this makes sure that none of them becomes the
        // world's main camera.
        Assert.Same(glow.GetComponent<Camera>(), w.World.MainCamera);
    }

    [Fact]
    public void EveryFrameEachAuraAsksForItsGlowWithTheKernelOfThisFrame()
    {
        using var w = new EffectsWorld();
        var glow = Camera(w);
        w.Frames(3);
        var passes = w.World.Rendering.Outglows;
        Assert.Equal(2, passes.Count); // asked for anew each frame, not piled up
        for (var i = 0; i < 2; i++)
        {
            var aura = glow.auraList[i];
            var m = passes[i].material;
            Assert.Same(aura.auraMaterial, m);
            Assert.Equal(aura.auraLayer.Value, passes[i].layerMask);
            // Camera sets neither sigma nor kernelSize, so 5 and 21 have to come from the
            // component's own defaults.
            Assert.Equal(GaussianKernel.Calculate(5, 21), m.GetFloatArray(OutglowPass.KernelProperty));
            Assert.Equal((21, 1.25f, 1.5f), (m.GetInt(OutglowPass.KernelWidthProperty), m.GetFloat(OutglowPass.IntensityProperty), m.GetFloat(OutglowPass.GlowWidthProperty)));
            Assert.Equal(aura.auraColor, m.GetColor(Material.ColorProperty));
        }

        // Changed after the glow has already run, so one more frame must bring a new kernel and
        // width into the materials.
        glow.sigma = 2;
        glow.kernelSize = 9;
        w.Frames(1);
        Assert.Equal(GaussianKernel.Calculate(2, 9), passes[0].material.GetFloatArray(OutglowPass.KernelProperty));
        Assert.Equal(9, passes[1].material.GetInt(OutglowPass.KernelWidthProperty));
    }

    [Fact]
    public void AskingForTheGlowsEveryFrameAllocatesNothing()
    {
        // Runs in a world of its own for each case, so the two costs differ only by the glow. The
        // five frames before measuring keep first-time set-up out of the figure.
        static long FrameCost(bool glowing)
        {
            using var w = new EffectsWorld();
            var glow = Camera(w);
            glow.Enabled = glowing;
            w.Frames(5);
            return Allocations.Least(8, () => w.Frames(1));
        }
        var without = FrameCost(glowing: false);
        Assert.Equal(without, FrameCost(glowing: true));
    }
}
