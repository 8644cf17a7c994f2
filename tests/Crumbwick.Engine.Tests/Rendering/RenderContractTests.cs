/*
 * Pins how a material's values are looked up and how its shader name selects a ShaderKind.
 * ResolveFloat and ResolveColor are asked before and after a value is set, and a last test walks
 * through the declared kinds to check that their property lists are consistent.
 */
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Engine.Tests.Rendering;

/// <summary>What a host draws for a material: the values it set, else the defaults its shader kind declares.</summary>
public sealed class RenderContractTests
{
    /// <summary>
    /// A name the kind does not declare resolves to 0, yet a value set under that name is still
    /// returned, so an unknown property is not dropped.
    /// </summary>
    [Theory]
    [InlineData("_CrossFade", 0f)]
    [InlineData("_RimStrength", 0.35f)]
    [InlineData("_Glossiness", 0.25f)]
    [InlineData("_FogMaxHeight", 0f)]
    [InlineData("_NotAProperty", 0f)]
    public void An_unset_float_draws_as_the_kinds_default(string name, float expected)
    {
        var material = new Material(Material.Lit);
        Assert.Equal(expected, material.ResolveFloat(name));
        material.SetFloat(name, 0.8f);
        Assert.Equal(0.8f, material.ResolveFloat(name));
    }

    [Fact]
    public void Colours_resolve_through_what_is_set_then_the_fallback_then_the_default()
    {
        var dough = new Material(Material.Lit) { Color = new Color(0.9f, 0.8f, 0.6f) };

        // Without a second colour the cross-fade keeps the main colour; no haze colour, no emission.
        Assert.Equal(dough.Color, dough.ResolveColor("_Color2"));
        Assert.Equal(Color.Clear, dough.ResolveColor("_FogColor"));
        Assert.Equal(Color.Clear, dough.ResolveColor("_EmissionColor"));

        dough.SetColor("_Color2", new Color(0.7f, 0.4f, 0.2f));
        Assert.Equal(new Color(0.7f, 0.4f, 0.2f), dough.ResolveColor("_Color2"));

        // The unlit kinds read no second colour.
        Assert.Equal(Color.Clear, new Material(Material.Unlit).ResolveColor("_Color2"));
    }

    /// <summary>
    /// An unknown name such as Glitter is drawn as Lit, while Shader keeps the name that was given.
    /// </summary>
    [Theory]
    [InlineData(Material.Lit, "Lit", false)]
    [InlineData(Material.Unlit, "Unlit", false)]
    [InlineData(Material.UnlitTransparent, "UnlitTransparent", true)]
    [InlineData("Glitter", "Lit", false)]
    public void A_materials_shader_name_picks_its_kind(string shader, string kind, bool transparent)
    {
        var material = new Material(shader);
        Assert.Equal(kind, material.Kind.Name);
        Assert.Equal(transparent, material.IsTransparent);
        Assert.Equal(shader, material.Shader);
    }

    [Fact]
    public void Every_kind_declares_its_main_colour_and_texture_once()
    {
        // Equal counts with and without Distinct mean that no name is declared twice.
        foreach (var kind in ShaderKind.All)
        {
            Assert.Equal(kind.Properties.Count, kind.Properties.Select(p => p.Name).Distinct().Count());
            Assert.Equal(ShaderPropertyType.Color, kind.Find("_Color")!.Type);
            Assert.Equal(ShaderPropertyType.Texture, kind.Find("_MainTex")!.Type);
            // A fallback names another property, so it must exist in the same kind. For example,
            // an unset _Color2 on a Lit material takes the main colour.
            Assert.All(kind.Properties.Where(p => p.Fallback != null), p => Assert.NotNull(kind.Find(p.Fallback!)));
        }
    }
}
