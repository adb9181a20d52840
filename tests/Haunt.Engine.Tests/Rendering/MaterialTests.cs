/*
 * Pins down when a MeshRenderer shares a Material and when it gets its own copy, and how a
 * Material works out values from its properties. Reading material on a renderer makes a private
 * copy, which sharedMaterial then returns too, while reading sharedMaterial copies nothing. The
 * other tests need no world: they cover transparency, tinting, texture offsets, blending, the
 * version number and writing without allocation.
 */
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Writing_one_renderers_material_leaves_the_other_renderers_of_the_shared_material_alone()
    {
        using var world = new GameWorld();
        var shared = new Material("Wall") { color = Color.Gray };
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The getter makes the copy before the colour is written, so the write lands on the copy
        // and neither shared nor b sees it.
        a.material.color = Color.Red;

        Assert.Equal(Color.Red, a.sharedMaterial!.color);
        Assert.Equal(Color.Gray, b.sharedMaterial!.color);
        Assert.Equal(Color.Gray, shared.color);
        Assert.True(a.HasInstancedMaterial);
        Assert.False(b.HasInstancedMaterial);
    }

    [Fact]
    public void A_renderer_makes_its_copy_once_and_keeps_writing_to_it()
    {
        using var world = new GameWorld();
        var r = world.CreateObject("a").AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material { color = Color.Blue };

        var first = r.material;
        first.SetColor(Material.EmissionColorProperty, Color.White);
        // A second copy here would lose the emission colour written through the first reference.
        var second = r.material;

        Assert.Same(first, second);
        Assert.Equal(Color.White, second.EffectiveEmission);
        Assert.Equal(Color.Blue, second.color);
    }

    [Fact]
    public void Assigning_a_material_then_writing_through_the_renderer_does_not_change_the_assigned_asset()
    {
        using var world = new GameWorld();
        var asset = new Material { color = Color.Green };
        var r = world.CreateObject("a").AddComponent<MeshRenderer>();
        // This goes through the setter, which takes the asset itself. The getter below must still
        // copy, or the asset would turn black.
        r.material = asset;

        r.material.color = Color.Black;

        Assert.Equal(Color.Green, asset.color);
        Assert.Equal(Color.Black, r.sharedMaterial!.color);
    }

    [Fact]
    public void A_copied_object_shares_the_originals_material_until_it_writes_its_own()
    {
        using var world = new GameWorld();
        var original = world.CreateObject("orig");
        var r = original.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material { color = Color.Gray };

        var copy = world.Instantiate(original).GetComponent<MeshRenderer>()!;
        // Both sides read sharedMaterial because reading material would make a copy and break the
        // very sharing being checked.
        Assert.Same(r.sharedMaterial, copy.sharedMaterial);

        copy.material.color = Color.Yellow;
        Assert.Equal(Color.Gray, r.sharedMaterial!.color);
    }

    /// <summary>
    /// Either cause is enough: alpha 0.5 makes queue 2000 transparent, and queue 3000 is
    /// transparent at full alpha. Queue 2450 still counts as opaque, so the limit lies above it.
    /// </summary>
    [Theory]
    [InlineData(2000, 1f, false)]
    [InlineData(2000, 0.5f, true)]
    [InlineData(3000, 1f, true)]
    [InlineData(2450, 1f, false)]
    public void Transparency_follows_the_render_queue_and_the_alpha(int queue, float alpha, bool transparent)
    {
        var m = new Material { renderQueue = queue, color = new Color(1, 1, 1, alpha) };
        Assert.Equal(transparent, m.IsTransparent);
    }

    [Fact]
    public void Base_colour_tints_the_main_colour_so_fading_either_fades_the_surface()
    {
        var m = new Material { color = new Color(1f, 0.5f, 1f, 1f) };
        m.SetColor(Material.BaseColorProperty, new Color(0.5f, 1f, 1f, 0.25f));

        var c = m.EffectiveBaseColor;

        // The two colours multiply channel by channel: 1 × 0.5, 0.5 × 1, 1 × 1 and, for alpha, 1 ×
        // 0.25. The main colour is opaque, so the transparency below comes from the base colour
        // alone.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.25f), c);
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void Texture_offsets_are_kept_per_property()
    {
        var m = new Material();
        m.SetTextureOffset(Material.MainTexProperty, new System.Numerics.Vector2(0.25f, 0.5f));

        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.5f), m.mainTextureOffset);
        // Setting the offset must leave the scale at one and must not bring a texture into being.
        Assert.Equal(System.Numerics.Vector2.One, m.mainTextureScale);
        Assert.Null(m.mainTexture);
    }

    [Fact]
    public void Lerp_blends_the_properties_of_two_materials()
    {
        var a = new Material { color = Color.Black };
        var b = new Material { color = Color.White };
        b.SetFloat("_Glossiness", 1f);
        var target = new Material();

        target.Lerp(a, b, 0.25f);

        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), target.color);
        // Only b was given this float, so the target takes its full value of 1 rather than a
        // quarter of it. The colour, set in both, is blended to 0.25.
        Assert.Equal(1f, target.GetFloat("_Glossiness"));
        Assert.Throws<ArgumentException>(() => target.Lerp(target, b, 0.5f));
    }

    [Fact]
    public void Only_real_changes_move_the_version()
    {
        var m = new Material { color = Color.Red };
        m.SetFloat("_Glossiness", 0.5f);
        // Read after the setup, so that only the writes below can move it.
        var v = m.Version;

        m.color = Color.Red;
        m.SetFloat("_Glossiness", 0.5f);
        m.renderQueue = m.renderQueue;
        Assert.Equal(v, m.Version);

        // The emission colour had not been set before, so storing it counts as a change even
        // though it is black.
        m.SetColor(Material.EmissionColorProperty, Color.Black);
        Assert.NotEqual(v, m.Version);
    }

    [Fact]
    public void Changing_an_existing_property_does_not_allocate()
    {
        var m = new Material();
        // Both properties are added before measuring, because the test is about overwriting
        // entries, not about adding them.
        m.SetColor(Material.EmissionColorProperty, Color.Black);
        m.SetFloat("_Cutoff", 0f);
        m.SetColor(Material.EmissionColorProperty, Color.Red);
        var i = 0;
        var bytes = SteadyState.BytesPerRound(() =>
        {
            i++;
            // The red value runs from 0 to 0.99, so successive rounds write a different colour and
            // not an equal one.
            m.SetColor(Material.EmissionColorProperty, new Color(i % 100 / 100f, 0, 0, 1));
            m.SetFloat("_Cutoff", i);
            m.color = Color.White;
        });
        Assert.Equal(0, bytes);
    }
}
