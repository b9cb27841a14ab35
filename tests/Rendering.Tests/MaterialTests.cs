/*
 * Covers the rules of ownership for material data. A property block is copied when it is set on a
 * renderer, a renderer's own material is cloned from the shared one on first use, and a shader
 * kind decides which properties a material has. The tests change one side after handing it over
 * and check that the other side doesn't follow.
 */
namespace Roamtown.Platform.Rendering.Tests;

public class MaterialTests
{
    [Fact]
    public void Property_block_without_a_colour_gives_opaque_black()
    {
        var block = new MaterialPropertyBlock();
        Assert.Equal(new Color(0, 0, 0, 1), block.GetColor(MaterialProperties.EmissionColor));
        // An unset colour reads as opaque black, the same as one set to black, so HasColor is what
        // tells them apart.
        Assert.False(block.HasColor(MaterialProperties.EmissionColor));
        Assert.True(block.IsEmpty);
        block.SetColor(MaterialProperties.EmissionColor, Color.Red);
        Assert.True(block.HasColor(MaterialProperties.EmissionColor));
        Assert.Equal(Color.Red, block.GetColor(MaterialProperties.EmissionColor));
        block.Clear();
        Assert.Equal(Color.Black, block.GetColor(MaterialProperties.EmissionColor));
    }

    [Fact]
    public void Renderer_keeps_its_own_copy_of_the_block()
    {
        using var host = new EngineTestHost();
        var r = Scene.Box("Box", System.Numerics.Vector3.Zero);
        var block = new MaterialPropertyBlock();
        // The caller's block is filled in rather than a new one returned; a renderer without a
        // block leaves it empty.
        r.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);
        block.SetColor(MaterialProperties.EmissionColor, Color.Green);
        r.SetPropertyBlock(block);
        // Changed after the hand-over: had the renderer kept a reference, it would now read blue
        // instead of green.
        block.SetColor(MaterialProperties.EmissionColor, Color.Blue);
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(Color.Green, read.GetColor(MaterialProperties.EmissionColor));
        Assert.True(r.HasPropertyBlock);
        // Null removes the block altogether.
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
    }

    [Fact]
    public void Own_material_is_a_copy_made_once_and_shared_one_stays_untouched()
    {
        using var host = new EngineTestHost();
        var shared = new Material(Color.White, "Paint");
        shared.EnableKeyword(MaterialProperties.EmissionKeyword);
        shared.MainTextureOffset = new System.Numerics.Vector2(0.25f, 0.5f);
        var a = Scene.Box("A", System.Numerics.Vector3.Zero, shared);
        var b = Scene.Box("B", System.Numerics.Vector3.One, shared);
        // The first read clones the shared material and puts the clone in its place on this
        // renderer, so SharedMaterial returns the clone from then on. Later reads must give the
        // same clone, or colours set on it would be lost.
        var own = a.Material;
        Assert.Same(own, a.Material);
        Assert.NotSame(shared, own);
        Assert.Equal("Paint (Instance)", own.Name);
        Assert.True(own.IsKeywordEnabled(MaterialProperties.EmissionKeyword));
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.5f), own.MainTextureOffset);
        own.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Same(own, a.SharedMaterial);
    }

    /// <summary>
    /// No property is set beforehand, so the answer comes from the shader kind alone. An unknown
    /// name gives false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(ShaderKind.Lit, MaterialProperties.EmissionColor, true)]
    [InlineData(ShaderKind.Lit, MaterialProperties.Glossiness, true)]
    [InlineData(ShaderKind.Unlit, MaterialProperties.EmissionColor, false)]
    [InlineData(ShaderKind.Unlit, MaterialProperties.Color, true)]
    [InlineData(ShaderKind.Lit, "_Nothing", false)]
    public void Has_property_follows_the_shader(ShaderKind shader, string property, bool expected)
    {
        Assert.Equal(expected, new Material("M", shader).HasProperty(property));
    }
}
