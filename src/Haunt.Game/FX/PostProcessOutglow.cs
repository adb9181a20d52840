using Haunt.Engine;

namespace Haunt.Game;

/// <summary>One glow of a <see cref="PostProcessOutglow"/>: a colour around everything on some layers.</summary>
public class Aura
{
    public Color auraColor = Color.White;

    /// <summary>The layers whose objects glow.</summary>
    public LayerMask auraLayer;

    /// <summary>The glow's look as the renderer reads it; made at start.</summary>
    public Material? auraMaterial;

    /// <summary>The camera the glowing layers are seen through (the main camera's settings, black, only these layers); made at start.</summary>
    public Camera? auraCam;
}

/// <summary>
/// An image effect on the camera: a soft coloured glow around the objects of the chosen layers. Every frame each aura's
/// objects are drawn into an off-screen one-channel mask, the mask is blurred with a Gaussian kernel of
/// <see cref="kernelSize"/> taps and <see cref="sigma"/>, and the blur, tinted with the aura's colour and scaled by
/// <see cref="intensity"/>, is added around them. Every aura adds its own glow. Drawn only while post-processing is on
/// (the picture quality and the developer panel's switch, <see cref="GraphicsSettings.PostProcessing"/>).
/// </summary>
[DisallowMultiple]
public class PostProcessOutglow : Behaviour
{
    /// <summary>The shader that draws the aura's objects as a mask.</summary>
    public string baseSceneShader = "OutglowMask";

    /// <summary>The shader that blurs the mask and adds it over the scene.</summary>
    public string outGlowShader = "Outglow";

    /// <summary>The blur weights, recomputed every frame from <see cref="sigma"/> and <see cref="kernelSize"/>.</summary>
    [RuntimeState] public float[] kernel = [];

    /// <summary>Not used by the effect.</summary>
    public Color mainColor = Color.White;

    /// <summary>Not used by the effect.</summary>
    public Color secondColor = Color.White;

    /// <summary>Glow strength; 0 shows nothing.</summary>
    public float intensity;

    /// <summary>How far the glow spreads: the spacing of the blur's taps (1: a tap is 1/240 of the screen's height).</summary>
    public float glowWidth = 1f;

    /// <summary>Taps of the blur (the renderer reads at most 64).</summary>
    public int kernelSize = 21;

    /// <summary>Standard deviation of the blur, in taps.</summary>
    public double sigma = 5;

    public List<Aura> auraList = new();

    protected override void Start()
    {
        var camera = GetComponent<Camera>();
        for (var i = 0; i < auraList.Count; i++)
        {
            var aura = auraList[i];
            aura.auraMaterial = new Material("Aura " + i) { shader = outGlowShader };
            var holder = World.CreateObject("AuraCam " + i);
            holder.Transform.SetParent(Transform, worldPositionStays: false);
            var cam = holder.AddComponent<Camera>();
            // The aura camera holds settings only: the renderer draws each aura through the main view in the same frame.
            cam.Enabled = false;
            if (camera != null) CopyCamera(camera, cam, aura.auraLayer);
            aura.auraCam = cam;
        }
    }

    protected override void LateUpdate()
    {
        var size = Math.Max(0, kernelSize);
        if (kernel.Length != size) kernel = new float[size];
        GaussianKernel.Fill(sigma, kernel);
        var camera = GetComponent<Camera>();
        var rendering = World.Rendering;
        for (var i = 0; i < auraList.Count; i++)
        {
            var aura = auraList[i];
            var material = aura.auraMaterial;
            if (material == null) continue;
            if (camera != null && aura.auraCam != null) CopyCamera(camera, aura.auraCam, aura.auraLayer);
            material.SetFloatArray(OutglowPass.KernelProperty, kernel);
            material.SetInt(OutglowPass.KernelWidthProperty, size);
            material.SetColor(Material.ColorProperty, aura.auraColor);
            material.SetFloat(OutglowPass.IntensityProperty, intensity);
            material.SetFloat(OutglowPass.GlowWidthProperty, glowWidth);
            rendering.RequestOutglow(new OutglowPass(aura.auraLayer.Value, material));
        }
    }

    private static void CopyCamera(Camera from, Camera to, LayerMask layers)
    {
        to.fieldOfView = from.fieldOfView;
        to.nearClipPlane = from.nearClipPlane;
        to.farClipPlane = from.farClipPlane;
        to.orthographic = from.orthographic;
        to.orthographicSize = from.orthographicSize;
        to.backgroundColor = Color.Black;
        to.cullingMask = layers.Value;
    }
}
