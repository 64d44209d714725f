/*
 * Checks the behaviour the sky generators have in common, through a few concrete ones placed in a
 * SkyWorld. SkyWorld.Add creates the component and runs its creation hook, ValidatedMaterial makes
 * the material on first need, and Host.Step then runs Start and the frame updates that write
 * parameters, offset and scale. Tests that look at the state before Start therefore assert before
 * the first step. The gradient tests call the static texture helpers directly and then follow a
 * texture through a generator's material.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Sky;

/// <summary>What every generator shares: its renderer, filter and material, keywords, the 2D base's modes and the gradient texture.</summary>
[Collection("Statics")]
public sealed class GeneratorBaseTests : IDisposable
{
    private readonly SkyWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void CreationAddsRendererAndFilterAndTheMaterialIsMadeOnce()
    {
        var noise = SkyWorld.Add<SS_Noise2D>();
        // Its creation hook needs the material, so it exists from then on, named after the shader.
        Assert.NotNull(noise.MeshR);
        Assert.NotNull(noise.MeshF);
        var material = noise.MyMaterial!;
        // The material takes the last part of the shader's path as its name.
        Assert.Equal(("Noise 2D", "_TS/SS/Noise 2D"), (material.Name, material.Shader.Name));
        Assert.Same(material, noise.ValidatedMaterial());
        Assert.Same(material, noise.MeshR!.Material);

        // A starfield's creation hook does nothing: the material waits for the first write.
        var stars = SkyWorld.Add<SS_Starfield3D>();
        Assert.Null(stars.MyMaterial);
        var made = stars.ValidatedMaterial();
        Assert.Same(made, stars.ValidatedMaterial());
        Assert.Equal("_TS/SS/Starfield 3D", made.Shader.Name);

        // Start writes the parameters.
        m_World.Host.Step();
        Assert.Equal(0.15f, made.GetFloat("_Blur"));
    }

    [Fact]
    public void KeywordsSwitchOnByFlagOrByBeingTheActiveOne()
    {
        var stars = SkyWorld.Add<SS_Starfield2D>();
        var material = stars.ValidatedMaterial();
        // The form with two strings enables the keyword when both are equal: the first is the
        // keyword, the second the active one.
        stars.SetShaderKeyword("_STYLE_POLY", "_STYLE_POLY");
        Assert.True(material.IsKeywordEnabled("_STYLE_POLY"));
        stars.SetShaderKeyword("_STYLE_POLY", "_STYLE_NORMAL");
        Assert.False(material.IsKeywordEnabled("_STYLE_POLY"));
        stars.SetShaderKeyword("_X", true);
        Assert.True(material.IsKeywordEnabled("_X"));
        stars.SetShaderKeyword("_X", false);
        Assert.False(material.IsKeywordEnabled("_X"));
    }

    [Fact]
    public void ParallaxAndAnimationExcludeEachOtherOnlyWhenSwitchedOn()
    {
        var g = SkyWorld.Add<SS_Noise2D>();
        g.animate = true;
        // Switching a mode off must not touch the other one, so animate stays on here and
        // parallaxEffect stays on after Animate(false) below.
        g.ParallaxEffect(false);
        Assert.True(g.animate);
        g.ParallaxEffect(true, 0.5f);
        Assert.Equal((false, true, 0.5f), (g.animate, g.parallaxEffect, g.parallaxSpeed));
        g.Animate(false);
        Assert.True(g.parallaxEffect);
        g.Animate(true, new Vector2(2, 3));
        Assert.Equal((true, false, new Vector2(2, 3)), (g.animate, g.parallaxEffect, g.animationSpeed));
    }

    [Fact]
    public void WithBothModesSetTheFrameAppliesTheParallaxOnlyAndRescales()
    {
        var g = SkyWorld.Add<SS_Noise2D>();
        // The fields are set directly because ParallaxEffect and Animate would each clear the
        // other mode.
        g.animate = true;
        g.parallaxEffect = true;
        g.Transform.Position = new Vector3(10, 20, 0);
        m_World.Camera.OrthographicSize = 7.5f;
        m_World.Host.Step(3);
        Assert.Equal(new Vector2(1, 2), g.offset); // the position × 0.1, never advanced by the animation
        var material = g.MyMaterial!;
        Assert.Equal((1f, 2f), (material.GetFloat("_OffsetX"), material.GetFloat("_OffsetY")));
        // An orthographic size of 7.5 gives a scale of 1.5 on each axis, a fifth of the size.
        Assert.Equal(new Vector3(1.5f), g.Transform.LocalScale);

        g.parallaxEffect = false;
        m_World.Host.Step(2);
        // The animation carries on from the offset the parallax left, so x goes from 1 to 1 + 2 ×
        // 0.1 = 1.2 and y stays at 2.
        Assert.Equal(new Vector2(1.2f, 2f), g.offset, new Vector2Comparer(1e-5f)); // two frames of 0.1 s at (1, 0)
    }

    [Fact]
    public void TheGradientTextureHoldsTheRampFromEndToEnd()
    {
        var gradient = new Gradient([new(Color.Red, 0f), new(Color.Blue, 1f)], []);
        var texture = SS_GradientGenerator.GenerateGradient(gradient);
        Assert.Equal((128, 1, TextureWrap.Clamp, false), (texture.Width, texture.Height, texture.WrapMode, texture.PointFilter));
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(127, 0));
        // Pixel i samples the ramp at i / 127, not i / 128, so that the first and last pixels land
        // exactly on 0 and 1. The comparison is made on the 8-bit red value.
        Assert.Equal(gradient.Evaluate(64 / 127f).R8, texture.GetPixel(64, 0).R8);
        // A null gradient gives a white texture instead of failing.
        Assert.Equal(Color.White, SS_GradientGenerator.GenerateGradient(null).GetPixel(5, 0));

        var material = new Material(Shader.Find("_TS/SS/Noise 3D Warp"));
        SS_GradientGenerator.SetTextureToMaterial(texture, material, "_Gradient");
        Assert.Same(texture, material.GetTexture("_Gradient"));
        // A 2 × 2 texture needs four colours, so an array of three is refused.
        Assert.Throws<ArgumentException>(() => SS_GradientGenerator.CreateTexture(2, 2, new Color[3]));
    }

    [Fact]
    public void ANewGradientTextureReplacesAndDestroysTheOneBefore()
    {
        var warp = SkyWorld.Add<SS_Noise3DWarp>();
        warp.SetShaderData();
        var first = (Texture2D)warp.MyMaterial!.GetTexture("_Gradient")!;
        warp.SetShaderData();
        // Each SetShaderData builds a new texture, so the one it replaces has to be destroyed or
        // textures would pile up with every call.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, warp.MyMaterial!.GetTexture("_Gradient"));
    }

    [Fact]
    public void WithoutACameraTheFlatGeneratorsKeepTheirScaleAndDetail()
    {
        // The camera must be gone before the generator is created, so that neither its creation
        // hook nor SetScale can find one.
        PlatformObject.DestroyImmediate(m_World.Camera.SceneObject);
        var g = SkyWorld.Add<SS_Noise2D>();
        g.SetScale();
        Assert.Equal(Vector3.One, g.Transform.LocalScale);
        Assert.Equal(66, g.GetAspectRatioDetailX);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance compare as equal and so must share a hash code.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
